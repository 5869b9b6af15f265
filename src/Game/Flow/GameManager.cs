/// <summary>
/// The owner of the game's flow: a stack of states of which only the top one is ticked. On activation it fixes
/// the frame rate, makes sure the player profile exists, registers the states by name and enters the first.
/// Everything else changes the flow through <c>GameManager.instance.SwitchState(name)</c>.
/// </summary>
public class GameManager : Component
{
    private const string NotFoundMessage = "Can't find the state named ";
    private const string CannotPopMessage = "Can't pop states, only one in stack.";

    private static readonly EngineLocal<GameManager?> Singleton = new();

    /// <summary>The state components in scene order; element 0 is entered at start (the main menu).</summary>
    public AState[] states = Array.Empty<AState>();

    private List<AState> _stateStack = new();

    // Names compare as exact, case-sensitive strings.
    private Dictionary<string, AState> _stateDict = new(StringComparer.Ordinal);

    /// <summary>The manager activated last. Read without a check: the base scene always holds one.</summary>
    public static GameManager instance => Singleton.Value!;

    /// <summary>The state on top of the stack, or null when the stack is empty.</summary>
    public AState? topState => _stateStack.Count > 0 ? _stateStack[^1] : null;

    /// <summary>The registered state of that name, or null.</summary>
    public AState? FindState(string stateName) => _stateDict.TryGetValue(stateName, out var state) ? state : null;

    /// <summary>Puts the named state on top of the current one.</summary>
    public void PushState(string name)
    {
        if (!_stateDict.TryGetValue(name, out var state))
        {
            GameLog.Error(NotFoundMessage + name);
            return;
        }

        if (_stateStack.Count > 0)
        {
            var from = _stateStack[^1];
            from.Exit(state);
            state.Enter(from);
        }
        else
        {
            state.Enter(null);
        }

        _stateStack.Add(state);
    }

    /// <summary>Replaces the top state by the named one; the depth of the stack stays the same.</summary>
    public void SwitchState(string newState)
    {
        var state = FindState(newState);
        if (state is null || state.IsDestroyed)
        {
            GameLog.Error(NotFoundMessage + newState);
            return;
        }

        // The stack is never empty here: it is empty only while no state is registered, and then the lookup fails.
        var from = _stateStack[^1];
        from.Exit(state);
        state.Enter(from);
        _stateStack.RemoveAt(_stateStack.Count - 1);
        _stateStack.Add(state);
    }

    /// <summary>Removes the top state and returns to the one below.</summary>
    public void PopState()
    {
        if (_stateStack.Count < 2)
        {
            GameLog.Error(CannotPopMessage);
            return;
        }

        var popped = _stateStack[^1];
        var below = _stateStack[^2];
        popped.Exit(below);
        below.Enter(popped);
        _stateStack.RemoveAt(_stateStack.Count - 1);
    }

    protected override void OnActivate()
    {
        GameTime.TargetFrameRate = 60;
        PlayerData.Create();
        Singleton.Value = this;
        _stateDict.Clear();
        if (states is null || states.Length == 0)
        {
            // Nothing to register or enter; whatever the stack held stays as it was.
            return;
        }

        foreach (var state in states)
        {
            state.manager = this;
            var name = state.GetName();
            if (!_stateDict.TryAdd(name, state))
            {
                // Two states under one name: the first keeps it, so the flow stays predictable.
                GameLog.Error("Two states are named " + name + "; the first one keeps the name.");
            }
        }

        // A re-activation drops the old stack without Exit calls: the flow starts over.
        _stateStack.Clear();
        PushState(states[0].GetName());
    }

    protected override void OnFrame()
    {
        if (_stateStack.Count > 0)
        {
            _stateStack[^1].Tick();
        }
    }
}
