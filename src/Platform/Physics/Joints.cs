using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A joint limit: the angle in degrees, how much the joint bounces back from it (0 to 1) and the distance before the
/// limit at which it starts to act. The physics package's limits have no restitution: bounciness is added on top for
/// twist limits (a body that hits one with some speed turns back at that speed times the bounciness); swing limits
/// do not bounce, and the contact distance is kept for the game to read and write but does not change the motion.
/// </summary>
public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;

    public SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }
}

/// <summary>
/// Base of joints. A joint sits on an object that has a <see cref="PhysicsBody"/> and ties that body to
/// <see cref="ConnectedBody"/> (or to the world when none) at <see cref="Anchor"/>, a point in the object's own space.
/// The two bodies of a joint do not collide with each other. The joint's rest pose is the pose of the two bodies when
/// the joint is built (at the first physics step after it becomes active, or after its axis, anchor or connected body changes).
/// </summary>
public abstract class PhysicsJoint : Component
{
    private PhysicsBody? _connectedBody;
    private Vector3 _anchor;

    [NotCloned] internal bool IsRegistered;
    internal bool NeedsBuild;
    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal PhysicsBody? BuiltBody;
    [NotCloned] internal PhysicsBody? BuiltConnected;
    [NotCloned] internal BallSocket? Socket;

    private protected PhysicsJoint()
    {
    }

    /// <summary>The other body; null ties the joint to the world.</summary>
    public PhysicsBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Rebuild();
        }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>The body on this joint's own object.</summary>
    public PhysicsBody? Body => GetComponent<PhysicsBody>();

    private protected void Rebuild() => World?.MarkJointDirty(this);

    internal abstract void CreateConstraints(PhysicsWorld world, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2);

    /// <summary>Pushes limits or targets that can change without a rebuild to the built constraints.</summary>
    internal abstract void Refresh();

    internal abstract void ForgetConstraints();

    internal virtual void BeforeStep()
    {
    }

    internal virtual void AfterStep()
    {
    }

    protected internal override void OnActivate() => SceneObject.Engine?.Physics.Register(this);

    protected internal override void OnDeactivate() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.Unregister(this);
}

/// <summary>
/// A ragdoll joint: a ball socket whose body twists about <see cref="Axis"/> between the low and high twist limits
/// and swings away from the axis within the swing limits (<see cref="Swing1Limit"/> about <see cref="SwingAxis"/>,
/// <see cref="Swing2Limit"/> about the axis square to both). Axes are in the object's own space. Twist is measured like
/// a rotation about the axis (positive by the same rule as <see cref="Quaternion.CreateFromAxisAngle"/>).
/// </summary>
public sealed class CharacterJoint : PhysicsJoint
{
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _swingAxis = Vector3.UnitY;
    private SoftJointLimit _lowTwist = new(-20f);
    private SoftJointLimit _highTwist = new(70f);
    private SoftJointLimit _swing1 = new(40f);
    private SoftJointLimit _swing2 = new(40f);

    [NotCloned] internal TwistAngle? Twist;
    [NotCloned] internal EllipticalConeLimit? Swing;

    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Rebuild();
        }
    }

    public Vector3 SwingAxis
    {
        get => _swingAxis;
        set
        {
            _swingAxis = value;
            Rebuild();
        }
    }

    public SoftJointLimit LowTwistLimit
    {
        get => _lowTwist;
        set
        {
            _lowTwist = value;
            Refresh();
        }
    }

    public SoftJointLimit HighTwistLimit
    {
        get => _highTwist;
        set
        {
            _highTwist = value;
            Refresh();
        }
    }

    public SoftJointLimit Swing1Limit
    {
        get => _swing1;
        set
        {
            _swing1 = value;
            Refresh();
        }
    }

    public SoftJointLimit Swing2Limit
    {
        get => _swing2;
        set
        {
            _swing2 = value;
            Refresh();
        }
    }

    /// <summary>When the joint is pulled apart further than <see cref="ProjectionDistance"/>, the body is put back onto it.</summary>
    public bool EnableProjection { get; set; }

    public float ProjectionDistance { get; set; } = 0.1f;

    internal override void CreateConstraints(PhysicsWorld world, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2)
    {
        // Axes leave the object's space by the body's simulated pose, the frame the constraints live in.
        var orientation = body2.Orientation.ToNumerics();
        var axis = SafeNormal(Vector3.Transform(_axis, orientation), Vector3.UnitX);
        var swing = SafeNormal(Vector3.Transform(_swingAxis, orientation), Vector3.UnitY);
        // Turning about the swing axis moves the twist axis towards swing × axis.
        var reference = Vector3.Cross(swing, axis);
        if (reference.LengthSquared() < 1e-8f)
        {
            reference = Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis);
        }

        reference = Vector3.Normalize(reference);

        Twist = world.Native.CreateConstraint<TwistAngle>(body1, body2);
        Twist.Initialize(axis.ToJ(), axis.ToJ(), TwistRange());
        Swing = world.Native.CreateConstraint<EllipticalConeLimit>(body1, body2);
        Swing.Initialize(axis.ToJ(), reference.ToJ(), SwingRange(_swing1), SwingRange(_swing2));
    }

    internal override void Refresh()
    {
        if (Twist is { IsValid: true })
        {
            Twist.Limit = TwistRange();
        }

        if (Swing is { IsValid: true })
        {
            Swing.SetLimits(SwingRange(_swing1), SwingRange(_swing2));
        }
    }

    internal override void ForgetConstraints()
    {
        Twist = null;
        Swing = null;
    }

    // Below this twist speed (radians per second) a body resting on a limit does not bounce.
    private const float BounceThreshold = 0.2f;

    [NotCloned] private float _twistRateBeforeStep;

    internal override void BeforeStep()
    {
        // Without a bouncy limit there is nothing to bounce: the twist rate is not needed.
        if (Bouncy)
        {
            _twistRateBeforeStep = TwistRate();
        }
    }

    private bool Bouncy => _lowTwist.Bounciness > 0f || _highTwist.Bounciness > 0f;

    internal override void AfterStep()
    {
        Bounce();
        if (!EnableProjection || Socket is not { IsValid: true })
        {
            return;
        }

        var b1 = Socket.Body1;
        var b2 = Socket.Body2;
        if (b2.MotionType != Jitter2.Dynamics.MotionType.Dynamic)
        {
            return;
        }

        // The socket reports its anchors in world space, each already following its own body.
        var a1 = Socket.Anchor1.ToNumerics();
        var a2 = Socket.Anchor2.ToNumerics();
        if (Vector3.Distance(a1, a2) > ProjectionDistance)
        {
            b2.Position = (b2.Position.ToNumerics() + (a1 - a2)).ToJ();
        }
    }

    /// <summary>How fast the body twists about the axis relative to the connected body, in radians per second.</summary>
    private float TwistRate()
    {
        if (Socket is not { IsValid: true })
        {
            return 0f;
        }

        var axis = TwistAxisWorld();
        return Vector3.Dot(Socket.Body2.AngularVelocity.ToNumerics() - Socket.Body1.AngularVelocity.ToNumerics(), axis);
    }

    private Vector3 TwistAxisWorld() =>
        SafeNormal(Vector3.Transform(_axis, Socket!.Body2.Orientation.ToNumerics()), Vector3.UnitX);

    // The solver stops the body at a twist limit; a bouncy limit sends it back at a share of the speed it came with.
    private void Bounce()
    {
        var before = _twistRateBeforeStep;
        if (!Bouncy || Twist is not { IsValid: true } || Socket is not { IsValid: true } || MathF.Abs(before) < BounceThreshold ||
            Socket.Body2.MotionType != Jitter2.Dynamics.MotionType.Dynamic)
        {
            return;
        }

        var lowFirst = _lowTwist.Limit <= _highTwist.Limit;
        var (lower, upper) = lowFirst ? (_lowTwist, _highTwist) : (_highTwist, _lowTwist);
        var angle = Twist.Angle.Degree;
        var after = TwistRate();
        const float near = 2f;
        float bounce;
        if (before < 0f && angle <= lower.Limit + near && after > before * 0.5f)
        {
            bounce = lower.Bounciness;
        }
        else if (before > 0f && angle >= upper.Limit - near && after < before * 0.5f)
        {
            bounce = upper.Bounciness;
        }
        else
        {
            return;
        }

        if (bounce <= 0f)
        {
            return;
        }

        var change = -before * Math.Clamp(bounce, 0f, 1f) - after;
        var body = Socket.Body2;
        body.AngularVelocity = (body.AngularVelocity.ToNumerics() + TwistAxisWorld() * change).ToJ();
    }

    private AngularLimit TwistRange()
    {
        var low = Math.Clamp(MathF.Min(_lowTwist.Limit, _highTwist.Limit), -177f, 177f);
        var high = Math.Clamp(MathF.Max(_lowTwist.Limit, _highTwist.Limit), -177f, 177f);
        return AngularLimit.FromDegree(low, high);
    }

    // The package wants a cone strictly wider than zero and narrower than half a turn.
    private static AngularLimit SwingRange(SoftJointLimit limit) => AngularLimit.FromDegree(0f, Math.Clamp(MathF.Abs(limit.Limit), 0.5f, 177f));

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;
}

/// <summary>
/// A joint locked in position (a ball socket) whose angular drive turns the body toward a target. With
/// <see cref="TargetRotation"/> at identity the drive holds the rest pose; otherwise it turns the body, relative to
/// the connected body, to its rest rotation times the inverse of <see cref="TargetRotation"/> (so a target of
/// inverse(current) × initial reproduces another limb's turn since its start pose).
/// </summary>
public sealed class ConfigurableJoint : PhysicsJoint
{
    private Quaternion _targetRotation = Quaternion.Identity;
    private float _driveMaximumTorque = 200f;

    [NotCloned] internal AngularServo? Drive;
    internal Quaternion RestRelative = Quaternion.Identity;

    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set
        {
            _targetRotation = Quaternion.Normalize(value);
            Refresh();
        }
    }

    /// <summary>The most torque the drive may use, in newton-metres.</summary>
    public float DriveMaximumTorque
    {
        get => _driveMaximumTorque;
        set
        {
            _driveMaximumTorque = MathF.Max(0f, value);
            Refresh();
        }
    }

    internal override void CreateConstraints(PhysicsWorld world, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2)
    {
        RestRelative = Quaternion.Normalize(Quaternion.Conjugate(body1.Orientation.ToNumerics()) * body2.Orientation.ToNumerics());
        Drive = world.Native.CreateConstraint<AngularServo>(body1, body2);
        Drive.Initialize(Target().ToJ());
        Drive.MaximumTorque = _driveMaximumTorque;
    }

    internal override void Refresh()
    {
        if (Drive is { IsValid: true })
        {
            Drive.TargetRelativeOrientation = Target().ToJ();
            Drive.MaximumTorque = _driveMaximumTorque;
        }
    }

    internal override void ForgetConstraints() => Drive = null;

    private Quaternion Target() => Quaternion.Normalize(RestRelative * Quaternion.Conjugate(_targetRotation));
}
