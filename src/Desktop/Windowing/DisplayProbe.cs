using System.Runtime.InteropServices;

namespace Desktop.Windowing;

/// <summary>
/// Says whether a window can open before the window library is asked for one: on X11 systems the shipped library
/// fails to start without a reachable display and then crashes on its next call (a segmentation fault, nothing on
/// standard error). So the display is tried first the way the library tries it: libX11 loaded by name and
/// XOpenDisplay on $DISPLAY, closed again at once. Windows and macOS always have their desktop; nothing is checked there.
/// </summary>
internal static unsafe class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Why no window can open here, as the end of a sentence, or null when one can.</summary>
    public static string? Problem() => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        ? null
        : Problem(Environment.GetEnvironmentVariable, TryOpen);

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="open">Tries to connect to a display: true when it answered, false when not, null when libX11 is missing.</param>
    public static string? Problem(Func<string, string?> environment, Func<string, bool?> open)
    {
        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "DISPLAY is not set";
        }

        return open(display) switch
        {
            true => null,
            false => $"the X display '{display}' does not answer",
            null => $"the X11 client library ({X11Library}) is not installed",
        };
    }

    /// <summary>The one line a windowed run without a display gets.</summary>
    public static string Line(string problem) =>
        $"error: no display found ({problem}); run with --headless, or set DISPLAY to a running X display";

    private static bool? TryOpen(string display)
    {
        // Left loaded: the window library opens the same library itself right after, and unloading X11 is not safe.
        if (!NativeLibrary.TryLoad(X11Library, out var library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var closeExport))
        {
            return null;
        }

        var open = (delegate* unmanaged<byte*, nint>)openExport;
        var close = (delegate* unmanaged<nint, int>)closeExport;
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = open((byte*)name);
            if (connection == 0)
            {
                return false;
            }

            _ = close(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
