using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>Saves what has been drawn this frame as a PNG.</summary>
public static class FrameCapture
{
    /// <summary>Call after everything is drawn and before EndDrawing (the back buffer is read).</summary>
    public static bool SaveBackBuffer(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
