using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A rigid body on a scene object. A dynamic body is moved by the simulation and writes its pose back to its object
/// each physics step; a kinematic body follows its object (the game moves it) and pushes dynamic bodies without being
/// pushed. Colliders on the object and below it (down to the next body) give it its shape. The body's origin is its
/// object's origin and serves as its centre of mass.
/// </summary>
public sealed class PhysicsBody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Runtime state, owned by the physics world; never shared with a clone.
    internal int Depth;
    internal int WrittenVersion;
    [NotCloned] internal bool IsRegistered;
    internal bool NeedsPlacement;
    internal bool MassDirty;
    internal int SolidShapes;
    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal RigidBody? Native;
    [NotCloned] internal List<PhysicsBody>? Jointed;

    /// <summary>A kinematic body follows its scene object; a dynamic one is driven by the simulation.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>Mass in kilograms (at least 0.001).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(0.001f, value);
            World?.MarkInertiaDirty(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native is not null)
            {
                Native.AffectedByGravity = value;
            }
        }
    }

    /// <summary>
    /// Linear velocity in units per second. Setting it on a dynamic body wakes it; a kinematic body's velocity is the
    /// one that carries it to its object each step (zero while nothing can feel it), and setting it there has no effect.
    /// </summary>
    public Vector3 Velocity
    {
        get => Native is not null ? Native.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Native is not null && !_isKinematic)
            {
                Native.Velocity = value.ToJ();
                Native.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes. Setting it on a dynamic body wakes it.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is not null ? Native.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Native is not null && !_isKinematic)
            {
                Native.AngularVelocity = value.ToJ();
                Native.SetActivationState(true);
            }
        }
    }

    /// <summary>Whether the simulation has put this dynamic body to sleep (it does not move until something wakes it).</summary>
    public bool IsSleeping => Native is not null && !_isKinematic && !Native.IsActive;

    /// <summary>
    /// A kinematic body that nothing in the simulation can feel: it has no solid collider and no dynamic body on a
    /// joint. It is left out of the steps (its velocity reads zero) until one of those changes, then starts again from
    /// its object's pose. People hanging on the wall are made of such bodies until the ragdoll takes over.
    /// </summary>
    internal bool IsInert { get; set; }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (newton-seconds). Ignored on kinematic bodies.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Native is null || _isKinematic)
        {
            return;
        }

        var j = impulse.ToJ();
        Native.ApplyImpulse(j);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="centre"/>. The push acts as <paramref name="force"/> newtons held for
    /// one physics step, so it changes the velocity at once by force × step ÷ mass (5000 on a 10 kg body at the centre
    /// gives about 8 units per second at 60 steps per second). It falls off linearly from full at the centre to nothing
    /// at <paramref name="radius"/>; outside the radius nothing happens (a radius of 0 or less pushes with full force
    /// at any distance). <paramref name="upwardsModifier"/> lowers the point the push seems to come from, for its
    /// direction only, so that bodies are lifted as well as thrown aside. Ignored on kinematic bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f)
    {
        if (Native is null || _isKinematic)
        {
            return;
        }

        var impulse = ExplosionImpulse(force, centre, radius, upwardsModifier, Transform.Position, World!.StepSeconds);
        if (impulse != Vector3.Zero)
        {
            AddImpulse(impulse);
        }
    }

    /// <summary>The impulse an explosion gives a body at <paramref name="position"/>, for a step of <paramref name="step"/> seconds.</summary>
    internal static Vector3 ExplosionImpulse(float force, Vector3 centre, float radius, float upwardsModifier, Vector3 position, float step)
    {
        var distance = Vector3.Distance(position, centre);
        float falloff;
        if (radius <= 0f)
        {
            falloff = 1f;
        }
        else if (distance >= radius)
        {
            return Vector3.Zero;
        }
        else
        {
            falloff = 1f - distance / radius;
        }

        var source = centre - new Vector3(0f, upwardsModifier, 0f);
        var direction = position - source;
        var length = direction.Length();
        direction = length > 1e-5f ? direction / length : Vector3.UnitY;
        return direction * (force * falloff * step);
    }

    internal void ApplyStoredVelocities()
    {
        if (Native is null || _isKinematic)
        {
            return;
        }

        Native.Velocity = _velocity.ToJ();
        Native.AngularVelocity = _angularVelocity.ToJ();
    }

    internal bool IsJointedTo(PhysicsBody other)
    {
        if (Jointed is null)
        {
            return false;
        }

        foreach (var body in Jointed)
        {
            if (body == other)
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnActivate() => SceneObject.Engine?.Physics.Register(this);

    protected internal override void OnDeactivate() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.Unregister(this);
}
