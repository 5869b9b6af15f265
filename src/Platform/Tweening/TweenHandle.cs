using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>
/// A game-side reference to a running tween. Tweens are pooled: once the tween ends (completes or is killed) the
/// handle goes stale and every method on it does nothing, even after the pooled tween runs something else.
/// The default handle is stale. Configure with the fluent methods right after starting the tween; a tween reads
/// its start value when it starts (after its delay), on its first step.
/// </summary>
public readonly struct TweenHandle : IRuntimeHandle, IEquatable<TweenHandle>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal TweenHandle(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>The tween has not ended yet.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active, past its delay and not paused.</summary>
    public bool IsPlaying => Live is { Paused: false, Started: true };

    /// <summary>Seconds of one pass.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds stepped so far, delay included.</summary>
    public float Elapsed => (float)(Live?.Time ?? 0);

    internal TweenCore? Live => _core is not null && _core.Generation == _generation && _core.State == TweenState.Running ? _core : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } core)
        {
            core.Ease = ease;
        }

        return this;
    }

    /// <summary>Runs <paramref name="loops"/> passes in all (-1: without end).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } core)
        {
            core.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            core.LoopType = type;
        }

        return this;
    }

    public TweenHandle SetClock(TweenClock clock)
    {
        if (Live is { } core)
        {
            core.Clock = clock;
        }

        return this;
    }

    /// <summary>Advances in the physics step instead of with the frame.</summary>
    public TweenHandle UsePhysicsStep() => SetClock(TweenClock.PhysicsStep);

    /// <summary>Waits this long before starting (once, not before every pass).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { Started: false } core)
        {
            core.Delay = Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Treats the end value as an offset from the start value read when the tween starts.</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (Live is { Started: false } core)
        {
            core.Relative = relative;
        }

        return this;
    }

    /// <summary>The key for kill-by-target: a scene object, one of its components or its transform (all mean the object), or any object.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } core)
        {
            core.Target = TweenCore.NormalizeTarget(target);
        }

        return this;
    }

    /// <summary>Runs after the last pass ends, or when the tween is killed with completion. Replaces an earlier one.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Live is { } core)
        {
            core.CompleteCallback = callback;
        }

        return this;
    }

    /// <summary>Runs after every step that moved the tween. Replaces an earlier one.</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        if (Live is { } core)
        {
            core.UpdateCallback = callback;
        }

        return this;
    }

    public TweenHandle Pause()
    {
        if (Live is { } core)
        {
            core.Paused = true;
        }

        return this;
    }

    public TweenHandle Play()
    {
        if (Live is { } core)
        {
            core.Paused = false;
        }

        return this;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } core)
        {
            core.Manager.Kill(core, complete);
        }
    }

    /// <summary>Jumps to the end value and runs the completion.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(TweenHandle other) => _core == other._core && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
