/*
 * Computes the coin pixel by pixel from each pixel's distance to the centre. The first read of the
 * shared coin paints it at 128 pixels and later reads return that same picture, while a direct
 * call to the painter makes a new one.
 */
using Platform.UI;

namespace Content.Screens;

/// <summary>The gold coin of the points counter and of the finish coins, painted once.</summary>
public static class CoinPicture
{
    private static readonly Lazy<Picture> Shared = new(() => Paint(128));

    /// <summary>The coin (read-only once painted; shared by every screen).</summary>
    public static Picture Coin => Shared.Value;

    public static Picture Paint(int size)
    {
        var picture = new Picture("Coin", size, size);
        var rim = Color.ParseHex("#E59A00");
        var face = ScreenStyle.Gold;
        var groove = Color.ParseHex("#F2B705");
        var shine = Color.ParseHex("#FFF4B8");
        var centre = (size - 1) * 0.5f;
        var radius = size * 0.48f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - centre;
                var dy = y - centre;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage fades over one pixel at the border: at size 128 the radius is 61.44, so
                // alpha is 1 up to 60.94, 0.5 at 61.44 and 0 from 61.94.
                var edge = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (edge <= 0f)
                {
                    continue;
                }

                Color c;
                if (d > radius * 0.84f)
                {
                    c = rim;
                }
                else if (MathF.Abs(d - radius * 0.64f) < radius * 0.05f)
                {
                    c = groove;
                }
                else
                {
                    c = face;
                }

                // A soft highlight toward the top left.
                var hx = (x - size * 0.36f) / (size * 0.2f);
                var hy = (y - size * 0.32f) / (size * 0.12f);
                var h = 1f - (hx * hx + hy * hy);
                if (h > 0f && d < radius * 0.84f)
                {
                    // The cap of 0.85 keeps some base colour; it is reached once h passes about
                    // 0.57, so the middle of the highlight is flat.
                    c = Color.Lerp(c, shine, Math.Clamp(h * 1.5f, 0f, 0.85f));
                }

                picture.SetPixel(x, y, c.WithAlpha(edge));
            }
        }

        picture.MarkChanged();
        return picture;
    }
}
