using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>
/// Runs the tweens of an engine on the frame clock and on the physics-step clock.
/// Tweens come from a pool; game code holds <see cref="TweenHandle"/>s that go stale when a tween ends.
/// Main thread only. Tweens started or killed while tweens are being stepped (from callbacks) join or leave
/// the running list at the end of that walk, so a walk never sees the list change under it.
/// </summary>
public sealed class TweenManager
{
    /// <summary>
    /// Tweens made with the engine, before any is asked for: a busy level runs some sixty at once (people's bubbles
    /// and emojis, fades, the HUD's needle), and a pool or list that grows in play makes garbage in that frame.
    /// </summary>
    internal const int MadeAhead = 192;

    private readonly List<TweenCore> _running = new(MadeAhead);
    private readonly List<TweenCore> _joining = new(MadeAhead / 2);
    private readonly Stack<TweenCore> _pool = new(MadeAhead);
    private int _walkDepth;

    internal TweenManager(Engine engine)
    {
        Engine = engine;
        for (var i = 0; i < MadeAhead; i++)
        {
            _pool.Push(new TweenCore());
        }
    }

    internal Engine Engine { get; }

    /// <summary>Multiplies the speed of every tween.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Tweens started and not yet ended (sequences count once, their parts not at all).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            CountActive(_running, ref count);
            CountActive(_joining, ref count);
            return count;
        }
    }

    /// <summary>Ended tweens kept for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Steps every running tween on <paramref name="clock"/> by <paramref name="deltaTime"/> × <see cref="TimeScale"/>.</summary>
    internal void Update(TweenClock clock, float deltaTime)
    {
        var step = deltaTime * TimeScale;
        if (!(step > 0f))
        {
            return;
        }

        BeginWalk();
        try
        {
            // Tweens started by callbacks wait in the joining list until EndWalk.
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var core = _running[i];
                if (core.State == TweenState.Running && core.Parent is null && core.Clock == clock && !core.Paused)
                {
                    Advance(core, step);
                }
            }
        }
        finally
        {
            EndWalk();
        }
    }

    /// <summary>Ends every tween; with <paramref name="complete"/> each jumps to its end and runs its completion first.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        BeginWalk();
        try
        {
            killed += KillMatching(_running, null, complete, all: true);
            killed += KillMatching(_joining, null, complete, all: true);
        }
        finally
        {
            EndWalk();
        }

        return killed;
    }

    /// <summary>
    /// Ends every tween of <paramref name="target"/> (a scene object, one of its components or its transform — all
    /// mean the object — or any other object given to SetTarget). Parts of sequences are matched too.
    /// </summary>
    public int KillTweensOf(object? target, bool complete = false)
    {
        var key = TweenCore.NormalizeTarget(target);
        if (key is null)
        {
            return 0;
        }

        var killed = 0;
        BeginWalk();
        try
        {
            killed += KillMatching(_running, key, complete, all: false);
            killed += KillMatching(_joining, key, complete, all: false);
        }
        finally
        {
            EndWalk();
        }

        return killed;
    }

    /// <summary>Whether any running tween (or part of a running sequence) has <paramref name="target"/>.</summary>
    public bool IsTweening(object? target)
    {
        var key = TweenCore.NormalizeTarget(target);
        return key is not null && (AnyMatching(_running, key) || AnyMatching(_joining, key));
    }

    /// <summary>An empty sequence to lay out.</summary>
    public TweenSequence Sequence() => new(Rent(TweenProperty.Sequence, null));

    internal TweenCore Rent(TweenProperty property, object? target)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Reset(this, property, target);
        if (_walkDepth > 0)
        {
            _joining.Add(core);
        }
        else
        {
            _running.Add(core);
        }

        return core;
    }

    internal void Kill(TweenCore core, bool complete)
    {
        if (core.State != TweenState.Running)
        {
            return;
        }

        if (!complete)
        {
            core.Die();
            return;
        }

        if (core.Driving)
        {
            // A callback of this tween's own step asked for its end: finish once the step is over.
            core.CompleteRequested = true;
            return;
        }

        Complete(core);
    }

    /// <summary>Runs a tween or sequence callback; a throwing callback is logged unless the host wants it thrown.</summary>
    internal void Invoke(Action? callback, TweenCore core)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex) when (!Engine.Options.RethrowComponentExceptions)
        {
            Engine.Log.Error($"Tween callback on '{core.DescribeTarget()}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    private void Advance(TweenCore core, float step)
    {
        if (core.IsSubjectGone)
        {
            core.Die();
            return;
        }

        core.Time += step;
        var finished = core.Drive(core.Time);
        if (core.State != TweenState.Running)
        {
            return;
        }

        if (core.CompleteRequested)
        {
            Complete(core);
            return;
        }

        if (core.Started)
        {
            Invoke(core.UpdateCallback, core);
        }

        if (finished && core.State == TweenState.Running)
        {
            core.Die();
            Invoke(core.CompleteCallback, core);
        }
    }

    private void Complete(TweenCore core)
    {
        if (core.IsSubjectGone)
        {
            core.Die();
            return;
        }

        core.CompleteRequested = false;
        core.Drive(core.EndTime());
        if (core.State != TweenState.Running)
        {
            return;
        }

        core.Die();
        Invoke(core.CompleteCallback, core);
    }

    private int KillMatching(List<TweenCore> list, object? key, bool complete, bool all)
    {
        var killed = 0;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var core = list[i];
            if (core.State != TweenState.Running || core.Parent is not null)
            {
                continue;
            }

            if (all || core.Target == key)
            {
                Kill(core, complete);
                killed++;
            }
            else if (core.Children is not null)
            {
                killed += KillParts(core, key!, complete);
            }
        }

        return killed;
    }

    private int KillParts(TweenCore sequence, object key, bool complete)
    {
        var killed = 0;
        var children = sequence.Children!;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.State != TweenState.Running)
            {
                continue;
            }

            if (child.Target == key)
            {
                Kill(child, complete);
                killed++;
            }
            else if (child.Children is not null)
            {
                killed += KillParts(child, key, complete);
            }
        }

        return killed;
    }

    private static bool AnyMatching(List<TweenCore> list, object key)
    {
        foreach (var core in list)
        {
            if (core.State == TweenState.Running && core.Parent is null && core.HasTarget(key))
            {
                return true;
            }
        }

        return false;
    }

    private static void CountActive(List<TweenCore> list, ref int count)
    {
        foreach (var core in list)
        {
            if (core.State == TweenState.Running && core.Parent is null)
            {
                count++;
            }
        }
    }

    private void BeginWalk() => _walkDepth++;

    private void EndWalk()
    {
        if (--_walkDepth > 0)
        {
            return;
        }

        // Safe point: drop ended and nested tweens from the running list, recycle the ended ones, admit newcomers.
        var write = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var core = _running[i];
            if (Keep(core))
            {
                _running[write++] = core;
            }
        }

        _running.RemoveRange(write, _running.Count - write);
        foreach (var core in _joining)
        {
            if (Keep(core))
            {
                _running.Add(core);
            }
        }

        _joining.Clear();
    }

    private bool Keep(TweenCore core)
    {
        if (core.State == TweenState.Free || core.Parent is not null)
        {
            return false;
        }

        if (core.State == TweenState.Dead)
        {
            Recycle(core);
            return false;
        }

        return true;
    }

    private void Recycle(TweenCore core)
    {
        if (core.Children is not null)
        {
            foreach (var child in core.Children)
            {
                Recycle(child);
            }
        }

        core.Release();
        _pool.Push(core);
    }
}
