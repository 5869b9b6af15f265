using System.Runtime.InteropServices;

namespace Platform.Tests.Services;

/// <summary>What can stand where the game expects a file: the things a damaged or hostile data directory holds.</summary>
public enum Stand
{
    Fifo,
    Directory,

    /// <summary>A symbolic link to /dev/zero: a device that never ends.</summary>
    Device,

    /// <summary>A symbolic link whose target does not exist.</summary>
    DanglingLink,
}

internal static class SpecialFiles
{
    public static void Make(string path, Stand stand)
    {
        switch (stand)
        {
            case Stand.Fifo:
                Assert.Equal(0, MakeFifo(path, 0x1A4)); // 0644
                break;
            case Stand.Directory:
                Directory.CreateDirectory(path);
                break;
            case Stand.Device:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> with a time limit that only guards against a hang (nothing measures time): a
    /// read blocked on a FIFO is released by opening the FIFO for writing, and the test fails instead of hanging.
    /// </summary>
    public static void WithinLimit(Action action, params string[] fifos)
    {
        var run = Task.Run(action);
        if (run.Wait(TimeSpan.FromSeconds(60)))
        {
            run.GetAwaiter().GetResult();
            return;
        }

        foreach (var fifo in fifos)
        {
            try
            {
                new FileStream(fifo, FileMode.Open, FileAccess.Write).Dispose();
            }
            catch (IOException)
            {
            }
        }

        Assert.Fail("the game blocked on a file that is not a regular file");
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
