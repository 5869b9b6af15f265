using System.Runtime.InteropServices;

namespace Platform.Services.Storage;

/// <summary>
/// fsync of a directory. A rename is atomic, but until the directory's own entry list reaches the disk a power cut
/// can bring back the old name; .NET has no managed way to open a directory, so on Linux this calls libc's
/// open/fsync/close. Elsewhere it does nothing: Windows commits the rename's metadata itself, and other systems keep
/// the plain rename.
/// </summary>
internal static unsafe class DirectorySync
{
    public static void Flush(string directory)
    {
        var libc = Libc.Functions;
        if (libc is null)
        {
            return;
        }

        var path = Marshal.StringToCoTaskMemUTF8(directory);
        try
        {
            // Read-only without O_DIRECTORY, whose value differs by CPU.
            var fd = libc.Open((byte*)path, Libc.OpenReadOnly);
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
}
