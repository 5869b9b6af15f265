/*
 * Checks how CopyLimb turns an animated limb's local rotation into the target rotation of a
 * ConfigurableJoint. The component picks up its joint and the limb's start rotation by the end of
 * the first frame, and from then on each physics step writes the target. The tests build the few
 * objects by hand, without a climber.
 */
using System.Numerics;
using Characters;
using Platform.Physics;

namespace Game.Tests.Climber;

public class CopyLimbTests
{
    [Fact]
    public void Each_physics_step_drives_the_joint_to_the_animated_limbs_turn_away_from_its_start_pose()
    {
        using var host = GameHosts.Fixture(b => b.Create("Ground"));
        var start = Rotations.Euler(10f, 0f, 0f);
        var animated = World.CreateObject("AnimatedForearm");
        animated.Transform.LocalRotation = start;
        var limb = World.CreateObject("Forearm");
        // A kinematic body stays put under gravity and joint forces, so the joint's target is the
        // only thing that changes.
        limb.AddComponent<PhysicsBody>().IsKinematic = true;
        var joint = limb.AddComponent<ConfigurableJoint>();
        var copy = limb.AddComponent<CopyLimb>();
        copy.targetLimb = animated;
        host.RunFrames(1);
        Assert.Same(joint, copy.configurableJoint);
        Assert.Equal(start, copy.targetInitialRotation);

        // The animation bends the limb; the drive follows from the next step on, not before.
        var bent = Rotations.Euler(10f, 40f, 25f);
        animated.Transform.LocalRotation = bent;
        // Nothing has stepped since the limb was bent, so the target is still identity.
        Assert.Equal(Quaternion.Identity, joint.TargetRotation);
        host.RunFrames(1);

        // The target is the inverse of the current rotation times the start rotation, so an unbent
        // limb gives identity.
        var expected = Quaternion.Normalize(Quaternion.Inverse(bent) * start);
        // A quaternion and its negative are the same turn, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, joint.TargetRotation)) > 0.99999f, $"target {joint.TargetRotation}, expected {expected}");
    }

    [Fact]
    public void Without_a_target_or_a_joint_the_limb_is_left_alone()
    {
        using var host = GameHosts.Fixture(b => b.Create("Ground"));
        var limb = World.CreateObject("Forearm");
        limb.AddComponent<PhysicsBody>().IsKinematic = true;
        var joint = limb.AddComponent<ConfigurableJoint>();
        limb.AddComponent<CopyLimb>();
        // The reverse case: this one has a target but no joint.
        var loose = World.CreateObject("Loose").AddComponent<CopyLimb>();
        loose.targetLimb = limb;

        host.RunFrames(3);
        Assert.Equal(Quaternion.Identity, joint.TargetRotation);
        Assert.Null(loose.configurableJoint);
    }
}
