using Platform.UI;

/// <summary>
/// Escape on the main menu asks before the game ends: "Quit Summit Haul?" with Quit and Stay. Escape again or Enter
/// quits (the run ends as closing the window does, saving the profile); anything else (another key, a typed
/// character, a touch anywhere but the buttons, a demo starting) leaves the prompt and stays. It lives on an object
/// that is always active; its screen is a separate object shown and hidden.
/// </summary>
public class QuitPrompt : Component
{
    /// <summary>The prompt's root, inactive until Escape on the menu.</summary>
    public SceneObject prompt = null!;

    /// <summary>Has the focus while the prompt is up: Enter (a gamepad's A) presses it.</summary>
    public UiButton quitButton = null!;

    public UiButton stayButton = null!;

    // Decided on what the player saw when the last frame ended: the Escape that closes the settings, seen by this
    // frame's handlers after the settings have gone, must not open the prompt as well.
    [NotCloned]
    private bool _menuWasIdle;

    [NotCloned]
    private bool _shownBefore;

    public bool IsShown => prompt.ActiveSelf;

    public void Show()
    {
        prompt.SetActive(true);
        UiSystem.Of(Engine)?.Focus(quitButton);
    }

    public void Stay()
    {
        prompt.SetActive(false);
        UiSystem.Of(Engine)?.Focus(null);
    }

    public void Quit()
    {
        GameLog.Info("Quit from the main menu");
        Engine.RequestQuit();
    }

    protected override void OnFrame()
    {
        var touches = Engine.Touches;
        if (!IsShown)
        {
            if (_menuWasIdle && touches.WasKeyPressed("Escape"))
            {
                Show();
            }

            return;
        }

        if (Autoplay.AttractMode.Of(Engine) is { IsDemonstrating: true })
        {
            Stay();
            return;
        }

        if (!_shownBefore)
        {
            // The frame it opened in: the Escape that opened it is not a second one.
            return;
        }

        if (touches.WasKeyPressed("Escape") || touches.WasKeyPressed("Enter"))
        {
            Quit();
            return;
        }

        if (touches.KeysPressed.Count > 0 || touches.Characters.Count > 0 || TouchedBesideTheButtons(touches))
        {
            Stay();
        }
    }

    protected override void OnAfterFrame()
    {
        _shownBefore = IsShown;
        _menuWasIdle = !IsShown
            && GameManager.instance?.topState is MainMenuState { isSettingsMenuActive: false }
            && Autoplay.AttractMode.Of(Engine) is not { IsDemonstrating: true };
    }

    // The buttons take their own touches (a press lifted over Quit quits, over Stay stays); any other touch stays.
    private bool TouchedBesideTheButtons(Platform.Input.TouchInput touches)
    {
        var ui = UiSystem.Of(Engine);
        for (var i = 0; i < touches.TouchCount; i++)
        {
            var touch = touches.GetTouch(i);
            if (touch.Phase != Platform.Input.TouchPhase.Began)
            {
                continue;
            }

            var hit = ui?.HitTest(touch.Position);
            if (hit is null || !(hit.Transform.IsChildOf(quitButton.Transform) || hit.Transform.IsChildOf(stayButton.Transform)))
            {
                return true;
            }
        }

        return false;
    }
}
