using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>The look of the loaded scenes: sky, fog and light. The front end draws from it each frame.</summary>
public sealed class RenderSettings
{
    public Material? SkyMaterial { get; set; }

    public Color FogColor { get; set; } = new(0.8f, 0.85f, 0.9f);

    public bool FogEnabled { get; set; } = true;

    /// <summary>Distance from the camera where fog begins (scene units).</summary>
    public float FogStart { get; set; } = 25f;

    /// <summary>Distance from the camera where surfaces are fully the fog colour.</summary>
    public float FogEnd { get; set; } = 90f;

    /// <summary>Light that reaches every surface; added to the directional light's soft ambient.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>Where no sky material is set, the sky fades from this colour at the top to the fog colour.</summary>
    public Color BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.95f);
}
