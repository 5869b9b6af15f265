namespace Platform.Timing;

/// <summary>
/// Frame and physics-step durations, the time scale, the target frame rate and the current UTC time.
/// Durations are in seconds of scaled game time unless named unscaled.
/// </summary>
public sealed class GameClock
{
    private readonly IClock _clock;

    internal GameClock(IClock clock) => _clock = clock;

    /// <summary>The duration of the current frame, or of the fixed step while a physics step runs.</summary>
    public float Delta => InPhysicsStep ? FixedDelta : FrameDelta;

    /// <summary>The scaled duration of the current frame.</summary>
    public float FrameDelta { get; private set; }

    public float UnscaledDelta { get; private set; }

    /// <summary>The fixed physics step (1/60 s unless changed).</summary>
    public float FixedDelta { get; set; } = 1f / 60f;

    /// <summary>Multiplies every duration; 0 pauses the game. Negative or NaN values are taken as 0: time never runs back.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value > 0f ? value : 0f;
    }

    private float _scale = 1f;

    /// <summary>The longest frame the game simulates; a longer gap (a stall, a minimised window) is cut to this.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>At most this many physics steps run in one frame.</summary>
    public int MaxStepsPerFrame { get; set; } = 4;

    /// <summary>Frames per second the host should aim for; 0 or less means the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Scaled game time since the engine started.</summary>
    public float Elapsed => (float)ElapsedPrecise;

    public double ElapsedPrecise { get; private set; }

    public double UnscaledElapsed { get; private set; }

    /// <summary>Number of frames started so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    public DateTime UtcNow => _clock.UtcNow;

    public IClock Source => _clock;

    internal double PhysicsAccumulator;

    internal void BeginFrame(double unscaledSeconds)
    {
        // A stall is cut to the longest frame; a clock that went back (or gave NaN) counts as no time.
        var clamped = unscaledSeconds > 0 ? Math.Min(unscaledSeconds, MaxFrameDelta) : 0;
        FrameCount++;
        UnscaledDelta = (float)clamped;
        FrameDelta = (float)(clamped * Scale);
        ElapsedPrecise += clamped * Scale;
        UnscaledElapsed += clamped;
        PhysicsAccumulator += clamped * Scale;
        if (_clock is SimulatedClock simulated)
        {
            simulated.Advance(clamped);
        }
    }
}
