using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The quick check: runs the base scene headless for a number of frames after a warm-up and prints one line
/// with the bytes allocated per frame (from the thread's allocation counter), frames per second and gen-0
/// collections. No BenchmarkDotNet: it takes a few seconds.
/// A second pass of as many frames reads the counter around every frame, to tell garbage made every frame
/// (every frame counts) from a one-off (one frame with a few kilobytes: the runtime's tiered JIT sometimes
/// allocates once on the game thread when it swaps in optimised code; with DOTNET_TieredCompilation=0 it never shows).
/// The warm-up runs a number of frames and at least <see cref="WarmUpSeconds"/> of real time, since the JIT
/// recompiles hot methods in the background some time after their first calls; measured before that, a frame
/// looks about ten times slower than it is.
/// </summary>
internal static class FrameAllocation
{
    private const double WarmUpSeconds = 1.0;

    public static int Run(IReadOnlyList<string> args)
    {
        var frames = 100_000;
        var warmUp = 600;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var f) && f > 0:
                    frames = f;
                    i++;
                    break;
                case "--warmup" when i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var w) && w >= 0:
                    warmUp = w;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"frame-alloc: unknown or bad argument '{args[i]}' (use --frames N, --warmup N)");
                    return 2;
            }
        }

        using var run = BaseSceneRun.Start(warmUp);
        var host = run.Host;
        var warmUpStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmUpStart).TotalSeconds < WarmUpSeconds)
        {
            host.RunFrames(1000);
            warmUp += 1000;
        }

        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrames(1);
        }

        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var collections = GC.CollectionCount(0) - gen0;

        var framesWithGarbage = 0;
        long largest = 0;
        for (var i = 0; i < frames; i++)
        {
            var at = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            var made = GC.GetAllocatedBytesForCurrentThread() - at;
            if (made > 0)
            {
                framesWithGarbage++;
                largest = Math.Max(largest, made);
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame-alloc: frames={frames} warmup={warmUp} bytes/frame={(double)allocated / frames:0.###} total-bytes={allocated} fps={frames / elapsed.TotalSeconds:0} mean-us={elapsed.TotalMilliseconds * 1000 / frames:0.###} gen0={collections} frames-with-garbage={framesWithGarbage}/{frames} largest-frame-bytes={largest}"));
        return 0;
    }
}
