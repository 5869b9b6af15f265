/*
 * Checks how GameHost counts frames, how long a headless frame lasts and which engine is current.
 * Frames run only when a test asks for them, so the counts are exact.
 */
using Platform.Hosting;

namespace Platform.Tests.Hosting;

public class GameHostTests
{
    [Theory]
    [InlineData(10, 30, true, 10)]
    [InlineData(10, 5, false, 5)]
    [InlineData(0, 5, true, 0)]
    public void Run_until_stops_at_the_first_frame_the_condition_holds(int frameWanted, int maxFrames, bool expected, long framesRun)
    {
        using var host = new GameHost(new EngineOptions());
        // The condition is also tested before the first frame: wanting 0 frames succeeds with none
        // run. Wanting 10 with a limit of 5 runs 5 and returns false.
        var reached = host.RunUntil(() => host.Frames >= frameWanted, maxFrames);

        Assert.Equal(expected, reached);
        Assert.Equal(framesRun, host.Frames);
    }

    [Theory]
    [InlineData(60, 0.5, 30)]
    [InlineData(30, 1.0, 30)]
    [InlineData(0, 0.25, 15)]
    public void Headless_frames_last_one_target_frame_and_run_seconds_counts_them(int targetFrameRate, double seconds, long frames)
    {
        using var host = new GameHost(new EngineOptions());
        // A target rate of 0 falls back to 60 frames a second, so 0.25 seconds take 15 frames.
        host.Engine.Time.TargetFrameRate = targetFrameRate;
        host.RunSeconds(seconds);

        Assert.Equal(frames, host.Frames);
        Assert.Equal(seconds, host.Engine.Time.UnscaledElapsed, 6);
    }

    [Fact]
    public void A_host_makes_its_engine_current_while_it_runs_and_lets_go_when_disposed()
    {
        // The first host stays outside a using because it must outlive the second. Disposing the
        // second, whose engine is current, has to leave no current engine rather than return to
        // the first.
        var first = new GameHost(new EngineOptions());
        using (var second = new GameHost(new EngineOptions()))
        {
            first.RunFrames(1);
            Assert.Same(first.Engine, Engine.Current);
            second.RunFrames(1);
            Assert.Same(second.Engine, Engine.Current);
        }

        Assert.False(Engine.HasCurrent);
        first.Dispose();
    }
}
