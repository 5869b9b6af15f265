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

    public bool IsHinting => _hinting;

    protected override void OnActivate()
    {
        // The touch that started the climb went down before this screen came up: it is not the first touch.
        Engine.Gestures.FingerDown += OnFingerDown;
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCollide += Kick;
            catchCollider.OnPowerUp += Kick;
            catchCollider.OnSmallPowerUp += Kick;
        }

        _hinting = true;
        core?.StartTapTextAnimation();
    }

    protected override void OnDeactivate()
    {
        Engine.Gestures.FingerDown -= OnFingerDown;
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCollide -= Kick;
            catchCollider.OnPowerUp -= Kick;
            catchCollider.OnSmallPowerUp -= Kick;
        }

        if (_hinting)
        {
            EndHint();
        }
    }

    private void OnFingerDown(Finger finger)
    {
        if (_hinting)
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

    private void Kick() => core?.TriggerArrow();
}
