namespace Desktop.CommandLine;

/// <summary>
/// The command line of a plain launch, read without System.CommandLine, whose set-up costs start-up a good many
/// milliseconds before the window can be asked for. It takes only what it reads exactly as the full parser does:
/// known flags, each once, a switch alone, a flag's value a plain word whose check passes, and a combination that is
/// allowed. Anything else (help, the author tool, a mistake, a form it does not read) it leaves to
/// <see cref="FullCommandLine"/>, which says what is wrong in its own words.
/// </summary>
internal static class QuickCommandLine
{
    /// <summary>The options of <paramref name="args"/>, or null when the full parser must read them.</summary>
    public static LaunchOptions? TryRead(IReadOnlyList<string> args, Func<string> defaultDataDirectory)
    {
        var read = new Reading();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (!given.Add(flag))
            {
                return null;
            }

            if (read.Switch(flag))
            {
                // A switch may take true or false after it; that form is the full parser's.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                continue;
            }

            if (i + 1 == args.Count || !IsPlainValue(args[i + 1]) || !read.Value(flag, args[++i]))
            {
                return null;
            }
        }

        var launch = read.Options(defaultDataDirectory);
        return GameCommandLine.CombinationError(launch) is null ? launch : null;
    }

    // Not a flag, a response file, a directive or the author tool's name, which the full parser may take for
    // something other than a value.
    private static bool IsPlainValue(string text) =>
        text.Length > 0 && text[0] is not ('-' or '@' or '[') && text != "author";

    private sealed class Reading
    {
        private string? _dataDir;
        private ulong? _seed;
        private bool _headless;
        private int? _frames;
        private bool _autoplay;
        private string? _screenshot;
        private int? _screenshotFrame;
        private WindowSize? _window;
        private bool _fullscreen;
        private bool _mute;
        private bool _resetProgress;
        private bool _bench;
        private int? _level;
        private string? _record;
        private string? _replay;
        private string? _edit;
        private string? _levelFile;

        public bool Switch(string flag)
        {
            switch (flag)
            {
                case "--headless": _headless = true; return true;
                case "--autoplay": _autoplay = true; return true;
                case "--fullscreen": _fullscreen = true; return true;
                case "--mute": _mute = true; return true;
                case "--reset-progress": _resetProgress = true; return true;
                case "--bench": _bench = true; return true;
                default: return false;
            }
        }

        /// <summary>False for a flag it does not know or a value its check refuses.</summary>
        public bool Value(string flag, string text) => flag switch
        {
            "--data-dir" => Take(FlagValues.DataDirectoryPath(text), out _dataDir),
            "--seed" => Take(FlagValues.Seed(text), out _seed),
            "--frames" => Take(FlagValues.WholeNumber(text, flag, 1, int.MaxValue), out _frames),
            "--screenshot" => Take(FlagValues.ScreenshotPath(text), out _screenshot),
            "--screenshot-frame" => Take(FlagValues.WholeNumber(text, flag, 1, int.MaxValue), out _screenshotFrame),
            "--window" => Take(FlagValues.Window(text), out _window),
            "--level" => Take(FlagValues.WholeNumber(text, flag, 1, int.MaxValue), out _level),
            "--record" => Take(FlagValues.RecordPath(text), out _record),
            "--replay" => Take(FlagValues.ReplayPath(text), out _replay),
            "--edit" => Take(FlagValues.LevelPath(text, flag, mayBeNew: true), out _edit),
            "--level-file" => Take(FlagValues.LevelPath(text, flag, mayBeNew: false), out _levelFile),
            _ => false,
        };

        public LaunchOptions Options(Func<string> defaultDataDirectory) => new()
        {
            DataDirectory = _dataDir ?? Path.GetFullPath(defaultDataDirectory()),
            DataDirectoryGiven = _dataDir is not null,
            Seed = _seed ?? 0,
            SeedGiven = _seed is not null,
            Headless = _headless,
            Frames = _frames,
            Autoplay = _autoplay,
            Screenshot = _screenshot,
            ScreenshotFrame = _screenshotFrame,
            Window = _window,
            Fullscreen = _fullscreen,
            Mute = _mute,
            ResetProgress = _resetProgress,
            Bench = _bench,
            Level = _level,
            Record = _record,
            Replay = _replay,
            Edit = _edit,
            LevelFile = _levelFile,
        };

        private static bool Take<T>(FlagValue<T> value, out T field)
        {
            field = value.Value!;
            return value.Error is null;
        }
    }
}
