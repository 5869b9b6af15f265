/*
 * Hooks the buttons and toggles found on the first frame to one shared click source, and unhooks
 * those same controls on destruction; controls created later are not picked up.
 */
using Platform.Audio;
using Platform.UI;

namespace Content.Screens;

/// <summary>Plays the click sound for every button and toggle of the scene it is created in.</summary>
public sealed class UiClickSounds : Component
{
    public AudioSource? click;

    [NotCloned]
    private readonly List<UiButton> _buttons = new();

    [NotCloned]
    private readonly List<UiToggle> _toggles = new();

    protected override void OnFirstFrame()
    {
        // Screens such as settings and the quit prompt start hidden, so without includeInactive
        // their controls would be missed.
        World.Scenes.FindAll(_buttons, includeInactive: true);
        World.Scenes.FindAll(_toggles, includeInactive: true);
        foreach (var button in _buttons)
        {
            button.Clicked += OnClicked;
        }

        foreach (var toggle in _toggles)
        {
            toggle.ValueChanged += OnToggled;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var button in _buttons)
        {
            button.Clicked -= OnClicked;
        }

        foreach (var toggle in _toggles)
        {
            toggle.ValueChanged -= OnToggled;
        }
    }

    private void OnClicked(UiButton button) => Play();

    private void OnToggled(bool isOn) => Play();

    private void Play()
    {
        // Without a source, presses make no sound here.
        if (click is not null)
        {
            // Set before playing, so each click starts at its own pitch, within 5% of 1.
            click.Pitch = Chance.Range(0.95f, 1.05f);
            click.Play();
        }
    }
}
