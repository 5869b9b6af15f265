using Platform.Audio;
using Platform.UI;

/// <summary>
/// The settings screen: a sound toggle with the master volume beside it and a haptics toggle, all stored and
/// applied at once, and the way back to the main menu, or to the screen it was opened over (the pause). The toggles' and the back control's handlers
/// are bound in the scene.
/// </summary>
public partial class SettingsMenu : Component
{
    public UiToggle vibrationToggle = null!;

    public UiToggle soundsToggle = null!;

    /// <summary>The main menu canvas; its object carries the main menu state.</summary>
    public Canvas mainMenuCanvas = null!;

    public Canvas settingsCanvas = null!;

    /// <summary>The screen the back control returns to instead of the main menu, while open over it.</summary>
    [NotCloned]
    private SceneObject? _returnTo;

    protected override void OnFirstFrame()
    {
        var player = PlayerData.Instance;
        // Without notifying: the two calls below apply the settings once each, so a start reports one event.
        vibrationToggle.SetIsOnWithoutNotify(player.IsVibrationActive);
        soundsToggle.SetIsOnWithoutNotify(player.IsSoundsActive);
        ToggleSounds();
        ToggleVibrations();
        ShowVolume();
    }

    /// <summary>Stores the switch; the listener then plays at the stored volume while it is on, silent while off.</summary>
    public void ToggleSounds()
    {
        var player = PlayerData.Instance;
        player.IsSoundsActive = soundsToggle.IsOn;
        AudioListener.Volume = player.ListenerVolume;
    }

    public void ToggleVibrations()
    {
        PlayerData.Instance.IsVibrationActive = vibrationToggle.IsOn;
        Engine.Haptics.Enabled = vibrationToggle.IsOn;
        Analytics.TrackVibrationToggle();
    }

    /// <summary>Opens the settings over another screen (the pause): back returns there, not to the main menu.</summary>
    public void OpenOver(SceneObject screen)
    {
        _returnTo = screen;
        settingsCanvas.SceneObject.SetActive(true);
    }

    public void GoToMainMenu()
    {
        if (_returnTo is { } screen)
        {
            _returnTo = null;
            settingsCanvas.SceneObject.SetActive(false);
            screen.SetActive(true);
            return;
        }

        ClearMainMenuSettingsFlag();
        settingsCanvas.SceneObject.SetActive(false);
        mainMenuCanvas.SceneObject.SetActive(true);
    }

    // Clears the main menu state's "settings open" flag (the state on mainMenuCanvas's object), which blocks the
    // start of play while this screen is up. Implemented beside the main menu state.
    partial void ClearMainMenuSettingsFlag();
}
