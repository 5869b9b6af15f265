using Platform.Scenes;

namespace Platform.Timing;

/// <summary>A running timed routine: a sequence of steps separated by waits, owned by a component.</summary>
public sealed class Routine : IRuntimeHandle
{
    internal Routine(Component? owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component? Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    /// <summary>Finished or stopped; a finished routine never runs again.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind WaitingFor;
    internal double ResumeAt;
    internal long ScheduledFrame;

    /// <summary>The common routine shape: a single wait followed by one action.</summary>
    public static IEnumerator<Wait> After(float seconds, Action? action)
    {
        yield return Wait.Seconds(seconds);
        action?.Invoke();
    }

    /// <summary>Waits for the end of the frame, then runs the action.</summary>
    public static IEnumerator<Wait> AtEndOfFrame(Action action)
    {
        yield return Wait.EndOfFrame;
        action();
    }
}
