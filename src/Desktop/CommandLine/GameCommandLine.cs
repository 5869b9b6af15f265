using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Platform.Services;

namespace Desktop.CommandLine;

/// <summary>What parsing decided: run the game, run the author tool, or stop now with an exit code.</summary>
public sealed record ParseOutcome(LaunchOptions? Launch, AuthorOptions? Author, int ExitCode)
{
    public static ParseOutcome Exit(int code) => new(null, null, code);
}

/// <summary>
/// The executable's command line. Every value is checked here; a bad one is reported in one line on
/// standard error naming the flag, with exit code <see cref="UsageError"/>.
/// </summary>
public sealed class GameCommandLine
{
    public const int UsageError = 2;

    private const int MaxWindowSide = 16384;
    private const int MinWindowSide = 64;

    private readonly Func<string> _defaultDataDirectory;
    private readonly RootCommand _root;
    private readonly Command _author;

    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        HelpName = "DIR",
        Description = "Keep the profile, analytics, log and screenshots in DIR (default: $XDG_DATA_HOME/summit-haul, else ~/.local/share/summit-haul).",
        CustomParser = r => ParseDataDirectory(r),
    };

    private readonly Option<ulong?> _seed = SeedOption("Seed of the game's random source (default: drawn at random and written to the log).");

    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "Run without a window, on simulated time.",
    };

    private readonly Option<int?> _frames = new("--frames")
    {
        HelpName = "N",
        Description = "Stop after N frames (default: run until quit, Ctrl+C or SIGTERM).",
        CustomParser = r => ParseInt(r, "--frames", 1, int.MaxValue),
    };

    private readonly Option<bool> _autoplay = new("--autoplay")
    {
        Description = "Let the built-in player play the game.",
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Save a PNG screenshot of the window to FILE.",
        CustomParser = r => ParseScreenshotPath(r),
    };

    private readonly Option<int?> _screenshotFrame = new("--screenshot-frame")
    {
        HelpName = "N",
        Description = "The frame to capture with --screenshot (the first frame is 1; default: the last frame with --frames, else frame 60).",
        CustomParser = r => ParseInt(r, "--screenshot-frame", 1, int.MaxValue),
    };

    private readonly Option<WindowSize?> _window = new("--window")
    {
        HelpName = "WxH",
        Description = "Window size in pixels (default: 540x960).",
        CustomParser = r => ParseWindowSize(r),
    };

    private readonly Option<bool> _fullscreen = new("--fullscreen")
    {
        Description = "Start in fullscreen (F11 toggles it while playing).",
    };

    private readonly Option<bool> _mute = new("--mute")
    {
        Description = "Play without sound.",
    };

    private readonly Option<bool> _resetProgress = new("--reset-progress")
    {
        Description = "Reset the stored profile (level, points, upgrades, skins, settings, name) to its first-start values.",
    };

    private readonly Option<bool> _bench = new("--bench")
    {
        Description = "Print frame-time figures as one JSON line on standard output at exit; without --level the run plays the busiest level (12).",
    };

    private readonly Option<int?> _level = new("--level")
    {
        HelpName = "N",
        Description = "Start in level N: on a throw-away profile, or stored in the profile of --data-dir when that is given. With --bench the run stays in level N.",
        CustomParser = r => ParseInt(r, "--level", 1, int.MaxValue),
    };

    private readonly Option<string?> _record = new("--record")
    {
        HelpName = "FILE",
        Description = "Record the run (seed, starting profile, every input event by frame) to FILE, for --replay.",
        CustomParser = r => ParseRecordPath(r),
    };

    private readonly Option<string?> _replay = new("--replay")
    {
        HelpName = "FILE",
        Description = "Play a run recorded with --record back headless and print the digest of the state it ends in.",
        CustomParser = r => ParseReplayPath(r),
    };

    private readonly Argument<string> _levelFile = new("LEVELFILE")
    {
        Description = "The level file to write the generated wall into.",
    };

    private readonly Option<int?> _segments = new("--segments")
    {
        HelpName = "N",
        Description = "Number of rock segments to generate.",
        CustomParser = r => ParseInt(r, "--segments", 1, Content.Levels.LevelAuthoring.MaxSegments),
    };

    private readonly Option<string?> _wallLook = new("--environment")
    {
        HelpName = "Desert|Forest",
        Description = "The look of the generated wall.",
        CustomParser = r => ParseWallLook(r),
    };

    private readonly Option<ulong?> _authorSeed = SeedOption("Seed of the generator's random draws.");

    private readonly Option<bool> _delete = new("--delete")
    {
        Description = "Remove the generated wall from the level file instead of generating one.",
    };

    /// <param name="defaultDataDirectory">The per-user data folder, used when <c>--data-dir</c> is not given.</param>
    public GameCommandLine(Func<string> defaultDataDirectory)
    {
        _defaultDataDirectory = defaultDataDirectory;

        _root = new RootCommand("Summit Haul: climb the wall, pick up the people who need help, and bring them down safe.")
        {
            _dataDir, _seed, _headless, _frames, _autoplay, _screenshot, _screenshotFrame, _window,
            _fullscreen, _mute, _resetProgress, _bench, _level, _record, _replay,
        };
        _root.SetAction(_ => 0);

        _author = new Command("author", "Generate the rock wall of a level file.")
        {
            _levelFile, _segments, _wallLook, _authorSeed, _delete,
        };
        _author.SetAction(_ => 0);
        _root.Subcommands.Add(_author);
    }

    /// <summary>
    /// Parses <paramref name="args"/>. Help and version requests are written to <paramref name="output"/> (exit 0);
    /// the first error goes to <paramref name="error"/> as a single line (exit 2).
    /// </summary>
    public ParseOutcome Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var result = _root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine(ErrorLine(result));
            return ParseOutcome.Exit(UsageError);
        }

        if (result.Action is not null && result.Action != result.CommandResult.Command.Action)
        {
            // --help or --version: the library's own actions print them.
            return ParseOutcome.Exit(result.Invoke(new InvocationConfiguration { Output = output, Error = error }));
        }

        if (result.CommandResult.Command == _author)
        {
            return new ParseOutcome(null, ReadAuthor(result), 0);
        }

        var launch = ReadLaunch(result);
        if (CombinationError(launch) is { } problem)
        {
            error.WriteLine("error: " + problem);
            return ParseOutcome.Exit(UsageError);
        }

        return new ParseOutcome(launch, null, 0);
    }

    private LaunchOptions ReadLaunch(ParseResult result)
    {
        var dataDir = result.GetValue(_dataDir);
        var seed = result.GetValue(_seed);
        return new LaunchOptions
        {
            DataDirectory = dataDir ?? Path.GetFullPath(_defaultDataDirectory()),
            DataDirectoryGiven = dataDir is not null,
            Seed = seed ?? 0,
            SeedGiven = seed is not null,
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            Autoplay = result.GetValue(_autoplay),
            Screenshot = result.GetValue(_screenshot),
            ScreenshotFrame = result.GetValue(_screenshotFrame),
            Window = result.GetValue(_window),
            Fullscreen = result.GetValue(_fullscreen),
            Mute = result.GetValue(_mute),
            ResetProgress = result.GetValue(_resetProgress),
            Bench = result.GetValue(_bench),
            Level = result.GetValue(_level),
            Record = result.GetValue(_record),
            Replay = result.GetValue(_replay),
        };
    }

    private AuthorOptions ReadAuthor(ParseResult result) => new(
        Path.GetFullPath(result.GetValue(_levelFile)!),
        result.GetValue(_segments),
        result.GetValue(_wallLook),
        result.GetValue(_authorSeed),
        result.GetValue(_delete));

    /// <summary>Flags that are fine alone but not together.</summary>
    private static string? CombinationError(LaunchOptions launch)
    {
        if (launch.Replay is not null && launch.Record is not null)
        {
            return "--record: a replay plays a recording; it cannot make one (drop --record or --replay)";
        }

        if (launch.ScreenshotFrame is int frame)
        {
            if (launch.Screenshot is null)
            {
                return "--screenshot-frame: needs --screenshot FILE to say where the picture goes";
            }

            if (launch.Frames is int frames && frame > frames)
            {
                return $"--screenshot-frame: frame {frame} comes after the last frame (--frames {frames})";
            }
        }

        return null;
    }

    /// <summary>One line for the first error, naming the flag or token at fault.</summary>
    private static string ErrorLine(ParseResult result)
    {
        // An unknown flag is the commonest slip; name it plainly rather than in the library's wording.
        foreach (var token in result.UnmatchedTokens)
        {
            return token.StartsWith('-')
                ? $"error: unknown flag '{token}' (see --help)"
                : $"error: unexpected argument '{token}' (see --help)";
        }

        // The library's messages may span lines or hold tabs; the error stays on one line.
        var message = string.Join(' ', result.Errors[0].Message.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        return "error: " + message;
    }

    private static Option<ulong?> SeedOption(string description) => new("--seed")
    {
        HelpName = "N",
        Description = description,
        CustomParser = r => ParseSeed(r),
    };

    private static ulong? ParseSeed(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        r.AddError($"--seed: '{text}' is not a whole number from 0 to {ulong.MaxValue}");
        return null;
    }

    private static int? ParseInt(ArgumentResult r, string flag, int min, int max)
    {
        var text = r.Tokens[0].Value;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            r.AddError($"{flag}: '{text}' is not a whole number");
            return null;
        }

        if (value < min || value > max)
        {
            r.AddError(max == int.MaxValue
                ? $"{flag}: {value} is out of range (it must be {min} or more)"
                : $"{flag}: {value} is out of range (it must be from {min} to {max})");
            return null;
        }

        return value;
    }

    private static string? ParseWallLook(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (text is "Desert" or "Forest")
        {
            return text;
        }

        r.AddError($"--environment: '{text}' is not one of Desert, Forest");
        return null;
    }

    private static string? ParseDataDirectory(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;

        // A directory we cannot write is fine (the game keeps the profile in memory and warns);
        // a file where the directory should be, or a path that is no path, is a mistake on the command line.
        if (DataDirectory.Validate(text) is { } problem)
        {
            r.AddError("--data-dir: " + problem);
            return null;
        }

        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"--data-dir: '{text}' is not a usable path ({e.Message})");
            return null;
        }
    }

    private static string? ParseScreenshotPath(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError("--screenshot: the file name is empty");
            return null;
        }

        string full;
        try
        {
            full = Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"--screenshot: '{text}' is not a usable path ({e.Message})");
            return null;
        }

        if (Directory.Exists(full))
        {
            r.AddError($"--screenshot: '{text}' is a directory, not a file");
            return null;
        }

        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
        {
            r.AddError($"--screenshot: '{text}' does not end in .png (screenshots are saved as PNG)");
            return null;
        }

        return full;
    }

    private static string? ParseRecordPath(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        string full;
        try
        {
            full = Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"--record: '{text}' is not a usable path ({e.Message})");
            return null;
        }

        if (string.IsNullOrWhiteSpace(text) || Directory.Exists(full))
        {
            r.AddError($"--record: '{text}' is not a file name");
            return null;
        }

        if (!Directory.Exists(Path.GetDirectoryName(full)))
        {
            r.AddError($"--record: the directory of '{text}' does not exist");
            return null;
        }

        return full;
    }

    private static string? ParseReplayPath(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (string.IsNullOrWhiteSpace(text) || !File.Exists(text))
        {
            r.AddError($"--replay: there is no file '{text}'");
            return null;
        }

        return Path.GetFullPath(text);
    }

    private static WindowSize? ParseWindowSize(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            r.AddError($"--window: '{text}' is not a size like 540x960");
            return null;
        }

        if (width < MinWindowSide || height < MinWindowSide || width > MaxWindowSide || height > MaxWindowSide)
        {
            r.AddError($"--window: {width}x{height} is out of range (each side from {MinWindowSide} to {MaxWindowSide} pixels)");
            return null;
        }

        return new WindowSize(width, height);
    }
}
