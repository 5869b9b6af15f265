using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Logging;
using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>
/// The window library's own messages ("WARNING: AUDIO: Failed to initialize playback device", shader and texture
/// notes) go into the game's log instead of standard output, where they would land between the lines a run prints
/// (the JSON line of --bench). Raylib calls back from whichever thread logs (the audio thread too), so lines are
/// queued under a lock and handed to the engine log on the main thread by <see cref="DrainInto"/>; lines logged
/// before the engine exists (opening the window) wait in the queue. The callback is process-wide, as the library
/// is: one window per process.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    /// <summary>Lines kept while nobody drains: a library that logs in a loop cannot grow the queue for ever.</summary>
    private const int QueueLimit = 256;

    // Process-wide on purpose: the native callback has nowhere else to put a line.
    private static readonly Queue<(LogLevel Level, string Message)> Pending = new();
    private static bool _installed;
    private static int _dropped;

    /// <summary>Routes the library's messages here, at warning level and above; call before the window opens.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_installed)
        {
            return;
        }

        Raylib.SetTraceLogCallback(&OnMessage);
        _installed = true;
    }

    /// <summary>Hands the queued lines to <paramref name="log"/>, prefixed so a reader knows where they came from.</summary>
    public static void DrainInto(EngineLog log)
    {
        lock (Pending)
        {
            while (Pending.Count > 0)
            {
                var (level, message) = Pending.Dequeue();
                log.Write(level, "Raylib: " + message);
            }

            if (_dropped > 0)
            {
                log.Warning($"Raylib: {_dropped} more messages were dropped");
                _dropped = 0;
            }
        }
    }

    /// <summary>After the engine is gone: what is left goes to <paramref name="error"/> (standard error).</summary>
    public static void DrainInto(TextWriter error)
    {
        lock (Pending)
        {
            while (Pending.Count > 0)
            {
                error.WriteLine("Raylib: " + Pending.Dequeue().Message);
            }
        }
    }

    /// <summary>Queues one message as the library's callback does (tests feed it here).</summary>
    internal static void Add(TraceLogLevel level, string message)
    {
        var ours = level >= TraceLogLevel.Error ? LogLevel.Error : level == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
        lock (Pending)
        {
            if (Pending.Count >= QueueLimit)
            {
                _dropped++;
                return;
            }

            Pending.Enqueue((ours, message));
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            Add((TraceLogLevel)level, Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception)
        {
            // An exception must not cross back into native code; a message that cannot be formatted is lost.
        }
    }
}
