using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Bench.Physics;

/// <summary>
/// Runs the physics benchmarks from the benchmark program's entry point: <c>PhysicsBenchmarks.Run(args)</c> hands
/// the arguments to BenchmarkDotNet (any BenchmarkSwitcher over this assembly also finds <see cref="PhysicsStepBenchmark"/>);
/// with <c>--quick</c> it instead times a few thousand steps of each side by hand and prints one line per side, for a
/// figure in seconds rather than minutes.
/// </summary>
public static class PhysicsBenchmarks
{
    public static int Run(string[] args)
    {
        if (Array.IndexOf(args, "--quick") >= 0)
        {
            Quick();
            return 0;
        }

        BenchmarkSwitcher.FromTypes(new[] { typeof(PhysicsStepBenchmark) }).Run(args);
        return 0;
    }

    private static void Quick()
    {
        const int steps = 3000;
        var bench = new PhysicsStepBenchmark();
        bench.Setup();
        try
        {
            var direct = Measure(bench.Direct, steps);
            var ours = Measure(bench.OurLayer, steps);
            Console.WriteLine($"physics step, Jitter2 directly: {direct.Microseconds:F1} us, {direct.Bytes:F0} B allocated per step");
            Console.WriteLine($"physics step, through our layer: {ours.Microseconds:F1} us, {ours.Bytes:F0} B allocated per step (x{ours.Microseconds / direct.Microseconds:F2})");
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static (double Microseconds, double Bytes) Measure(Action step, int steps)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            step();
        }

        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (clock.Elapsed.TotalMilliseconds * 1000.0 / steps, (double)bytes / steps);
    }
}
