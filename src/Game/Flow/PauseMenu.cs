using Platform.Audio;
using Platform.Input;
using Platform.UI;

/// <summary>
/// The pause over a running climb. Escape, P (or the Pause key) and a gamepad's Start open it; so does the window
/// going away (unfocused or minimised), and it stays until the player chooses. While it is up the game's clock stands
/// still (time scale 0: no physics step, tween, routine or animation moves) and the sounds that were playing wait;
/// nothing is saved. Its screen offers Resume, Restart level, Settings and Main menu; Escape, P or Start again resume.
/// Not a state of its own: the level state stays on top underneath, so the flow's states and their order are as
/// before. It lives on an object that is always active; its screen is a separate object shown and hidden.
/// </summary>
public class PauseMenu : Component
{
    /// <summary>Set by Restart level across the reload of the base scene: the new menu starts the climb at once.</summary>
    private static readonly EngineLocal<bool> RestartPending = new();

    /// <summary>The pause screen's root, inactive while the climb runs.</summary>
    public SceneObject pauseScreen = null!;

    /// <summary>Gets the focus when the screen opens, so Enter or a gamepad's A resumes at once.</summary>
    public UiButton resumeButton = null!;

    /// <summary>Gets the focus back when the settings opened from here close.</summary>
    public UiButton? settingsButton;

    /// <summary>The settings screen, opened over the pause.</summary>
    public SettingsMenu? settings;

    /// <summary>The level state, whose leave operation ends the climb.</summary>
    public CoreGameState core = null!;

    [NotCloned]
    private float _scaleBefore = 1f;

    // What was up when the last frame ended. A key that closes one screen (Escape on the settings) is seen by this
    // frame's handlers after that screen has already gone, so what a key does is decided by what the player saw.
    [NotCloned]
    private Shown _shownBefore;

    private enum Shown
    {
        Nothing,
        Pause,
        Settings,
    }

    public bool IsPaused { get; private set; }

    /// <summary>Opens the pause, if a climb is running; true when it did.</summary>
    public bool Pause()
    {
        if (IsPaused || !CanPause())
        {
            return false;
        }

        IsPaused = true;
        _scaleBefore = GameTime.Scale;
        GameTime.Scale = 0f;
        SetSoundsWaiting(true);
        pauseScreen.SetActive(true);
        UiSystem.Of(Engine)?.Focus(resumeButton);
        GameLog.Info("Paused");
        return true;
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        pauseScreen.SetActive(false);
        UiSystem.Of(Engine)?.Focus(null);
        LetTimeRun();
    }

    /// <summary>Starts the level again from the bottom of the wall.</summary>
    public void RestartLevel()
    {
        LetTimeRun();
        RestartPending.Value = true;
        core.CancelGame();
    }

    public void GoToMainMenu()
    {
        LetTimeRun();
        core.CancelGame();
    }

    public void OpenSettings()
    {
        if (settings is null)
        {
            return;
        }

        pauseScreen.SetActive(false);
        settings.OpenOver(pauseScreen);
    }

    protected override void OnFrame()
    {
        var touches = Engine.Touches;
        var pause = touches.WasKeyPressed(KeyNames.Pause);
        var back = touches.WasKeyPressed("Escape");
        if (!IsPaused)
        {
            if (pause || back || touches.WasKeyPressed(KeyNames.FocusLost))
            {
                Pause();
            }
        }
        else if (_shownBefore == Shown.Pause && (pause || back))
        {
            Resume();
        }

        StartPendingRestart();
    }

    protected override void OnAfterFrame()
    {
        var shown = !IsPaused ? Shown.Nothing : pauseScreen.ActiveSelf ? Shown.Pause : Shown.Settings;
        if (shown == Shown.Pause && _shownBefore == Shown.Settings && settingsButton is not null)
        {
            UiSystem.Of(Engine)?.Focus(settingsButton);
        }

        _shownBefore = shown;
    }

    protected override void OnDestroy()
    {
        // The scene went while paused (by a way other than this menu's): the clock and the sounds must not stay held.
        if (IsPaused)
        {
            LetTimeRun();
        }
    }

    private static bool CanPause() =>
        GameManager.instance?.topState is CoreGameState && Autoplay.AttractMode.Of(Engine.Current) is not { IsDemonstrating: true };

    private void LetTimeRun()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        GameTime.Scale = _scaleBefore;
        SetSoundsWaiting(false);
    }

    private void SetSoundsWaiting(bool waiting)
    {
        if (AudioSystem.Of(Engine) is { } audio)
        {
            audio.Paused = waiting;
        }
    }

    // A restart reloads the base scene; the new menu brings the level in and the climb starts as soon as it is there.
    private void StartPendingRestart()
    {
        if (!RestartPending.Value || GameManager.instance?.topState is not MainMenuState { IsLevelLoaded: true, isSettingsMenuActive: false } menu)
        {
            return;
        }

        RestartPending.Value = false;
        menu.StartGame();
    }
}
