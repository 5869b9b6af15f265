namespace Desktop.CommandLine;

/// <summary>What parsing decided: run the game, run the author tool, or stop now with an exit code.</summary>
public sealed record ParseOutcome(LaunchOptions? Launch, AuthorOptions? Author, int ExitCode)
{
    public static ParseOutcome Exit(int code) => new(null, null, code);
}

/// <summary>
/// The executable's command line. Every value is checked here; a bad one is reported in one line on
/// standard error naming the flag, with exit code <see cref="UsageError"/>. A plain launch is read by
/// <see cref="QuickCommandLine"/>; anything else (help, the author tool, a mistake) by <see cref="FullCommandLine"/>.
/// </summary>
public sealed class GameCommandLine
{
    public const int UsageError = 2;

    private readonly Func<string> _defaultDataDirectory;

    /// <param name="defaultDataDirectory">The per-user data folder, used when <c>--data-dir</c> is not given.</param>
    public GameCommandLine(Func<string> defaultDataDirectory) => _defaultDataDirectory = defaultDataDirectory;

    /// <summary>
    /// Parses <paramref name="args"/>. Help and version requests are written to <paramref name="output"/> (exit 0);
    /// the first error goes to <paramref name="error"/> as a single line (exit 2).
    /// </summary>
    public ParseOutcome Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        QuickCommandLine.TryRead(args, _defaultDataDirectory) is { } launch
            ? new ParseOutcome(launch, null, 0)
            : new FullCommandLine(_defaultDataDirectory).Parse(args, output, error);

    /// <summary>Flags that are fine alone but not together.</summary>
    internal static string? CombinationError(LaunchOptions launch)
    {
        if (launch.Replay is not null && launch.Record is not null)
        {
            return "--record: a replay plays a recording; it cannot make one (drop --record or --replay)";
        }

        if (launch.Edit is not null && (launch.Headless || launch.Autoplay || launch.Replay is not null || launch.Record is not null || launch.Level is not null || launch.LevelFile is not null || launch.Bench))
        {
            return "--edit: the editor runs in the window on its own (drop --headless, --autoplay, --record, --replay, --level, --level-file and --bench)";
        }

        if (launch.LevelFile is not null && (launch.Level is not null || launch.Replay is not null || launch.Record is not null))
        {
            return "--level-file: it plays the one level in the file, and a recording can only be of the game's own levels (drop --level, --record or --replay)";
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

}
