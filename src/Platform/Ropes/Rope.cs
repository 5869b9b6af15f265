using System.Numerics;
using Platform.Scenes;

namespace Platform.Ropes;

/// <summary>
/// A rope of particles joined by distance constraints (its structural elements), solved by position constraints
/// in substeps of the fixed physics step, with gravity and damping. It is simulated in world space and hung from
/// its attachments: a pinning attachment holds particles at a target (the anchor), a driving attachment moves a
/// target to its particles and may hang a mass on them (a person).
/// Particle 0 is the top of the rope; element i joins particle i and i + 1.
/// </summary>
public sealed class Rope : Component
{
    private const float Epsilon = 1e-6f;

    private int _count;
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _velocities = Array.Empty<Vector3>();
    private float[] _restLengths = Array.Empty<float>();

    // Scratch of one step; sized with the particles, rebuilt every step, so clones need no copy.
    [NotCloned]
    private Vector3[]? _previous;

    [NotCloned]
    private Vector3[]? _pinFrom;

    [NotCloned]
    private Vector3[]? _pinTo;

    [NotCloned]
    private float[]? _inverseMass;

    [NotCloned]
    private float[]? _extraMass;

    [NotCloned]
    private float[]? _cumulative;

    [NotCloned]
    private int[]? _pinAbove;

    [NotCloned]
    private int[]? _pinBelow;

    [NotCloned]
    private bool[]? _pinned;

    [NotCloned]
    private Vector3[]? _normals;

    [NotCloned]
    private float[]? _rhs;

    [NotCloned]
    private float[]? _upper;

    // A clone is laid out afresh where it stands, not where its original hung.
    [NotCloned]
    private bool _placed;

    [NotCloned]
    private RopeSystem? _system;

    private int _substeps = 8;
    private int _iterations = 4;
    private float _particleMass = 0.1f;
    private float _damping = 0.2f;
    private float _minElementLength = 0.01f;

    public Rope() => Configure(16, 0.25f);

    /// <summary>World acceleration applied to every free particle.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Share of a particle's velocity lost per second (0 keeps it all).</summary>
    public float Damping
    {
        get => _damping;
        set => _damping = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping must be finite and not negative.");
    }

    /// <summary>Substeps per physics step: smaller steps keep a rope with heavy weights from stretching.</summary>
    public int Substeps
    {
        get => _substeps;
        set => _substeps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one substep.");
    }

    /// <summary>Solver iterations per substep.</summary>
    public int Iterations
    {
        get => _iterations;
        set => _iterations = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one iteration.");
    }

    /// <summary>Mass of one particle; attachment masses are in the same units.</summary>
    public float ParticleMass
    {
        get => _particleMass;
        set => _particleMass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Particle mass must be positive.");
    }

    /// <summary>The shortest an element can be made by a length change.</summary>
    public float MinElementLength
    {
        get => _minElementLength;
        set => _minElementLength = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must not be negative.");
    }

    /// <summary>Particle speeds are capped here, so a teleported anchor cannot fling the rope apart.</summary>
    public float MaxSpeed { get; set; } = 40f;

    /// <summary>Radius of the tube the front end draws.</summary>
    public float Radius { get; set; } = 0.03f;

    public int ParticleCount => _count;

    public int ElementCount => _count - 1;

    public RopeElementList Elements => new(this);

    /// <summary>Sum of the elements' rest lengths.</summary>
    public float RestLength
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i < _count - 1; i++)
            {
                sum += _restLengths[i];
            }

            return sum;
        }
    }

    /// <summary>Length along the particles as they are now (above <see cref="RestLength"/> when stretched).</summary>
    public float CurrentLength
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i < _count - 1; i++)
            {
                sum += Vector3.Distance(_positions[i], _positions[i + 1]);
            }

            return sum;
        }
    }

    /// <summary>
    /// World positions of the particles, top first. Valid until the next step or length change; nothing is copied.
    /// Before the first step the rope has not been laid out and the positions are not meaningful.
    /// </summary>
    public ReadOnlySpan<Vector3> Positions => new(_positions, 0, _count);

    /// <summary>Bumped on every step and length change; lets the front end skip an unchanged rope.</summary>
    public int Version { get; private set; }

    /// <summary>True once the rope has been laid out (at its first step).</summary>
    public bool IsPlaced => _placed;

    /// <summary>Rebuilds the rope with <paramref name="particleCount"/> particles and equal elements; it is laid out again at the next step.</summary>
    public void Configure(int particleCount, float elementLength)
    {
        if (particleCount < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(particleCount), particleCount, "A rope needs at least two particles.");
        }

        if (!(elementLength >= 0f) || !float.IsFinite(elementLength))
        {
            throw new ArgumentOutOfRangeException(nameof(elementLength), elementLength, "Element length must be finite and not negative.");
        }

        _count = particleCount;
        _positions = new Vector3[particleCount];
        _velocities = new Vector3[particleCount];
        _restLengths = new float[particleCount - 1];
        Array.Fill(_restLengths, elementLength);
        _previous = null;
        _placed = false;
        Version++;
    }

    public float GetElementRestLength(int index)
    {
        CheckElement(index);
        return _restLengths[index];
    }

    /// <summary>Sets one element's rest length without moving any particle (for building a rope).</summary>
    public void SetElementRestLength(int index, float restLength)
    {
        CheckElement(index);
        if (!(restLength >= 0f) || !float.IsFinite(restLength))
        {
            throw new ArgumentOutOfRangeException(nameof(restLength), restLength, "Rest length must be finite and not negative.");
        }

        _restLengths[index] = restLength;
        Version++;
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to the rest length at element <paramref name="elementIndex"/> (removes it when
    /// negative) and moves the particles below along with it, so those above keep their place and velocities do not jump.
    /// Length that element cannot give up (below <see cref="MinElementLength"/>) is taken from the elements under it.
    /// Returns the change made.
    /// </summary>
    public float ChangeLengthAt(int elementIndex, float delta)
    {
        CheckElement(elementIndex);
        if (!float.IsFinite(delta) || delta == 0f)
        {
            return 0f;
        }

        var applied = 0f;
        if (delta > 0f)
        {
            _restLengths[elementIndex] += delta;
            ShiftBelow(elementIndex, delta);
            applied = delta;
        }
        else
        {
            var remaining = -delta;
            for (var j = elementIndex; j < _count - 1 && remaining > 0f; j++)
            {
                var take = MathF.Min(remaining, MathF.Max(0f, _restLengths[j] - _minElementLength));
                if (take <= 0f)
                {
                    continue;
                }

                _restLengths[j] -= take;
                ShiftBelow(j, -take);
                remaining -= take;
                applied -= take;
            }
        }

        Version++;
        return applied;
    }

    public Vector3 GetParticlePosition(int index) => _positions[CheckParticle(index)];

    public Vector3 GetParticleVelocity(int index) => _velocities[CheckParticle(index)];

    /// <summary>Lays the rope out straight along gravity again at the next step, from its anchor or its own position.</summary>
    public void ResetShape() => _placed = false;

    /// <summary>Moves every particle by <paramref name="offset"/> without changing velocities (to follow a teleport).</summary>
    public void Translate(Vector3 offset)
    {
        for (var i = 0; i < _count; i++)
        {
            _positions[i] += offset;
        }

        Version++;
    }

    /// <summary>
    /// Fills <paramref name="destination"/> with points evenly spaced in particle order along a Catmull-Rom curve
    /// through the particles, first and last on the end particles: a smooth centre line for drawing the tube.
    /// </summary>
    public void SampleSmooth(Span<Vector3> destination)
    {
        if (destination.Length < 2)
        {
            throw new ArgumentException("At least two samples.", nameof(destination));
        }

        var last = _count - 1;
        for (var s = 0; s < destination.Length; s++)
        {
            var u = (float)s / (destination.Length - 1) * last;
            var i = Math.Min((int)u, last - 1);
            var t = u - i;
            var p0 = _positions[Math.Max(i - 1, 0)];
            var p1 = _positions[i];
            var p2 = _positions[i + 1];
            var p3 = _positions[Math.Min(i + 2, last)];
            var t2 = t * t;
            var t3 = t2 * t;
            destination[s] = 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
        }
    }

    /// <summary>Advances the rope by one physics step. The engine calls it after the physics engine's step.</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }

        EnsureScratch();
        GatherAttachments();
        if (!_placed)
        {
            Place();
        }

        FindTethers();

        var previous = _previous.AsSpan(0, _count);
        var positions = _positions.AsSpan(0, _count);
        var velocities = _velocities.AsSpan(0, _count);
        var pinFrom = _pinFrom.AsSpan(0, _count);
        var pinTo = _pinTo.AsSpan(0, _count);
        var inverseMass = _inverseMass!;
        var pinned = _pinned.AsSpan(0, _count);
        var h = deltaTime / _substeps;
        var keep = MathF.Max(0f, 1f - (_damping * h));
        var gravityStep = Gravity * h;
        var maxSpeedSquared = MaxSpeed * MaxSpeed;

        for (var s = 0; s < _substeps; s++)
        {
            var along = (float)(s + 1) / _substeps;
            for (var i = 0; i < positions.Length; i++)
            {
                previous[i] = positions[i];
                if (pinned[i])
                {
                    positions[i] = Vector3.Lerp(pinFrom[i], pinTo[i], along);
                    continue;
                }

                var v = (velocities[i] + gravityStep) * keep;
                velocities[i] = v;
                positions[i] += v * h;
            }

            for (var iteration = 0; iteration < _iterations; iteration++)
            {
                SolveChain(inverseMass);
                SolveTethers(pinned);
            }

            var inverseH = 1f / h;
            for (var i = 0; i < positions.Length; i++)
            {
                var v = (positions[i] - previous[i]) * inverseH;
                var speedSquared = v.LengthSquared();
                if (speedSquared > maxSpeedSquared)
                {
                    v *= MaxSpeed / MathF.Sqrt(speedSquared);
                }

                velocities[i] = v;
            }
        }

        DriveTargets();
        Version++;
    }

    protected internal override void OnActivate()
    {
        _system ??= Engine.GetSystem<RopeSystem>();
        _system?.Add(this);
    }

    protected internal override void OnDeactivate() => _system?.Remove(this);

    // One Newton step on all elements at once. The elements form a chain, so the linearised system is
    // tridiagonal and is solved exactly in one pass each way: heavy weights on light particles then converge
    // in a couple of iterations, where element-by-element sweeps would leave the rope stretched.
    // It runs substeps x iterations times a physics step, so its passes are fused and walk spans; every value is
    // computed by the same operations in the same order as in separate passes, so the results match to the bit.
    private void SolveChain(float[] inverseMass)
    {
        var m = _count - 1;
        var positions = _positions.AsSpan(0, _count);
        var w = inverseMass.AsSpan(0, _count);
        var rest = _restLengths.AsSpan(0, m);
        var normals = _normals.AsSpan(0, m);
        var rhs = _rhs.AsSpan(0, m);
        var upper = _upper.AsSpan(0, m);
        var down = DownDirection();

        // Forward elimination of the Thomas algorithm, each element's normal found one ahead of its first use;
        // upper[e] holds the reduced super-diagonal. Elements e and e + 1 are coupled by the same term on both
        // sides of the diagonal, so it is computed once.
        Linearise(0, positions, rest, normals, rhs, down);
        var lower = 0f;
        var previousUpper = 0f;
        var previousRhs = 0f;
        for (var e = 0; e < m; e++)
        {
            var super = 0f;
            if (e < m - 1)
            {
                Linearise(e + 1, positions, rest, normals, rhs, down);
                super = -w[e + 1] * Vector3.Dot(normals[e], normals[e + 1]);
            }

            var denominator = w[e] + w[e + 1] - (lower * previousUpper);
            if (denominator < Epsilon)
            {
                // Both ends held: nothing can move, the element is left as it is.
                upper[e] = 0f;
                rhs[e] = 0f;
                previousUpper = 0f;
                previousRhs = 0f;
            }
            else
            {
                upper[e] = super / denominator;
                rhs[e] = (rhs[e] - (lower * previousRhs)) / denominator;
                previousUpper = upper[e];
                previousRhs = rhs[e];
            }

            lower = super;
        }

        // Back substitution from the bottom, each particle moved as soon as both its elements are solved.
        for (var i = m; i >= 0; i--)
        {
            if (i > 0 && i < m)
            {
                rhs[i - 1] -= upper[i - 1] * rhs[i];
            }

            if (w[i] == 0f)
            {
                continue;
            }

            var move = Vector3.Zero;
            if (i < m)
            {
                move -= normals[i] * rhs[i];
            }

            if (i > 0)
            {
                move += normals[i - 1] * rhs[i - 1];
            }

            positions[i] += move * w[i];
        }
    }

    // Element e's direction, and how far it is from its rest length.
    private static void Linearise(int e, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> rest, Span<Vector3> normals, Span<float> rhs, Vector3 down)
    {
        var d = positions[e + 1] - positions[e];
        var length = d.Length();
        normals[e] = length > Epsilon ? d / length : down;
        rhs[e] = rest[e] - length;
    }

    // Long-range limits: no particle may be farther from a pinned particle than the rope between them allows.
    // They stop a chain of light particles from stretching under a heavy weight, which sweeps alone converge on slowly.
    private void SolveTethers(ReadOnlySpan<bool> pinned)
    {
        var positions = _positions.AsSpan(0, _count);
        var cumulative = _cumulative.AsSpan(0, _count);
        var pinAbove = _pinAbove.AsSpan(0, _count);
        var pinBelow = _pinBelow.AsSpan(0, _count);
        for (var i = 0; i < positions.Length; i++)
        {
            if (pinned[i])
            {
                continue;
            }

            var above = pinAbove[i];
            if (above >= 0)
            {
                Tether(positions, i, above, cumulative[i] - cumulative[above]);
            }

            var below = pinBelow[i];
            if (below >= 0)
            {
                Tether(positions, i, below, cumulative[below] - cumulative[i]);
            }
        }
    }

    private static void Tether(Span<Vector3> positions, int particle, int pin, float limit)
    {
        var d = positions[particle] - positions[pin];
        var distanceSquared = d.LengthSquared();
        if (distanceSquared > limit * limit)
        {
            positions[particle] = positions[pin] + (d * (limit / MathF.Sqrt(distanceSquared)));
        }
    }

    private void GatherAttachments()
    {
        Array.Clear(_pinned!, 0, _count);
        Array.Clear(_extraMass!, 0, _count);
        var components = SceneObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not RopeAttachment attachment)
            {
                continue;
            }

            if (!attachment.IsInEffect)
            {
                attachment.HasLastPinPosition = false;
                continue;
            }

            var indices = attachment.ParticleGroup!.Indices;
            if (attachment.Mode == RopeAttachmentMode.Pin)
            {
                var to = attachment.Target!.Transform.Position;
                var from = attachment.HasLastPinPosition ? attachment.LastPinPosition : to;
                attachment.LastPinPosition = to;
                attachment.HasLastPinPosition = true;
                foreach (var index in indices)
                {
                    if ((uint)index < (uint)_count)
                    {
                        _pinned![index] = true;
                        _pinFrom![index] = from;
                        _pinTo![index] = to;
                    }
                }
            }
            else if (attachment.Mass > 0f)
            {
                var share = attachment.Mass / indices.Length;
                foreach (var index in indices)
                {
                    if ((uint)index < (uint)_count)
                    {
                        _extraMass![index] += share;
                    }
                }
            }
        }

        for (var i = 0; i < _count; i++)
        {
            _inverseMass![i] = _pinned![i] ? 0f : 1f / (_particleMass + _extraMass![i]);
        }
    }

    private void DriveTargets()
    {
        var components = SceneObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not RopeAttachment { Mode: RopeAttachmentMode.Drive } attachment || !attachment.IsInEffect)
            {
                continue;
            }

            var sum = Vector3.Zero;
            var n = 0;
            foreach (var index in attachment.ParticleGroup!.Indices)
            {
                if ((uint)index < (uint)_count)
                {
                    sum += _positions[index];
                    n++;
                }
            }

            if (n > 0)
            {
                attachment.Target!.Transform.Position = sum / n;
            }
        }
    }

    private void Place()
    {
        var start = _pinned![0] ? _pinTo![0] : Transform.Position;
        var down = DownDirection();
        var along = 0f;
        for (var i = 0; i < _count; i++)
        {
            _positions[i] = start + (down * along);
            _velocities[i] = Vector3.Zero;
            if (i < _count - 1)
            {
                along += _restLengths[i];
            }
        }

        _placed = true;
    }

    private void FindTethers()
    {
        var cumulative = _cumulative!;
        cumulative[0] = 0f;
        for (var i = 1; i < _count; i++)
        {
            cumulative[i] = cumulative[i - 1] + _restLengths[i - 1];
        }

        var last = -1;
        for (var i = 0; i < _count; i++)
        {
            _pinAbove![i] = last;
            if (_pinned![i])
            {
                last = i;
            }
        }

        last = -1;
        for (var i = _count - 1; i >= 0; i--)
        {
            _pinBelow![i] = last;
            if (_pinned![i])
            {
                last = i;
            }
        }
    }

    private void ShiftBelow(int element, float amount)
    {
        if (!_placed)
        {
            return;
        }

        var d = _positions[element + 1] - _positions[element];
        var length = d.Length();
        var direction = length > Epsilon ? d / length : DownDirection();
        if (amount < 0f)
        {
            // Never pull the lower part past the element's upper particle.
            amount = -MathF.Min(-amount, length);
        }

        var offset = direction * amount;
        for (var i = element + 1; i < _count; i++)
        {
            _positions[i] += offset;
        }
    }

    private Vector3 DownDirection()
    {
        var g = Gravity;
        return g.LengthSquared() > Epsilon ? Vector3.Normalize(g) : -Vector3.UnitY;
    }

    private void EnsureScratch()
    {
        if (_previous is not null && _previous.Length == _count)
        {
            return;
        }

        _previous = new Vector3[_count];
        _pinFrom = new Vector3[_count];
        _pinTo = new Vector3[_count];
        _inverseMass = new float[_count];
        _extraMass = new float[_count];
        _cumulative = new float[_count];
        _pinAbove = new int[_count];
        _pinBelow = new int[_count];
        _pinned = new bool[_count];
        _normals = new Vector3[_count];
        _rhs = new float[_count];
        _upper = new float[_count];
    }

    private void CheckElement(int index)
    {
        if ((uint)index >= (uint)(_count - 1))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The rope has {_count - 1} elements.");
        }
    }

    private int CheckParticle(int index) =>
        (uint)index < (uint)_count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"The rope has {_count} particles.");
}
