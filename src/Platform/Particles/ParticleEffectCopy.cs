using Platform.Mathematics;
using Platform.Pooling;
using Platform.Scenes;

namespace Platform.Particles;

/// <summary>
/// A kept copy of a particle effect: a template made of nothing but particle systems (a copy of anything else,
/// scripts, renderers, colliders, could carry state a restart would not reset). Its systems are kept for the next
/// play instead of destroying themselves when they fade.
/// </summary>
public sealed class ParticleEffectCopy : IPooledCopy<ParticleEffectCopy>
{
    // The copy's systems, and its template's in the same order (each lists its own depth first).
    private readonly ParticleSystem[] _systems;
    private readonly ParticleSystem[] _templateSystems;

    private ParticleEffectCopy(SceneObject root, ParticleSystem[] systems, ParticleSystem[] templateSystems)
    {
        Root = root;
        _systems = systems;
        _templateSystems = templateSystems;
    }

    public SceneObject Root { get; }

    public bool IsFinished
    {
        get
        {
            foreach (var system in _systems)
            {
                if (system.IsAlive)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public static bool CanPool(SceneObject template)
    {
        var components = template.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ParticleSystem)
            {
                return false;
            }
        }

        var children = template.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!CanPool(children[i].SceneObject))
            {
                return false;
            }
        }

        return true;
    }

    public static ParticleEffectCopy Adopt(SceneObject template, SceneObject copy)
    {
        var systems = copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        foreach (var system in systems)
        {
            system.DestroyWhenFinished = false;
            system.Reserve();
        }

        return new ParticleEffectCopy(copy, systems, template.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray());
    }

    /// <summary>The game may have tinted the template since the copy was made: the copy takes every setting it has now.</summary>
    public bool Refresh()
    {
        if (_systems.Length != _templateSystems.Length)
        {
            return false;
        }

        for (var i = 0; i < _systems.Length; i++)
        {
            var from = _templateSystems[i];
            var to = _systems[i];
            if (from.IsDestroyed)
            {
                return false;
            }

            CopySettings(from, to);
            to.Enabled = from.Enabled;
            if (to.SceneObject != Root)
            {
                to.SceneObject.SetActive(from.SceneObject.ActiveSelf);
                to.Transform.LocalPosition = from.Transform.LocalPosition;
                to.Transform.LocalRotation = from.Transform.LocalRotation;
                to.Transform.LocalScale = from.Transform.LocalScale;
            }
        }

        return true;
    }

    /// <summary>Starts again what activating a fresh clone would start.</summary>
    public void Restart()
    {
        foreach (var system in _systems)
        {
            if (system.PlayOnActivate && system.IsActiveAndEnabled)
            {
                system.Restart();
            }
        }
    }

    // Every setting a clone copies but the one the pool owns: its copies never destroy themselves.
    private static void CopySettings(ParticleSystem from, ParticleSystem to)
    {
        to.Duration = from.Duration;
        to.Loop = from.Loop;
        to.PlayOnActivate = from.PlayOnActivate;
        to.EmissionRate = from.EmissionRate;
        to.Bursts.Clear();
        to.Bursts.AddRange(from.Bursts);
        to.MaxParticles = from.MaxParticles;
        to.StartLifetimeMin = from.StartLifetimeMin;
        to.StartLifetimeMax = from.StartLifetimeMax;
        to.StartSpeedMin = from.StartSpeedMin;
        to.StartSpeedMax = from.StartSpeedMax;
        to.StartSizeMin = from.StartSizeMin;
        to.StartSizeMax = from.StartSizeMax;
        to.StartColor = from.StartColor;
        to.StartColorChoices = CopyOf(from.StartColorChoices, to.StartColorChoices);
        to.GravityModifier = from.GravityModifier;
        to.Drag = from.Drag;
        to.ShapeRadius = from.ShapeRadius;
        to.StartVelocityBias = from.StartVelocityBias;
        to.EndSizeFactor = from.EndSizeFactor;
        to.FadeOut = from.FadeOut;
        to.Look = from.Look;
        to.Space = from.Space;
    }

    // Into the copy's own array when it fits, so a reuse makes nothing new.
    private static Color[]? CopyOf(Color[]? from, Color[]? into)
    {
        if (from is null)
        {
            return null;
        }

        if (into is null || into.Length != from.Length || ReferenceEquals(into, from))
        {
            return (Color[])from.Clone();
        }

        Array.Copy(from, into, from.Length);
        return into;
    }
}
