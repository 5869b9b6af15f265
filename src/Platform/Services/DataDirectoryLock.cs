using Platform.Services.Storage;

namespace Platform.Services;

/// <summary>What came of asking for the data directory.</summary>
public enum DataDirectoryClaim
{
    /// <summary>This process holds the directory until the lock is disposed.</summary>
    Held,

    /// <summary>Another running process holds it.</summary>
    InUse,

    /// <summary>The lock could not be taken at all (a directory that cannot be made or written); nobody holds it.</summary>
    Unavailable,
}

/// <summary>
/// One data directory, one running game. Two games on one directory would each keep their own profile in memory and
/// the last to save would win, so a game holds <c>game.lock</c> in the directory open and locked by the operating
/// system for as long as it runs (an advisory lock on Unix, a share mode on Windows); the system drops it when the
/// process ends, however it ends. The file itself stays, empty: removing it would let a third process lock a new
/// file while the second still holds the old one.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock on <paramref name="directory"/>, creating the directory when it is missing. A directory held by
    /// another process is left exactly as it is. <paramref name="problem"/> says why an unavailable lock is.
    /// </summary>
    public static DataDirectoryClaim TryAcquire(string directory, out DataDirectoryLock? held, out string? problem)
    {
        held = null;
        problem = null;
        var full = Path.GetFullPath(directory);
        var path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            var kind = FileKinds.Of(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                problem = $"{FileName}: {FileKinds.Describe(kind)}";
                return DataDirectoryClaim.Unavailable;
            }

            // Opened for reading, so a lock file left read-only still locks; never truncated, so a refused open changes nothing.
            held = new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
            return DataDirectoryClaim.Held;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return DataDirectoryClaim.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return DataDirectoryClaim.Unavailable;
        }
    }

    // .NET reports a lock held elsewhere as a sharing violation: errno EWOULDBLOCK on Unix (11 on Linux, 35 on the
    // BSDs and macOS), ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => _file.Dispose();
}
