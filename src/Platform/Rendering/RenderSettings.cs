using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>The look of the loaded scenes: sky, fog and light. The front end draws from it each frame.</summary>
public sealed class RenderSettings
{
    public Material? SkyMaterial { get; set; }

    public Color FogColor { get; set; } = new(0.8f, 0.85f, 0.9f);

    public bool FogEnabled { get; set; } = true;
}
