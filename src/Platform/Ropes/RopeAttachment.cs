using System.Numerics;
using Platform.Scenes;

namespace Platform.Ropes;

public enum RopeAttachmentMode
{
    /// <summary>The particles drive the target: after each solve the target is moved to their mean position.</summary>
    Drive,

    /// <summary>The target pins the particles: they follow the target and nothing else moves them.</summary>
    Pin,
}

/// <summary>
/// Binds a particle group of the <see cref="Rope"/> on the same scene object to a target object.
/// Only an active, enabled attachment with an active target takes part; switching the target off releases a pin.
/// </summary>
public sealed class RopeAttachment : Component
{
    private float _mass;

    public RopeParticleGroup? ParticleGroup { get; set; }

    public SceneObject? Target { get; set; }

    public RopeAttachmentMode Mode { get; set; } = RopeAttachmentMode.Drive;

    /// <summary>Weight a driven target hangs on its particles (shared among them), in the rope's mass units.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be finite and not negative.");
    }

    // Where a pin's target was at the end of the previous step, so substeps can follow its path.
    [NotCloned]
    internal Vector3 LastPinPosition;

    [NotCloned]
    internal bool HasLastPinPosition;

    internal bool IsInEffect => ParticleGroup is not null && Target is { IsDestroyed: false } && IsActiveAndEnabled && Target.ActiveInHierarchy;

    protected internal override void OnDeactivate() => HasLastPinPosition = false;
}
