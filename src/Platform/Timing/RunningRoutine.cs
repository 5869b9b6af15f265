using Platform.Scenes;

namespace Platform.Timing;

/// <summary>
/// The runner's record of one routine, reused from a pool per kind once the routine has ended and left the
/// runner's lists; <see cref="Version"/> tells the routine it runs now from the ones it ran before.
/// </summary>
internal abstract class RunningRoutine
{

    internal Component? Owner;

    // The owner's other running routines: a list through the records, so an owner needs none of its own.
    internal RunningRoutine? PreviousOfOwner;
    internal RunningRoutine? NextOfOwner;
    internal int Version;
    internal bool IsDone;

    /// <summary>In one of the runner's waiting lists (a stopped routine stays there until its turn comes).</summary>
    internal bool IsWaiting;

    /// <summary>Inside its own step: it is released when the step returns, not while it runs.</summary>
    internal bool IsStepping;

    internal WaitKind WaitingFor;
    internal double ResumeAt;
    internal long ScheduledFrame;

    /// <summary>Runs the next step and says what it waits for; <see cref="Wait.Done"/> when there is no more.</summary>
    internal abstract Wait Next();

    /// <summary>Drops the steps and their state, so a pooled record holds on to nothing.</summary>
    internal abstract void Clear();
}

/// <summary>A routine written as an iterator (each start makes the compiler's iterator object: keep it off the frame path).</summary>
internal sealed class IteratorRoutine : RunningRoutine
{
    internal IEnumerator<Wait>? Steps;

    internal override Wait Next() => Steps!.MoveNext() ? Steps.Current : Wait.Done;

    internal override void Clear() => Steps = null;
}

/// <summary>A routine of steps over a state of its own, kept in the pooled record.</summary>
internal sealed class SteppedRoutine<TState> : RunningRoutine
{
    internal TState State = default!;
    internal RoutineStep<TState>? Steps;
    internal int Step;

    internal override Wait Next() => Steps!(ref State, Step++);

    internal override void Clear()
    {
        State = default!;
        Steps = null;
        Step = 0;
    }
}
