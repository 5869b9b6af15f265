using System.Runtime.InteropServices;

namespace Platform.Services.Storage;

/// <summary>
/// fsync of a directory. A rename is atomic, but until the directory's own entry list reaches the disk a power cut
/// can bring back the old name; .NET has no managed way to open a directory, so on Linux this calls libc's
/// open/fsync/close through function pointers. Elsewhere it does nothing: Windows commits the rename's metadata
/// itself, and other systems keep the plain rename.
/// </summary>
internal static unsafe class DirectorySync
{
    // O_RDONLY | O_CLOEXEC (the same on every Linux CPU); a directory opens read-only without O_DIRECTORY, whose value differs by CPU.
    private const int Flags = 0x80000;

    private static readonly Functions? Libc = OperatingSystem.IsLinux() ? Functions.Load() : null;

    public static void Flush(string directory)
    {
        var libc = Libc;
        if (libc is null)
        {
            return;
        }

        var path = Marshal.StringToCoTaskMemUTF8(directory);
        try
        {
            var fd = libc.Open((byte*)path, Flags);
            if (fd < 0)
            {
                return;
            }

            // Some file systems refuse to fsync a directory (EINVAL); the rename is still atomic there.
            _ = libc.Fsync(fd);
            _ = libc.Close(fd);
        }
        finally
        {
            Marshal.FreeCoTaskMem(path);
        }
    }

    private sealed class Functions
    {
        public delegate* unmanaged<byte*, int, int> Open;
        public delegate* unmanaged<int, int> Fsync;
        public delegate* unmanaged<int, int> Close;

        public static Functions? Load()
        {
            if (!NativeLibrary.TryLoad("libc", out var handle) && !NativeLibrary.TryLoad("libc.so.6", out handle))
            {
                return null;
            }

            if (!NativeLibrary.TryGetExport(handle, "open", out var open)
                || !NativeLibrary.TryGetExport(handle, "fsync", out var fsync)
                || !NativeLibrary.TryGetExport(handle, "close", out var close))
            {
                return null;
            }

            return new Functions
            {
                Open = (delegate* unmanaged<byte*, int, int>)open,
                Fsync = (delegate* unmanaged<int, int>)fsync,
                Close = (delegate* unmanaged<int, int>)close,
            };
        }
    }
}
