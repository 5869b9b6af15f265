using System.Numerics;

namespace Platform.Particles;

/// <summary>
/// Moves every playing particle system once per frame (after the frame's calls and tweens), with scaled time.
/// Systems join when they play or emit and leave when they have nothing left; <see cref="Systems"/> is what the
/// front end draws.
/// </summary>
public sealed class ParticleSimulation : IEngineSystem
{
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private readonly List<ParticleSystem> _systems = new();
    private uint _seeds;

    public ParticleSimulation(Engine engine)
    {
        _seeds = (uint)(engine.Options.Seed * 2654435761UL) | 1u;
    }

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Track(ParticleSystem system)
    {
        if (!_systems.Contains(system))
        {
            // Seeded from the engine's seed in the order effects start, so runs of one seed look alike.
            _seeds = _seeds * 1664525u + 1013904223u;
            system.SeedRandom(_seeds);
            _systems.Add(system);
        }
    }

    internal void Untrack(ParticleSystem system) => _systems.Remove(system);

    public void AfterFrameUpdate(float deltaTime)
    {
        for (var i = _systems.Count - 1; i >= 0; i--)
        {
            var system = _systems[i];
            if (system.IsDestroyed || !system.Step(deltaTime, Gravity))
            {
                _systems.RemoveAt(i);
            }
        }
    }
}
