using Platform.UI;

namespace Content.Screens;

/// <summary>
/// Paints a gauge's needle into its object's picture, pointing where the object is turned. The needle's object is
/// what turns (kicks are rotation tweens about Z), but UI elements are not drawn turned, and turning an element
/// with children would move the children between layouts; so the element stays square and still, and after each
/// frame in which its turn changed the needle is painted anew at the new angle, from the picture's centre outward,
/// when the picture is next read (drawn): a headless run never paints it.
/// </summary>
public sealed class GaugeNeedle : Component, IPicturePainter
{
    /// <summary>Side of the needle's picture in pixels; the needle runs from its centre to near its edge.</summary>
    public const int PictureSize = 160;

    private const float Length = PictureSize * 0.5f - 6f;
    private const float HubWidth = 16f;
    private const float TipWidth = 6f;
    private const float Edge = 3f;

    private static readonly Color Ink = Color.ParseHex("#1B2A49");
    private static readonly Color Face = Color.ParseHex("#FFFDF7");

    /// <summary>Where the needle points when its object is not turned, degrees anticlockwise from the right.</summary>
    public float restDegrees;

    private float _paintedDegrees = float.NaN;
    private Picture? _paintedInto;
    private PaintedBox _painted = PaintedBox.Empty;

    /// <summary>The angle the needle points at now, degrees anticlockwise from the right.</summary>
    public float PointingDegrees
    {
        get
        {
            var q = Quaternion.Normalize(Transform.Rotation);
            return restDegrees + 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        }
    }

    /// <summary>
    /// A picture for a needle's image to be painted into, made with the screen while it loads (a component on a
    /// hidden screen is only created when it first shows, in play). Each needle needs its own.
    /// </summary>
    public static Picture NewPicture() => new("GaugeNeedle", PictureSize, PictureSize);

    // Painted as soon as it shows, before its first drawing.
    protected override void OnActivate() => Paint();

    protected override void OnAfterFrame() => Paint();

    private void Paint()
    {
        var degrees = PointingDegrees;
        if (MathF.Abs(degrees - _paintedDegrees) < 0.2f || GetComponent<UiImage>()?.Picture is not { } picture)
        {
            return;
        }

        _paintedDegrees = degrees;
        picture.PaintWhenRead(this);
    }

    void IPicturePainter.Paint(Picture picture)
    {
        if (ReferenceEquals(picture, _paintedInto))
        {
            _painted.Clear(picture.Pixels);
            _painted = PaintNeedle(picture, _paintedDegrees);
            return;
        }

        // Not painted by this needle before: whatever is in it goes.
        _paintedInto = picture;
        _painted = Paint(picture, _paintedDegrees);
    }

    /// <summary>Paints the needle pointing at <paramref name="degrees"/> into <paramref name="picture"/>, cleared first.</summary>
    internal static PaintedBox Paint(Picture picture, float degrees)
    {
        Array.Clear(picture.Pixels);
        return PaintNeedle(picture, degrees);
    }

    /// <summary>
    /// The tapered needle on a clear picture, pointing <paramref name="degrees"/> anticlockwise from the right: a
    /// face over an ink edge <see cref="Edge"/> pixels wider on each side, both blended in one pass over only the
    /// pixels near the needle's line (the needle turns every frame of a kick, so this runs often). Returns the
    /// rectangle it touched, to be cleared before the next painting.
    /// </summary>
    internal static PaintedBox PaintNeedle(Picture picture, float degrees)
    {
        var angle = degrees * MathF.PI / 180f;
        // Rows run from the top: up on screen is down the picture.
        var direction = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
        var centre = new Vector2(PictureSize * 0.5f);
        // No pixel whose centre is farther than this from the needle's line gets any ink.
        var reach = HubWidth * 0.5f + Edge + 1f;
        var box = PaintedBox.Empty;
        for (var y = 0; y < PictureSize; y++)
        {
            if (!RowSpan(y + 0.5f - centre.Y, direction, reach, out var from, out var to))
            {
                continue;
            }

            var x0 = Math.Max(0, (int)MathF.Floor(centre.X + from - 0.5f));
            var x1 = Math.Min(PictureSize - 1, (int)MathF.Ceiling(centre.X + to - 0.5f));
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                var t = Math.Clamp(Vector2.Dot(p, direction) / Length, 0f, 1f);
                var distance = Vector2.Distance(p, direction * (t * Length));
                var half = (HubWidth + (TipWidth - HubWidth) * t) * 0.5f;
                var ink = Math.Clamp(half + Edge - distance + 0.5f, 0f, 1f);
                if (ink <= 0f)
                {
                    continue;
                }

                // The face over the ink over nothing (source-over, both colours opaque).
                var face = Math.Clamp(half - distance + 0.5f, 0f, 1f);
                var alpha = face + ink * (1f - face);
                var inkShare = ink * (1f - face) / alpha;
                var faceShare = face / alpha;
                picture.SetPixel(x, y, new Color(
                    Face.R * faceShare + Ink.R * inkShare,
                    Face.G * faceShare + Ink.G * inkShare,
                    Face.B * faceShare + Ink.B * inkShare,
                    alpha));
                box = box.With(x, y);
            }
        }

        return box;
    }

    /// <summary>
    /// The horizontal span, relative to the centre, holding every point of row <paramref name="rowY"/> within
    /// <paramref name="reach"/> of the needle's line: those points' nearest needle point lies within
    /// <paramref name="reach"/> of the row, so the span is that part of the line, widened by the reach.
    /// </summary>
    private static bool RowSpan(float rowY, Vector2 direction, float reach, out float from, out float to)
    {
        var dy = direction.Y * Length;
        float t0, t1;
        if (MathF.Abs(dy) < 1e-4f)
        {
            (t0, t1) = MathF.Abs(rowY) <= reach ? (0f, 1f) : (1f, 0f);
        }
        else
        {
            var a = (rowY - reach) / dy;
            var b = (rowY + reach) / dy;
            t0 = MathF.Max(0f, MathF.Min(a, b));
            t1 = MathF.Min(1f, MathF.Max(a, b));
        }

        var x0 = direction.X * Length * t0;
        var x1 = direction.X * Length * t1;
        from = MathF.Min(x0, x1) - reach;
        to = MathF.Max(x0, x1) + reach;
        return t0 <= t1;
    }

    /// <summary>The rectangle of pixels a painting touched (inclusive), empty when none.</summary>
    internal readonly record struct PaintedBox(int X0, int Y0, int X1, int Y1)
    {
        public static PaintedBox Empty => new(int.MaxValue, int.MaxValue, -1, -1);

        public PaintedBox With(int x, int y) => new(Math.Min(X0, x), Math.Min(Y0, y), Math.Max(X1, x), Math.Max(Y1, y));

        public void Clear(byte[] pixels)
        {
            for (var y = Y0; y <= Y1; y++)
            {
                pixels.AsSpan((y * PictureSize + X0) * 4, (X1 - X0 + 1) * 4).Clear();
            }
        }
    }
}
