/*
 * Turns rope overload into a gradual loss of climbing speed that ends in death. The catch volume's
 * events call OverWeight, which compares the rope's load with its limit and, on overload, sets
 * both the climber's state and isOverWeighted. From then on OnFrame calls OverWeightedSpeed, which
 * slows the climber only while ManCharacter still holds the OverWeighted state, so any other state
 * pauses the slowing.
 */
using Platform.Animation;
using Prefabs.Characters;

namespace Characters;

/// <summary>
/// Judges the rope's load: with more people on the rope than its limit the climber is over-weighted, slows down
/// frame by frame and dies once its speed has fallen to 0.5. Power-ups restore the speed.
/// </summary>
public class CharacterWeightController : Component
{
    public delegate void OverWeighted();

    public bool isOverWeighted;

    private RopeSlotsManager? _ropeSlotsManager;
    private CharacterMovement? _characterMovement;
    private CharacterCatchCollider? _characterCatchCollider;
    private ManCharacter? _manCharacter;
    private Animator? _animator;

    /// <summary>Raised when overload has killed the climber.</summary>
    public event OverWeighted? onOverWeighted;

    protected override void OnCreate()
    {
        _ropeSlotsManager = GetComponent<RopeSlotsManager>();
        _characterMovement = GetComponent<CharacterMovement>();
        _characterCatchCollider = GetComponentInChildren<CharacterCatchCollider>(includeInactive: true);
        _manCharacter = GetComponent<ManCharacter>();
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void OnActivate()
    {
        if (_characterCatchCollider is null)
        {
            return;
        }

        // ResetSpeed is attached before OverWeight, so a power-up first restores the speed and
        // then has the load judged again.
        _characterCatchCollider.OnPowerUp += ResetSpeed;
        _characterCatchCollider.OnPowerUp += OverWeight;
        _characterCatchCollider.OnVictimCollide += OverWeight;
    }

    protected override void OnDeactivate()
    {
        if (_characterCatchCollider is null)
        {
            return;
        }

        _characterCatchCollider.OnPowerUp -= ResetSpeed;
        _characterCatchCollider.OnPowerUp -= OverWeight;
        _characterCatchCollider.OnVictimCollide -= OverWeight;
    }

    protected override void OnFrame()
    {
        if (isOverWeighted)
        {
            OverWeightedSpeed();
        }
    }

    public void OverWeight()
    {
        if (_ropeSlotsManager is null || _manCharacter is null)
        {
            return;
        }

        // The comparison is strict: with a limit of 4, four people are carried and a fifth
        // overloads. The Dead check keeps a late contact from moving a dead climber back to
        // OverWeighted.
        if (_ropeSlotsManager.weightLimit < _ropeSlotsManager.loadedSlots && _manCharacter.characterState != ManCharacter.CharacterState.Dead)
        {
            _manCharacter.SetCharacterState(ManCharacter.CharacterState.OverWeighted);
            isOverWeighted = true;
        }
    }

    /// <summary>
    /// Leaves isOverWeighted and the state alone, so a climber that is still over-weighted goes on
    /// slowing from the restored speed.
    /// </summary>
    public void ResetSpeed()
    {
        if (_characterMovement is not null)
        {
            _characterMovement.playerUpSpeed = _characterMovement.recoverySpeed;
        }

        if (_animator is not null)
        {
            _animator.Speed = 1f;
        }
    }

    /// <summary>One frame of slowing; the decrements are per frame, not per second.</summary>
    public void OverWeightedSpeed()
    {
        if (_manCharacter is null || _characterMovement is null || _manCharacter.characterState != ManCharacter.CharacterState.OverWeighted)
        {
            return;
        }

        // From a speed of 3, falling to 0.5 takes about 100 frames, during which the animator
        // loses about 0.35 of its speed.
        _characterMovement.playerUpSpeed -= 0.025f;
        if (_animator is not null)
        {
            _animator.Speed -= 0.0035f;
        }

        if (_characterMovement.playerUpSpeed <= 0.5f)
        {
            // Speed, state and cause are settled before the event is raised, so its handlers see a
            // stopped, dead climber with a recorded cause.
            _characterMovement.playerUpSpeed = 0f;
            _manCharacter.SetCharacterState(ManCharacter.CharacterState.Dead);
            _manCharacter.RecordDeath(DeathCause.TooHeavy);
            onOverWeighted?.Invoke();
        }
    }
}
