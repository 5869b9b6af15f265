/*
 * Builds the rope set-up shared by the rope tests inside a host that the caller creates and
 * disposes. The constructor places an anchor and a rope at one point and pins particle 0 to the
 * anchor; HangWeight then adds objects that follow chosen particles. Nothing moves until the
 * caller runs frames on the host.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Ropes;
using Platform.Scenes;

namespace Platform.Tests.Ropes;

/// <summary>A rope pinned at its top particle to an anchor object, with people's weights driven by chosen particles.</summary>
internal sealed class RopeRig
{
    public RopeRig(GameHost host, int particles, float elementLength, Vector3 anchorAt)
    {
        Host = host;
        Anchor = host.Engine.Scenes.CreateObject("Anchor");
        Anchor.Transform.Position = anchorAt;
        RopeObject = host.Engine.Scenes.CreateObject("Rope");
        RopeObject.Transform.Position = anchorAt;
        Rope = RopeObject.AddComponent<Rope>();
        Rope.Configure(particles, elementLength);
        Pin = RopeObject.AddComponent<RopeAttachment>();
        Pin.ParticleGroup = new RopeParticleGroup("Anchor", 0);
        Pin.Target = Anchor;
        Pin.Mode = RopeAttachmentMode.Pin;
        Cursor = RopeObject.AddComponent<RopeLengthCursor>();
    }

    public GameHost Host { get; }

    public SceneObject Anchor { get; }

    public SceneObject RopeObject { get; }

    public Rope Rope { get; }

    public RopeAttachment Pin { get; }

    public RopeLengthCursor Cursor { get; }

    public List<(int Particle, SceneObject Target)> Weights { get; } = new();

    /// <summary>
    /// Mode is left at its default here, unlike on the pin, and the target follows the particle.
    /// Returning the rig allows chained calls, and Weights keeps the order of those calls.
    /// </summary>
    public RopeRig HangWeight(int particle, float mass)
    {
        var target = Host.Engine.Scenes.CreateObject($"Person{particle}");
        var attachment = RopeObject.AddComponent<RopeAttachment>();
        attachment.ParticleGroup = new RopeParticleGroup($"Slot{particle}", particle);
        attachment.Target = target;
        attachment.Mass = mass;
        Weights.Add((particle, target));
        return this;
    }

    /// <summary>
    /// Copied, so that a snapshot keeps its values while the simulation moves the rope on.
    /// </summary>
    public Vector3[] Snapshot() => Rope.Positions.ToArray();
}
