/*
 * Checks how the engine clock turns frame deltas into scaled time, unscaled time and physics
 * steps. Tests feed frames to a host without real waiting, then read the totals from its Time
 * object. The expected numbers rest on headless frames and physics steps that both last 1/60 s.
 */
using Platform.Hosting;

namespace Platform.Tests.Timing;

public class ClockTests
{
    [Theory]
    [InlineData(0.016, 0.016)]
    [InlineData(0.5, 0.1)]
    [InlineData(-0.02, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, 0.1)]
    public void A_frame_delta_is_clamped_to_what_the_game_can_simulate(double given, double expected)
    {
        using var host = TestEngines.Empty();
        host.RunFrame(given);

        Assert.Equal(expected, host.Engine.Time.UnscaledDelta, 5);
        Assert.Equal(expected, host.Engine.Time.ElapsedPrecise, 5);
    }

    /// <summary>
    /// A negative scale counts as zero, so game time never runs backwards. At 0.5, 60 frames give
    /// half a second of game time and 30 steps, while unscaled time still reaches one second.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 60)]
    [InlineData(0.5f, 60, 30)]
    [InlineData(0f, 60, 0)]
    [InlineData(-1f, 60, 0)]
    public void The_time_scale_drives_game_time_and_physics_steps(float scale, int frames, long expectedSteps)
    {
        using var host = TestEngines.Empty();
        host.Engine.Time.Scale = scale;
        host.RunFrames(frames);

        Assert.Equal(expectedSteps, host.Engine.Time.PhysicsStepCount);
        Assert.Equal(frames / 60.0 * Math.Max(scale, 0f), host.Engine.Time.ElapsedPrecise, 6);
        Assert.Equal(frames / 60.0, host.Engine.Time.UnscaledElapsed, 6);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_limit_and_drops_the_backlog()
    {
        using var host = TestEngines.Empty();
        var clock = host.Engine.Time;

        host.RunFrame(0.1); // six steps of time, four allowed
        Assert.Equal(clock.MaxStepsPerFrame, clock.PhysicsStepCount);

        // This frame has time for exactly one step. Had the two steps left over from the long
        // frame been kept, the count would rise by three.
        host.RunFrame(1 / 60.0);
        Assert.Equal(clock.MaxStepsPerFrame + 1, clock.PhysicsStepCount);
    }

    [Fact]
    public void Fast_frames_carry_their_time_over_until_a_step_is_due()
    {
        using var host = TestEngines.Empty();
        var steps = new List<long>();
        for (var i = 0; i < 6; i++)
        {
            host.RunFrame(1 / 240.0);
            steps.Add(host.Engine.Time.PhysicsStepCount);
        }

        // Four frames of 1/240 s make one 1/60 s step, so the count first rises on the fourth
        // frame.
        Assert.Equal([0L, 0, 0, 1, 1, 1], steps);
    }

    [Fact]
    public void The_simulated_utc_clock_moves_with_unscaled_time()
    {
        var clock = new Platform.Timing.SimulatedClock();
        using var host = new GameHost(new EngineOptions { Clock = clock });
        host.Engine.Time.Scale = 0f;
        host.RunFrames(120);

        Assert.Equal(Platform.Timing.SimulatedClock.DefaultStart.AddSeconds(2), host.Engine.Time.UtcNow, TimeSpan.FromMilliseconds(1));
    }
}
