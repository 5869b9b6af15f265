/*
 * Translates climbing events into animator triggers and layer weights. The animator is looked up
 * once on creation, inactive children included, and while it is null each request is dropped. The
 * hit layer works beside the climbing layer: a hit raises its weight, and starting to climb lowers
 * it again.
 */
using Platform.Animation;

namespace Characters;

/// <summary>Drives the climber's animator: climbing, hit impact, the climb onto the finish ledge and the jump to the helicopter.</summary>
public class ManInShortsAnimationController : Component
{
    public static readonly int ClimbingUp = Animator.NameId("IsClimbingUp");
    public static readonly int Jump = Animator.NameId("IsJump");
    public static readonly int ClimbToFinish = Animator.NameId("IsClimbToFinish");
    public static readonly int IsDamaged = Animator.NameId("IsDamaged");

    private const int ClimbingLayer = 0;
    private const int HitLayer = 1;

    public Animator? animator;

    protected override void OnCreate() => animator = GetComponentInChildren<Animator>(includeInactive: true);

    public void ActivateClimbing()
    {
        if (animator is null)
        {
            return;
        }

        animator.SetTrigger(ClimbingUp);
        animator.SetLayerWeight(ClimbingLayer, 1f);
        animator.SetLayerWeight(HitLayer, 0f);
    }

    public void ActivateHitImpact()
    {
        if (animator is null)
        {
            return;
        }

        animator.SetTrigger(IsDamaged);
        // The weight stays at 1 after the impact, until ActivateClimbing sets it back to 0.
        animator.SetLayerWeight(HitLayer, 1f);
    }

    public void ActivateClimbToFinish() => animator?.SetTrigger(ClimbToFinish);

    public void ActivateJump() => animator?.SetTrigger(Jump);
}
