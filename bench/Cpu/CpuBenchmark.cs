using Desktop.Windowing;
using Platform;

namespace Bench.Cpu;

/// <summary>
/// Processor time per second of the game in its window, paced as a player runs it, against a plain Raylib program
/// drawing the same frames at the same rate (see <see cref="CpuComparison"/>); prints one JSON line. Needs a display:
/// run under <c>xvfb-run</c>.
/// <c>dotnet run -c Release --project bench -- cpu [--scene menu|play] [--window WxH] [--frames N] [--level N]</c>:
/// <c>menu</c> sits idle on the main menu of a fresh profile; <c>play</c> lets the autoplay player climb level N (12, the busiest).
/// </summary>
internal static class CpuBenchmark
{
    public static int Run(string[] args)
    {
        var scene = Options.Text(args, "--scene") ?? "menu";
        if (scene is not ("menu" or "play"))
        {
            Console.Error.WriteLine("cpu: --scene is menu or play");
            return 2;
        }

        if (!WindowOptions.TryParseSize(Options.Text(args, "--window") ?? "540x960", out var width, out var height))
        {
            Console.Error.WriteLine("cpu: --window is WxH");
            return 2;
        }

        var level = Options.Int(args, "--level", 12);
        var frames = Options.Int(args, "--frames", 900);
        var play = scene == "play";
        using var run = LevelRun.Start(play ? level : 1, autoplay: false, warmUpFrames: 0);
        run.Dispose();
        var comparison = new CpuComparison(warmUpFrames: 180, measuredFrames: frames);
        var runner = new WindowedRunner(new WindowOptions { Width = width, Height = height, Mute = true }, new EngineOptions { Seed = 1, DataDirectory = run.DataDirectory })
        {
            WrapInput = play ? inner => new Autoplay.AutoplayPlayer(inner) : null,
            AfterStart = play ? host => LevelRun.StoreLevel(host.Engine, level) : null,
            CpuComparison = comparison,
        };
        var code = runner.Run();
        Console.WriteLine(comparison.ToJson(play ? $"play level {level}" : "menu", width, height));
        return code;
    }
}
