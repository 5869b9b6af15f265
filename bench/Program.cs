using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    /// <summary><c>frame-alloc [--frames N] [--warmup N]</c> for the quick check; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frame-alloc")
        {
            return FrameAllocation.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
