using System.Runtime.InteropServices;

namespace Game.Tests.CommandLine;

/// <summary>Named pipes for tests: a path that opens like a file and then waits for the other end.</summary>
internal static class Fifo
{
    public static void Make(string path) => Assert.Equal(0, MakeFifo(path, 0x1A4)); // 0644

    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
