using Platform.UI;

namespace Content.Art.Emojis;

/// <summary>
/// Anti-aliased shapes painted into a <see cref="Picture"/>: discs, rings, thick segments and arcs. Each shape's
/// edge is smoothed over one pixel from its distance field, then blended over what is already there.
/// Coordinates are in pixels from the top left.
/// </summary>
internal sealed class PicturePainter
{
    public PicturePainter(Picture picture) => Picture = picture;

    public Picture Picture { get; }

    /// <summary>A disc whose colour runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void Disc(float cx, float cy, float r, Color top, Color? bottom = null)
    {
        var low = bottom ?? top;
        Cover(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return r - d;
        }, y => Color.Lerp(top, low, Math.Clamp((y - (cy - r)) / (2f * r), 0f, 1f)));
    }

    /// <summary>An ellipse with radii <paramref name="rx"/>, <paramref name="ry"/>.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color color)
    {
        var r = MathF.Min(rx, ry);
        Cover(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            var nx = (x - cx) / rx;
            var ny = (y - cy) / ry;
            return (1f - MathF.Sqrt(nx * nx + ny * ny)) * r;
        }, _ => color);
    }

    public void Ring(float cx, float cy, float r, float thickness, Color color)
    {
        var half = thickness * 0.5f;
        Cover(cx - r - half, cy - r - half, cx + r + half, cy + r + half, (x, y) =>
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return half - MathF.Abs(d - r);
        }, _ => color);
    }

    /// <summary>A segment with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var half = thickness * 0.5f;
        Cover(MathF.Min(x0, x1) - half, MathF.Min(y0, y1) - half, MathF.Max(x0, x1) + half, MathF.Max(y0, y1) + half, (x, y) =>
        {
            var dx = x1 - x0;
            var dy = y1 - y0;
            var len2 = dx * dx + dy * dy;
            var t = len2 > 0f ? Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f) : 0f;
            var px = x0 + dx * t - x;
            var py = y0 + dy * t - y;
            return half - MathF.Sqrt(px * px + py * py);
        }, _ => color);
    }

    /// <summary>A thick polyline through the points (x0, y0, x1, y1, ...).</summary>
    public void Polyline(float thickness, Color color, params float[] points)
    {
        for (var i = 0; i + 3 < points.Length; i += 2)
        {
            Line(points[i], points[i + 1], points[i + 2], points[i + 3], thickness, color);
        }
    }

    /// <summary>
    /// An arc of a circle from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 points right, 90 down).
    /// </summary>
    public void Arc(float cx, float cy, float r, float fromDegrees, float toDegrees, float thickness, Color color)
    {
        const int steps = 24;
        var prevX = 0f;
        var prevY = 0f;
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            var x = cx + MathF.Cos(a) * r;
            var y = cy + MathF.Sin(a) * r;
            if (i > 0)
            {
                Line(prevX, prevY, x, y, thickness, color);
            }

            prevX = x;
            prevY = y;
        }
    }

    private void Cover(float minX, float minY, float maxX, float maxY, Func<float, float, float> inside, Func<float, Color> colorAt)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(minX) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        var x1 = Math.Min(Picture.Width - 1, (int)MathF.Ceiling(maxX) + 1);
        var y1 = Math.Min(Picture.Height - 1, (int)MathF.Ceiling(maxY) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // Pixel centres; the signed distance becomes coverage over one pixel.
                var coverage = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = colorAt(y + 0.5f);
                Picture.BlendPixel(x, y, c.WithAlpha(c.A * coverage));
            }
        }
    }
}
