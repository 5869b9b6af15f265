using Platform.UI;

namespace Content.Screens;

/// <summary>The level HUD's small pictures, painted once: a person (the rope's load and the people caught) and the summit flag.</summary>
public static class HudIcons
{
    private static readonly Lazy<Picture> PersonPicture = new(() => PaintPerson(96));

    private static readonly Lazy<Picture> FlagPicture = new(() => PaintFlag(96));

    /// <summary>A person: a round head over rounded shoulders, white with a dark rim (read-only once painted).</summary>
    public static Picture Person => PersonPicture.Value;

    /// <summary>A flag on a pole: the top of the wall (read-only once painted).</summary>
    public static Picture Flag => FlagPicture.Value;

    private static Picture PaintPerson(int size)
    {
        var picture = new Picture("HudPerson", size, size);
        var head = new Vector2(size * 0.5f, size * 0.3f);
        var headRadius = size * 0.2f;
        // The shoulders: the top half of a wide ellipse standing on the bottom edge.
        var body = new Vector2(size * 0.5f, size * 0.98f);
        var bodyRadius = new Vector2(size * 0.4f, size * 0.44f);
        const float rim = 5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Signed distance (pixels) inside each shape, positive inside; the body's is an approximation.
                var inHead = headRadius - Vector2.Distance(p, head);
                var q = (p - body) / bodyRadius;
                var inBody = (1f - q.Length()) * MathF.Min(bodyRadius.X, bodyRadius.Y);
                var inside = MathF.Max(inHead, y < body.Y ? inBody : -1f);
                if (inside <= -rim)
                {
                    continue;
                }

                var ink = Math.Clamp(inside + rim, 0f, 1f);
                var face = Math.Clamp(inside, 0f, 1f);
                picture.SetPixel(x, y, Color.Lerp(ScreenStyle.Night, Color.White, face).WithAlpha(ink));
            }
        }

        picture.MarkChanged();
        return picture;
    }

    private static Picture PaintFlag(int size)
    {
        var picture = new Picture("HudFlag", size, size);
        var pole = ScreenStyle.Paper;
        var cloth = ScreenStyle.Berry;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)size;
                var v = y / (float)size;
                Color? c = null;
                if (u >= 0.2f && u < 0.29f && v >= 0.08f)
                {
                    c = pole;
                }
                else if (u >= 0.29f && v >= 0.1f && v < 0.52f)
                {
                    // A pennant narrowing to its tip, with a little wave.
                    var along = (u - 0.29f) / 0.62f;
                    var middle = 0.31f + 0.03f * MathF.Sin(along * MathF.PI * 2f);
                    if (along <= 1f && MathF.Abs(v - middle) < 0.21f * (1f - along * 0.8f))
                    {
                        c = cloth;
                    }
                }

                if (c is { } colour)
                {
                    picture.SetPixel(x, y, colour);
                }
            }
        }

        picture.MarkChanged();
        return picture;
    }
}
