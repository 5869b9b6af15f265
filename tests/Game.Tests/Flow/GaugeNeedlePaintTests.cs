/*
 * Holds GaugeNeedle.Paint to a slow reference painter, byte for byte, at angles that include the
 * axes, a negative angle and one past 270 degrees. Reference works out each pixel's cover from its
 * distance to the needle's centre line, and the test compares the two pictures.
 */
using System.Numerics;
using Content.Screens;
using Platform.UI;
using PColor = Platform.Mathematics.Color;

namespace Game.Tests.Flow;

public class GaugeNeedlePaintTests
{
    // Every pixel of the needle's bounding box tested one by one: what the painting must come to at every angle.
    private static Picture Reference(float degrees)
    {
        const int size = GaugeNeedle.PictureSize;
        var picture = new Picture("Reference", size, size);
        var angle = degrees * MathF.PI / 180f;
        // Y is negated because picture rows run downward: 90 degrees gives (0, -1), which points
        // up.
        var direction = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
        // The dark outline, 3 pixels wider, goes first so that the light face is blended over it.
        foreach (var (grow, color) in new[] { (3f, PColor.ParseHex("#1B2A49")), (0f, PColor.ParseHex("#FFFDF7")) })
        {
            var centre = new Vector2(size * 0.5f);
            const float length = size * 0.5f - 6f;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                    var t = Math.Clamp(Vector2.Dot(p, direction) / length, 0f, 1f);
                    var distance = Vector2.Distance(p, direction * (t * length));
                    // The half-width shrinks from 8 at the hub to 3 at the tip, 5.5 halfway.
                    var half = (16f + (6f - 16f) * t) * 0.5f + grow;
                    var cover = Math.Clamp(half - distance + 0.5f, 0f, 1f);
                    if (cover > 0f)
                    {
                        picture.BlendPixel(x, y, color.WithAlpha(color.A * cover));
                    }
                }
            }
        }

        return picture;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(2.9f)]
    [InlineData(17.5f)]
    [InlineData(45f)]
    [InlineData(89.8f)]
    [InlineData(90f)]
    [InlineData(133.3f)]
    [InlineData(180f)]
    [InlineData(-61.7f)]
    [InlineData(270.1f)]
    public void The_needle_is_painted_exactly_as_testing_every_pixel_of_its_box_paints_it(float degrees)
    {
        var picture = GaugeNeedle.NewPicture();
        // Leftover bytes show whether Paint clears the picture first.
        Array.Fill(picture.Pixels, (byte)7);

        GaugeNeedle.Paint(picture, degrees);

        Assert.Equal(Reference(degrees).Pixels, picture.Pixels);
    }
}
