using Desktop.CommandLine;
using Platform.Services;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var stop = StopSignals.Listen();
        var env = new LaunchEnvironment(Console.Out, Console.Error, DataDirectory.ResolveDefault, stop.Token);
        return GameLauncher.Run(args, env, Windowing.WindowedLaunch.Run);
    }
}
