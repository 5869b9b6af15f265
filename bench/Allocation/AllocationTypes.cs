using System.Diagnostics.Tracing;
using System.Globalization;
using Desktop.Windowing;
using Platform;

namespace Bench.Allocation;

/// <summary>
/// Where the frame loop's garbage comes from: plays a level with the autoplay player (headless, or in the window
/// with <c>--window</c>) and listens to the runtime's allocation samples (one about every 100 KB), then prints the
/// sampled types, most first. Sampling: a type that allocates little may not show in a short run.
/// <c>dotnet run -c Release --project bench -- alloc-types [--level N] [--frames N] [--window]</c>
/// </summary>
internal static class AllocationTypes
{
    public static int Run(string[] args)
    {
        var level = Options.Int(args, "--level", 4);
        var frames = Options.Int(args, "--frames", 3000);
        var windowed = Array.IndexOf(args, "--window") >= 0;

        using var run = LevelRun.Start(level, autoplay: true, warmUpFrames: windowed ? 0 : 300);
        using var listener = new AllocationListener();
        if (windowed)
        {
            run.Dispose();
            var window = new WindowOptions { Width = 1080, Height = 1920, Bench = true, Frames = frames };
            var runner = new WindowedRunner(window, new EngineOptions { Seed = 1, DataDirectory = run.DataDirectory })
            {
                WrapInput = inner => new Autoplay.AutoplayPlayer(inner),
                AfterStart = host => LevelRun.StoreLevel(host.Engine, level),
            };
            listener.Start();
            runner.Run();
        }
        else
        {
            listener.Start();
            run.Host.RunFrames(frames);
        }

        listener.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc-types: level={level} frames={frames} window={windowed} samples={listener.Total}"));
        foreach (var (type, count) in listener.Counts.OrderByDescending(p => p.Value).Take(25))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count,6}  {type}"));
        }

        return 0;
    }

    private sealed class AllocationListener : EventListener
    {
        private volatile bool _on;

        public Dictionary<string, int> Counts { get; } = new();

        public int Total { get; private set; }

        public void Start() => _on = true;

        public void Stop() => _on = false;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            {
                return;
            }

            var index = e.PayloadNames!.IndexOf("TypeName");
            var name = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
            lock (Counts)
            {
                Counts[name] = Counts.GetValueOrDefault(name) + 1;
                Total++;
            }
        }
    }
}
