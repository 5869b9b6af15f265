using System.Diagnostics;
using System.Globalization;

namespace Platform.Services.Storage;

/// <summary>Replaces a file's contents so that a crash at any point leaves either the old file or the new one.</summary>
public static class AtomicFile
{
    private const string Suffix = ".tmp";

    /// <summary>
    /// A new temporary file beside <paramref name="path"/> for one write: <c>NAME.PID-RANDOM.tmp</c>. The process id
    /// tells the start-up sweep whose file it is (a running process's file is left alone); the random part keeps two
    /// writers in one process apart.
    /// </summary>
#pragma warning disable RS0030 // A file name that no other writer picks, never game state: the seeded source would repeat it in every process.
    public static string TempPathFor(string path) =>
        string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}{Suffix}");
#pragma warning restore RS0030

    /// <summary>
    /// True when <paramref name="fileName"/> is a temporary file of a write to <paramref name="targetName"/>;
    /// <paramref name="owner"/> is the writing process's id, or 0 for the names older builds used (no owner).
    /// </summary>
    public static bool IsTemporaryOf(string fileName, string targetName, out int owner)
    {
        owner = 0;
        if (fileName == targetName + Suffix || fileName == targetName + Suffix + ".probe")
        {
            return true;
        }

        if (!fileName.StartsWith(targetName + ".", StringComparison.Ordinal) || !fileName.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return false;
        }

        var middle = fileName.AsSpan(targetName.Length + 1, Math.Max(0, fileName.Length - targetName.Length - 1 - Suffix.Length));
        var dash = middle.IndexOf('-');
        return dash > 0 && int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out owner) && owner > 0;
    }

    /// <summary>
    /// True for a temporary file of <paramref name="targetName"/> that no running process can still be writing: its
    /// owner is gone, or the name carries no owner. A file of this process or of another running one is not stale.
    /// </summary>
    public static bool IsStaleTemporaryOf(string fileName, string targetName) =>
        IsTemporaryOf(fileName, targetName, out var owner) && (owner == 0 || !IsRunning(owner));

    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(processId);
            return true;
        }
        catch (ArgumentException)
        {
            // No such process.
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="contents"/> to a temporary file in the same directory, flushes it to disk, renames it
    /// over <paramref name="path"/> and flushes the directory. On failure the old file is untouched, the temporary
    /// file is removed (as far as possible) and the exception is rethrown.
    /// </summary>
    public static void Write(IFileLayer files, string path, ReadOnlySpan<byte> contents)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var stream = files.Create(temp))
            {
                stream.Write(contents);
                files.FlushToDisk(stream);
            }

            files.Replace(temp, path);
        }
        catch
        {
            TryDelete(files, temp);
            throw;
        }

        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            files.FlushDirectory(directory);
        }
    }

    private static void TryDelete(IFileLayer files, string path)
    {
        try
        {
            if (files.FileExists(path))
            {
                files.Delete(path);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
