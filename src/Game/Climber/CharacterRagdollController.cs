using Platform.Animation;
using Platform.Physics;
using Platform.Ropes;
using Platform.Tweening;

namespace Characters;

/// <summary>
/// On death turns the animated climber into a physics ragdoll, once per run: the movement and the animator stop,
/// the limbs go free, the rope's end block takes hold of the rope and lowers it, and one second later the death
/// screen is asked for.
/// </summary>
public class CharacterRagdollController : Component
{
    public delegate void CharacterRagdoll();

    public CharacterMovement? characterMovement;
    public Animator? animator;
    public SceneObject? ropePoint;
    public PhysicsBody? ropeBlock;

    /// <summary>
    /// The rope's attachment to <see cref="ropeBlock"/>. While the climber lives the rope carries the block; once the
    /// rope point is switched off the block must hold the rope instead, or rope and people fall away from it.
    /// </summary>
    public RopeAttachment? ropeBlockAttachment;

    public List<SceneObject> limbs = new();
    public bool switchRagdoll;
    public bool isRagdollEnabled;

    private CharacterWeightController? _characterWeightController;
    private CharacterCatchCollider? _characterCatchCollider;
    private readonly List<Collider> _limbColliders = new();

    /// <summary>Raised once, when the ragdoll starts.</summary>
    public event CharacterRagdoll? onCharacterRagdoll;

    protected override void OnCreate()
    {
        _characterWeightController = GetComponent<CharacterWeightController>();
        _characterCatchCollider = GetComponentInChildren<CharacterCatchCollider>(includeInactive: true);
    }

    protected override void OnActivate()
    {
        if (_characterWeightController is not null)
        {
            _characterWeightController.onOverWeighted += EnableRagdoll;
        }

        if (_characterCatchCollider is not null)
        {
            _characterCatchCollider.OnDeadlyObstacle += EnableRagdoll;
        }
    }

    protected override void OnDeactivate()
    {
        if (_characterWeightController is not null)
        {
            _characterWeightController.onOverWeighted -= EnableRagdoll;
        }

        if (_characterCatchCollider is not null)
        {
            _characterCatchCollider.OnDeadlyObstacle -= EnableRagdoll;
        }
    }

    protected override void OnFrame()
    {
        if (!switchRagdoll)
        {
            return;
        }

        // Only a falling object reaching an over-weighted climber asks for the ragdoll this way.
        switchRagdoll = false;
        GetComponent<Prefabs.Characters.ManCharacter>()?.RecordDeath(DeathCause.FallingWhileTooHeavy);
        EnableRagdoll();
    }

    public void EnableRagdoll()
    {
        if (isRagdollEnabled)
        {
            return;
        }

        isRagdollEnabled = true;
        onCharacterRagdoll?.Invoke();
        if (characterMovement is not null)
        {
            characterMovement.canMove = false;
        }

        if (animator is not null)
        {
            animator.Enabled = false;
        }

        if (ropeBlockAttachment is not null)
        {
            ropeBlockAttachment.Mode = RopeAttachmentMode.Pin;
        }

        ropePoint?.SetActive(false);
        ropeBlock?.Transform.TweenMove(new Vector3(0f, -1f, 0f), 25f);
        foreach (var limb in limbs)
        {
            _limbColliders.Clear();
            limb.GetComponents(_limbColliders);
            foreach (var collider in _limbColliders)
            {
                collider.Enabled = true;
            }

            var body = limb.GetComponent<PhysicsBody>();
            if (body is not null)
            {
                body.IsKinematic = false;
            }
        }

        RunAfter(1f, () => GameManager.instance?.SwitchState("DeathMenuState"));
    }
}
