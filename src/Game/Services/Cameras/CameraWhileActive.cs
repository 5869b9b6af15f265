/// <summary>
/// Switches a camera set-up on while its own object is active and off when it goes: a screen that wants its own
/// view of the world (the main menu's close-up of the climber) carries one.
/// </summary>
public sealed class CameraWhileActive : Component
{
    public SceneObject? setUp;

    protected override void OnActivate() => setUp?.SetActive(true);

    protected override void OnDeactivate()
    {
        // When the whole scene goes, the set-up may be gone first.
        if (setUp is not null && setUp.IsAlive())
        {
            setUp.SetActive(false);
        }
    }
}
