using System.Runtime.InteropServices;

namespace Platform.Services.Storage;

/// <summary>
/// The few libc calls the storage layer needs where .NET has no managed form (fsync of a directory, the type of a
/// file without opening it), bound once through function pointers. Linux only: elsewhere <see cref="Functions"/> is
/// null and the callers fall back to what .NET offers.
/// </summary>
internal static unsafe class Libc
{
    /// <summary>O_RDONLY | O_CLOEXEC, the same on every Linux CPU.</summary>
    public const int OpenReadOnly = 0x80000;

    /// <summary>statx(2): relative paths from the working directory.</summary>
    public const int AtFdCwd = -100;

    /// <summary>statx(2): ask for the file type only.</summary>
    public const uint StatxType = 0x1;

    /// <summary>Bytes of struct statx (the kernel's fixed, CPU-independent layout).</summary>
    public const int StatxSize = 256;

    /// <summary>Offsets of stx_mask (u32) and stx_mode (u16) in struct statx.</summary>
    public const int StatxMaskOffset = 0;
    public const int StatxModeOffset = 28;

    public static readonly Table? Functions = OperatingSystem.IsLinux() ? Table.Load() : null;

    internal sealed class Table
    {
        public delegate* unmanaged<byte*, int, int> Open;
        public delegate* unmanaged<int, int> Fsync;
        public delegate* unmanaged<int, int> Close;

        /// <summary>Null on a libc older than statx (glibc before 2.28).</summary>
        public delegate* unmanaged<int, byte*, int, uint, byte*, int> Statx;

        public static Table? Load()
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

            var table = new Table
            {
                Open = (delegate* unmanaged<byte*, int, int>)open,
                Fsync = (delegate* unmanaged<int, int>)fsync,
                Close = (delegate* unmanaged<int, int>)close,
            };
            if (NativeLibrary.TryGetExport(handle, "statx", out var statx))
            {
                table.Statx = (delegate* unmanaged<int, byte*, int, uint, byte*, int>)statx;
            }

            return table;
        }
    }
}
