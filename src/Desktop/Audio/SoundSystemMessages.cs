using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Logging;

namespace Desktop.Audio;

/// <summary>
/// On Linux the sound system's library (ALSA) prints its own complaints straight to standard error while the audio
/// device is looked for: on a machine without sound, some 35 lines at every start. Its error handler is set here,
/// before the window library loads it (the same library is loaded once per process, so the handler is shared), and
/// the complaints become one line in the game's log. The library may call the handler from the audio thread too; the
/// count is kept atomically and the lines are written on the main thread.
/// </summary>
internal static unsafe class SoundSystemMessages
{
    private const string Library = "libasound.so.2";

    // Process-wide, as the library's handler is.
    private static int _count;
    private static string? _first;
    private static bool _installed;

    /// <summary>Sets the handler, once; false where there is no such library (another system, no ALSA).</summary>
    public static bool Install()
    {
        if (_installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad(Library, out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return false;
        }

        // The handler is variadic in C; the fixed arguments arrive as in any call, and the rest is left unread.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnError);
        _installed = true;
        return true;
    }

    /// <summary>Writes one line for the complaints since the last call, if there were any.</summary>
    public static void DrainInto(EngineLog log)
    {
        if (Volatile.Read(ref _count) == 0)
        {
            return;
        }

        var first = _first;
        var count = Interlocked.Exchange(ref _count, 0);
        log.Info($"The sound system reported {count} problems (the first: {first})");
        _first = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        if (Interlocked.Increment(ref _count) == 1)
        {
            // The format is read as it stands: its arguments are not reachable from here.
            _first = $"{Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)}";
        }
    }
}
