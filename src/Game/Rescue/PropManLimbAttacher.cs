/*
 * Pairs two lists by index: on the first frame each limb object gains a new joint connected to the
 * body at the same index.
 */
using Platform.Physics;

namespace Characters;

/// <summary>Links limbs to physics bodies with character joints when a model starts.</summary>
public class PropManLimbAttacher : Component
{
    public List<SceneObject> jointLimbs = new();
    public List<PhysicsBody> targetLimbs = new();

    private readonly List<CharacterJoint> _characterJoints = new();

    public IReadOnlyList<CharacterJoint> CharacterJoints => _characterJoints;

    protected override void OnFirstFrame() => CreateJointLimbs();

    public void CreateJointLimbs()
    {
        // targetLimbs needs at least as many entries as jointLimbs; a shorter list throws here,
        // after the joints before it were already made.
        for (var i = 0; i < jointLimbs.Count; i++)
        {
            var joint = jointLimbs[i].AddComponent<CharacterJoint>();
            _characterJoints.Add(joint);
            joint.ConnectedBody = targetLimbs[i];
            joint.Axis = new Vector3(0f, 0f, -1f);
            var low = joint.LowTwistLimit;
            low.Limit = -40f;
            joint.LowTwistLimit = low;
        }
    }
}
