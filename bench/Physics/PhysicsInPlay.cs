using System.Diagnostics;

namespace Bench.Physics;

/// <summary>
/// <c>physics --level N [--frames N]</c>: the physics step's share of headless frames of a shipped level played by
/// the autoplay player, read from the physics world's own step clock. Frames go in blocks of 250; the lower quartile
/// of the blocks is the figure for a quiet machine (other work on a shared machine only adds time), the mean over
/// every frame the figure that includes the level's loads and the load of the machine.
/// </summary>
internal static class PhysicsInPlay
{
    private const int Block = 250;

    public static void Run(int level, int frames)
    {
        using var run = LevelRun.Start(level, autoplay: true, warmUpFrames: 300);
        var host = run.Host;
        var physics = host.Engine.Physics;
        physics.StepClock = Stopwatch.GetTimestamp;
        var frameTimes = new List<double>();
        var stepTimes = new List<double>();
        var packageTimes = new List<double>();
        long allFrames = 0, allSteps = 0, allPackage = 0;
        var bytes0 = physics.StepAllocatedBytes;
        var packageBytes0 = physics.PackageStepAllocatedBytes;
        var steady = new SteadyFrames(host);
        for (var b = 0; b < frames / Block; b++)
        {
            var step0 = physics.StepTicks;
            var package0 = physics.PackageStepTicks;
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < Block; f++)
            {
                steady.RunFrame();
            }

            var frame = Stopwatch.GetTimestamp() - start;
            var step = physics.StepTicks - step0;
            var package = physics.PackageStepTicks - package0;
            frameTimes.Add(PerFrame(frame));
            stepTimes.Add(PerFrame(step));
            packageTimes.Add(PerFrame(package));
            allFrames += frame;
            allSteps += step;
            allPackage += package;
        }

        var blocks = frameTimes.Count;
        Console.WriteLine(
            $"physics in play, Level{level}, {blocks * Block} frames: lower quartile of blocks: frame {LowerQuartile(frameTimes):F1} us, physics step {LowerQuartile(stepTimes):F1} us " +
            $"(the package's own {LowerQuartile(packageTimes):F1} us); mean over all frames: frame {PerFrame(allFrames, blocks):F1} us, physics step {PerFrame(allSteps, blocks):F1} us " +
            $"(the package's own {PerFrame(allPackage, blocks):F1} us, {100.0 * allSteps / allFrames:F0} % of the frame)");
        var stepBytes = physics.StepAllocatedBytes - bytes0;
        var packageBytes = physics.PackageStepAllocatedBytes - packageBytes0;
        Console.WriteLine(
            $"garbage in physics steps over those frames: {(double)stepBytes / (blocks * Block):F2} B/frame ({stepBytes} B), " +
            $"of it in the package's own step {(double)packageBytes / (blocks * Block):F2} B/frame ({packageBytes} B), our layer's {stepBytes - packageBytes} B");
        Console.WriteLine(
            $"the same in the {steady.Frames} frames {SteadyFrames.AfterLoad} or more after a load: {steady.PerFrame(steady.StepBytes):F2} B/frame, " +
            $"of it in the package's own step {steady.PerFrame(steady.PackageBytes):F2} B/frame, in contact handlers {steady.PerFrame(steady.ReportBytes):F2} B/frame, " +
            $"our layer's {steady.PerFrame(steady.StepBytes - steady.PackageBytes - steady.ReportBytes):F2} B/frame ({steady.FramesWithLayerGarbage} frames with some)");
    }

    /// <summary>Runs frames one at a time and counts the physics garbage of those well after a level load.</summary>
    private sealed class SteadyFrames(Platform.Hosting.GameHost host)
    {
        /// <summary>Frames after a load left out: the new world's first steps build its bodies, shapes and joints.</summary>
        public const int AfterLoad = 120;

        private int _sinceLoad;

        public int Frames { get; private set; }

        public long StepBytes { get; private set; }

        public long PackageBytes { get; private set; }

        public long ReportBytes { get; private set; }

        public int FramesWithLayerGarbage { get; private set; }

        public double PerFrame(long bytes) => Frames == 0 ? 0 : (double)bytes / Frames;

        public void RunFrame()
        {
            var physics = host.Engine.Physics;
            var scenes = host.Engine.Scenes.Loaded.Count;
            var step = physics.StepAllocatedBytes;
            var package = physics.PackageStepAllocatedBytes;
            var reports = physics.ReportAllocatedBytes;
            host.RunFrames(1);
            _sinceLoad = host.Engine.Scenes.Loaded.Count != scenes ? 0 : _sinceLoad + 1;
            if (_sinceLoad < AfterLoad)
            {
                return;
            }

            var stepMade = physics.StepAllocatedBytes - step;
            var packageMade = physics.PackageStepAllocatedBytes - package;
            var reportsMade = physics.ReportAllocatedBytes - reports;
            Frames++;
            StepBytes += stepMade;
            PackageBytes += packageMade;
            ReportBytes += reportsMade;
            FramesWithLayerGarbage += stepMade > packageMade + reportsMade ? 1 : 0;
        }
    }

    private static double PerFrame(long ticks, int blocks = 1) => ticks * 1e6 / Stopwatch.Frequency / (Block * blocks);

    private static double LowerQuartile(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted[sorted.Count / 4];
    }
}
