using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform.Scenes;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// The physics world of an engine, stepped once per fixed physics step. Solid colliders are simulated by the physics
/// package; triggers are tested here, oriented box against oriented box, swept between the previous and the current
/// pose so that a thin volume passing at climbing speed is never missed. Each step:
/// <list type="number">
/// <item>structural changes since the last step are applied (colliders find their bodies, shapes and joints are built);</item>
/// <item>kinematic bodies get the velocity that carries them to their object's pose; bodies and static colliders the
/// game moved by hand are put where their objects are;</item>
/// <item>the simulation steps (single-threaded: at our sizes threads cost more than they save);</item>
/// <item>dynamic bodies write their pose back to their objects, parents before children;</item>
/// <item>trigger pairs are tested, then trigger entries, exits and collision entries are raised on the components of
/// each collider's object and of its body's object.</item>
/// </list>
/// A pair is reported once when it starts touching, not once per step. A collider that leaves the world (disabled,
/// deactivated, destroyed) drops its pairs without exit reports. Two colliders without a body report to each other only
/// while one of them moves, and never when they share a root object. Nothing here allocates per step once the lists
/// have grown.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Beyond this many units in one step a moved object is taken as teleported, not swept.</summary>
    public const float TeleportDistance = 2f;

    private const int MaxSweepSamples = 64;

    /// <summary>How far beyond its box a still shape looks for neighbours about to touch it.</summary>
    private const float ContactReach = 0.01f;

    /// <summary>The share of a step's travel at which two approaching shapes get their contact record made.</summary>
    private const float ClosingShare = 0.25f;

    private readonly Engine _engine;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _dynamicOrder = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _moving = new();
    private readonly List<Collider> _bodiless = new();
    private readonly List<Collider> _attachedTriggers = new();
    private readonly List<Collider> _attachedSolids = new();
    private readonly List<PhysicsJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<ArbiterKey> _awaitingContact = new();
    private readonly List<IDynamicTreeProxy> _nearby = new();
    private readonly List<NewPair> _newPairs = new();
    private readonly Dictionary<long, int> _pairIndex = new();
    private readonly List<TouchingPair> _pairs = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Vector3> _eventPoints = new();
    private readonly Collision _collision = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private JWorld? _native;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _disposed;
    private bool _bodilessDirty;
    private float _tallestBodiless;
    private bool _structureDirty;
    private bool _orderDirty;
    private int _nextColliderId = 1;
    private int _stamp;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _onBeginCollide = OnBeginCollide;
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
        var world = new JWorld
        {
            Gravity = _gravity.ToJ(),
            BroadPhaseFilter = new JointedBodiesFilter(),
        };
        Warm(world);
        return world;
    }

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
        native.Tag = body;
        native.Damping = (0f, native.Damping.angular);
        native.AffectedByGravity = body.UseGravity;
        var t = body.Transform;
        native.Position = t.Position.ToJ();
        native.Orientation = t.Rotation.ToJ();
        native.SetMassInertia(body.Mass);
        native.BeginCollide += _onBeginCollide;

        body.World = this;
        body.Native = native;
        body.IsRegistered = true;
        body.NeedsPlacement = false;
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

        native.BeginCollide -= _onBeginCollide;
        Native.Remove(native);
        body.Native = null;
        body.IsRegistered = false;
        body.World = null;
        _bodies.Remove(body);
        _dynamicOrder.Remove(body);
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
        collider.Box = ComputeBox(collider);
        collider.PreviousBox = collider.Box;
        collider.PoseVersion = collider.Transform.Version;
        collider.Box.GetBounds(out collider.SweptMin, out collider.SweptMax);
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
        DropPairs(collider);
        _bodiless.Remove(collider);
        _attachedTriggers.Remove(collider);
        _attachedSolids.Remove(collider);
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
        _colliders.Clear();
        _bodiless.Clear();
        _attachedTriggers.Clear();
        _attachedSolids.Clear();
        _joints.Clear();
        _pairs.Clear();
        _pairIndex.Clear();
        _shapeOwners.Clear();
        _awaitingContact.Clear();
        _events.Clear();
        _native?.Dispose();
        _native = null;
    }

    // ---- The step ----

    /// <summary>Advances bodies by one fixed step and raises trigger and collision contacts.</summary>
    internal void Step(float dt)
    {
        if ((_colliders.Count == 0 && _bodies.Count == 0) || dt <= 0f)
        {
            return;
        }

        if (_structureDirty)
        {
            ApplyStructure();
        }

        // Apart from structure: a body switched between kinematic and dynamic changes nothing else.
        if (_orderDirty)
        {
            RebuildDynamicOrder();
        }

        PlaceBodies(dt);
        TakeBodilessPoses();
        BuildJoints();
        foreach (var joint in _joints)
        {
            joint.BeforeStep();
        }

        if (_native is not null)
        {
            OrderNewContacts(dt);
            // Triggers alone need no simulation.
            _native.Step(dt, false);
        }

        foreach (var joint in _joints)
        {
            joint.AfterStep();
        }

        WriteBack();
        TakeAttachedPoses();
        FindTriggerContacts();
        CollectCollisions();
        Dispatch();
    }

    private void ApplyStructure()
    {
        _structureDirty = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var body = FindBody(collider);
            if (body != collider.Body)
            {
                DetachShape(collider);
                MarkMass(collider.Body);
                MarkMass(body);
                collider.Body = body;
                collider.ShapeDirty = true;
            }

            if (collider.ShapeDirty)
            {
                MarkMass(collider.Body);
                DetachShape(collider);
                AttachShape(collider);
                collider.ShapeDirty = false;
                collider.PoseVersion = collider.Transform.Version;
                collider.Box = ComputeBox(collider);
                collider.PreviousBox = collider.Box;
                collider.Box.GetBounds(out collider.SweptMin, out collider.SweptMax);
            }
        }

        foreach (var body in _bodies)
        {
            if (body.MassDirty)
            {
                UpdateMass(body);
            }
        }

        _bodiless.Clear();
        _attachedTriggers.Clear();
        _attachedSolids.Clear();
        foreach (var collider in _colliders)
        {
            (collider.Body is null ? _bodiless : collider.IsTrigger ? _attachedTriggers : _attachedSolids).Add(collider);
        }

        _bodilessDirty = true;
    }

    /// <summary>The dynamic bodies, parents before children: the ones whose poses are written back after the step.</summary>
    private void RebuildDynamicOrder()
    {
        _orderDirty = false;
        _dynamicOrder.Clear();
        foreach (var body in _bodies)
        {
            body.Depth = DepthOf(body.Transform);
            if (!body.IsKinematic)
            {
                InsertByDepth(body);
            }
        }
    }

    private static void MarkMass(PhysicsBody? body)
    {
        if (body is not null)
        {
            body.MassDirty = true;
        }
    }

    private void InsertByDepth(PhysicsBody body)
    {
        var index = _dynamicOrder.Count;
        while (index > 0 && _dynamicOrder[index - 1].Depth > body.Depth)
        {
            index--;
        }

        _dynamicOrder.Insert(index, body);
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static PhysicsBody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PhysicsBody { IsRegistered: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void AttachShape(Collider collider)
    {
        if (collider.IsTrigger)
        {
            return;
        }

        collider.GetLocalBox(out var centre, out var size);
        var t = collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var worldSize = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));
        var scaledCentre = centre * scale;
        var box = new BoxShape(worldSize.ToJ());
        TransformedShape shape;
        if (collider.Body is null)
        {
            shape = new TransformedShape(box, scaledCentre.ToJ());
            var holder = Native.CreateRigidBody();
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            holder.Position = t.Position.ToJ();
            holder.Orientation = t.Rotation.ToJ();
            holder.MotionType = MotionType.Static;
            holder.BeginCollide += _onBeginCollide;
            collider.StaticBody = holder;
        }
        else
        {
            RelativePose(collider, out var relPosition, out var relRotation);
            var translation = relPosition + Vector3.Transform(scaledCentre, relRotation);
            var linear = relRotation.ToJMatrix();
            var jt = translation.ToJ();
            shape = new TransformedShape(box, in jt, in linear);
            collider.Body.Native!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        collider.Shape = shape;
        _shapeOwners[shape.ShapeId] = collider;
    }

    private void DetachShape(Collider collider)
    {
        var shape = collider.Shape;
        if (shape is null)
        {
            return;
        }

        _shapeOwners.Remove(shape.ShapeId);
        if (collider.StaticBody is { } holder)
        {
            holder.BeginCollide -= _onBeginCollide;
            Native.Remove(holder);
            collider.StaticBody = null;
        }
        else if (collider.Body?.Native is { } native && shape.RigidBody == native)
        {
            native.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        collider.Shape = null;
    }

    /// <summary>The collider's object pose in its body's frame.</summary>
    private static void RelativePose(Collider collider, out Vector3 position, out Quaternion rotation)
    {
        var bodyTransform = collider.Body!.Transform;
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        var t = collider.Transform;
        position = Vector3.Transform(t.Position - bodyTransform.Position, inverse);
        rotation = Quaternion.Normalize(inverse * t.Rotation);
    }

    /// <summary>Mass spread over the body's solid boxes by volume (over its triggers if it has no solid box), about its origin.</summary>
    private void UpdateMass(PhysicsBody body)
    {
        body.MassDirty = false;
        var native = body.Native!;
        var mass = body.Mass;
        var solidVolume = 0f;
        var anyVolume = 0f;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.Body != body)
            {
                continue;
            }

            var volume = BoxVolume(collider);
            anyVolume += volume;
            if (!collider.IsTrigger)
            {
                solidVolume += volume;
            }
        }

        var useTriggers = solidVolume <= 0f;
        var total = useTriggers ? anyVolume : solidVolume;
        float xx = 0f, yy = 0f, zz = 0f, xy = 0f, xz = 0f, yz = 0f;
        if (total > 0f)
        {
            for (var i = 0; i < _colliders.Count; i++)
            {
                var collider = _colliders[i];
                if (collider.Body != body || (!useTriggers && collider.IsTrigger))
                {
                    continue;
                }

                collider.GetLocalBox(out var centre, out var size);
                var scale = Vector3.Abs(collider.Transform.LossyScale);
                var s = Vector3.Abs(size * scale);
                var m = mass * BoxVolume(collider) / total;
                RelativePose(collider, out var relPosition, out var relRotation);
                var d = relPosition + Vector3.Transform(centre * scale, relRotation);
                // The box's own inertia, turned into the body's frame: sum of I_k a_k a_k^T over its axes.
                AddAxis(Vector3.Transform(Vector3.UnitX, relRotation), m / 12f * (s.Y * s.Y + s.Z * s.Z));
                AddAxis(Vector3.Transform(Vector3.UnitY, relRotation), m / 12f * (s.X * s.X + s.Z * s.Z));
                AddAxis(Vector3.Transform(Vector3.UnitZ, relRotation), m / 12f * (s.X * s.X + s.Y * s.Y));

                // Parallel axes: the box's centre is off the body's origin.
                var d2 = d.LengthSquared();
                xx += m * (d2 - d.X * d.X);
                yy += m * (d2 - d.Y * d.Y);
                zz += m * (d2 - d.Z * d.Z);
                xy -= m * d.X * d.Y;
                xz -= m * d.X * d.Z;
                yz -= m * d.Y * d.Z;
            }
        }
        else
        {
            // No box at all: a ball of half a unit's radius.
            xx = yy = zz = 0.1f * mass;
        }

        void AddAxis(Vector3 a, float moment)
        {
            xx += moment * a.X * a.X;
            yy += moment * a.Y * a.Y;
            zz += moment * a.Z * a.Z;
            xy += moment * a.X * a.Y;
            xz += moment * a.X * a.Z;
            yz += moment * a.Y * a.Z;
        }

        var floor = 1e-4f * mass;
        var inertia = new JSymmetricMatrix(xx + floor, xy, xz, yy + floor, yz, zz + floor);
        native.SetMassInertia(in inertia, mass);
    }

    private static float BoxVolume(Collider collider)
    {
        collider.GetLocalBox(out _, out var size);
        var s = Vector3.Abs(size * collider.Transform.LossyScale);
        return MathF.Max(s.X * s.Y * s.Z, 1e-9f);
    }

    private void PlaceBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var native = body.Native!;
            var t = body.Transform;
            if (body.IsKinematic)
            {
                var target = t.Position;
                var targetRotation = t.Rotation;
                var current = native.Position.ToNumerics();
                if (body.NeedsPlacement || Vector3.DistanceSquared(current, target) > TeleportDistance * TeleportDistance)
                {
                    body.NeedsPlacement = false;
                    native.Position = target.ToJ();
                    native.Orientation = targetRotation.ToJ();
                    native.Velocity = JVector.Zero;
                    native.AngularVelocity = JVector.Zero;
                }
                else
                {
                    native.Velocity = ((target - current) / dt).ToJ();
                    native.AngularVelocity = JitterMath.AngularVelocityBetween(native.Orientation.ToNumerics(), targetRotation, dt).ToJ();
                }

                if (!native.IsActive)
                {
                    native.SetActivationState(true);
                }
            }
            else if (t.Version != body.WrittenVersion)
            {
                // The game (or a moving parent) put the object somewhere else: the body goes with it.
                body.WrittenVersion = t.Version;
                var position = t.Position;
                var rotation = t.Rotation;
                if (Vector3.DistanceSquared(position, native.Position.ToNumerics()) > 1e-10f ||
                    JitterMath.AngleBetween(rotation, native.Orientation.ToNumerics()) > 1e-5f)
                {
                    native.Position = position.ToJ();
                    native.Orientation = rotation.ToJ();
                    native.SetActivationState(true);
                }
            }
        }
    }

    private void BuildJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (!joint.NeedsBuild)
            {
                continue;
            }

            RemoveConstraints(joint);
            var body = joint.Body;
            var connected = joint.ConnectedBody;
            if (body is not { IsRegistered: true, Native: not null } ||
                (connected is not null && connected is not { IsRegistered: true, Native: not null }) ||
                connected == body)
            {
                // Waits for its bodies; tried again after the next structural change.
                continue;
            }

            joint.NeedsBuild = false;
            var body1 = connected?.Native ?? Native.NullBody;
            var body2 = body.Native!;
            var anchor = body2.Position.ToNumerics() + Vector3.Transform(joint.Anchor * joint.Transform.LossyScale, body2.Orientation.ToNumerics());
            joint.Socket = Native.CreateConstraint<BallSocket>(body1, body2);
            joint.Socket.Initialize(anchor.ToJ());
            joint.CreateConstraints(this, body1, body2);
            joint.BuiltBody = body;
            joint.BuiltConnected = connected;
            if (connected is not null)
            {
                (body.Jointed ??= new List<PhysicsBody>()).Add(connected);
                (connected.Jointed ??= new List<PhysicsBody>()).Add(body);
            }
        }
    }

    private void RemoveConstraints(PhysicsJoint joint)
    {
        if (joint.Socket is { IsValid: true } socket)
        {
            Native.Remove(socket);
        }

        switch (joint)
        {
            case CharacterJoint character:
                if (character.Twist is { IsValid: true } twist)
                {
                    Native.Remove(twist);
                }

                if (character.Swing is { IsValid: true } swing)
                {
                    Native.Remove(swing);
                }

                break;
            case ConfigurableJoint configurable when configurable.Drive is { IsValid: true } drive:
                Native.Remove(drive);
                break;
        }

        joint.Socket = null;
        joint.ForgetConstraints();
        if (joint.BuiltBody is { } body && joint.BuiltConnected is { } connected)
        {
            body.Jointed?.Remove(connected);
            connected.Jointed?.Remove(body);
        }

        joint.BuiltBody = null;
        joint.BuiltConnected = null;
    }

    private void WriteBack()
    {
        // Parents first: a parent's write moves its children, whose own write then lands last.
        for (var i = 0; i < _dynamicOrder.Count; i++)
        {
            var body = _dynamicOrder[i];
            var native = body.Native!;
            if (!native.IsActive)
            {
                continue;
            }

            body.Transform.SetPositionAndRotation(native.Position.ToNumerics(), native.Orientation.ToNumerics());
            body.WrittenVersion = body.Transform.Version;
        }
    }

    // ---- Triggers ----

    private static OrientedBox ComputeBox(Collider collider)
    {
        collider.GetLocalBox(out var centre, out var size);
        var t = collider.Transform;
        var half = Vector3.Max(Vector3.Abs(size * t.LossyScale) * 0.5f, new Vector3(1e-4f));
        return new OrientedBox(t.TransformPoint(centre), t.Rotation, half);
    }

    /// <summary>
    /// Colliders without a body only move between steps (the game moves them): their poses are taken before the
    /// simulation steps, which also puts their static shapes where their objects are now.
    /// </summary>
    private void TakeBodilessPoses()
    {
        _moving.Clear();
        for (var i = 0; i < _bodiless.Count; i++)
        {
            var collider = _bodiless[i];
            TakePose(collider);
            if (collider.Moved && collider.StaticBody is { } holder)
            {
                var t = collider.Transform;
                holder.Position = t.Position.ToJ();
                holder.Orientation = t.Rotation.ToJ();
            }
        }

        if (_bodilessDirty)
        {
            SortBodiless();
        }
    }

    /// <summary>Colliders on bodies move in the step (dynamic ones) or before it (kinematic ones): taken after the step.</summary>
    private void TakeAttachedPoses()
    {
        for (var i = 0; i < _attachedTriggers.Count; i++)
        {
            TakePose(_attachedTriggers[i]);
        }

        for (var i = 0; i < _attachedSolids.Count; i++)
        {
            TakePose(_attachedSolids[i]);
        }
    }

    private void TakePose(Collider collider)
    {
        var version = collider.Transform.Version;
        var wasMoving = collider.Moved;
        if (version != collider.PoseVersion)
        {
            collider.PoseVersion = version;
            collider.PreviousBox = collider.Box;
            collider.Box = ComputeBox(collider);
            collider.Moved = true;
            collider.Teleported = Vector3.DistanceSquared(collider.PreviousBox.Centre, collider.Box.Centre) > TeleportDistance * TeleportDistance;
            collider.Box.GetBounds(out var min, out var max);
            if (!collider.Teleported)
            {
                collider.PreviousBox.GetBounds(out var pmin, out var pmax);
                min = Vector3.Min(min, pmin);
                max = Vector3.Max(max, pmax);
            }

            collider.SweptMin = min;
            collider.SweptMax = max;
            _bodilessDirty |= collider.Body is null;
        }
        else
        {
            collider.Moved = false;
            collider.Teleported = false;
            collider.PreviousBox = collider.Box;
            if (wasMoving)
            {
                collider.Box.GetBounds(out collider.SweptMin, out collider.SweptMax);
                _bodilessDirty |= collider.Body is null;
            }
        }

        if (collider.Moved || collider.Fresh)
        {
            _moving.Add(collider);
        }
    }

    // Colliders without a body rarely move: kept in order of their lowest point so that a query looks at a narrow band
    // of the (tall) level. Insertion sort: the order barely changes from one step to the next.
    private void SortBodiless()
    {
        _bodilessDirty = false;
        var tallest = 0f;
        for (var i = 0; i < _bodiless.Count; i++)
        {
            var item = _bodiless[i];
            tallest = MathF.Max(tallest, item.SweptMax.Y - item.SweptMin.Y);
            var j = i - 1;
            while (j >= 0 && _bodiless[j].SweptMin.Y > item.SweptMin.Y)
            {
                _bodiless[j + 1] = _bodiless[j];
                j--;
            }

            _bodiless[j + 1] = item;
        }

        _tallestBodiless = tallest;
    }

    /// <summary>Index of the first collider without a body whose lowest point is at or above <paramref name="y"/>.</summary>
    private int FirstBodilessFrom(float y)
    {
        var low = 0;
        var high = _bodiless.Count;
        while (low < high)
        {
            var mid = (low + high) >> 1;
            if (_bodiless[mid].SweptMin.Y < y)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    private void FindTriggerContacts()
    {
        _stamp++;
        for (var i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            var end = _bodiless.Count;
            for (var j = FirstBodilessFrom(a.SweptMin.Y - _tallestBodiless); j < end; j++)
            {
                var b = _bodiless[j];
                if (b.SweptMin.Y > a.SweptMax.Y)
                {
                    break;
                }

                TestPair(a, b);
            }

            // Two solid colliders are the simulation's business: a solid one only looks for triggers.
            for (var j = 0; j < _attachedTriggers.Count; j++)
            {
                TestPair(a, _attachedTriggers[j]);
            }

            if (a.IsTrigger)
            {
                for (var j = 0; j < _attachedSolids.Count; j++)
                {
                    TestPair(a, _attachedSolids[j]);
                }
            }
        }

        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Stamp != _stamp && Interacts(pair.A, pair.B))
            {
                _events.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B, 0, 0));
                RemovePairAt(i);
            }
        }

        for (var i = 0; i < _moving.Count; i++)
        {
            _moving[i].Fresh = false;
        }
    }

    private void TestPair(Collider a, Collider b)
    {
        // Most pairs are far apart: the bounds come first.
        if (!BoundsOverlap(a, b) || b == a || (!a.IsTrigger && !b.IsTrigger))
        {
            return;
        }

        // A pair of two moving colliders is visited once, from the one listed first.
        if ((b.Moved || b.Fresh) && b.ListIndex < a.ListIndex)
        {
            return;
        }

        if (Interacts(a, b) && SweptOverlap(a, b))
        {
            Touch(a, b);
        }
    }

    /// <summary>Whether a pair is looked at this step: something moved (or is new, when a body is involved).</summary>
    private static bool Interacts(Collider a, Collider b)
    {
        if (a.Body is not null && a.Body == b.Body)
        {
            return false;
        }

        if (a.Body is null && b.Body is null)
        {
            return (a.Moved || b.Moved) && !SameRoot(a.Transform, b.Transform);
        }

        return a.Moved || b.Moved || a.Fresh || b.Fresh;
    }

    private static bool SameRoot(Transform a, Transform b)
    {
        while (a.Parent is not null)
        {
            a = a.Parent;
        }

        while (b.Parent is not null)
        {
            b = b.Parent;
        }

        return a == b;
    }

    private static bool BoundsOverlap(Collider a, Collider b) =>
        a.SweptMin.X <= b.SweptMax.X && a.SweptMax.X >= b.SweptMin.X &&
        a.SweptMin.Y <= b.SweptMax.Y && a.SweptMax.Y >= b.SweptMin.Y &&
        a.SweptMin.Z <= b.SweptMax.Z && a.SweptMax.Z >= b.SweptMin.Z;

    /// <summary>Tests the pair at poses between the previous and the current step, finely enough that neither can skip the other.</summary>
    private static bool SweptOverlap(Collider a, Collider b)
    {
        var aFrom = a.Teleported ? a.Box : a.PreviousBox;
        var bFrom = b.Teleported ? b.Box : b.PreviousBox;
        var travel = Travel(aFrom, a.Box) + Travel(bFrom, b.Box);
        var thin = MathF.Max(0.01f, MathF.Min(a.Box.Thinnest, b.Box.Thinnest));
        var samples = Math.Clamp((int)MathF.Ceiling(travel / (0.5f * thin)), 1, MaxSweepSamples);
        if (samples == 1)
        {
            return OrientedBox.Overlaps(a.Box, b.Box);
        }

        for (var k = 1; k <= samples; k++)
        {
            var s = (float)k / samples;
            var boxA = OrientedBox.Lerp(aFrom, a.Box, s);
            var boxB = OrientedBox.Lerp(bFrom, b.Box, s);
            if (OrientedBox.Overlaps(boxA, boxB))
            {
                return true;
            }
        }

        return false;
    }

    private static float Travel(in OrientedBox from, in OrientedBox to) =>
        Vector3.Distance(from.Centre, to.Centre) + JitterMath.AngleBetween(from.Rotation, to.Rotation) * to.HalfDiagonal;

    private static long PairKey(Collider a, Collider b)
    {
        var low = Math.Min(a.Id, b.Id);
        var high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }

    private void Touch(Collider a, Collider b)
    {
        var key = PairKey(a, b);
        if (_pairIndex.TryGetValue(key, out var index))
        {
            var pair = _pairs[index];
            pair.Stamp = _stamp;
            _pairs[index] = pair;
            return;
        }

        _pairIndex[key] = _pairs.Count;
        _pairs.Add(new TouchingPair(a, b, key, _stamp));
        _events.Add(new ContactEvent(ContactKind.TriggerEnter, a, b, 0, 0));
    }

    private void RemovePairAt(int index)
    {
        var last = _pairs.Count - 1;
        _pairIndex.Remove(_pairs[index].Key);
        if (index != last)
        {
            var moved = _pairs[last];
            _pairs[index] = moved;
            _pairIndex[moved.Key] = index;
        }

        _pairs.RemoveAt(last);
    }

    private void DropPairs(Collider collider)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.A == collider || pair.B == collider)
            {
                RemovePairAt(i);
            }
        }
    }

    // ---- Contact order ----

    // The package keeps its candidate pairs in a table hashed with the process's random hash seed, and meets the
    // pairs that start touching in that table's order; the solver then works through contacts in the order they were
    // met. Left alone, the same game played twice in two processes would part the moment two contacts began in one
    // step. So before each step every pair about to touch gets its contact record here, in our own order (moving
    // colliders in list order, each one's neighbours by registration); the package then only fills records that exist.
    private void OrderNewContacts(float dt)
    {
        var native = _native!;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.Shape is not { } shape || collider.Body is not { IsKinematic: false } body || body.Native is not { IsActive: true } moving)
            {
                continue;
            }

            var speed = moving.Velocity.Length() + moving.AngularVelocity.Length() * 0.5f;
            var bounds = shape.WorldBoundingBox;
            var reach = new JVector(ContactReach + speed * dt * 2f);
            var box = new JBoundingBox(bounds.Min - reach, bounds.Max + reach);
            _nearby.Clear();
            native.DynamicTree.Query(_nearby, in box);
            _newPairs.Clear();
            for (var k = 0; k < _nearby.Count; k++)
            {
                if (_nearby[k] is not RigidBodyShape other || other == shape || other.RigidBody is not { } otherNative ||
                    otherNative == moving || !_shapeOwners.TryGetValue(other.ShapeId, out var neighbour) ||
                    (neighbour.Body is { } otherBody && body.IsJointedTo(otherBody)))
                {
                    continue;
                }

                // Keys in the package's own orientation (smaller shape id first) so that it finds the record.
                var pair = shape.ShapeId < other.ShapeId
                    ? new NewPair(neighbour.Id, shape, other, moving, otherNative)
                    : new NewPair(neighbour.Id, other, shape, otherNative, moving);
                if (native.GetArbiter(pair.First.ShapeId, pair.Second.ShapeId, out _) || !Overlap(other.WorldBoundingBox, box))
                {
                    continue;
                }

                // Overlapping pairs, and pairs closing fast enough to meet within the step. A wider gap makes records
                // the package drops again unfilled; a narrower one leaves it pairs to meet in its own order.
                var gap = ClosingShare * (speed + otherNative.Velocity.Length()) * dt;
                if (NarrowPhase.Distance(pair.First, pair.Second, pair.FirstBody.Orientation, pair.SecondBody.Orientation,
                        pair.FirstBody.Position, pair.SecondBody.Position, out _, out _, out _, out var distance) && distance > gap)
                {
                    continue;
                }

                InsertByOrder(pair);
            }

            for (var k = 0; k < _newPairs.Count; k++)
            {
                var pair = _newPairs[k];
                native.GetOrCreateArbiter(pair.First.ShapeId, pair.Second.ShapeId, pair.FirstBody, pair.SecondBody, out _);
            }
        }
    }

    private static bool Overlap(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X >= b.Min.X && a.Min.X <= b.Max.X && a.Max.Y >= b.Min.Y && a.Min.Y <= b.Max.Y && a.Max.Z >= b.Min.Z && a.Min.Z <= b.Max.Z;

    // A handful at most: an insertion keeps them sorted with no comparer object.
    private void InsertByOrder(NewPair pair)
    {
        var at = _newPairs.Count;
        while (at > 0 && _newPairs[at - 1].Order > pair.Order)
        {
            at--;
        }

        _newPairs.Insert(at, pair);
    }

    private readonly record struct NewPair(int Order, RigidBodyShape First, RigidBodyShape Second, RigidBody FirstBody, RigidBody SecondBody);

    // ---- Collisions ----

    // Raised on both bodies of a new pair, during the package's step: only noted here, reported after the step. Kept
    // by key, not by record: the package recycles records, so a held one may belong to another pair by the next look.
    // Kept in collider order, so that reports go out in it rather than in the order the package met the pairs.
    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (_awaitingContact.Contains(key))
        {
            return;
        }

        var order = PairOrder(key);
        var at = _awaitingContact.Count;
        while (at > 0 && PairOrder(_awaitingContact[at - 1]) > order)
        {
            at--;
        }

        _awaitingContact.Insert(at, key);
    }

    // A pair is reported in the first step its record holds a contact point: records made ahead of time (see
    // OrderNewContacts) begin empty, and one may fill a step or more later or never. A record that is gone ended
    // without a report.
    private void CollectCollisions()
    {
        if (_awaitingContact.Count == 0)
        {
            return;
        }

        var native = _native!;
        for (var i = 0; i < _awaitingContact.Count; i++)
        {
            var key = _awaitingContact[i];
            if (!native.GetArbiter(key.Key1, key.Key2, out var arbiter) ||
                !_shapeOwners.TryGetValue(key.Key1, out var a) || !_shapeOwners.TryGetValue(key.Key2, out var b))
            {
                _awaitingContact.RemoveAt(i--);
                continue;
            }

            ref var data = ref arbiter.Handle.Data;
            // Bits 0-3: contacts valid now; bits 4-7: contacts the solver used this step (they may have just broken).
            var mask = (data.UsageMask | (data.UsageMask >> 4)) & 0xFu;
            if (mask == 0)
            {
                continue;
            }

            var start = _eventPoints.Count;
            var p1 = arbiter.Body1.Position.ToNumerics();
            var p2 = arbiter.Body2.Position.ToNumerics();
            AddPoint(mask, 0, data.Contact0, p1, p2);
            AddPoint(mask, 1, data.Contact1, p1, p2);
            AddPoint(mask, 2, data.Contact2, p1, p2);
            AddPoint(mask, 3, data.Contact3, p1, p2);
            _events.Add(new ContactEvent(ContactKind.Collision, a, b, start, _eventPoints.Count - start));
            _awaitingContact.RemoveAt(i--);
        }
    }

    private long PairOrder(ArbiterKey key)
    {
        var a = _shapeOwners.TryGetValue(key.Key1, out var first) ? first.Id : int.MaxValue;
        var b = _shapeOwners.TryGetValue(key.Key2, out var second) ? second.Id : int.MaxValue;
        return ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
    }

    private void AddPoint(uint mask, int index, in ContactData.Contact contact, Vector3 body1, Vector3 body2)
    {
        if ((mask & (1u << index)) == 0)
        {
            return;
        }

        var onFirst = body1 + contact.RelativePosition1.ToNumerics();
        var onSecond = body2 + contact.RelativePosition2.ToNumerics();
        _eventPoints.Add((onFirst + onSecond) * 0.5f);
    }

    // ---- Reports ----

    private void Dispatch()
    {
        // Handlers may disable, destroy or create colliders: each report checks that both sides are still in the world.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case ContactKind.TriggerEnter:
                case ContactKind.TriggerExit:
                    Deliver(e.Kind, e.A, e.B);
                    Deliver(e.Kind, e.B, e.A);
                    break;
                case ContactKind.Collision:
                    if (e.A.IsRegistered && e.B.IsRegistered)
                    {
                        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_eventPoints).Slice(e.PointStart, e.PointCount);
                        _collision.Set(e.B, points);
                        Deliver(e.Kind, e.A, e.B);
                        points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_eventPoints).Slice(e.PointStart, e.PointCount);
                        _collision.Set(e.A, points);
                        Deliver(e.Kind, e.B, e.A);
                    }

                    break;
            }
        }

        _events.Clear();
        _eventPoints.Clear();
    }

    private void Deliver(ContactKind kind, Collider self, Collider other)
    {
        if (!self.IsRegistered || !other.IsRegistered)
        {
            return;
        }

        var own = self.SceneObject;
        DeliverTo(own, kind, other);
        var bodyObject = self.Body?.SceneObject;
        if (bodyObject is not null && bodyObject != own && self.IsRegistered && other.IsRegistered)
        {
            DeliverTo(bodyObject, kind, other);
        }
    }

    private void DeliverTo(SceneObject target, ContactKind kind, Collider other)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActivated || component.IsDestroyed)
            {
                continue;
            }

            if (_engine.Options.RethrowComponentExceptions)
            {
                Call(component, kind, other);
                continue;
            }

            try
            {
                Call(component, kind, other);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"{component.GetType().Name}.{NameOf(kind)} on '{target.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private void Call(Component component, ContactKind kind, Collider other)
    {
        switch (kind)
        {
            case ContactKind.TriggerEnter:
                component.OnTriggerEnter(other);
                break;
            case ContactKind.TriggerExit:
                component.OnTriggerExit(other);
                break;
            default:
                component.OnCollisionEnter(_collision);
                break;
        }
    }

    private static string NameOf(ContactKind kind) => kind switch
    {
        ContactKind.TriggerEnter => nameof(Component.OnTriggerEnter),
        ContactKind.TriggerExit => nameof(Component.OnTriggerExit),
        _ => nameof(Component.OnCollisionEnter),
    };

    private enum ContactKind
    {
        TriggerEnter,
        TriggerExit,
        Collision,
    }

    private readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B, int PointStart, int PointCount);

    private record struct TouchingPair(Collider A, Collider B, long Key, int Stamp);

    /// <summary>The two bodies of a joint do not collide with each other.</summary>
    private sealed class JointedBodiesFilter : IBroadPhaseFilter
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
}
