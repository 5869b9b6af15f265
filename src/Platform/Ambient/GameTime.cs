namespace Platform;

/// <summary>The current engine's clock, for game code.</summary>
public static class GameTime
{
    /// <summary>This frame's scaled duration, or the fixed step inside a physics step.</summary>
    public static float Delta => Engine.Current.Time.Delta;

    public static float FixedDelta => Engine.Current.Time.FixedDelta;

    public static float Scale
    {
        get => Engine.Current.Time.Scale;
        set => Engine.Current.Time.Scale = value;
    }

    public static int TargetFrameRate
    {
        get => Engine.Current.Time.TargetFrameRate;
        set => Engine.Current.Time.TargetFrameRate = value;
    }

    public static float Elapsed => Engine.Current.Time.Elapsed;

    public static long FrameCount => Engine.Current.Time.FrameCount;

    public static DateTime UtcNow => Engine.Current.Time.UtcNow;
}
