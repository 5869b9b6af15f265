/*
 * Turns on projection for the listed joints and sets both twist limits' bounciness to 1, but only
 * the low limit's angle, to -45.
 */
using Platform.Physics;

namespace Utils;

/// <summary>Loosens the twist limits of a ragdoll's joints once, before the first frame.</summary>
public class VictimRagdollSetup : Component
{
    public List<CharacterJoint> characterJoints = new();

    private SoftJointLimit _lowJointLimit;
    private SoftJointLimit _highJointLimit;

    protected override void OnFirstFrame()
    {
        foreach (var joint in characterJoints)
        {
            joint.EnableProjection = true;
            // Each limit is read, changed and assigned back, so the high limit keeps the angle its
            // joint had.
            _lowJointLimit = joint.LowTwistLimit;
            _highJointLimit = joint.HighTwistLimit;
            _lowJointLimit.Limit = -45f;
            _lowJointLimit.Bounciness = 1f;
            _highJointLimit.Bounciness = 1f;
            joint.LowTwistLimit = _lowJointLimit;
            joint.HighTwistLimit = _highJointLimit;
        }
    }
}
