using System.Globalization;
using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>
/// Screenshots: frames saved on request, and F12. The shipped Raylib library captures by itself on F12 during
/// EndDrawing ("screenshotNNN.png", Ctrl+F12 records a GIF) into the directory that was current when the window
/// opened. The window is therefore opened with the data directory's screenshots/ folder as the current directory,
/// so Raylib's own capture lands there; after the frame we give the file a dated name and log its path. Where the
/// library did not capture (a build without it), we save the frame ourselves, so there is always exactly one file.
/// </summary>
internal sealed class ScreenshotRouter
{
    private readonly string _directory;
    private int _nativeCounter;
    private Image _pending;
    private bool _hasPending;

    public ScreenshotRouter(string directory) => _directory = directory;

    public string Directory => _directory;

    /// <summary>Runs <paramref name="open"/> with the screenshots folder as the current directory, then restores it.</summary>
    public void OpenWindowInside(Action open)
    {
        var previous = Environment.CurrentDirectory;
        try
        {
            System.IO.Directory.CreateDirectory(_directory);
            Environment.CurrentDirectory = _directory;
        }
        catch (IOException)
        {
            // No writable data folder: Raylib's capture stays in the working directory; ours still works.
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
            Environment.CurrentDirectory = previous;
        }
    }

    /// <summary>
    /// In a frame where F12 was pressed, after everything is drawn and before EndDrawing: keeps a copy of the frame
    /// in case the library does not capture it itself.
    /// </summary>
    public void BeforeEndDrawing()
    {
        if (_hasPending)
        {
            Raylib.UnloadImage(_pending);
        }

        Rlgl.DrawRenderBatchActive();
        _pending = Raylib.LoadImageFromScreen();
        _hasPending = true;
        // A capture left by a crashed run must not be taken for this one (only in our own folder).
        TryDelete(Path.Combine(_directory, NativeName()));
    }

    /// <summary>After EndDrawing of that frame: renames the library's capture, or saves our copy. Returns the path or null.</summary>
    public string? AfterEndDrawing()
    {
        if (!_hasPending)
        {
            return null;
        }

        var nativeName = NativeName();
        _nativeCounter++;
        var target = Path.Combine(_directory, "summit-haul-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
        string? result = null;
        try
        {
            foreach (var folder in Folders())
            {
                var native = Path.Combine(folder, nativeName);
                if (File.Exists(native))
                {
                    System.IO.Directory.CreateDirectory(_directory);
                    File.Move(native, target, overwrite: true);
                    return result = target;
                }
            }

            System.IO.Directory.CreateDirectory(_directory);
            // The library did not capture: our copy is the one file.
            _nativeCounter--;
            return result = Raylib.ExportImage(_pending, target) ? target : null;
        }
        catch (IOException)
        {
            return result;
        }
        catch (UnauthorizedAccessException)
        {
            return result;
        }
        finally
        {
            Raylib.UnloadImage(_pending);
            _hasPending = false;
        }
    }

    private string NativeName() => string.Create(CultureInfo.InvariantCulture, $"screenshot{_nativeCounter:000}.png");

    private string[] Folders() => new[] { _directory, Environment.CurrentDirectory };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
