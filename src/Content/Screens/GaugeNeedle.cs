using Platform.UI;

namespace Content.Screens;

/// <summary>
/// Paints a gauge's needle into its object's picture, pointing where the object is turned. The needle's object is
/// what turns (kicks are rotation tweens about Z), but UI elements are not drawn turned, and turning an element
/// with children would move the children between layouts; so the element stays square and still, and after each
/// frame in which its turn changed the needle is painted anew at the new angle, from the picture's centre outward.
/// </summary>
public sealed class GaugeNeedle : Component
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
        Paint(picture, degrees);
    }

    /// <summary>Paints the needle pointing at <paramref name="degrees"/> into a cleared <paramref name="picture"/>.</summary>
    internal static void Paint(Picture picture, float degrees)
    {
        Array.Clear(picture.Pixels);
        var angle = degrees * MathF.PI / 180f;
        // Rows run from the top: up on screen is down the picture.
        var direction = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
        Segment(picture, direction, Edge, Ink);
        Segment(picture, direction, 0f, Face);
        picture.MarkChanged();
    }

    /// <summary>The tapered needle, <paramref name="grow"/> pixels wider on each side, blended over the picture.</summary>
    private static void Segment(Picture picture, Vector2 direction, float grow, Color color)
    {
        var centre = new Vector2(PictureSize * 0.5f);
        var tip = centre + direction * Length;
        var reach = HubWidth * 0.5f + grow + 1f;
        var x0 = (int)MathF.Max(0f, MathF.Floor(MathF.Min(centre.X, tip.X) - reach));
        var x1 = (int)MathF.Min(PictureSize - 1, MathF.Ceiling(MathF.Max(centre.X, tip.X) + reach));
        var y0 = (int)MathF.Max(0f, MathF.Floor(MathF.Min(centre.Y, tip.Y) - reach));
        var y1 = (int)MathF.Min(PictureSize - 1, MathF.Ceiling(MathF.Max(centre.Y, tip.Y) + reach));
        for (var y = y0; y <= y1; y++)
        {
            Columns(direction, y + 0.5f - centre.Y, reach, x0, x1, out var from, out var to);
            for (var x = from; x <= to; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                var t = Math.Clamp(Vector2.Dot(p, direction) / Length, 0f, 1f);
                var distance = Vector2.Distance(p, direction * (t * Length));
                var half = (HubWidth + (TipWidth - HubWidth) * t) * 0.5f + grow;
                var cover = Math.Clamp(half - distance + 0.5f, 0f, 1f);
                if (cover > 0f)
                {
                    picture.BlendPixel(x, y, color.WithAlpha(color.A * cover));
                }
            }
        }
    }

    // The columns of a row that can be covered: within reach of the needle's line (a pixel farther from the line is
    // farther from the needle, so its cover is 0). A slanted needle's bounding box is mostly empty, and painting it
    // pixel by pixel on every turn was a tenth of a millisecond a frame in play. One column of slack either side
    // keeps rounding from ever cutting a covered pixel.
    private static void Columns(Vector2 direction, float rowY, float reach, int x0, int x1, out int from, out int to)
    {
        from = x0;
        to = x1;
        if (MathF.Abs(direction.Y) < 0.05f)
        {
            return;
        }

        // |p.x * d.y - p.y * d.x| < reach, solved for p.x.
        var a = (rowY * direction.X - reach) / direction.Y;
        var b = (rowY * direction.X + reach) / direction.Y;
        var centreX = PictureSize * 0.5f;
        from = Math.Max(x0, (int)MathF.Floor(MathF.Min(a, b) + centreX - 0.5f) - 1);
        to = Math.Min(x1, (int)MathF.Ceiling(MathF.Max(a, b) + centreX - 0.5f) + 1);
    }
}
