/*
 * Plays sounds in answer to events from the catch collider and the ragdoll controller, subscribed
 * on activation and released on deactivation. Most handlers pass a source and a pitch range to
 * PlayAt, which draws a random pitch so that repeated sounds differ. The struggle sound bypasses
 * PlayAt and depends on the weight controller's overload flag at the moment of the catch.
 */
using Platform.Audio;

namespace Characters;

/// <summary>The climber's sounds: power-ups, caught people, the struggle of an over-weighted climber, the fall at death.</summary>
public class CharacterAudio : Component
{
    public AudioSource? powerUpsAudio;
    public AudioSource? struggleAudio;
    public AudioSource? fallAudio;
    public AudioSource? fallAudio2;
    public AudioSource? victimVoice;
    public AudioSource? victimCatch;
    public CharacterCatchCollider? characterCatchCollider;
    public CharacterRagdollController? characterRagdollController;
    public CharacterWeightController? characterWeightController;
    public AudioClip[] victimVoiceClip = Array.Empty<AudioClip>();

    protected override void OnCreate() => characterWeightController = GetComponent<CharacterWeightController>();

    protected override void OnActivate()
    {
        // The reference must be set before activation, since a null one is skipped here and not
        // tried again until the next activation.
        if (characterCatchCollider is not null)
        {
            characterCatchCollider.OnPowerUp += BigPowerUpSound;
            characterCatchCollider.OnSmallPowerUp += SmallPowerUpSound;
            characterCatchCollider.OnVictimCollide += StruggleSound;
            characterCatchCollider.OnVictimCollide += VictimCatchSound;
        }

        if (characterRagdollController is not null)
        {
            characterRagdollController.onCharacterRagdoll += FallSound;
        }
    }

    protected override void OnDeactivate()
    {
        // Mirrors OnActivate; a handler left attached would be added again on reactivation and run
        // twice per event.
        if (characterCatchCollider is not null)
        {
            characterCatchCollider.OnPowerUp -= BigPowerUpSound;
            characterCatchCollider.OnSmallPowerUp -= SmallPowerUpSound;
            characterCatchCollider.OnVictimCollide -= StruggleSound;
            characterCatchCollider.OnVictimCollide -= VictimCatchSound;
        }

        if (characterRagdollController is not null)
        {
            characterRagdollController.onCharacterRagdoll -= FallSound;
        }
    }

    public void BigPowerUpSound() => PlayAt(powerUpsAudio, 0.79f, 0.81f);

    /// <summary>
    /// Shares its source with the big power-up, so the later of two pickups sets the pitch: near 1
    /// here, near 0.8 for a big one.
    /// </summary>
    public void SmallPowerUpSound() => PlayAt(powerUpsAudio, 0.99f, 1.01f);

    public void StruggleSound()
    {
        if (characterWeightController is { isOverWeighted: true })
        {
            struggleAudio?.Play();
        }
    }

    public void VictimCatchSound()
    {
        if (victimVoice is not null && victimVoiceClip.Length > 0)
        {
            victimVoice.Clip = victimVoiceClip[Chance.Range(0, victimVoiceClip.Length)];
            PlayAt(victimVoice, 0.75f, 1.25f);
        }

        PlayAt(victimCatch, 0.9f, 1.0f);
    }

    public void FallSound()
    {
        PlayAt(fallAudio, 0.9f, 1.1f);
        PlayAt(fallAudio2, 0.9f, 1.1f);
        // A struggle sound still playing from an earlier catch would otherwise run on into the
        // fall.
        struggleAudio?.Stop();
    }

    private static void PlayAt(AudioSource? source, float minPitch, float maxPitch)
    {
        if (source is null)
        {
            return;
        }

        source.Pitch = Chance.Range(minPitch, maxPitch);
        source.Play();
    }
}
