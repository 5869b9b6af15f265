/*
 * Dispatches on the first argument: a known word runs the matching benchmark, which receives the
 * remaining arguments and whose return value becomes the process exit code. Everything else goes
 * to BenchmarkDotNet, and the exit code is then 0.
 */
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    /// <summary><c>frame-alloc [--frames N] [--warmup N]</c> for the quick check; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        // No arguments gives the empty string, which matches no case, so a bare launch also
        // reaches the switcher below.
        switch (args.Length > 0 ? args[0] : string.Empty)
        {
            case "frame-alloc":
                return FrameAllocation.Run(args[1..]);
            case "alloc-types":
                return Allocation.AllocationTypes.Run(args[1..]);
            case "frame-probe":
                return Allocation.FrameProbe.Run(args[1..]);
            case "render":
                return Rendering.RendererBenchmark.Run(args[1..]);
            case "level-limits":
                return LevelLimitsBenchmark.Run(args[1..]);
            case "headless-play":
                return Headless.HeadlessPlayBenchmark.Run(args[1..]);
            case "physics":
                return Physics.PhysicsBenchmarks.Run(args[1..]);
            case "startup":
                return Startup.StartupComparison.Run(args[1..]);
            case "window-levels":
                return Memory.WindowLevelsMemory.Run(args[1..]);
            case "cpu":
                return Cpu.CpuBenchmark.Run(args[1..]);
        }

        // The array goes through unsliced, so a first word such as --filter is still there for
        // BenchmarkDotNet to parse.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
