using Platform.Mathematics;
using Platform.Scenes;
using Platform.Tweening;

namespace Platform.UI;

/// <summary>Something a canvas draws in its element's rectangle: an image or a text label.</summary>
public abstract class UiGraphic : Component, IFadeable
{
    public Color Color = Color.White;

    /// <summary>Whether pointers that land on it count as "over UI" and reach the control above it.</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>A control's look (normal, pressed, disabled, focused) multiplied into the colour; set by the UI system.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => new(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, Color.A * StateTint.A);

    /// <summary>The drawn rectangle at the last layout (screen pixels; canvas units on a world canvas).</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>The canvas that drew it at the last layout.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Pixels (or canvas units) per reference unit at the last layout, the element's own scale included.</summary>
    public float DrawScale { get; internal set; } = 1f;

    internal long LayoutFrame = -1;

    internal long TintStamp = -1;
}

public enum ImageType
{
    Simple,

    /// <summary>Drawn up to <see cref="UiImage.FillAmount"/> of its width (or height): progress bars.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>Fills from the left edge.</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge.</summary>
    Vertical,
}

/// <summary>A picture (or a plain, optionally rounded, rectangle when it has none) tinted by its colour.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Picture? Picture;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Keeps the picture's aspect inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Rounded corners of a picture-less rectangle: 0 square, 1 fully round ends.</summary>
    public float Roundness;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of <see cref="UiGraphic.Rect"/> that is drawn, and the matching part of the picture (0..1).</summary>
    public ScreenRect VisibleRect(out ScreenRect source)
    {
        var r = Rect;
        if (PreserveAspect && Picture is not null && r.Width > 0f && r.Height > 0f)
        {
            var aspect = Picture.Width / (float)Picture.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                r = new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                var h = r.Width / aspect;
                r = new ScreenRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }

        source = new ScreenRect(0, 0, 1, 1);
        if (Type != ImageType.Filled)
        {
            return r;
        }

        if (FillMethod == FillMethod.Horizontal)
        {
            source = new ScreenRect(0, 0, _fillAmount, 1);
            return new ScreenRect(r.X, r.Y, r.Width * _fillAmount, r.Height);
        }

        // Pictures store rows from the top, so the bottom part of the picture is the last rows.
        source = new ScreenRect(0, 1 - _fillAmount, 1, _fillAmount);
        return new ScreenRect(r.X, r.Y, r.Width, r.Height * _fillAmount);
    }
}
