/*
 * Passes the arguments, console streams, default data directory and stop token to the launcher,
 * whose result becomes the exit code.
 */
using Content;
using Desktop.CommandLine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var stop = StopSignals.Listen();
        var env = new LaunchEnvironment(Console.Out, Console.Error, GameBootstrap.DefaultDataDirectory, stop.Token);
        return GameLauncher.Run(args, env, Windowing.WindowedLaunch.Run);
    }
}
