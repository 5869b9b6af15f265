using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Bench.Physics;

/// <summary>
/// Runs the physics benchmarks from the benchmark program's entry point: <c>PhysicsBenchmarks.Run(args)</c> hands
/// the arguments to BenchmarkDotNet (any BenchmarkSwitcher over this assembly also finds <see cref="PhysicsStepBenchmark"/>);
/// with <c>--quick</c> it instead times blocks of steps of each side in turn by hand and prints one line per side, for
/// a figure in seconds rather than minutes (<c>--same-pair-table</c> gives the direct side our layer's table of candidate
/// pairs); with <c>--level N</c> it prints the physics step's share of play on a
/// shipped level (<see cref="PhysicsInPlay"/>).
/// </summary>
public static class PhysicsBenchmarks
{
    public static int Run(string[] args)
    {
        if (Array.IndexOf(args, "--quick") >= 0)
        {
            Quick(Options.Int(args, "--rounds", 30), Array.IndexOf(args, "--same-pair-table") >= 0);
            return 0;
        }

        if (Options.Text(args, "--level") is not null)
        {
            PhysicsInPlay.Run(Options.Int(args, "--level", 12), Options.Int(args, "--frames", 6000));
            return 0;
        }

        BenchmarkSwitcher.FromTypes(new[] { typeof(PhysicsStepBenchmark) }).Run(args);
        return 0;
    }

    // Short blocks of steps taken in turn, so that both sides see the same load of a shared machine. The fastest
    // block is the figure for a quiet machine (other work only ever adds time), the median the figure under load.
    // Both sides first run for a while in turn: the runtime recompiles hot methods in the background some time after
    // their first calls (and its instrumented tier allocates on the calling thread meanwhile), so blocks measured
    // before that compare half-compiled code.
    private static void Quick(int rounds, bool samePairTable)
    {
        const int steps = 100;
        const double warmUpSeconds = 2.0;
        var bench = new PhysicsStepBenchmark { DirectWithOurPairTable = samePairTable };
        bench.Setup();
        try
        {
            var warmUpStart = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(warmUpStart).TotalSeconds < warmUpSeconds)
            {
                Measure(bench.Direct, steps);
                Measure(bench.OurLayer, steps);
            }

            var direct = new List<(double Microseconds, double Bytes)>();
            var ours = new List<(double Microseconds, double Bytes)>();
            for (var r = 0; r < rounds; r++)
            {
                direct.Add(Measure(bench.Direct, steps));
                ours.Add(Measure(bench.OurLayer, steps));
            }

            var d = Summary(direct);
            var o = Summary(ours);
            var directSide = samePairTable ? "Jitter2 directly (with our layer's pair table)" : "Jitter2 directly";
            Console.WriteLine($"physics step, {directSide}: fastest block {d.Min:F1} us, median {d.Median:F1} us (slowest {d.Max:F1}), {d.Bytes:F0} B allocated per step");
            Console.WriteLine($"physics step, through our layer: fastest block {o.Min:F1} us, median {o.Median:F1} us (slowest {o.Max:F1}), {o.Bytes:F0} B allocated per step (x{o.Min / d.Min:F2} fastest, x{o.Median / d.Median:F2} median)");
            Console.WriteLine($"blocks that allocated: Jitter2 directly {d.BlocksWithGarbage} of {rounds} (largest {d.LargestBytes * steps:F0} B), through our layer {o.BlocksWithGarbage} of {rounds} (largest {o.LargestBytes * steps:F0} B)");
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static (double Median, double Min, double Max, double Bytes, int BlocksWithGarbage, double LargestBytes) Summary(List<(double Microseconds, double Bytes)> blocks)
    {
        var times = blocks.ConvertAll(b => b.Microseconds);
        times.Sort();
        var bytes = 0.0;
        var withGarbage = 0;
        var largest = 0.0;
        foreach (var block in blocks)
        {
            bytes += block.Bytes;
            withGarbage += block.Bytes > 0 ? 1 : 0;
            largest = Math.Max(largest, block.Bytes);
        }

        return (times[times.Count / 2], times[0], times[^1], bytes / blocks.Count, withGarbage, largest);
    }

    private static (double Microseconds, double Bytes) Measure(Action step, int steps)
    {
        // A timestamp, not a Stopwatch object: the block's byte count is the steps' own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < steps; i++)
        {
            step();
        }

        var elapsed = Stopwatch.GetElapsedTime(started);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed.TotalMilliseconds * 1000.0 / steps, (double)bytes / steps);
    }
}
