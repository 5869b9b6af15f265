using System.Globalization;

namespace Desktop.Windowing;

/// <summary>
/// F12 screenshots into the data directory's screenshots/ folder. The shipped Raylib library also captures on F12
/// by itself: at the end of the frame whose input poll saw the key (one frame before our frame sees it), it writes
/// "screenshotNNN.png" (NNN counting from 000 in each run) into the directory that was current when the window
/// opened, reading the back buffer after the swap. So the window is opened with our screenshots/ folder as the
/// current directory, which keeps the library's file out of the player's working directory; when our frame sees
/// F12 we save the finished frame under a dated name and delete the library's copy, leaving one good file.
/// Ctrl+F12 (the library's GIF recording) also lands in that folder; we leave it alone.
/// </summary>
internal sealed class ScreenshotRouter
{
    private readonly string _directory;
    private int _nativeCounter;

    public ScreenshotRouter(string directory) => _directory = directory;

    public string Directory => _directory;

    /// <summary>Runs <paramref name="open"/> with the screenshots folder as the current directory, then restores it.</summary>
    public void OpenWindowInside(Action open)
    {
        var previous = Environment.CurrentDirectory;
        var moved = false;
        try
        {
            System.IO.Directory.CreateDirectory(_directory);
            Environment.CurrentDirectory = _directory;
            moved = true;
        }
        catch (IOException)
        {
            // No writable data folder: the library's capture stays in the working directory; ours is still saved.
        }
        catch (UnauthorizedAccessException)
        {
        }

        try
        {
            open();
        }
        finally
        {
            if (moved)
            {
                Environment.CurrentDirectory = previous;
            }
        }
    }

    /// <summary>
    /// In the frame where F12 is seen, after everything is drawn and before EndDrawing: saves the frame and removes
    /// the library's own capture. Returns the saved path, or null.
    /// </summary>
    public string? CaptureBeforeEndDrawing()
    {
        var target = Path.Combine(_directory, "summit-haul-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
        var saved = FrameCapture.SaveBackBuffer(target) ? target : null;
        RemoveNativeCapture();
        return saved;
    }

    /// <summary>After EndDrawing of that frame: a library build that captures in the same frame is cleaned up too.</summary>
    public void AfterEndDrawing()
    {
        RemoveNativeCapture();
        _nativeCounter++;
    }

    private void RemoveNativeCapture()
    {
        var native = Path.Combine(_directory, string.Create(CultureInfo.InvariantCulture, $"screenshot{_nativeCounter:000}.png"));
        try
        {
            File.Delete(native);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
