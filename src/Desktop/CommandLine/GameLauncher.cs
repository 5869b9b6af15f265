using Desktop.Headless;

namespace Desktop.CommandLine;

/// <summary>
/// From the command line to a running game: parses, then starts the window or the headless session,
/// and says in one log line each what a flag cannot do in this run.
/// </summary>
public static class GameLauncher
{
    /// <summary>Logged when the window is asked for but this build has none; the CI smoke test looks for it.</summary>
    public const string NoWindowNotice = "No window in this build yet: running headless.";

    /// <summary>Exit code of a run that failed after a good command line.</summary>
    public const int Failure = 1;

    /// <param name="runWindowed">
    /// Starts the windowed game; null while the build has no window. It should log <see cref="Notices"/> for a
    /// windowed run once its engine exists.
    /// </param>
    public static int Run(IReadOnlyList<string> args, LaunchEnvironment env, Func<LaunchOptions, LaunchEnvironment, int>? runWindowed = null)
    {
        var outcome = new GameCommandLine(env.DefaultDataDirectory).Parse(args, env.Output, env.Error);
        if (outcome.Author is { } author)
        {
            return AuthorCommand.Run(author, env);
        }

        if (outcome.Launch is not { } options)
        {
            return outcome.ExitCode;
        }

        if (options.Replay is { } replay)
        {
            return Replay(replay, env);
        }

        if (!options.SeedGiven)
        {
            options = options with { Seed = (ulong)Random.Shared.NextInt64() };
        }

        try
        {
            if (!options.Headless && runWindowed is not null)
            {
                return runWindowed(options, env);
            }

            return HeadlessSession.Run(options, env, Notices(options, headless: true, windowMissing: !options.Headless));
        }
        catch (Exception e)
        {
            // The session has already shut the engine down (profile saved) on its way out.
            env.Error.WriteLine($"error: the game stopped on an unexpected fault: {e}");
            return Failure;
        }
    }

    private static int Replay(string path, LaunchEnvironment env)
    {
        Desktop.Replay.ReplayFile recording;
        try
        {
            recording = Desktop.Replay.ReplayFile.Read(path);
        }
        catch (Desktop.Replay.ReplayFormatException e)
        {
            env.Error.WriteLine("error: --replay: " + e.Message);
            return GameCommandLine.UsageError;
        }

        try
        {
            return Desktop.Replay.ReplaySession.Run(recording, env);
        }
        catch (Exception e)
        {
            env.Error.WriteLine($"error: the replay stopped on an unexpected fault: {e}");
            return Failure;
        }
    }

    /// <summary>One line for each asked-for feature that this run cannot honour, and why.</summary>
    /// <param name="headless">The run has no window (asked for, or missing from the build).</param>
    /// <param name="windowMissing">A window was asked for but the build has none.</param>
    public static IReadOnlyList<string> Notices(LaunchOptions options, bool headless, bool windowMissing)
    {
        var notices = new List<string>();
        if (windowMissing)
        {
            notices.Add(NoWindowNotice);
        }

        if (headless)
        {
            if (options.Window is not null || options.Fullscreen)
            {
                notices.Add("--window/--fullscreen: there is no window in a headless run; ignored");
            }

            if (options.Screenshot is not null)
            {
                notices.Add($"--screenshot: a screenshot needs the window; nothing is saved to {options.Screenshot} in a headless run");
            }

            if (options.Mute)
            {
                notices.Add("--mute: a headless run plays no sound anyway");
            }
        }

        return notices;
    }
}
