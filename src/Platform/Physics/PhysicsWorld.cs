using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// The physics world of an engine, stepped once per fixed physics step. Solid colliders are simulated by the physics
/// package; triggers are ours (<see cref="TriggerContacts"/>). This file keeps the registration of bodies, colliders
/// and joints from the components' moments; the step and the bodies' sync with their objects are in
/// PhysicsWorld.Step.cs, the shapes and joints built from the registrations in PhysicsWorld.Structure.cs. The
/// package-specific contact handling lives in <see cref="ContactOrder"/> and <see cref="CollisionCollector"/>, the
/// delivery of reports in <see cref="ContactReports"/>.
/// A collider that leaves the world (disabled, deactivated, destroyed) drops its pairs without exit reports. Nothing
/// here allocates per step once the lists have grown.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Beyond this many units in one step a moved object is taken as teleported, not swept.</summary>
    public const float TeleportDistance = TriggerContacts.TeleportDistance;

    private readonly Engine _engine;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly ContactReports _reports;
    private readonly TriggerContacts _triggers;
    private readonly CollisionCollector _collisions;
    private JWorld? _native;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _disposed;
    private bool _structureDirty;
    private bool _orderDirty;
    private int _nextColliderId = 1;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _reports = new ContactReports(engine);
        _triggers = new TriggerContacts(_reports);
        _collisions = new CollisionCollector(_shapeOwners, _reports);
    }

    internal Engine Engine => _engine;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_native is not null)
            {
                _native.Gravity = value.ToJ();
            }
        }
    }

    /// <summary>The length of one physics step, in seconds.</summary>
    public float StepSeconds => _engine.Time.FixedDelta;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>The package's world, made on first use (a world that never sees a body costs nothing).</summary>
    internal JWorld Native => _native ??= CreateNative();

    private JWorld CreateNative()
    {
        var world = SetUpWorld();
        world.Gravity = _gravity.ToJ();
        Warm(world);
        return world;
    }

    // A package world as ours are set up: our broad-phase filter, the deterministic solve mode, the smaller pair table.
    private static JWorld SetUpWorld()
    {
        var world = new JWorld { BroadPhaseFilter = new JointedBodiesFilter() };
        ContactOrder.Apply(world);
        CandidatePairTable.Shrink(world);
        return world;
    }

    /// <summary>
    /// Runs the package's first-use code paths once in a throwaway world of its own (no engine, nothing shared), so
    /// a start-up thread can pay for their compilation before the game thread makes its first world. The world is
    /// set up as the game's are: a plain one would leave the sorting of contacts and constraints to be compiled in
    /// the first frame.
    /// </summary>
    public static void WarmCode() => Warm(SetUpWorld());

    // The first step of a fresh world is slow (code paths compile on first use): pay it while the level loads,
    // with a throwaway pair of boxes and the joint kinds we use, not in the first step of play.
    private static void Warm(JWorld world)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(4f, 1f, 4f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new TransformedShape(new BoxShape(1f), JVector.Zero));
        box.Position = new JVector(0f, 0.45f, 0f);
        var limb = world.CreateRigidBody();
        limb.AddShape(new BoxShape(0.2f));
        limb.Position = new JVector(0f, 1.2f, 0f);
        world.CreateConstraint<BallSocket>(box, limb).Initialize(new JVector(0f, 1f, 0f));
        world.CreateConstraint<TwistAngle>(box, limb).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 70f));
        world.CreateConstraint<EllipticalConeLimit>(box, limb).Initialize(JVector.UnitY, JVector.UnitX, AngularLimit.FromDegree(0f, 40f), AngularLimit.FromDegree(0f, 40f));
        world.CreateConstraint<AngularServo>(box, limb).Initialize(JQuaternion.Identity);
        world.Step(1f / 60f, false);
        world.Remove(limb);
        world.Remove(box);
        world.Remove(ground);
    }

    // ---- Registration (called from the components' moments) ----

    internal void Register(PhysicsBody body)
    {
        if (body.IsRegistered || _disposed)
        {
            return;
        }

        var native = Native.CreateRigidBody();
        ContactSetRoom.Reserve(native);
        native.Tag = body;
        native.Damping = (0f, native.Damping.angular);
        native.AffectedByGravity = body.UseGravity;
        var t = body.Transform;
        native.Position = t.Position.ToJ();
        native.Orientation = t.Rotation.ToJ();
        native.SetMassInertia(body.Mass);
        native.BeginCollide += _collisions.OnBeginCollide;

        body.World = this;
        body.Native = native;
        body.IsRegistered = true;
        body.NeedsPlacement = false;
        body.IsInert = false;
        body.SolidShapes = 0;
        body.WrittenVersion = t.Version;
        body.Jointed?.Clear();
        _bodies.Add(body);
        ApplyMotionType(body);
        body.ApplyStoredVelocities();
        _structureDirty = true;
        _orderDirty = true;
    }

    internal void Unregister(PhysicsBody body)
    {
        if (!body.IsRegistered || body.World != this)
        {
            return;
        }

        var native = body.Native!;
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.BuiltBody == body || joint.BuiltConnected == body)
            {
                RemoveConstraints(joint);
                joint.NeedsBuild = true;
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.Body == body)
            {
                // The shape goes with the body; the collider finds its new owner at the next step.
                if (collider.Shape is not null)
                {
                    _shapeOwners.Remove(collider.Shape.ShapeId);
                }

                collider.Shape = null;
                collider.Body = null;
                collider.ShapeDirty = true;
            }
        }

        native.BeginCollide -= _collisions.OnBeginCollide;
        Native.Remove(native);
        body.Native = null;
        body.IsRegistered = false;
        body.World = null;
        _bodies.Remove(body);
        _dynamicOrder.Remove(body);
        _placed.Remove(body);
        _structureDirty = true;
        _orderDirty = true;
    }

    internal void Register(Collider collider)
    {
        if (collider.IsRegistered || _disposed)
        {
            return;
        }

        collider.World = this;
        collider.IsRegistered = true;
        collider.Id = _nextColliderId++;
        collider.ListIndex = _colliders.Count;
        collider.Body = null;
        collider.Shape = null;
        collider.StaticBody = null;
        collider.ShapeDirty = true;
        collider.Fresh = true;
        collider.Moved = false;
        collider.Teleported = false;
        TriggerContacts.Reset(collider);
        _colliders.Add(collider);
        _structureDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.IsRegistered || collider.World != this)
        {
            return;
        }

        if (collider.Body is { } owner)
        {
            owner.MassDirty = true;
            _structureDirty = true;
        }

        DetachShape(collider);
        _triggers.Remove(collider);
        var last = _colliders.Count - 1;
        var index = collider.ListIndex;
        if (index != last)
        {
            var moved = _colliders[last];
            _colliders[index] = moved;
            moved.ListIndex = index;
        }

        _colliders.RemoveAt(last);
        collider.ListIndex = -1;
        collider.IsRegistered = false;
        collider.World = null;
        collider.Body = null;
    }

    internal void Register(PhysicsJoint joint)
    {
        if (joint.IsRegistered || _disposed)
        {
            return;
        }

        joint.World = this;
        joint.IsRegistered = true;
        joint.NeedsBuild = true;
        _joints.Add(joint);
        _structureDirty = true;
    }

    internal void Unregister(PhysicsJoint joint)
    {
        if (!joint.IsRegistered || joint.World != this)
        {
            return;
        }

        RemoveConstraints(joint);
        joint.IsRegistered = false;
        joint.World = null;
        _joints.Remove(joint);
    }

    internal void MarkShapeDirty(Collider collider)
    {
        collider.ShapeDirty = true;
        _structureDirty = true;
    }

    internal void MarkInertiaDirty(PhysicsBody body)
    {
        if (body.Native is not null)
        {
            UpdateMass(body);
        }
    }

    internal void MarkJointDirty(PhysicsJoint joint)
    {
        joint.NeedsBuild = true;
        _structureDirty = true;
    }

    internal void ApplyMotionType(PhysicsBody body)
    {
        var native = body.Native;
        if (native is null)
        {
            return;
        }

        // Whatever the body was left as while inert, it is what its flag says now.
        body.IsInert = false;
        if (body.IsKinematic)
        {
            native.MotionType = MotionType.Kinematic;
            // The game moves it by setting velocities each step; it must never be put to sleep between moves.
            native.DeactivationTime = TimeSpan.MaxValue;
            body.NeedsPlacement = true;
        }
        else
        {
            native.MotionType = MotionType.Dynamic;
            native.DeactivationTime = TimeSpan.FromSeconds(1);
            native.SetActivationState(true);
            // Start from wherever the object is now.
            body.WrittenVersion = -1;
        }

        _orderDirty = true;
    }

    /// <summary>
    /// Frees the package's world (it holds unmanaged memory). Called when the engine shuts down; every body, collider
    /// and joint leaves the world without reports, and later registrations are ignored.
    /// </summary>
    internal void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var body in _bodies)
        {
            body.IsRegistered = false;
            body.World = null;
            body.Native = null;
        }

        foreach (var collider in _colliders)
        {
            collider.IsRegistered = false;
            collider.World = null;
            collider.Body = null;
            collider.Shape = null;
            collider.StaticBody = null;
            collider.SpareHolder = null;
        }

        foreach (var joint in _joints)
        {
            joint.IsRegistered = false;
            joint.World = null;
            joint.Socket = null;
            joint.ForgetConstraints();
        }

        _bodies.Clear();
        _dynamicOrder.Clear();
        _placed.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _joints.Clear();
        _shapeOwners.Clear();
        _collisions.Clear();
        _reports.Clear();
        _native?.Dispose();
        _native = null;
    }
}
