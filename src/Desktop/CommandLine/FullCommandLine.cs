/*
 * Turns arguments that the quick reader declined into a ParseOutcome. The fields declare the
 * options, the constructor hangs them on a root command and its author subcommand, and Parse then
 * runs the library over the arguments. Each value flag's text passes through Checked during that
 * parse, so a refused value is already among the result's errors when Parse looks at it. Parse
 * deals with errors first, then help and version, then the author tool, and last a launch, whose
 * flags must also be allowed together. Values are read from the result only once it is known to
 * hold no errors.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Desktop.CommandLine;

/// <summary>
/// The whole command line on System.CommandLine: help, version, the author tool, and every error in the library's
/// order. Building it costs start-up a good many milliseconds, so a plain launch goes by <see cref="QuickCommandLine"/>.
/// </summary>
internal sealed class FullCommandLine
{
    private readonly Func<string> _defaultDataDirectory;
    private readonly RootCommand _root;
    private readonly Command _author;

    /// <summary>
    /// Null when the flag is absent, which ReadLaunch uses to tell a chosen directory from the
    /// default one.
    /// </summary>
    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        HelpName = "DIR",
        Description = "Keep the profile, analytics, log and screenshots in DIR (default: $XDG_DATA_HOME/summit-haul, else ~/.local/share/summit-haul).",
        CustomParser = r => Checked(r, FlagValues.DataDirectoryPath),
    };

    private readonly Option<ulong?> _seed = SeedOption("Seed of the game's random source (default: drawn at random and written to the log).");

    /// <summary>
    /// Like the other switches, false when absent and true when given alone. The library also reads
    /// "--headless false"; QuickCommandLine declines that form, so it is settled here.
    /// </summary>
    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "Run without a window, on simulated time.",
    };

    private readonly Option<int?> _frames = new("--frames")
    {
        HelpName = "N",
        Description = "Stop after N frames (default: run until quit, Ctrl+C or SIGTERM).",
        CustomParser = r => Checked(r, t => FlagValues.WholeNumber(t, "--frames", 1, int.MaxValue)),
    };

    private readonly Option<bool> _autoplay = new("--autoplay")
    {
        Description = "Let the built-in player play the game.",
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Save a PNG screenshot of the window to FILE.",
        CustomParser = r => Checked(r, FlagValues.ScreenshotPath),
    };

    /// <summary>
    /// The parser sees this flag's value alone. How it fits with --screenshot and --frames is
    /// checked later by CombinationError: with --frames 100, frame 100 passes and frame 150 is
    /// refused.
    /// </summary>
    private readonly Option<int?> _screenshotFrame = new("--screenshot-frame")
    {
        HelpName = "N",
        Description = "The frame to capture with --screenshot (the first frame is 1; default: the last frame with --frames, else frame 60).",
        CustomParser = r => Checked(r, t => FlagValues.WholeNumber(t, "--screenshot-frame", 1, int.MaxValue)),
    };

    private readonly Option<WindowSize?> _window = new("--window")
    {
        HelpName = "WxH",
        Description = "Window size in pixels (default: 540x960).",
        CustomParser = r => Checked(r, FlagValues.Window),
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

    /// <summary>
    /// The upper bound is int.MaxValue, so this check does not depend on how many levels the game
    /// has.
    /// </summary>
    private readonly Option<int?> _level = new("--level")
    {
        HelpName = "N",
        Description = "Start in level N: on a throw-away profile, or stored in the profile of --data-dir when that is given. With --bench the run stays in level N.",
        CustomParser = r => Checked(r, t => FlagValues.WholeNumber(t, "--level", 1, int.MaxValue)),
    };

    private readonly Option<string?> _record = new("--record")
    {
        HelpName = "FILE",
        Description = "Record the run (seed, starting profile, every input event by frame) to FILE, for --replay.",
        CustomParser = r => Checked(r, FlagValues.RecordPath),
    };

    private readonly Option<string?> _replay = new("--replay")
    {
        HelpName = "FILE",
        Description = "Play a run recorded with --record back headless and print the digest of the state it ends in.",
        CustomParser = r => Checked(r, FlagValues.ReplayPath),
    };

    private readonly Option<string?> _edit = new("--edit")
    {
        HelpName = "LEVELFILE",
        Description = "Open LEVELFILE in the level editor (a new level when there is no such file); play-tests run on a throw-away profile.",
        CustomParser = r => Checked(r, t => FlagValues.LevelPath(t, "--edit", mayBeNew: true)),
    };

    /// <summary>
    /// Unlike --edit, which may name a file still to be created, this one passes mayBeNew: false,
    /// because there must be a level to play.
    /// </summary>
    private readonly Option<string?> _playFile = new("--level-file")
    {
        HelpName = "PATH",
        Description = "Play the level file at PATH, from anywhere, on a throw-away profile.",
        CustomParser = r => Checked(r, t => FlagValues.LevelPath(t, "--level-file", mayBeNew: false)),
    };

    /// <summary>
    /// A non-nullable argument must be given: leaving it out is a parse error, so ReadAuthor can
    /// count on a value.
    /// </summary>
    private readonly Argument<string> _levelFile = new("LEVELFILE")
    {
        Description = "The level file to write the generated wall into.",
    };

    /// <summary>
    /// The limit comes from LevelAuthoring, so changing it there changes what the flag accepts.
    /// </summary>
    private readonly Option<int?> _segments = new("--segments")
    {
        HelpName = "N",
        Description = "Number of rock segments to generate.",
        CustomParser = r => Checked(r, t => FlagValues.WholeNumber(t, "--segments", 1, Content.Levels.LevelAuthoring.MaxSegments)),
    };

    private readonly Option<string?> _wallLook = new("--environment")
    {
        HelpName = "Desert|Forest",
        Description = "The look of the generated wall.",
        CustomParser = r => Checked(r, FlagValues.WallLook),
    };

    /// <summary>
    /// A separate option from _seed despite the shared name, since each command owns its flags. In
    /// "author wall.json --seed 7" the 7 lands here and _seed stays null.
    /// </summary>
    private readonly Option<ulong?> _authorSeed = SeedOption("Seed of the generator's random draws.");

    private readonly Option<bool> _delete = new("--delete")
    {
        Description = "Remove the generated wall from the level file instead of generating one.",
    };

    /// <param name="defaultDataDirectory">The per-user data folder, used when <c>--data-dir</c> is not given.</param>
    public FullCommandLine(Func<string> defaultDataDirectory)
    {
        _defaultDataDirectory = defaultDataDirectory;

        // RootCommand brings --help and --version itself. A new launch flag must be listed here,
        // or it is reported as unknown, and copied in ReadLaunch, or its value is lost.
        _root = new RootCommand("Summit Haul: climb the wall, pick up the people who need help, and bring them down safe.")
        {
            _dataDir, _seed, _headless, _frames, _autoplay, _screenshot, _screenshotFrame, _window,
            _fullscreen, _mute, _resetProgress, _bench, _level, _record, _replay, _edit, _playFile,
        };
        // Parse never invokes this action. It has to exist because the library treats a command
        // with subcommands and no action as one that needs a subcommand, and would refuse a plain
        // launch.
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
            // ErrorLine takes the first entry of Errors, so it may be called only when there is
            // one.
            error.WriteLine(ErrorLine(result));
            return ParseOutcome.Exit(GameCommandLine.UsageError);
        }

        // Help and version bring an action that takes the place of the command's own. The
        // comparison is with the parsed command, not the root, so an ordinary author run is not
        // mistaken for a help request while "author --help" still is one.
        if (result.Action is not null && result.Action != result.CommandResult.Command.Action)
        {
            // --help or --version: the library's own actions print them.
            return ParseOutcome.Exit(result.Invoke(new InvocationConfiguration { Output = output, Error = error }));
        }

        if (result.CommandResult.Command == _author)
        {
            // GameLauncher looks at the exit code only when both Author and Launch are null, so
            // the 0 here is just a filler.
            return new ParseOutcome(null, ReadAuthor(result), 0);
        }

        var launch = ReadLaunch(result);
        // QuickCommandLine applies the same rules but only gives up on a forbidden mix; the
        // arguments then come here, where the reason is printed.
        if (GameCommandLine.CombinationError(launch) is { } problem)
        {
            error.WriteLine("error: " + problem);
            return ParseOutcome.Exit(GameCommandLine.UsageError);
        }

        return new ParseOutcome(launch, null, 0);
    }

    /// <summary>
    /// Must fill LaunchOptions just as QuickCommandLine's Options does, or the same flags would
    /// mean different things depending on which reader took them.
    /// </summary>
    private LaunchOptions ReadLaunch(ParseResult result)
    {
        // Both are kept as nullable locals because each fills two properties. Without --seed, Seed
        // is 0 and SeedGiven false, and it is SeedGiven that makes the launcher draw a seed.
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
            Edit = result.GetValue(_edit),
            LevelFile = result.GetValue(_playFile),
        };
    }

    /// <summary>
    /// Flags left out stay null. The level file's path is made absolute here, as its argument has
    /// no parser of its own.
    /// </summary>
    private AuthorOptions ReadAuthor(ParseResult result) => new(
        Path.GetFullPath(result.GetValue(_levelFile)!),
        result.GetValue(_segments),
        result.GetValue(_wallLook),
        result.GetValue(_authorSeed),
        result.GetValue(_delete));

    /// <summary>One line for the first error, naming the flag or token at fault.</summary>
    private static string ErrorLine(ParseResult result)
    {
        // An unknown flag is the commonest slip; name it plainly rather than in the library's wording.
        foreach (var token in result.UnmatchedTokens)
        {
            // Returns on the first pass, so only the first stray token is named, even if a flag's
            // value was refused as well. For "--frmaes 5" that is '--frmaes', not the 5.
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
        CustomParser = r => Checked(r, FlagValues.Seed),
    };

    // The library's side of a flag's check: its refusal becomes the parse's error.
    private static T? Checked<T>(ArgumentResult r, Func<string, FlagValue<T>> read)
    {
        // The library checks that the flag has its one value before it calls the parser, so there
        // is a first token to read.
        var value = read(r.Tokens[0].Value);
        if (value.Error is { } error)
        {
            // Puts the refusal into the result's Errors, so Parse stops with exit code 2 and the
            // value returned below goes unread.
            r.AddError(error);
        }

        return value.Value;
    }
}
