using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>A press (down) or release of the left mouse button, where the pointer was then (window pixels, y down).</summary>
internal readonly record struct MouseButtonEvent(bool Down, Vector2 Position);

/// <summary>
/// Every press and release of the left mouse button, as the window system reported it. Raylib only keeps whether
/// the button is down at the end of each input poll, so a click whose press and release both arrive between two
/// frames (a touchpad tap, a quick click on a slow frame) would never be seen. The shipped library keeps its window
/// system's functions private, but not stripped: on Linux their addresses are read once from the library's own
/// symbol table, and a callback is put in front of Raylib's that queues each event and then hands it on, so Raylib
/// sees everything it saw before. Where that is not possible (another system, a stripped build) <see cref="Hooked"/>
/// is false and the caller falls back to reading the button's state each frame.
/// Callbacks come on the main thread, inside the library's input poll.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    /// <summary>Events kept between two frames; a flood beyond it (nobody draining) drops the newest.</summary>
    private const int Capacity = 64;

    // Process-wide, as the window and its native callback are: one window per process.
    private static readonly Queue<MouseButtonEvent> Queue = new(Capacity);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    // Found once per process: the library's file does not change while it is loaded.
    private static readonly Lazy<(string? Problem, nint Current, nint Set)> Functions = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    public static bool Hooked { get; private set; }

    /// <summary>Why the hook could not be put in place, for the log; null once it is.</summary>
    public static string? Problem { get; private set; }

    /// <summary>Puts the hook in front of Raylib's mouse-button callback; call once, after the window opened.</summary>
    public static void Install()
    {
        if (Hooked)
        {
            return;
        }

        Problem = TryInstall();
        Hooked = Problem is null;
    }

    /// <summary>Moves the events since the last call, oldest first, into <paramref name="into"/>.</summary>
    public static void Drain(List<MouseButtonEvent> into)
    {
        while (Queue.Count > 0)
        {
            into.Add(Queue.Dequeue());
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && (action == Press || action == Release) && Queue.Count < Capacity)
        {
            // Raylib's own pointer position is current here: motion events are handled before the button's.
            Queue.Enqueue(new MouseButtonEvent(action == Press, Raylib.GetMousePosition()));
        }

        if (_previous is not null)
        {
            _previous(window, button, action, mods);
        }
    }

    /// <summary>
    /// Finds the window system's functions in the library (reading its symbol table takes some milliseconds); needs
    /// no window, so a start-up thread can do it while the window opens. <see cref="Install"/> does it otherwise.
    /// </summary>
    public static void FindFunctionsAhead() => _ = Functions.Value;

    private static string? TryInstall()
    {
        var (problem, currentAddress, setAddress) = Functions.Value;
        if (problem is not null)
        {
            return problem;
        }

        var current = (delegate* unmanaged[Cdecl]<nint>)currentAddress;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setAddress;
        var window = current();
        if (window == 0)
        {
            return "no window is current";
        }

        _previous = set(window, &OnMouseButton);
        if (_previous is null)
        {
            // Not the library we know (Raylib always sets its own): put things back and read states instead.
            set(window, null);
            return "the library had no mouse callback of its own";
        }

        return null;
    }

    // The addresses of glfwGetCurrentContext and glfwSetMouseButtonCallback, or why they cannot be had.
    private static (string? Problem, nint Current, nint Set) Find()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return ("only done on 64-bit Linux", 0, 0);
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var known = NativeLibrary.GetExport(library, "InitWindow");
            if (dladdr(known, out var info) == 0 || info.FileName == 0)
            {
                return ("the library's file was not found", 0, 0);
            }

            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = ElfSymbols.Functions(File.ReadAllBytes(path), "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols[0] == 0 || symbols[1] == 0)
            {
                return ("the library does not list its window functions", 0, 0);
            }

            return (null, info.Base + (nint)symbols[0], info.Base + (nint)symbols[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return (e.Message, 0, 0);
        }
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
