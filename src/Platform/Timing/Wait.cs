namespace Platform.Timing;

public enum WaitKind
{
    /// <summary>Resume once the given game time has passed (checked after the frame calls).</summary>
    Seconds,

    /// <summary>Resume in the next frame, after its frame calls.</summary>
    NextFrame,

    /// <summary>Resume at the end of this frame, after the after-frame calls and drawing.</summary>
    EndOfFrame,

    /// <summary>No more steps: the routine ends.</summary>
    Done,
}

/// <summary>What a timed routine waits for; a value type, so yielding one allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    public WaitKind Kind { get; }

    public float Duration { get; }

    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);

    /// <summary>Ends a stepped routine (an iterator may also just finish).</summary>
    public static Wait Done => new(WaitKind.Done, 0f);
}
