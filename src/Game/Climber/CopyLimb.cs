using Platform.Physics;

namespace Characters;

/// <summary>
/// Drives a physical limb's joint so the limb reproduces an animated limb's rotation relative to its start pose.
/// Part of the ragdoll's kit; the current models' ragdoll limbs hang on character joints that nothing drives, so no
/// model places one yet.
/// </summary>
public class CopyLimb : Component
{
    public SceneObject? targetLimb;
    public ConfigurableJoint? configurableJoint;
    public Quaternion targetInitialRotation = Quaternion.Identity;

    protected override void OnFirstFrame()
    {
        configurableJoint = GetComponent<ConfigurableJoint>();
        if (targetLimb is not null)
        {
            targetInitialRotation = targetLimb.Transform.LocalRotation;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (configurableJoint is null || targetLimb is null)
        {
            return;
        }

        configurableJoint.TargetRotation = Quaternion.Inverse(targetLimb.Transform.LocalRotation) * targetInitialRotation;
    }
}
