/*
 * Turns contacts into game effects through Classify, which is entered from the physics callback
 * and also from CharacterMagnet for people within its reach. Cases that need the touched object's
 * own component find it with Above and stop early when it is missing, so no event follows. Deadly
 * contacts need no such component: they record a cause on the climber and raise OnDeadlyObstacle,
 * which CharacterRagdollController answers by starting the ragdoll. Both power-up sizes run
 * through TakePowerUp, which also ends an overload.
 */
using Items;
using Obstacles;
using Platform.Physics;
using Prefabs.Characters;
using Prefabs.Victims;

namespace Characters;

/// <summary>
/// The climber's sense of touch: classifies every collider entering its trigger volume by tag, calls the touched
/// object, plays a haptic preset, raises an event for the climber's other components and logs a short line.
/// </summary>
public class CharacterCatchCollider : Component
{
    public delegate void CatchVictim(VictimController victimController);

    public delegate void VictimCollide();

    public delegate void ObstacleDetection();

    public delegate void PowerUp();

    public delegate void TrapDetection();

    public delegate void DropOffPointTrigger();

    public delegate void DeadlyObstacle();

    public delegate void SmallPowerUp();

    /// <summary>
    /// The patch is null when no SlickObstacle is found, so listeners must check it.
    /// </summary>
    public delegate void SlickSlide(SlickObstacle? patch);

    /// <summary>
    /// Not assigned in this class; while it is null a power-up cannot end an overload.
    /// </summary>
    public CharacterWeightController? characterWeightController;
    /// <summary>
    /// Looked up among the parents on creation. While it is null, contacts still raise their
    /// events, but no death is recorded, no slide starts and nobody is saved at a ledge.
    /// </summary>
    public ManCharacter? _manCharacter;

    public event CatchVictim? OnVictimCatch;

    public event VictimCollide? OnVictimCollide;

    public event ObstacleDetection? OnObstacleDetect;

    public event PowerUp? OnPowerUp;

    public event TrapDetection? OnTrapDetect;

    public event DropOffPointTrigger? OnDropOffPointTrigger;

    public event DeadlyObstacle? OnDeadlyObstacle;

    public event SmallPowerUp? OnSmallPowerUp;

    /// <summary>Raised when a slick patch makes the climber slide; the patch, when one is above the collider.</summary>
    public event SlickSlide? OnSlickSlide;

    protected override void OnCreate() => _manCharacter = GetComponentInParent<ManCharacter>();

    protected override void OnTriggerEnter(Collider other) => Classify(other);

    /// <summary>Acts on a touched collider by its tag; the first matching row of the table wins.</summary>
    public void Classify(Collider other)
    {
        // A tag without a case has no effect. A return inside a case skips the haptic, event and
        // log line that would follow.
        switch (other.Tag)
        {
            case "PropMan":
                {
                    // The magnet and the catch volume can both meet a person in one step: the first one catches.
                    if (!other.Enabled)
                    {
                        return;
                    }

                    // Disabled before the lookup, so the collider counts as used even if no victim
                    // is found: a second contact stops at the check above, and CharacterMagnet
                    // drops it from its list.
                    other.Enabled = false;
                    var victim = Above<VictimController>(other, "PropMan");
                    if (victim is null)
                    {
                        return;
                    }

                    // The event carrying the victim goes first, so anything its listeners change
                    // is in place when OnVictimCollide runs; CharacterAudio reads the overload
                    // flag on that second event.
                    OnVictimCatch?.Invoke(victim);
                    OnVictimCollide?.Invoke();
                    Vibrate(VibrationManager.Vibration.MobCollection);
                    GameLog.Info("Collide");
                    break;
                }

            case "DestructibleObstacle":
                {
                    var block = Above<DestructibleObstacle>(other, "DestructibleObstacle");
                    if (block is null)
                    {
                        return;
                    }

                    block.Blast();
                }

                Vibrate(VibrationManager.Vibration.DestructibleObstacle);
                OnObstacleDetect?.Invoke();
                GameLog.Info("Destructible obstacle");
                break;

            case "PowerUp":
                TakePowerUp(other, big: true);
                break;

            case "Trap":
                {
                    var trap = Above<FallingObstaclesController>(other, "Trap");
                    if (trap is null)
                    {
                        return;
                    }

                    trap.ProcessTrigger();
                    OnTrapDetect?.Invoke();
                    break;
                }

            case "DropOffPoint":
                {
                    var point = Above<DropOffPoint>(other, "DropOffPoint");
                    if (point is null)
                    {
                        return;
                    }

                    Vibrate(VibrationManager.Vibration.DropCharsPoint);
                    // The loaded slots are counted before SavePeople receives the slots manager
                    // and can change them. Without a manager both steps are skipped, yet the event
                    // below is still raised.
                    if (_manCharacter?._slotsManager is { } slots)
                    {
                        TrackManager.instance?.CountSavedAtLedge(slots.loadedSlots);
                        point.SavePeople(slots);
                    }

                    OnDropOffPointTrigger?.Invoke();
                    break;
                }

            case "DeadlyObstacle":
            case "SawObstacle":
            case "SpearsObstacle":
            case "MovableSaw":
            case "HammerObstacle":
            case "SpinningSaw":
                // The cause is recorded before the event, because the ragdoll starts inside it.
                // For example, "MovableSaw" is recorded as Saw and "DeadlyObstacle" as Spikes.
                // Further contacts raise the event again; EnableRagdoll ignores repeats through
                // its own flag.
                _manCharacter?.RecordDeath(DeathCauseOf(other.Tag));
                Vibrate(VibrationManager.Vibration.DeathObstacle);
                OnDeadlyObstacle?.Invoke();
                break;

            case "SlickObstacle":
                _manCharacter?.SlideDown(true);
                Vibrate(VibrationManager.Vibration.FallingObstacle);
                // Looked up directly and not through Above, so a missing patch logs no error and
                // the slide still goes ahead.
                OnSlickSlide?.Invoke(other.SceneObject.GetComponentInParent<SlickObstacle>());
                break;

            case "SlickObstacleNoDamage":
                // The false argument is the one difference from the case above.
                _manCharacter?.SlideDown(false);
                Vibrate(VibrationManager.Vibration.FallingObstacle);
                OnSlickSlide?.Invoke(other.SceneObject.GetComponentInParent<SlickObstacle>());
                break;

            case "FallingObstacleItem":
                _manCharacter?.RecordDeath(DeathCauseOf(other.Tag));
                Vibrate(VibrationManager.Vibration.FallingObstacle);
                OnDeadlyObstacle?.Invoke();
                GameLog.Info("Falling obstacle hit");
                break;

            case "SmallPowerUp":
                TakePowerUp(other, big: false);
                break;
        }
    }

    /// <summary>The cause a deadly contact's tag names.</summary>
    public static DeathCause DeathCauseOf(string tag) => tag switch
    {
        "SawObstacle" or "MovableSaw" or "SpinningSaw" => DeathCause.Saw,
        "SpearsObstacle" => DeathCause.Spears,
        "HammerObstacle" => DeathCause.Hammer,
        "DeadlyObstacle" => DeathCause.Spikes,
        "FallingObstacleItem" => DeathCause.FallingObject,
        _ => DeathCause.None,
    };

    // Big and small power-ups differ only in their tag, haptic, event and log line.
    private void TakePowerUp(Collider other, bool big)
    {
        // Returning here also skips ResetOverload, so a contact without a PowerUpVanish leaves an
        // overload in force.
        if (Above<PowerUpVanish>(other, big ? "PowerUp" : "SmallPowerUp") is not { } powerUp)
        {
            return;
        }

        // A false result skips the removal, haptic and event, but the overload is still reset
        // below.
        if (powerUp.PickUpPowerUp())
        {
            // Takes the parent where there is one, so that the whole pickup goes and not just the
            // object holding the collider.
            World.Destroy(other.SceneObject.Parent ?? other.SceneObject, 1f);
            Vibrate(big ? VibrationManager.Vibration.PowerUp : VibrationManager.Vibration.MobCollection);
            if (big)
            {
                OnPowerUp?.Invoke();
            }
            else
            {
                OnSmallPowerUp?.Invoke();
            }

            GameLog.Info(big ? "PowerUp Big" : "PowerUp Small");
        }

        ResetOverload();
    }

    // A power-up always ends the overload slowing, after the event's listeners have run.
    private void ResetOverload()
    {
        // The flag guards the speed as well: a power-up taken without an overload does not call
        // ResetSpeed. StruggleSound also reads this flag, so clearing it keeps later catches quiet
        // until it is set again.
        if (characterWeightController is { isOverWeighted: true })
        {
            characterWeightController.isOverWeighted = false;
            characterWeightController.ResetSpeed();
        }
    }

    private static T? Above<T>(Collider other, string tag) where T : class
    {
        // The search covers the collider's own object and those above it, so a collider may sit on
        // a child of the object that holds the component.
        var found = other.SceneObject.GetComponentInParent<T>();
        if (found is null)
        {
            GameLog.Error($"A collider tagged \"{tag}\" on '{other.SceneObject.Name}' has no {typeof(T).Name} on it or above it; the contact is ignored.");
        }

        return found;
    }

    /// <summary>
    /// Without a VibrationManager instance the haptic is skipped and the contact is otherwise
    /// handled as usual.
    /// </summary>
    private static void Vibrate(VibrationManager.Vibration vibration) => VibrationManager.instance?.PlayVibration(vibration);
}
