using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// What the registrations become in the package's world, applied at the start of a step after anything changed:
/// each collider finds the nearest body on its object or above it and gets its box shape (on that body, or on a
/// static holder of its own), bodies get their inertia, and joints their constraints.
/// </summary>
public sealed partial class PhysicsWorld
{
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
                TriggerContacts.Reset(collider);
            }
        }

        foreach (var body in _bodies)
        {
            if (body.MassDirty)
            {
                UpdateMass(body);
            }
        }

        _triggers.Classify(_colliders);
    }

    private static void MarkMass(PhysicsBody? body)
    {
        if (body is not null)
        {
            body.MassDirty = true;
        }
    }

    private void UpdateMass(PhysicsBody body)
    {
        body.MassDirty = false;
        var inertia = BodyMass.Inertia(body, _colliders);
        body.Native!.SetMassInertia(in inertia, body.Mass);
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
        // A spare still held by a body that left the world is left to it.
        if (collider.SpareShape is not { RigidBody: null })
        {
            collider.SpareShape = NewBodyShape();
        }

        var shape = collider.SpareShape;
        ((BoxShape)shape.OriginalShape).Size = worldSize.ToJ();
        if (collider.Body is null)
        {
            shape.Translation = scaledCentre.ToJ();
            shape.Transformation = JMatrix.Identity;
            var holder = TakeHolder(collider);
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            holder.Position = t.Position.ToJ();
            holder.Orientation = t.Rotation.ToJ();
            collider.StaticBody = holder;
        }
        else
        {
            collider.PoseInBody(out var relPosition, out var relRotation);
            shape.Translation = (relPosition + Vector3.Transform(scaledCentre, relRotation)).ToJ();
            shape.Transformation = relRotation.ToJMatrix();
            collider.Body.Native!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Body.SolidShapes++;
            _orderDirty = true;
        }

        collider.Shape = shape;
        _shapeOwners[shape.ShapeId] = collider;
    }

    /// <summary>A box shape for a collider; its size and place are set each time it is attached.</summary>
    internal static TransformedShape NewBodyShape() => new(new BoxShape(1f), JVector.Zero);

    /// <summary>Makes the static body that will hold <paramref name="collider"/> when it has no body of ours (see <see cref="Collider.SpareHolder"/>).</summary>
    internal void ReserveHolder(Collider collider)
    {
        if (!_disposed && (collider.SpareHolder is not { } spare || spare.World != Native || !spare.IsValid))
        {
            collider.SpareHolder = NewHolder();
        }
    }

    /// <summary>The collider is gone: its spare holder leaves the package's world.</summary>
    internal void ReleaseHolder(Collider collider)
    {
        // Only a holder of this world while it lives: a disposed world's bodies are not looked at.
        if (!_disposed && _native is not null && collider.SpareHolder is { } holder && holder.World == _native && holder.IsValid)
        {
            holder.BeginCollide -= _collisions.OnBeginCollide;
            _native.Remove(holder);
        }

        collider.SpareHolder = null;
    }

    private RigidBody TakeHolder(Collider collider)
    {
        var holder = collider.SpareHolder is { } spare && spare.World == Native && spare.IsValid ? spare : NewHolder();
        collider.SpareHolder = null;
        return holder;
    }

    private RigidBody NewHolder()
    {
        var holder = Native.CreateRigidBody();
        ContactSetRoom.Reserve(holder);
        holder.MotionType = MotionType.Static;
        holder.BeginCollide += _collisions.OnBeginCollide;
        return holder;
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
            // Kept, empty, for the next time the collider turns solid; it leaves with the collider.
            holder.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            collider.StaticBody = null;
            if (collider.SpareHolder is { } other && other != holder && other.World == Native && other.IsValid)
            {
                other.BeginCollide -= _collisions.OnBeginCollide;
                Native.Remove(other);
            }

            collider.SpareHolder = holder;
        }
        else if (collider.Body?.Native is { } native && shape.RigidBody == native)
        {
            native.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Body.SolidShapes--;
            _orderDirty = true;
        }

        collider.Shape = null;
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
            // The joint's rest pose is the bodies' pose now: an inert body was left where it was, so it is put first.
            var body1 = connected?.Native ?? Native.NullBody;
            var body2 = body.Native!;
            var anchor = body2.Position.ToNumerics() + Vector3.Transform(joint.Anchor * joint.Transform.LossyScale, body2.Orientation.ToNumerics());
            joint.Socket = Native.CreateConstraint<BallSocket>(body1, body2);
            joint.Socket.Initialize(anchor.ToJ());
            joint.CreateConstraints(this, body1, body2);
            joint.BuiltBody = body;
            joint.BuiltConnected = connected;
            _stepJointsDirty = true;
            if (connected is not null)
            {
                (body.Jointed ??= new List<PhysicsBody>()).Add(connected);
                (connected.Jointed ??= new List<PhysicsBody>()).Add(body);
                _orderDirty = true;
            }
        }
    }

    private static void PlaceIfInert(PhysicsBody? body)
    {
        if (body is { IsInert: true, Native: { } native })
        {
            var t = body.Transform;
            native.Position = t.Position.ToJ();
            native.Orientation = t.Rotation.ToJ();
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
            _orderDirty = true;
        }

        joint.BuiltBody = null;
        joint.BuiltConnected = null;
        _stepJointsDirty = true;
    }
}
