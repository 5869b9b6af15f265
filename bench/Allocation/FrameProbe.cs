using System.Globalization;

namespace Bench.Allocation;

/// <summary>
/// Which frames of play make garbage: plays a level headless with the autoplay player and prints, per game state,
/// the frames that allocated and their bytes, so one-off loads are told from garbage made every frame. Frames that
/// load a scene are counted apart ("+load"), and so are the <see cref="SettlingFrames"/> frames after a load
/// ("+settling", half a second: the new scene's first physics steps, and the menu finding its level and showing).
/// With <c>--fail-on-garbage</c> it exits 1 when any other frame allocated, naming the states.
/// <c>dotnet run -c Release --project bench -- frame-probe [--level N] [--frames N] [--fail-on-garbage]</c>
/// </summary>
internal static class FrameProbe
{
    private const int SettlingFrames = 30;

    public static int Run(string[] args)
    {
        var level = Options.Int(args, "--level", 4);
        var frames = Options.Int(args, "--frames", 6000);
        var failOnGarbage = Array.IndexOf(args, "--fail-on-garbage") >= 0;
        using var run = LevelRun.Start(level, autoplay: true, warmUpFrames: 300);
        var host = run.Host;
        var byState = new Dictionary<string, (int Frames, int WithGarbage, long Bytes, long Largest)>();
        var sinceLoad = int.MaxValue;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var scenes = host.Engine.Scenes.Loaded.Count;
            host.RunFrames(1);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            var loaded = host.Engine.Scenes.Loaded.Count != scenes;
            sinceLoad = loaded ? 0 : sinceLoad == int.MaxValue ? sinceLoad : sinceLoad + 1;
            var phase = loaded ? "+load" : sinceLoad <= SettlingFrames ? "+settling" : string.Empty;
            var state = (GameManager.instance?.topState?.GetName() ?? "none") + phase;
            var s = byState.GetValueOrDefault(state);
            byState[state] = (s.Frames + 1, s.WithGarbage + (made > 0 ? 1 : 0), s.Bytes + made, Math.Max(s.Largest, made));
        }

        var failing = new List<string>();
        foreach (var (state, s) in byState)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame-probe: {state,-24} frames={s.Frames} with-garbage={s.WithGarbage} bytes/frame={(double)s.Bytes / s.Frames:0.0} largest={s.Largest}"));
            if (s.WithGarbage > 0 && !state.Contains('+', StringComparison.Ordinal))
            {
                failing.Add(state);
            }
        }

        if (failOnGarbage && failing.Count > 0)
        {
            Console.WriteLine($"frame-probe: steady frames made garbage in {string.Join(", ", failing)}");
            return 1;
        }

        return 0;
    }
}
