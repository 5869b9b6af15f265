/*
 * Runs limbs held by joints in an otherwise empty engine and checks where they end up. Each test
 * builds its box, body and joint first, then lets the engine run and compares the final or extreme
 * pose with a rest pose. Twist is measured in degrees from the rotation the limb had before the
 * run, about the joint's own axis. Spinner supplies a drive that never lets up, while the bounce
 * test gives a single push and the configurable joint is left to turn its limb itself.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Scenes;
using static Platform.Tests.Physics.PhysicsFixtures;

namespace Platform.Tests.Physics;

/// <summary>Spins its body about a local axis each physics step, hard, the way a careless pose would.</summary>
internal sealed class Spinner : Component
{
    public Vector3 LocalAxis;
    public float RadiansPerSecond;

    /// <summary>
    /// Overwrites the angular velocity on each step, so whatever the joint took away is put back.
    /// The axis is turned into world space by the current rotation and normalised, so its length
    /// does not alter the speed; it must not be zero, and the object needs a PhysicsBody.
    /// </summary>
    protected internal override void OnPhysicsStep()
    {
        var body = GetComponent<PhysicsBody>()!;
        body.AngularVelocity = Vector3.Transform(Vector3.Normalize(LocalAxis), Transform.Rotation) * RadiansPerSecond;
    }
}

public class JointTests
{
    [Theory]
    [InlineData(-40f, 0f, 6f)]
    [InlineData(-40f, 0f, -6f)]
    [InlineData(-20f, 70f, 6f)]
    [InlineData(-45f, 70f, -6f)]
    public void A_character_joint_keeps_its_twist_within_the_limits(float low, float high, float spin)
    {
        using var host = TestEngines.Empty();
        var limb = Box(host, "Limb", new Vector3(0f, 2f, 0f), new Vector3(0.3f, 0.3f, 1f), trigger: false);
        // The limb starts turned, so limits measured from the world axes instead of the starting
        // pose would show up as a wrong twist.
        limb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var start = limb.Transform.Rotation;
        limb.SceneObject.AddComponent<PhysicsBody>().UseGravity = false;
        var joint = limb.SceneObject.AddComponent<CharacterJoint>();
        var axis = new Vector3(0f, 0f, -1f);
        joint.Axis = axis;
        joint.Anchor = new Vector3(0f, 0f, 0.5f);
        joint.LowTwistLimit = new SoftJointLimit(low);
        joint.HighTwistLimit = new SoftJointLimit(high);
        var spinner = limb.SceneObject.AddComponent<Spinner>();
        spinner.LocalAxis = axis;
        spinner.RadiansPerSecond = spin;

        var lowest = 0f;
        var highest = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            host.RunFrames(1);
            var twist = TwistDegrees(start, limb.Transform.Rotation, axis);
            lowest = MathF.Min(lowest, twist);
            highest = MathF.Max(highest, twist);
        }

        // Driven hard into the limit: it gets there and stays within a few degrees of it.
        const float slack = 8f;
        Assert.InRange(lowest, low - slack, high + slack);
        Assert.InRange(highest, low - slack, high + slack);
        // The sign of the spin picks the limit that is driven into: with -20, 70 and a spin of 6,
        // the highest twist must lie between 62 and 78.
        var reached = spin > 0f ? highest : lowest;
        var limit = spin > 0f ? high : low;
        Assert.Equal(limit, reached, slack);
        // No body is connected, so the anchor end must stay at its starting point in the world,
        // here within 0.05.
        Assert.Equal(new Vector3(0f, 2f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 0.5f), start), limb.Transform.TransformPoint(joint.Anchor), new Vector3Comparer(0.05f));
    }

    // Thrown once into the high twist limit: a bouncy limit sends the limb back, a dead one holds it there.
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_bouncy_twist_limit_throws_the_limb_back(float bounciness)
    {
        using var host = TestEngines.Empty();
        var limb = Box(host, "Limb", new Vector3(0f, 2f, 0f), new Vector3(0.3f, 0.3f, 1f), trigger: false);
        var start = limb.Transform.Rotation;
        var body = limb.SceneObject.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        var joint = limb.SceneObject.AddComponent<CharacterJoint>();
        var axis = new Vector3(0f, 0f, -1f);
        joint.Axis = axis;
        joint.LowTwistLimit = new SoftJointLimit(-45f, bounciness);
        joint.HighTwistLimit = new SoftJointLimit(30f, bounciness);
        host.RunFrames(2);
        // 4 rad/s is about 229 degrees a second, so the limit at 30 is met after roughly 0.13 s,
        // leaving time in the half second to bounce back.
        body.AngularVelocity = Vector3.Transform(axis, limb.Transform.Rotation) * 4f;

        host.RunSeconds(0.5);

        var twist = TwistDegrees(start, limb.Transform.Rotation, axis);
        if (bounciness > 0f)
        {
            Assert.True(twist < 20f, $"twist {twist}");
        }
        else
        {
            Assert.Equal(30f, twist, 4f);
        }
    }

    [Fact]
    public void A_configurable_joint_turns_its_body_to_the_rest_pose_times_the_inverse_target()
    {
        using var host = TestEngines.Empty();
        var anchorBody = Box(host, "Pelvis", new Vector3(0f, 3f, 0f), Vector3.One, trigger: false).SceneObject.AddComponent<PhysicsBody>();
        anchorBody.IsKinematic = true;
        var limb = Box(host, "Thigh", new Vector3(0f, 2f, 0f), new Vector3(0.3f, 1f, 0.3f), trigger: false);
        limb.SceneObject.AddComponent<PhysicsBody>().UseGravity = false;
        var joint = limb.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = anchorBody;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        // The rest pose is the identity, so the inverse of this target is the turn itself, which
        // the limb must reach.
        joint.TargetRotation = Quaternion.Inverse(turn);

        host.RunSeconds(2.0);

        // A quaternion and its negative are the same rotation, hence the absolute value; the cap
        // at 1 keeps rounding from making Acos return NaN.
        var reachedAngle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(limb.Transform.Rotation, turn))));
        Assert.True(reachedAngle < 0.05f, $"off the target by {reachedAngle} rad");
        Assert.Equal(new Vector3(0f, 2.5f, 0f), limb.Transform.TransformPoint(joint.Anchor), new Vector3Comparer(0.05f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
