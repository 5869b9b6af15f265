using Platform;

namespace Desktop.UiDrawing;

/// <summary>Draws the engine's UI canvases over the 3D view.</summary>
internal sealed class UiRenderer
{
    /// <summary>Loads fonts and textures; call once the window exists.</summary>
    public void Load(Engine engine)
    {
    }

    /// <summary>Draws every enabled canvas at the current render size.</summary>
    public void Draw(Engine engine, int renderWidth, int renderHeight)
    {
    }

    public void Unload()
    {
    }
}
