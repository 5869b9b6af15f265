using System.Globalization;
using Desktop.Windowing;
using Platform;
using Platform.Scenes;

namespace Bench.Memory;

/// <summary>
/// Memory over levels in a row in the real window: the game plays itself (the autoplay player, 1/60 s a frame, no
/// pacing) from level 1 on a throw-away profile, and each time a level scene has settled (120 frames after it was
/// loaded, so its load's garbage is not what is measured) the process's resident set and the live managed heap
/// (after a full collection, so the figure is what is kept, not what waits for the collector) are noted. A retry counts as a level too: it loads the level again. Prints one line per level and a JSON line with the
/// first, lowest, highest and last figures and the growth per level (least squares over the levels after the
/// first two, which fill the caches). Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run -c Release --project bench -- window-levels [--levels N] [--window WxH]</c>.
/// </summary>
public static class WindowLevelsMemory
{
    private const int SettleFrames = 120;
    private const int FramesPerLevelAtMost = 8000;

    public static int Run(string[] args)
    {
        var levels = int.Parse(Option(args, "--levels") ?? "20", CultureInfo.InvariantCulture);
        var size = Option(args, "--window") ?? "540x960";
        if (!WindowOptions.TryParseSize(size, out var width, out var height))
        {
            Console.Error.WriteLine("window-levels: --window takes WIDTHxHEIGHT");
            return 2;
        }

        var data = Path.Combine(Path.GetTempPath(), "summit-haul-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var stop = new CancellationTokenSource();
        var samples = new List<(int Level, long Frame, double RssMb, double HeapMb)>();
        Scene? current = null;
        var loadedAt = 0L;
        var pending = false;
        var runner = new WindowedRunner(
            new WindowOptions { Width = width, Height = height, Mute = true, Frames = levels * FramesPerLevelAtMost },
            new EngineOptions { Seed = 1, DataDirectory = data })
        {
            FixedFrameSeconds = 1.0 / 60.0,
            WrapInput = inner => new Autoplay.AutoplayPlayer(inner),
            Stop = stop.Token,
            AfterFrame = host =>
            {
                var level = LevelScene(host.Engine.Scenes);
                if (level is not null && !ReferenceEquals(level, current))
                {
                    current = level;
                    loadedAt = host.Frames;
                    pending = true;
                }

                if (pending && current is not null && host.Frames - loadedAt == SettleFrames)
                {
                    pending = false;
                    var heapMb = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                    samples.Add((current.BuildIndex, host.Frames, Environment.WorkingSet / 1048576.0, heapMb));
                    var s = samples[^1];
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"level run {samples.Count}: Level{s.Level} at frame {s.Frame}: RSS {s.RssMb:0.0} MB, managed heap {s.HeapMb:0.0} MB"));
                    if (samples.Count >= levels)
                    {
                        stop.Cancel();
                    }
                }
            },
        };

        int code;
        try
        {
            code = runner.Run();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        if (samples.Count == 0)
        {
            Console.Error.WriteLine("window-levels: no level was played");
            return 1;
        }

        var rss = samples.Select(s => s.RssMb).ToArray();
        var heap = samples.Select(s => s.HeapMb).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"window-levels\",\"window\":\"{size}\",\"levelRuns\":{samples.Count},\"rssFirstMb\":{rss[0]:0.0},\"rssMinMb\":{rss.Min():0.0},\"rssMaxMb\":{rss.Max():0.0},\"rssLastMb\":{rss[^1]:0.0},\"rssGrowthMbPerLevel\":{Slope(rss):0.000},\"heapFirstMb\":{heap[0]:0.0},\"heapMaxMb\":{heap.Max():0.0},\"heapLastMb\":{heap[^1]:0.0},\"heapGrowthMbPerLevel\":{Slope(heap):0.000},\"exitCode\":{code}}}"));
        return code;
    }

    private static Scene? LevelScene(SceneManager scenes)
    {
        var loaded = scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (loaded[i].BuildIndex > 0)
            {
                return loaded[i];
            }
        }

        return null;
    }

    // Least-squares growth per level run, leaving out the first two runs (caches and pools filling).
    private static double Slope(double[] values)
    {
        var from = values.Length > 4 ? 2 : 0;
        var n = values.Length - from;
        if (n < 2)
        {
            return 0;
        }

        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (var i = from; i < values.Length; i++)
        {
            sx += i;
            sy += values[i];
            sxx += (double)i * i;
            sxy += i * values[i];
        }

        return (n * sxy - sx * sy) / (n * sxx - sx * sx);
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
