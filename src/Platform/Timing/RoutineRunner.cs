using Platform.Scenes;

namespace Platform.Timing;

/// <summary>
/// Resumes timed routines: time and next-frame waits after the frame calls, end-of-frame waits after drawing.
/// A routine resumed in a frame is not resumed again in that frame. Routine records are pooled per kind, so a
/// stepped routine with a static or cached step starts and ends without garbage.
/// </summary>
public sealed class RoutineRunner
{
    // Sized for a busy level (people's calls for help, catches, drop-offs, fades, the finish): a list that grows
    // in play makes garbage in that frame.
    private const int Waiting = 256;
    private const int Kinds = 64;
    private const int PerKind = 32;

    private readonly Engine _engine;
    private readonly List<RunningRoutine> _frameWaiters = new(Waiting);
    private readonly List<RunningRoutine> _endOfFrameWaiters = new(Waiting);
    private readonly Dictionary<Type, Stack<RunningRoutine>> _pools = new(Kinds);

    // What a start on an inactive owner points to: done from the first, and never pooled.
    private readonly IteratorRoutine _refused = new() { IsDone = true };

    internal RoutineRunner(Engine engine) => _engine = engine;

    /// <summary>Routines waiting to resume (stopped ones still in a list until their next turn are not counted).</summary>
    public int RunningCount => CountLive(_frameWaiters) + CountLive(_endOfFrameWaiters);

    private static int CountLive(List<RunningRoutine> list)
    {
        var n = 0;
        foreach (var routine in list)
        {
            if (!routine.IsDone)
            {
                n++;
            }
        }

        return n;
    }

    public Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        if (!CanRun(owner))
        {
            return new Routine(_refused);
        }

        var routine = Rent<IteratorRoutine>();
        routine.Steps = steps;
        return Begin(owner, routine);
    }

    public Routine Start<TState>(Component owner, TState state, RoutineStep<TState> steps)
    {
        if (!CanRun(owner))
        {
            return new Routine(_refused);
        }

        var routine = Rent<SteppedRoutine<TState>>();
        routine.State = state;
        routine.Steps = steps;
        return Begin(owner, routine);
    }

    public void Stop(Routine routine)
    {
        if (routine.Live is { } running)
        {
            End(running, removeFromOwner: true);
        }
    }

    public void StopAll(Component owner)
    {
        var routine = owner.FirstRoutine;
        owner.FirstRoutine = null;
        while (routine is not null)
        {
            var next = routine.NextOfOwner;
            routine.PreviousOfOwner = null;
            routine.NextOfOwner = null;
            End(routine, removeFromOwner: false);
            routine = next;
        }
    }

    /// <summary>Resumes routines waiting for time or the next frame.</summary>
    internal void ResumeFrameWaiters() => Resume(_frameWaiters, endOfFrame: false);

    internal void ResumeEndOfFrameWaiters() => Resume(_endOfFrameWaiters, endOfFrame: true);

    // Routines only run on active objects.
    private static bool CanRun(Component owner) =>
        !owner.IsDestroyed && owner.SceneObject.Engine is not null && owner.SceneObject.ActiveInHierarchy;

    private Routine Begin(Component owner, RunningRoutine routine)
    {
        routine.Owner = owner;
        routine.IsDone = false;
        var handle = new Routine(routine);
        routine.NextOfOwner = owner.FirstRoutine;
        if (owner.FirstRoutine is not null)
        {
            owner.FirstRoutine.PreviousOfOwner = routine;
        }

        owner.FirstRoutine = routine;
        Advance(routine);
        return handle;
    }

    private T Rent<T>() where T : RunningRoutine, new()
    {
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.TryPop(out var pooled))
        {
            return (T)pooled;
        }

        return new T();
    }

    // The handle goes stale at once; the record goes back to its pool once no list or step still holds it.
    private void End(RunningRoutine routine, bool removeFromOwner)
    {
        routine.IsDone = true;
        routine.Version++;
        if (removeFromOwner)
        {
            Unlink(routine);
        }

        ReleaseIfFree(routine);
    }

    private static void Unlink(RunningRoutine routine)
    {
        if (routine.PreviousOfOwner is not null)
        {
            routine.PreviousOfOwner.NextOfOwner = routine.NextOfOwner;
        }
        else if (routine.Owner is { } owner && owner.FirstRoutine == routine)
        {
            owner.FirstRoutine = routine.NextOfOwner;
        }

        if (routine.NextOfOwner is not null)
        {
            routine.NextOfOwner.PreviousOfOwner = routine.PreviousOfOwner;
        }

        routine.PreviousOfOwner = null;
        routine.NextOfOwner = null;
    }

    private void ReleaseIfFree(RunningRoutine routine)
    {
        if (routine.IsWaiting || routine.IsStepping)
        {
            return;
        }

        routine.Clear();
        routine.Owner = null;
        var type = routine.GetType();
        if (!_pools.TryGetValue(type, out var pool))
        {
            pool = new Stack<RunningRoutine>(PerKind);
            _pools.Add(type, pool);
        }

        pool.Push(routine);
    }

    private void Resume(List<RunningRoutine> list, bool endOfFrame)
    {
        var count = list.Count;
        var write = 0;
        var next = 0;
        var frame = _engine.Time.FrameCount;
        var now = _engine.Time.ElapsedPrecise;
        try
        {
            while (next < count)
            {
                var routine = list[next++];
                if (routine.IsDone)
                {
                    routine.IsWaiting = false;
                    ReleaseIfFree(routine);
                    continue;
                }

                var due = endOfFrame
                    ? routine.ScheduledFrame <= frame
                    : routine.ScheduledFrame < frame && (routine.WaitingFor != WaitKind.Seconds || now >= routine.ResumeAt - 1e-6);
                if (!due)
                {
                    list[write++] = routine;
                    continue;
                }

                // Advance may re-schedule the routine onto this list's tail; it is then skipped by the snapshot.
                routine.IsWaiting = false;
                routine.ScheduledFrame = -1;
                Advance(routine);
            }
        }
        finally
        {
            // Routines scheduled during the walk (or left after an exception that escaped) follow the survivors.
            var rest = list.Count - next;
            for (var i = 0; i < rest; i++)
            {
                list[write + i] = list[next + i];
            }

            list.RemoveRange(write + rest, list.Count - write - rest);
        }
    }

    private void Advance(RunningRoutine routine)
    {
        Wait wait;
        routine.IsStepping = true;
        try
        {
            wait = routine.Next();
        }
        catch (Exception ex)
        {
            // A routine that threw never runs again, whether or not the exception escapes.
            var owner = routine.Owner;
            routine.IsStepping = false;
            if (!routine.IsDone)
            {
                End(routine, removeFromOwner: true);
            }
            else
            {
                ReleaseIfFree(routine);
            }

            if (_engine.Options.RethrowComponentExceptions)
            {
                throw;
            }

            _engine.Log.Error($"Routine on '{owner?.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            return;
        }

        routine.IsStepping = false;
        if (routine.IsDone)
        {
            // Stopped inside its own step.
            ReleaseIfFree(routine);
            return;
        }

        if (wait.Kind == WaitKind.Done)
        {
            End(routine, removeFromOwner: true);
            return;
        }

        routine.WaitingFor = wait.Kind;
        routine.ScheduledFrame = _engine.Time.FrameCount;
        routine.IsWaiting = true;
        if (wait.Kind == WaitKind.EndOfFrame)
        {
            _endOfFrameWaiters.Add(routine);
            return;
        }

        routine.ResumeAt = _engine.Time.ElapsedPrecise + wait.Duration;
        _frameWaiters.Add(routine);
    }
}
