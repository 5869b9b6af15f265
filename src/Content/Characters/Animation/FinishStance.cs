using Platform.Animation;
using Prefabs.Characters;

namespace Content.Characters.Animation;

/// <summary>
/// Keeps the climber's feet on the finish top at every size. The climb onto the finish raises the hips by
/// <see cref="ClimberAnimations.FinishLift"/> model units, which a climber of scale 1 needs; the finish carries a
/// bigger climber only a little deeper (<see cref="Finish.DepthBelowGround"/>), so its raised hips would lift its
/// feet off the top. After the animator has posed the climber, the hips' lift of the clips played on and onto the
/// top is scaled to what this climber's size needs. Sits on the climber's model, under its root.
/// </summary>
public sealed class FinishStance : Component
{
    public Animator? animator;
    public Transform? pelvis;

    [NotCloned]
    private ManCharacter? _man;

    private float _restY;
    private float _written = float.NaN;

    protected override void OnCreate()
    {
        _man = GetComponentInParent<ManCharacter>();
        if (pelvis is not null)
        {
            _restY = pelvis.LocalPosition.Y;
        }
    }

    protected override void OnAfterFrame()
    {
        if (animator is null || pelvis is null || _man is null || !OnOrOntoTheTop(animator.GetCurrentStateName(ClimberAnimations.ClimbingLayer)))
        {
            return;
        }

        var scale = _man.Transform.LossyScale.Y;
        if (scale <= 0f)
        {
            return;
        }

        // Only a pose the animator has just written: scaling a height scaled before would compound.
        var at = pelvis.LocalPosition;
        if (at.Y == _written)
        {
            return;
        }

        var needed = Finish.DepthBelowGround(_man.currentScale) / scale;
        _written = _restY + ((at.Y - _restY) * needed / ClimberAnimations.FinishLift);
        pelvis.LocalPosition = at with { Y = _written };
    }

    private static bool OnOrOntoTheTop(string state) => state is ClimberAnimations.ClimbToFinishState
        or ClimberAnimations.StandState or ClimberAnimations.JumpState or ClimberAnimations.HoldOnState;
}
