using System.Diagnostics;
using System.Globalization;
using Content.Levels;
using Platform;
using Platform.Scenes;
using Platform.Timing;

namespace Bench.Headless;

/// <summary>
/// <c>headless-play [--levels 1,4,12,long] [--frames N] [--rounds N]</c>: the headless game played by the autoplay
/// player, as <c>--headless --bench --level N</c> plays it (a finished level starts again), one fresh game per run,
/// the targets taken in turn round after round so a busy minute on the shared machine spreads over all of them.
/// <c>long</c> is <see cref="LongWall"/>. Prints one JSON line per run and one summary line per target: the mean
/// and median frame in microseconds over the frames after the warm-up, and the real-time factor (a 1/60 s frame
/// over the mean).
/// </summary>
internal static class HeadlessPlayBenchmark
{
    private const int WarmUpFrames = 60;
    private const double FrameMicroseconds = 1e6 / 60;

    public static int Run(string[] args)
    {
        var targets = (Options.Text(args, "--levels") ?? "1,4,12,long").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var frames = Options.Int(args, "--frames", 20000);
        var rounds = Options.Int(args, "--rounds", 2);
        LevelWarmUp.Run(Content.SceneCatalog.DefaultLevelDirectory);

        // One short game first, left out, so the first target does not pay for first-call compilation.
        Play(targets[0], 3000);
        var means = new Dictionary<string, List<double>>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var target in targets)
            {
                var (mean, median) = Play(target, frames);
                (means.TryGetValue(target, out var list) ? list : means[target] = new List<double>()).Add(mean);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"level\":\"{target}\",\"round\":{round + 1},\"frames\":{frames},\"meanUs\":{mean:0.0},\"p50Us\":{median:0.0},\"realTime\":{FrameMicroseconds / mean:0.0}}}"));
            }
        }

        foreach (var (target, list) in means)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"summary\":\"{target}\",\"meanUs\":[{list.Min():0.0},{list.Max():0.0}],\"realTime\":[{FrameMicroseconds / list.Max():0.0},{FrameMicroseconds / list.Min():0.0}],\"load\":\"{Load()}\"}}"));
        }

        return 0;
    }

    private static (double MeanUs, double MedianUs) Play(string target, int frames)
    {
        var longWall = target == "long";
        var level = longWall ? 1 : int.Parse(target, CultureInfo.InvariantCulture);
        var dir = Directory.CreateTempSubdirectory("summit-haul-play-").FullName;
        try
        {
            var options = new EngineOptions
            {
                Seed = 1,
                Clock = new SimulatedClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
                DataDirectory = dir,
                Input = new Autoplay.AutoplayPlayer(),
                SaveProfileOffThread = true,
            };
            using var host = Content.GameBootstrap.CreateHost(options, e =>
            {
                if (longWall)
                {
                    var list = Content.SceneCatalog.BuildList().ToArray();
                    var wall = LongWall.Build();
                    list[1] = new SceneDefinition("Level1", b => LevelScene.Build(b, wall));
                    e.Scenes.SetBuildList(list);
                }
            });
            LevelRun.StoreLevel(host.Engine, level);
            var ticks = new long[Math.Max(0, frames - WarmUpFrames)];
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.RunFrames(1);
                var elapsed = Stopwatch.GetTimestamp() - start;
                if (i >= WarmUpFrames)
                {
                    ticks[i - WarmUpFrames] = elapsed;
                }

                // A finished level starts again, so every frame is this level's.
                if (PlayerData.Instance.CurrentLevel != level)
                {
                    PlayerData.Instance.CurrentLevel = level;
                    PlayerData.Instance.CurrentDisplayedLevel = level;
                }
            }

            var perTick = 1e6 / Stopwatch.Frequency;
            var mean = ticks.Length == 0 ? 0 : ticks.Average() * perTick;
            Array.Sort(ticks);
            var median = ticks.Length == 0 ? 0 : ticks[ticks.Length / 2] * perTick;
            return (mean, median);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
