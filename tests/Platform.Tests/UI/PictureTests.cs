/*
 * Checks that a picture puts off painting until its pixels are read, and that a later painter
 * replaces a waiting one.
 */
using Platform.Mathematics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PictureTests
{
    private sealed class CountingPainter(Color color) : IPicturePainter
    {
        public int Paints { get; private set; }

        public void Paint(Picture picture)
        {
            Paints++;
            picture.SetPixel(0, 0, color);
        }
    }

    [Fact]
    public void A_painting_left_for_the_reader_is_done_once_when_the_pixels_are_read_by_the_latest_painter()
    {
        var picture = new Picture("p", 2, 2);
        var first = new CountingPainter(Color.White);
        var latest = new CountingPainter(new Color(1f, 0f, 0f));

        picture.PaintWhenRead(first);
        picture.PaintWhenRead(latest);
        // Each request raises the version at once, so it reaches 2 before anything is painted.
        Assert.Equal(2, picture.Version);
        Assert.Equal(0, first.Paints + latest.Paints);

        Assert.Equal(new Color(1f, 0f, 0f), picture.GetPixel(0, 0));
        // A second read through the other accessor must not paint again.
        _ = picture.Pixels;
        Assert.Equal((0, 1), (first.Paints, latest.Paints));
    }
}
