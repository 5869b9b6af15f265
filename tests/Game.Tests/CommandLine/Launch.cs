using Desktop.CommandLine;

namespace Game.Tests.CommandLine;

/// <summary>Runs the launcher in this process with captured output and a fixed environment.</summary>
internal sealed record LaunchRun(int ExitCode, string Output, string Error)
{
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public static LaunchRun Of(IReadOnlyList<string> args, CancellationToken stop = default)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var env = new LaunchEnvironment(output, error, () => Launch.DefaultDataDirectory, stop);
        var code = GameLauncher.Run(args, env);
        return new LaunchRun(code, output.ToString(), error.ToString());
    }
}

internal static class Launch
{
    /// <summary>Stands for the per-user folder; a test that runs the game always passes --data-dir.</summary>
    public const string DefaultDataDirectory = "/per-user/summit-haul";

    public static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
