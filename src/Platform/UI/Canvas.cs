using System.Numerics;
using Platform.Scenes;

namespace Platform.UI;

public enum CanvasMode
{
    /// <summary>Drawn over the 3D view, laid out from the reference resolution and scaled to the window.</summary>
    ScreenSpace,

    /// <summary>A panel in the world (a bubble over a character), always drawn facing the camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Its own <see cref="Component.Enabled"/> flag is apart from its object's: a disabled canvas
/// keeps its object and children active but is neither drawn nor hit-tested.
/// Screen canvases are laid out in reference units (1080x1920 portrait by default) scaled by the smaller of
/// width/1080 and height/1920; a window wider than the reference aspect is letterboxed (the canvas keeps a centred
/// column), a taller one gives the canvas more height. Anchors, positions and sizes are in reference units, y up.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public CanvasMode Mode = CanvasMode.ScreenSpace;

    /// <summary>Higher orders draw on top and are hit-tested first.</summary>
    public int SortOrder;

    public Vector2 ReferenceResolution = DefaultReferenceResolution;

    /// <summary>World canvases: size in canvas units.</summary>
    public Vector2 WorldSize = new(200, 200);

    /// <summary>World canvases: the point of the panel (0..1 from its bottom left) that sits on the object's position.</summary>
    public Vector2 WorldPivot = new(0.5f, 0.5f);

    /// <summary>World canvases: world units per canvas unit (times the object's scale).</summary>
    public float WorldUnitsPerUnit = 0.01f;

    /// <summary>Whether pointers hit its elements (world canvases never block the play area).</summary>
    public bool Interactive = true;

    /// <summary>Screen pixels per reference unit at the last layout (1 on world canvases).</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas's own rectangle at the last layout: screen pixels, or canvas units on world canvases.</summary>
    public ScreenRect Area { get; internal set; }

    /// <summary>Registration order, to keep equal sort orders stable.</summary>
    internal long Sequence;

    protected internal override void OnActivate() => UiSystem.Of(Engine)?.Register(this);

    protected internal override void OnDeactivate() => UiSystem.Of(Engine)?.Unregister(this);

    /// <summary>
    /// The area a screen canvas fills in a window of <paramref name="width"/> x <paramref name="height"/> pixels and
    /// its scale (pixels per reference unit).
    /// </summary>
    public static ScreenRect ComputeArea(float width, float height, Vector2 reference, out float scale)
    {
        if (width <= 0f || height <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            scale = 0f;
            return default;
        }

        var sx = width / reference.X;
        var sy = height / reference.Y;
        if (sx <= sy)
        {
            scale = sx;
            return new ScreenRect(0, 0, width, height);
        }

        // Wider than the reference: a centred column of the reference aspect, bars left and right.
        scale = sy;
        var w = reference.X * sy;
        return new ScreenRect((width - w) * 0.5f, 0, w, height);
    }
}
