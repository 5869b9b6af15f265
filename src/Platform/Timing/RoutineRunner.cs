using Platform.Scenes;

namespace Platform.Timing;

/// <summary>
/// Resumes timed routines: time and next-frame waits after the frame calls, end-of-frame waits after drawing.
/// A routine resumed in a frame is not resumed again in that frame.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _frameWaiters = new();
    private readonly List<Routine> _endOfFrameWaiters = new();

    internal RoutineRunner(Engine engine) => _engine = engine;

    /// <summary>Routines waiting to resume (stopped ones still in a list until their next turn are not counted).</summary>
    public int RunningCount => CountLive(_frameWaiters) + CountLive(_endOfFrameWaiters);

    private static int CountLive(List<Routine> list)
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
        var routine = new Routine(owner, steps);
        if (owner.IsDestroyed || owner.SceneObject.Engine is null || !owner.SceneObject.ActiveInHierarchy)
        {
            // Routines only run on active objects.
            routine.IsDone = true;
            return routine;
        }

        (owner.Routines ??= new List<Routine>()).Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }

        routine.IsDone = true;
        routine.Owner?.Routines?.Remove(routine);
    }

    public void StopAll(Component owner)
    {
        if (owner.Routines is null)
        {
            return;
        }

        foreach (var routine in owner.Routines)
        {
            routine.IsDone = true;
        }

        owner.Routines.Clear();
    }

    /// <summary>Resumes routines waiting for time or the next frame.</summary>
    internal void ResumeFrameWaiters() => Resume(_frameWaiters, endOfFrame: false);

    internal void ResumeEndOfFrameWaiters() => Resume(_endOfFrameWaiters, endOfFrame: true);

    private void Resume(List<Routine> list, bool endOfFrame)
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

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            // A routine that threw never runs again, whether or not the exception escapes.
            routine.IsDone = true;
            routine.Owner?.Routines?.Remove(routine);
            if (_engine.Options.RethrowComponentExceptions)
            {
                throw;
            }

            _engine.Log.Error($"Routine on '{routine.Owner?.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            return;
        }

        if (routine.IsDone)
        {
            return;
        }

        if (!more)
        {
            routine.IsDone = true;
            routine.Owner?.Routines?.Remove(routine);
            return;
        }

        var wait = routine.Steps.Current;
        routine.WaitingFor = wait.Kind;
        routine.ScheduledFrame = _engine.Time.FrameCount;
        if (wait.Kind == WaitKind.EndOfFrame)
        {
            _endOfFrameWaiters.Add(routine);
            return;
        }

        routine.ResumeAt = _engine.Time.ElapsedPrecise + wait.Duration;
        _frameWaiters.Add(routine);
    }
}
