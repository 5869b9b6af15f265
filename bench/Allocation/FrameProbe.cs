using System.Globalization;

namespace Bench.Allocation;

/// <summary>
/// Which frames of play make garbage: plays a level headless with the autoplay player and prints, per game state,
/// the frames that allocated and their bytes, so one-off loads are told from garbage made every frame.
/// <c>dotnet run -c Release --project bench -- frame-probe [--level N] [--frames N]</c>
/// </summary>
internal static class FrameProbe
{
    public static int Run(string[] args)
    {
        var level = Options.Int(args, "--level", 4);
        var frames = Options.Int(args, "--frames", 6000);
        using var run = LevelRun.Start(level, autoplay: true, warmUpFrames: 300);
        var host = run.Host;
        var byState = new Dictionary<string, (int Frames, int WithGarbage, long Bytes, long Largest)>();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var scenes = host.Engine.Scenes.Loaded.Count;
            host.RunFrames(1);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            var state = (GameManager.instance?.topState?.GetName() ?? "none") + (host.Engine.Scenes.Loaded.Count != scenes ? "+load" : string.Empty);
            var s = byState.GetValueOrDefault(state);
            byState[state] = (s.Frames + 1, s.WithGarbage + (made > 0 ? 1 : 0), s.Bytes + made, Math.Max(s.Largest, made));
        }

        foreach (var (state, s) in byState)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame-probe: {state,-24} frames={s.Frames} with-garbage={s.WithGarbage} bytes/frame={(double)s.Bytes / s.Frames:0.0} largest={s.Largest}"));
        }

        return 0;
    }
}
