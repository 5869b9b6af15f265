/*
 * Passes a speed value and an idle trigger to an optional animator, addressing both parameters by
 * ids computed once for the type; without an animator the calls do nothing.
 */
using Platform.Animation;
using Platform.Rendering;

/// <summary>A model with a velocity-driven animator; an auxiliary component the game itself does not call.</summary>
public class Character : Component
{
    private static readonly int VelocityId = Animator.NameId("Velocity");
    private static readonly int IdleId = Animator.NameId("Idle");

    public Animator? animator;

    private SkinnedMeshRenderer? _skin;

    public SkinnedMeshRenderer? Skin => _skin;

    protected override void OnCreate() => _skin = GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);

    public void SetVelocity(float value) => animator?.SetFloat(VelocityId, value);

    public void StopAll()
    {
        if (animator is null)
        {
            return;
        }

        animator.SetFloat(VelocityId, 0f);
        animator.Rebind();
    }

    public void StopJumpRun()
    {
        if (animator is null)
        {
            return;
        }

        animator.SetTrigger(IdleId);
        // The speed ends at 1 here, not at 0 as in StopAll, and the animator is not rebound.
        animator.SetFloat(VelocityId, 1f);
    }
}
