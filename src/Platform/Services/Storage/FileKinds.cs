using System.Runtime.InteropServices;

namespace Platform.Services.Storage;

/// <summary>What a path names, as far as reading and writing it goes.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, socket or device: opening a FIFO to read waits for a writer, and a device such as /dev/zero never ends.</summary>
    Other,
}

/// <summary>
/// Tells what sits at a path without opening it, so a file the game reads or appends to can be refused before an
/// open that would block or a read that would never end. .NET cannot tell a FIFO or a device from a file, so on
/// Linux this asks statx(2) (symbolic links followed); elsewhere directories are told apart, Windows devices too,
/// and anything else counts as a regular file.
/// </summary>
public static unsafe class FileKinds
{
    public static FileKind Of(string path)
    {
        if (Libc.Functions is { Statx: not null } libc)
        {
            var name = Marshal.StringToCoTaskMemUTF8(path);
            var buffer = stackalloc byte[Libc.StatxSize];
            try
            {
                if (libc.Statx(Libc.AtFdCwd, (byte*)name, 0, Libc.StatxType, buffer) == 0
                    && (*(uint*)(buffer + Libc.StatxMaskOffset) & Libc.StatxType) != 0)
                {
                    return (*(ushort*)(buffer + Libc.StatxModeOffset) & 0xF000) switch
                    {
                        0x8000 => FileKind.Regular,
                        0x4000 => FileKind.Directory,
                        _ => FileKind.Other,
                    };
                }
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }

            // The call failed (a missing file, a path we may not look into): the managed answer below says which.
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        if (!File.Exists(path) || LeadsNowhere(path))
        {
            return FileKind.Missing;
        }

        return OperatingSystem.IsWindows() && (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    // A symbolic link whose target is gone (or a loop of links): nothing can be read through it.
    private static bool LeadsNowhere(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null && File.ResolveLinkTarget(path, returnFinalTarget: true) is not { Exists: true };
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>What a message says of a path of <paramref name="kind"/>, as a clause: "it is a directory, not a file".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "it is a directory, not a file",
        FileKind.Other => "it is a pipe, socket or device, not a regular file",
        FileKind.Missing => "it does not exist",
        _ => "it is a regular file",
    };
}
