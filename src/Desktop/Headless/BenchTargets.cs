namespace Desktop.Headless;

/// <summary>The figures the game is held to, printed with the measured ones.</summary>
public static class BenchTargets
{
    /// <summary>Our whole frame against the plain-Raylib replay of the same frame, at most.</summary>
    public const double FrameToDirectRatio = 1.1;

    public const double P99Ms = 16.7;

    public const double PlayAllocatedBytesPerFrame = 0;

    public const double LevelLoadMs = 100;

    /// <summary>Launch to first frame against a bare Raylib-cs window (the bench's start-up comparison), at most.</summary>
    public const double StartupToBareWindowRatio = 1.5;

    /// <summary>Headless play against real time (a 60 Hz frame), at least.</summary>
    public const double HeadlessRealTimeFactor = 200;

    /// <summary>One physics step through our layer against Jitter2 alone on the same world, at most.</summary>
    public const double PhysicsStepToJitterRatio = 1.2;

    public const double FrameMs = 1000.0 / 60.0;
}
