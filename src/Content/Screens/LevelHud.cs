using Characters;
using Platform.Input;

namespace Content.Screens;

/// <summary>
/// Runs the level HUD while the level state shows it: the steering hint pulses from the start of the climb until
/// the player's first touch, and the gauge's needle kicks at each catch and each power-up. The gauge stays once the
/// hint has gone: it is the level's readout, the hint only its first words.
/// </summary>
public sealed class LevelHud : Component
{
    public CoreGameState? core;
    public CharacterCatchCollider? catchCollider;

    private bool _hinting;

    // Subscribed while the level loads and for the screen's life: adding and removing handlers at every level
    // start and end made new delegates. The handlers act only while the screen shows.
    private bool _subscribed;

    public bool IsHinting => _hinting;

    protected override void OnCreate()
    {
        Engine.Gestures.FingerDown += OnFingerDown;
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCollide += Kick;
            catchCollider.OnPowerUp += Kick;
            catchCollider.OnSmallPowerUp += Kick;
        }

        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
        {
            return;
        }

        Engine.Gestures.FingerDown -= OnFingerDown;
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCollide -= Kick;
            catchCollider.OnPowerUp -= Kick;
            catchCollider.OnSmallPowerUp -= Kick;
        }
    }

    protected override void OnActivate()
    {
        // The touch that started the climb went down before this screen came up: it is not the first touch.
        _hinting = true;
        core?.StartTapTextAnimation();
    }

    protected override void OnDeactivate()
    {
        if (_hinting)
        {
            EndHint();
        }
    }

    private void OnFingerDown(Finger finger)
    {
        if (_hinting && IsActiveAndEnabled)
        {
            EndHint();
            core?.speedometer?.SetActive(true);
        }
    }

    private void EndHint()
    {
        _hinting = false;
        core?.StopTapTextAnimation();
    }

    private void Kick()
    {
        if (IsActiveAndEnabled)
        {
            core?.TriggerArrow();
        }
    }
}
