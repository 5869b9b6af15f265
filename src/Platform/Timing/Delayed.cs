namespace Platform.Timing;

/// <summary>The state of a wait-then-act routine: one wait, then the action with its argument.</summary>
internal readonly struct Delayed<TArg>
{
    private readonly float _seconds;
    private readonly TArg _arg;
    private readonly Action<TArg> _action;

    internal Delayed(float seconds, TArg arg, Action<TArg> action)
    {
        _seconds = seconds;
        _arg = arg;
        _action = action;
    }

    internal Wait Turn(int step)
    {
        if (step == 0)
        {
            return Wait.Seconds(_seconds);
        }

        _action(_arg);
        return Wait.Done;
    }
}
