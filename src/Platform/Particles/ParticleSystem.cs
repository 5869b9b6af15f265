using System.Numerics;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Particles;

/// <summary>How the front end draws a particle.</summary>
public enum ParticleLook
{
    /// <summary>A round dot with a soft edge (puffs, dust).</summary>
    SoftDot,

    /// <summary>A small flat square that spins (confetti).</summary>
    Square,
}

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>In the effect object's own frame: they move along with it (an effect held in front of the camera).</summary>
    Local,

    /// <summary>In the world: they stay where they were emitted when the object moves on.</summary>
    World,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after the system starts playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in its system's simulation space (see <see cref="ParticleSystem.WorldPosition"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float Spin;
}

/// <summary>
/// A particle effect: bursts and a short emission at a rate, with start colour, size, speed, gravity and lifetime.
/// Particles are simulated by the engine in the system's <see cref="Space"/> (local by default), and kept in a fixed
/// ring of <see cref="MaxParticles"/> that overwrites the oldest one when full. With <see cref="DestroyWhenFinished"/>
/// the object is destroyed once emission has ended and the last particle has died.
/// </summary>
public sealed class ParticleSystem : Component
{
    private List<ParticleBurst> _bursts = new();

    [NotCloned]
    private ParticleSimulation? _simulation;

    [NotCloned]
    private Particle[]? _ring;

    [NotCloned]
    private int _head;

    [NotCloned]
    private int _count;

    [NotCloned]
    private float _time;

    [NotCloned]
    private float _emitCarry;

    [NotCloned]
    private int _nextBurst;

    [NotCloned]
    private bool _playing;

    [NotCloned]
    private uint _random;

    /// <summary>Seconds the system emits for after <see cref="Play"/>.</summary>
    public float Duration { get; set; } = 0.5f;

    public bool Loop { get; set; }

    public bool PlayOnActivate { get; set; }

    /// <summary>Particles per second during <see cref="Duration"/>.</summary>
    public float EmissionRate { get; set; }

    public List<ParticleBurst> Bursts
    {
        get => _bursts;
        set => _bursts = value;
    }

    public int MaxParticles { get; set; } = 64;

    /// <summary>Seconds a particle lives, drawn between the two values.</summary>
    public float StartLifetimeMin { get; set; } = 0.6f;

    public float StartLifetimeMax { get; set; } = 0.9f;

    public float StartSpeedMin { get; set; } = 1f;

    public float StartSpeedMax { get; set; } = 2f;

    public float StartSizeMin { get; set; } = 0.2f;

    public float StartSizeMax { get; set; } = 0.4f;

    /// <summary>The colour new particles start with (the game sets it for tinted puffs).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle picks one of these instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColorChoices { get; set; }

    /// <summary>Multiplies the world gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second as a share (air drag).</summary>
    public float Drag { get; set; }

    /// <summary>Particles start within this radius of the object, moving outward.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Added to every start velocity (an upward kick for confetti).</summary>
    public Vector3 StartVelocityBias { get; set; }

    /// <summary>Size at the end of life relative to the start (1 keeps it).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Fade to transparent over the last part of each particle's life.</summary>
    public bool FadeOut { get; set; } = true;

    public ParticleLook Look { get; set; } = ParticleLook.SoftDot;

    public ParticleSpace Space { get; set; } = ParticleSpace.Local;

    /// <summary>Where a particle is in the world (particles of a local system follow the object).</summary>
    public System.Numerics.Vector3 WorldPosition(in Particle p) =>
        Space == ParticleSpace.World ? p.Position : Transform.Position + Vector3.Transform(p.Position, Transform.Rotation);

    /// <summary>Destroy the object when emission has ended and no particle is left.</summary>
    public bool DestroyWhenFinished { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float Time => _time;

    /// <summary>
    /// The live particles in the ring, oldest first: <c>for (i = 0; i &lt; ParticleCount; i++) GetParticle(i)</c>.
    /// Valid until the next simulation step.
    /// </summary>
    public ref readonly Particle GetParticle(int index) => ref _ring![(_head + index) % _ring.Length];

    /// <summary>Starts emitting from the beginning. Templates and inactive objects do not play.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        EnsureRing();
        _playing = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
        _simulation ??= Engine.GetSystem<ParticleSimulation>();
        _simulation?.Track(this);
        EmitDue(0f);
    }

    /// <summary>
    /// Plays again from the start exactly as a freshly activated copy would: every particle cleared, and the system
    /// rejoins the simulation, which seeds its random sequence anew. For effects played again from a pool.
    /// </summary>
    public void Restart()
    {
        _simulation?.Untrack(this);
        Clear();
        Play();
    }

    /// <summary>Makes the particle ring now (while a level loads) rather than at the first play.</summary>
    public void Reserve() => EnsureRing();

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Stops and removes every particle.</summary>
    public void Clear()
    {
        _playing = false;
        _count = 0;
        _head = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now (not on templates or inactive objects).</summary>
    public void Emit(int count)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        EnsureRing();
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }

        _simulation ??= Engine.GetSystem<ParticleSimulation>();
        _simulation?.Track(this);
    }

    protected internal override void OnActivate()
    {
        _simulation = Engine.GetSystem<ParticleSimulation>();
        if (PlayOnActivate)
        {
            Play();
        }
        else if (_count > 0)
        {
            _simulation?.Track(this);
        }
    }

    protected internal override void OnDeactivate()
    {
        _simulation?.Untrack(this);
        Clear();
    }

    private void EnsureRing()
    {
        var capacity = Math.Max(1, MaxParticles);
        if (_ring is null || _ring.Length != capacity)
        {
            _ring = new Particle[capacity];
            _count = 0;
            _head = 0;
        }
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/>; true while the system still has work.</summary>
    internal bool Step(float dt, Vector3 gravity)
    {
        if (_playing)
        {
            var from = _time;
            _time += dt;
            EmitDue(from);
            if (_time >= Duration)
            {
                if (Loop)
                {
                    _time -= Duration;
                    _nextBurst = 0;
                    EmitDue(0f);
                }
                else
                {
                    _playing = false;
                }
            }
        }

        if (_ring is not null && _count > 0)
        {
            var g = (Space == ParticleSpace.World ? gravity : ToLocal(gravity)) * GravityModifier;
            var keep = MathF.Max(0f, 1f - Drag * dt);
            var n = _ring.Length;
            for (var i = 0; i < _count; i++)
            {
                ref var p = ref _ring[(_head + i) % n];
                p.Age += dt;
                p.Velocity = (p.Velocity + g * dt) * keep;
                p.Position += p.Velocity * dt;
                p.Rotation += p.Spin * dt;
            }

            // Lifetimes differ, so dead particles can sit anywhere: compact the survivors in birth order.
            var write = 0;
            for (var i = 0; i < _count; i++)
            {
                ref var p = ref _ring[(_head + i) % n];
                if (p.Age < p.Lifetime)
                {
                    if (write != i)
                    {
                        _ring[(_head + write) % n] = p;
                    }

                    write++;
                }
            }

            _count = write;
        }

        if (!IsAlive && DestroyWhenFinished)
        {
            Engine.Destroy(SceneObject);
        }

        return IsAlive;
    }

    private void EmitDue(float from)
    {
        for (; _nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _time; _nextBurst++)
        {
            for (var i = 0; i < _bursts[_nextBurst].Count; i++)
            {
                Spawn();
            }
        }

        if (EmissionRate > 0f && _playing)
        {
            var end = MathF.Min(_time, Duration);
            _emitCarry += MathF.Max(0f, end - from) * EmissionRate;
            while (_emitCarry >= 1f)
            {
                _emitCarry -= 1f;
                Spawn();
            }
        }
    }

    private void Spawn()
    {
        var ring = _ring!;
        int slot;
        if (_count < ring.Length)
        {
            slot = (_head + _count) % ring.Length;
            _count++;
        }
        else
        {
            // Full: the oldest particle makes room.
            slot = _head;
            _head = (_head + 1) % ring.Length;
        }

        var direction = RandomDirection();
        ref var p = ref ring[slot];
        var offset = direction * (ShapeRadius * Next01());
        var velocity = direction * Lerp(StartSpeedMin, StartSpeedMax);
        if (Space == ParticleSpace.World)
        {
            p.Position = Transform.Position + offset;
            p.Velocity = velocity + StartVelocityBias;
        }
        else
        {
            // The bias is a world direction (up is up even on a tilted camera).
            p.Position = offset;
            p.Velocity = velocity + ToLocal(StartVelocityBias);
        }
        p.Size = Lerp(StartSizeMin, StartSizeMax);
        p.Lifetime = MathF.Max(1e-3f, Lerp(StartLifetimeMin, StartLifetimeMax));
        p.Age = 0f;
        p.Rotation = Next01() * 360f;
        p.Spin = (Next01() - 0.5f) * 720f;
        var choices = StartColorChoices;
        p.Color = choices is { Length: > 0 } ? choices[(int)(Next01() * choices.Length) % choices.Length] : StartColor;
    }

    /// <summary>The colour and size of a particle at its age, as it is drawn.</summary>
    public void Appearance(in Particle p, out Color color, out float size)
    {
        var life = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        size = p.Size * (1f + (EndSizeFactor - 1f) * life);
        var alpha = p.Color.A;
        if (FadeOut && life > 0.6f)
        {
            alpha *= 1f - (life - 0.6f) / 0.4f;
        }

        color = p.Color.WithAlpha(alpha);
    }

    // The effect's own draws keep the game's seeded random source untouched, so effects never shift game outcomes.
    private float Next01()
    {
        var x = _random == 0 ? 0x9E3779B9u : _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) / 16777216f;
    }

    // Local space ignores the object's scale: a direction in world axes turned into the object's axes.
    private Vector3 ToLocal(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Transform.Rotation));

    private float Lerp(float a, float b) => a + (b - a) * Next01();

    private Vector3 RandomDirection()
    {
        var z = Next01() * 2f - 1f;
        var a = Next01() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    internal void SeedRandom(uint seed) => _random = seed == 0 ? 1u : seed;
}
