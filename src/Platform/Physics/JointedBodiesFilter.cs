using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>The physics package's broad-phase filter: the two bodies of a joint do not collide with each other.</summary>
internal sealed class JointedBodiesFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape { RigidBody.Tag: PhysicsBody a } && proxyB is RigidBodyShape { RigidBody.Tag: PhysicsBody b })
        {
            return !a.IsJointedTo(b);
        }

        return true;
    }
}
