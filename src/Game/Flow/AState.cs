/// <summary>
/// A state of the game's flow (menu, level, death screen, finish screen): a component of the base scene,
/// listed in the game manager's <c>states</c> and addressed by the name <see cref="GetName"/> returns.
/// </summary>
public abstract class AState : Component
{
    /// <summary>The manager that registered this state; set by the manager, never by the state.</summary>
    public GameManager manager = null!;

    /// <summary>The state becomes the top; <paramref name="from"/> was the top before, null when there was none.</summary>
    public abstract void Enter(AState? from);

    /// <summary>The state stops being the top; <paramref name="to"/> is about to be entered.</summary>
    public abstract void Exit(AState to);

    /// <summary>Once per frame while this state is the top.</summary>
    public abstract void Tick();

    /// <summary>The registration name: the state's class name.</summary>
    public abstract string GetName();
}
