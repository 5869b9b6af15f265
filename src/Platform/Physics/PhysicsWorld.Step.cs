using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The step. Each step:
/// <list type="number">
/// <item>structural changes since the last step are applied (colliders find their bodies, shapes and joints are built);</item>
/// <item>kinematic bodies get the velocity that carries them to their object's pose; bodies and static colliders the
/// game moved by hand are put where their objects are;</item>
/// <item>the simulation steps (single-threaded: at our sizes threads cost more than they save), solving contacts in
/// an order every process repeats (<see cref="ContactOrder"/>);</item>
/// <item>dynamic bodies write their pose back to their objects, parents before children;</item>
/// <item>trigger pairs are tested, collisions collected, then trigger entries, exits and collision entries are raised.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld
{
    // Sized for a level's ragdolls and people from the start: a list growing in play is garbage in that frame.
    private readonly List<PhysicsBody> _dynamicOrder = new(64);
    private readonly List<PhysicsBody> _placed = new(64);

    // The joints whose own body is dynamic: a joint acts on its body only then, and the others (a hanging person's
    // eleven limbs) have nothing to do before or after a step.
    private readonly List<PhysicsJoint> _stepJoints = new(64);
    private bool _stepJointsDirty = true;

    /// <summary>
    /// Below this many units a dynamic body carried along by its parent is moved without the package's tree update,
    /// which its own broad phase then makes at the end of the step. A swinging person's limbs are carried 0.1 to 0.25
    /// units a step by the rope; past the box the tree keeps (0.1 units around a shape) a new pair is met one step
    /// later than through the setters, where the setter would have found it already touching.
    /// </summary>
    private const float CarryDistance = 0.25f;

    /// <summary>
    /// A clock a benchmark hands in to time the steps (the engine itself reads no real time); while it is null the
    /// step is not timed.
    /// </summary>
    internal Func<long>? StepClock { get; set; }

    /// <summary>Ticks of <see cref="StepClock"/> spent in <see cref="Step"/> since it was set, and of them in the package's own step.</summary>
    internal long StepTicks { get; private set; }

    /// <inheritdoc cref="StepTicks"/>
    internal long PackageStepTicks { get; private set; }

    /// <summary>Bytes allocated in <see cref="Step"/> while <see cref="StepClock"/> is set, and of them in the package's own step.</summary>
    internal long StepAllocatedBytes { get; private set; }

    /// <inheritdoc cref="StepAllocatedBytes"/>
    internal long PackageStepAllocatedBytes { get; private set; }

    /// <summary>Of <see cref="StepAllocatedBytes"/>, those allocated while contact reports were delivered (the handlers' own).</summary>
    internal long ReportAllocatedBytes { get; private set; }

    /// <summary>Advances bodies by one fixed step and raises trigger and collision contacts.</summary>
    internal void Step(float dt)
    {
        if ((_colliders.Count == 0 && _bodies.Count == 0) || dt <= 0f)
        {
            return;
        }

        if (StepClock is null)
        {
            StepOnce(dt);
            return;
        }

        var started = StepClock();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        StepOnce(dt);
        StepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        StepTicks += StepClock() - started;
    }

    private void StepOnce(float dt)
    {
        var structureApplied = _structureDirty;
        if (structureApplied)
        {
            ApplyStructure();
        }

        // Apart from structure: a body switched between kinematic and dynamic changes nothing else.
        if (_orderDirty)
        {
            RebuildMotionLists();
        }

        PlaceBodies(dt);
        _triggers.TakeBodilessPoses();
        PlaceStaticHolders();
        // Every change that leaves a joint to build marks the structure; a joint still waiting for its bodies then
        // waits for the next change.
        if (structureApplied)
        {
            BuildJoints();
        }

        if (_stepJointsDirty)
        {
            CollectStepJoints();
        }

        for (var i = 0; i < _stepJoints.Count; i++)
        {
            _stepJoints[i].BeforeStep();
        }

        if (_native is not null)
        {
            // Triggers alone need no simulation.
            if (StepClock is null)
            {
                _native.Step(dt, false);
            }
            else
            {
                var packageStarted = StepClock();
                var packageAllocated = GC.GetAllocatedBytesForCurrentThread();
                _native.Step(dt, false);
                PackageStepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - packageAllocated;
                PackageStepTicks += StepClock() - packageStarted;
            }
        }

        for (var i = 0; i < _stepJoints.Count; i++)
        {
            _stepJoints[i].AfterStep();
        }

        WriteBack();
        _triggers.TakeAttachedPoses();
        _triggers.Find();
        if (_native is not null)
        {
            _collisions.Collect(_native);
        }

        if (StepClock is null)
        {
            _reports.Dispatch();
        }
        else
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            _reports.Dispatch();
            ReportAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
    }

    /// <summary>
    /// Sorts the bodies by what each step does with them: dynamic ones, parents before children, have their poses
    /// written back after the step; kinematic ones that something can feel (a solid collider, or a dynamic body on a
    /// joint) follow their objects; the other kinematic ones are left out of the simulation (see <see cref="PhysicsBody.IsInert"/>).
    /// </summary>
    private void RebuildMotionLists()
    {
        _orderDirty = false;
        _stepJointsDirty = true;
        _dynamicOrder.Clear();
        _placed.Clear();
        foreach (var body in _bodies)
        {
            body.Depth = DepthOf(body.Transform);
            if (!body.IsKinematic)
            {
                InsertByDepth(body);
                _placed.Add(body);
            }
            else if (body.SolidShapes == 0 && !JointedToDynamic(body))
            {
                MakeInert(body);
            }
            else
            {
                Wake(body);
                _placed.Add(body);
            }
        }
    }

    private void CollectStepJoints()
    {
        _stepJointsDirty = false;
        _stepJoints.Clear();
        foreach (var joint in _joints)
        {
            if (joint.BuiltBody is { IsKinematic: false })
            {
                _stepJoints.Add(joint);
            }
        }
    }

    private static bool JointedToDynamic(PhysicsBody body)
    {
        if (body.Jointed is { } jointed)
        {
            foreach (var other in jointed)
            {
                if (!other.IsKinematic)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // A static body costs the package nothing per step, where an idle kinematic one is still integrated: an inert
    // body is made static (it has no solid shape, so nothing collides with it) until something can feel it again.
    private static void MakeInert(PhysicsBody body)
    {
        if (body.IsInert)
        {
            return;
        }

        var native = body.Native!;
        native.Velocity = JVector.Zero;
        native.AngularVelocity = JVector.Zero;
        native.MotionType = MotionType.Static;
        body.IsInert = true;
    }

    private static void Wake(PhysicsBody body)
    {
        if (!body.IsInert)
        {
            return;
        }

        var native = body.Native!;
        native.MotionType = MotionType.Kinematic;
        native.DeactivationTime = TimeSpan.MaxValue;
        body.IsInert = false;
        // Left where it was while inert: it starts again from its object's pose.
        body.NeedsPlacement = true;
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

    private static int DepthOf(Scenes.Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private void PlaceBodies(float dt)
    {
        for (var i = 0; i < _placed.Count; i++)
        {
            var body = _placed[i];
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
                    native.AngularVelocity = Rotations.AngularVelocityBetween(native.Orientation.ToNumerics(), targetRotation, dt).ToJ();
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
                Carry(body, native, t.Position, t.Rotation);
            }
        }
    }

    /// <summary>
    /// Puts a dynamic body where its object now is. A body carried a little way by its parent (its shapes' farthest
    /// point moving under <see cref="CarryDistance"/>, turn included) has its pose and world inertia written as the
    /// package's setters would, without their immediate tree update: the package's own broad phase at the end of the
    /// step finds the new place in its tree, where each setter would take the body out of the tree and put it back at
    /// once (and drop its saved contacts). Longer moves, a teleport or a catch, go through the setters.
    /// </summary>
    private static void Carry(PhysicsBody body, Jitter2.Dynamics.RigidBody native, Vector3 position, Quaternion rotation)
    {
        ref var data = ref native.Data;
        var distance = Vector3.Distance(position, data.Position.ToNumerics());
        var angle = Rotations.AngleBetween(rotation, data.Orientation.ToNumerics());
        var moved = distance > 1e-5f;
        var turned = angle > 1e-5f;
        if (!moved && !turned)
        {
            return;
        }

        if (distance + angle * Reach(native) < CarryDistance)
        {
            data.Position = position.ToJ();
            if (turned)
            {
                data.Orientation = rotation.ToJ();
                data.InverseInertiaWorld = JSymmetricMatrix.Transform(native.InverseInertia, rotation.ToJMatrix());
            }
        }
        else
        {
            if (turned)
            {
                native.Orientation = rotation.ToJ();
            }

            if (moved)
            {
                native.Position = position.ToJ();
            }
        }

        native.SetActivationState(true);
    }

    /// <summary>How far the body's shapes reach from its origin, from the boxes the package keeps for them.</summary>
    private static float Reach(Jitter2.Dynamics.RigidBody native)
    {
        var origin = native.Data.Position.ToNumerics();
        var shapes = native.Shapes;
        var reach = 0f;
        for (var i = 0; i < shapes.Count; i++)
        {
            var box = shapes[i].WorldBoundingBox;
            var min = box.Min.ToNumerics();
            var max = box.Max.ToNumerics();
            var far = Vector3.Distance((min + max) * 0.5f, origin) + Vector3.Distance(min, max) * 0.5f;
            reach = MathF.Max(reach, far);
        }

        return reach;
    }

    /// <summary>Static colliders the game moved: their holders in the package's world go where their objects are now.</summary>
    private void PlaceStaticHolders()
    {
        var moving = _triggers.Moving;
        for (var i = 0; i < moving.Count; i++)
        {
            var collider = moving[i];
            if (collider.Moved && collider.StaticBody is { } holder)
            {
                var t = collider.Transform;
                holder.Position = t.Position.ToJ();
                holder.Orientation = t.Rotation.ToJ();
            }
        }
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
}
