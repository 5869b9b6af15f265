using Platform.Services;
using Platform.Services.Storage;

namespace Desktop.CommandLine;

/// <summary>
/// What a run settles before it touches a file: the data directory is held for this process, so a second copy on
/// the same directory stops here with one line instead of losing one run's progress to the other's saves; then the
/// files the run is to write (a recording, a screenshot) are proved writable, so a bad destination is said at once
/// rather than after a long run. Disposing lets the directory go.
/// </summary>
internal sealed class RunStart : IDisposable
{
    private readonly DataDirectoryLock? _lock;

    private RunStart(DataDirectoryLock? held, FileStream? recording, string? warning)
    {
        _lock = held;
        Recording = recording;
        Warning = warning;
    }

    /// <summary>The recording file, open and empty, when the run records.</summary>
    public FileStream? Recording { get; }

    /// <summary>A line for the log when the directory could not be locked although the game can use it.</summary>
    public string? Warning { get; }

    /// <summary>The line a second copy gets.</summary>
    public static string InUseLine(string directory) =>
        $"error: the data directory {directory} is in use by another running game; close that game first, or choose another directory with --data-dir DIR";

    /// <param name="dataDirectory">The directory the run keeps its files in.</param>
    /// <param name="screenshot">The run saves <see cref="LaunchOptions.Screenshot"/> (a windowed run).</param>
    /// <returns>Null when the run must not start; the reason is then written to <paramref name="error"/> as one line.</returns>
    public static RunStart? Begin(LaunchOptions options, string dataDirectory, bool screenshot, TextWriter error)
    {
        string? warning = null;
        switch (DataDirectoryLock.TryAcquire(dataDirectory, out var held, out var problem))
        {
            case DataDirectoryClaim.InUse:
                error.WriteLine(InUseLine(Path.GetFullPath(dataDirectory)));
                return null;
            case DataDirectoryClaim.Unavailable when FileKinds.Of(Path.Combine(dataDirectory, DataDirectoryLock.FileName)) != FileKind.Missing:
                // The lock file is there but cannot be locked (not a regular file, not readable): play on, unguarded,
                // and say so. Without one the directory cannot be written, and the game's own warning says that.
                warning = $"The data directory {dataDirectory} cannot be locked ({problem}); a second copy of the game on it would not be stopped.";
                break;
        }

        if (!Checked(options, screenshot, error, out var recording))
        {
            held?.Dispose();
            return null;
        }

        return new RunStart(held, recording, warning);
    }

    private static bool Checked(LaunchOptions options, bool screenshot, TextWriter error, out FileStream? recording)
    {
        recording = null;
        if (screenshot && options.Screenshot is { } picture && WritableProblem(picture) is { } pictureProblem)
        {
            error.WriteLine($"error: --screenshot: '{picture}' cannot be written ({pictureProblem})");
            return false;
        }

        if (options.Record is not { } record)
        {
            return true;
        }

        var kind = FileKinds.Of(record);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            error.WriteLine($"error: --record: '{record}' cannot be written ({FileKinds.Describe(kind)})");
            return false;
        }

        try
        {
            recording = new FileStream(record, FileMode.Create, FileAccess.Write, FileShare.Read);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: --record: '{record}' cannot be written ({e.Message})");
            return false;
        }
    }

    // Why nothing can be written at path, or null: the path is a regular file or free, its folder exists (made here,
    // as the capture would) and a file can be made in it. An existing file is opened for writing and left as it was.
    private static string? WritableProblem(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return FileKinds.Describe(kind);
        }

        try
        {
            if (kind == FileKind.Regular)
            {
                new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();
                return null;
            }

            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public void Dispose()
    {
        Recording?.Dispose();
        _lock?.Dispose();
    }
}
