/*
 * Guards against drift over long runs by requiring exact step counts and an exact simulated UTC
 * time after thousands of headless frames.
 */
namespace Platform.Tests.Timing;

public class PhysicsStepTests
{
    /// <summary>
    /// At 120 frames a second, 20,000 frames must give 10,000 steps. The comparison has no
    /// tolerance, so rounding that loses or adds a single step fails.
    /// </summary>
    [Theory]
    [InlineData(60, 1)]
    [InlineData(30, 2)]
    [InlineData(120, 0.5)]
    public void Headless_frames_run_exactly_the_steps_their_time_holds_over_a_long_run(int frameRate, double stepsPerFrame)
    {
        using var host = TestEngines.Empty();
        host.Engine.Time.TargetFrameRate = frameRate;
        const int frames = 20_000;
        var before = host.Engine.Time.PhysicsStepCount;

        host.RunFrames(frames);

        Assert.Equal((long)(frames * stepsPerFrame), host.Engine.Time.PhysicsStepCount - before);
    }
}

public class SimulatedClockTests
{
    [Fact]
    public void Simulated_time_keeps_pace_with_headless_frames()
    {
        using var host = TestEngines.Empty();
        var start = host.Engine.Time.UtcNow;

        host.RunFrames(60 * 75);

        Assert.Equal(TimeSpan.FromSeconds(75), host.Engine.Time.UtcNow - start);
    }
}
