/*
 * Turns the climber's passage through the volume into calls on Finish, ignoring colliders not
 * tagged Player and doing nothing while Finish is unassigned. Entry starts the helicopter's flight
 * and sound, and exit calls TriggerFinish.
 */
using Platform.Audio;
using Platform.Physics;

/// <summary>The finish volume: entering brings the helicopter, leaving ends the run.</summary>
public class FinishHelicopterTrigger : Component
{
    public Finish? Finish;
    public AudioSource? helicopterSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || Finish is null)
        {
            return;
        }

        Finish.TriggerHelicopterArrival();
        helicopterSound?.Play();
        // The delay equals the three-second arrival tween in TriggerHelicopterArrival.
        Finish.RunAfter(3f, Finish, static finish => finish.PlayFinishParticles());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != "Player" || Finish is null)
        {
            return;
        }

        Finish.TriggerFinish();
    }
}
