using Raylib_cs;

namespace Game.Tests.Drawing;

/// <summary>The pixels a drawing leaves in the window's back buffer (needs an open window).</summary>
internal static class ScreenPixels
{
    /// <summary>Runs <paramref name="draw"/> in a frame of its own and reads the picture back, row after row from the top.</summary>
    public static Raylib_cs.Color[] Capture(int width, int height, Action draw, bool clear = false)
    {
        Raylib.BeginDrawing();
        if (clear)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var pixels = new Raylib_cs.Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                pixels[y * width + x] = Raylib.GetImageColor(image, x, y);
            }
        }

        Raylib.UnloadImage(image);
        return pixels;
    }

    /// <summary>Pixels whose colour differs by more than <paramref name="tolerance"/> in a channel.</summary>
    public static int Differing(Raylib_cs.Color[] a, Raylib_cs.Color[] b, int tolerance = 3)
    {
        var differing = 0;
        for (var i = 0; i < a.Length; i++)
        {
            differing += Math.Abs(a[i].R - b[i].R) > tolerance || Math.Abs(a[i].G - b[i].G) > tolerance || Math.Abs(a[i].B - b[i].B) > tolerance ? 1 : 0;
        }

        return differing;
    }
}
