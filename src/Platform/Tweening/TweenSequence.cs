using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>
/// A handle to a running sequence: parts laid out on one timeline, played as one tween. Lay it out right after
/// creating it (Append, Join, AppendInterval, AppendCallback, Insert), configuring each part before adding it (its
/// duration, delay and loops fix its place). A part gives up its own clock and is stepped by the sequence; inside a
/// sequence an endless part plays one pass. Sequences play at an even pace (no ease) and loop by restarting or yoyo.
/// Stale like <see cref="TweenHandle"/> once ended.
/// </summary>
public readonly struct TweenSequence : IRuntimeHandle, IEquatable<TweenSequence>
{
    internal TweenSequence(TweenCore core) => Handle = new TweenHandle(core);

    /// <summary>The sequence as a plain tween handle (delay, pause, update callback, queries).</summary>
    public TweenHandle Handle { get; }

    public bool IsActive => Handle.IsActive;

    public bool IsPlaying => Handle.IsPlaying;

    /// <summary>Seconds of one pass of the whole layout.</summary>
    public float Duration => Handle.Duration;

    public static implicit operator TweenHandle(TweenSequence sequence) => sequence.Handle;

    /// <summary>Adds <paramref name="part"/> after everything laid out so far.</summary>
    public TweenSequence Append(TweenHandle part)
    {
        if (Handle.Live is { } core)
        {
            Place(core, part, core.Duration, appended: true);
        }

        return this;
    }

    /// <summary>Adds <paramref name="part"/> to run together with the part appended last.</summary>
    public TweenSequence Join(TweenHandle part)
    {
        if (Handle.Live is { } core)
        {
            Place(core, part, core.LastAppendOffset, appended: false);
        }

        return this;
    }

    /// <summary>Adds <paramref name="part"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence Insert(float time, TweenHandle part)
    {
        if (Handle.Live is { } core)
        {
            Place(core, part, Math.Max(0f, time), appended: false);
        }

        return this;
    }

    /// <summary>Leaves <paramref name="seconds"/> of nothing after everything laid out so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (Handle.Live is { } core)
        {
            core.LastAppendOffset = core.Duration;
            core.Duration += Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches the end of everything laid out so far.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        if (Handle.Live is { } core)
        {
            var part = core.Manager.Rent(TweenProperty.Callback, null);
            part.CompleteCallback = callback;
            Place(core, new TweenHandle(part), core.Duration, appended: true);
        }

        return this;
    }

    public TweenSequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Handle.SetLoops(loops, type == LoopType.Incremental ? LoopType.Restart : type);
        return this;
    }

    public TweenSequence SetClock(TweenClock clock)
    {
        Handle.SetClock(clock);
        return this;
    }

    public TweenSequence UsePhysicsStep() => SetClock(TweenClock.PhysicsStep);

    public TweenSequence SetTarget(object? target)
    {
        Handle.SetTarget(target);
        return this;
    }

    public TweenSequence OnComplete(Action? callback)
    {
        Handle.OnComplete(callback);
        return this;
    }

    public void Kill(bool complete = false) => Handle.Kill(complete);

    public bool Equals(TweenSequence other) => Handle.Equals(other.Handle);

    public override bool Equals(object? obj) => obj is TweenSequence other && Equals(other);

    public override int GetHashCode() => Handle.GetHashCode();

    public static bool operator ==(TweenSequence left, TweenSequence right) => left.Equals(right);

    public static bool operator !=(TweenSequence left, TweenSequence right) => !left.Equals(right);

    private static void Place(TweenCore sequence, TweenHandle part, float offset, bool appended)
    {
        var child = part.Live;
        if (child is null || child == sequence || child.Parent is not null || child.Started || child.Manager != sequence.Manager)
        {
            // Only a fresh, free-standing tween can become a part; anything else is left as it is.
            return;
        }

        if (child.HasDescendant(sequence))
        {
            return;
        }

        child.Parent = sequence;
        child.Offset = offset;
        child.Time = 0;
        sequence.Children!.Add(child);
        if (appended)
        {
            sequence.LastAppendOffset = offset;
        }

        sequence.Duration = Math.Max(sequence.Duration, offset + child.TotalTime);
    }
}
