using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Base of colliders: a shape on a scene object that takes part in contacts. A collider belongs to the nearest
/// <see cref="PhysicsBody"/> on its object or above it; without one it is static. It joins the physics world when it
/// becomes active and enabled and leaves it when it is disabled, deactivated or destroyed (leaving reports no exit).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // Runtime state, owned by the physics world. Reset when the collider joins a world; never shared with a clone.
    internal int Id;
    internal int ListIndex = -1;
    [NotCloned] internal bool IsRegistered;
    internal bool ShapeDirty;
    internal bool Moved;
    internal bool Fresh;
    internal bool Teleported;
    internal int PoseVersion;
    internal OrientedBox Box;
    internal OrientedBox PreviousBox;
    internal Vector3 SweptMin;
    internal Vector3 SweptMax;
    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal PhysicsBody? Body;
    [NotCloned] internal RigidBodyShape? Shape;

    // The box this collider last gave a body, kept while it is off: a ragdoll's colliders go on and off many times
    // in a level, and a shape made for each switch would be garbage at the next.
    [NotCloned] internal TransformedShape? SpareShape;
    [NotCloned] internal RigidBody? StaticBody;

    // The package body that holds a solid collider without a body of ours, made while the level loads and kept while
    // the collider is off: a floor that turns solid in play would otherwise make one in that frame.
    [NotCloned] internal RigidBody? SpareHolder;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports entry and exit but does not push bodies apart.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.MarkShapeDirty(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider (or one not in a world).</summary>
    public PhysicsBody? AttachedBody => IsRegistered ? Body : null;

    /// <summary>The box in the object's own space: centre and full size before the object's scale.</summary>
    internal abstract void GetLocalBox(out Vector3 centre, out Vector3 size);

    /// <summary>The object's pose in its body's frame; only for a collider that has a body.</summary>
    internal void PoseInBody(out Vector3 position, out Quaternion rotation)
    {
        var bodyTransform = Body!.Transform;
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        var t = Transform;
        position = Vector3.Transform(t.Position - bodyTransform.Position, inverse);
        rotation = Quaternion.Normalize(inverse * t.Rotation);
    }

    /// <summary>Tells the world the shape changed (size, centre).</summary>
    private protected void OnShapeChanged() => World?.MarkShapeDirty(this);

    // Made with the object, while its level loads, so that switching the collider on in play makes no garbage.
    protected internal override void OnCreate()
    {
        SpareShape ??= PhysicsWorld.NewBodyShape();
        if (!_isTrigger && GetComponentInParent<PhysicsBody>() is null)
        {
            SceneObject.Engine?.Physics.ReserveHolder(this);
        }
    }

    protected internal override void OnActivate() => SceneObject.Engine?.Physics.Register(this);

    protected internal override void OnDeactivate() => World?.Unregister(this);

    protected internal override void OnDestroy()
    {
        World?.Unregister(this);
        SceneObject.Engine?.Physics.ReleaseHolder(this);
    }
}

/// <summary>A box collider: <see cref="Centre"/> and <see cref="Size"/> in the object's own space, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _centre;
    private Vector3 _size = Vector3.One;

    public Vector3 Centre
    {
        get => _centre;
        set
        {
            _centre = value;
            OnShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            OnShapeChanged();
        }
    }

    internal override void GetLocalBox(out Vector3 centre, out Vector3 size)
    {
        centre = _centre;
        size = _size;
    }
}
