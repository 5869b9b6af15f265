using System.Numerics;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>A soft sun: light travels along its object's +Z. The first active one lights the scene.</summary>
public sealed class DirectionalLight : DrawnComponent
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Share of the light's colour that reaches surfaces facing away from it, so shadows stay soft.</summary>
    public float Ambient { get; set; } = 0.35f;

    /// <summary>The direction light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;
}
