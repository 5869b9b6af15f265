namespace Platform.Services.Storage;

/// <summary>Replaces a file's contents so that a crash at any point leaves either the old file or the new one.</summary>
public static class AtomicFile
{
    /// <summary>The temporary file beside <paramref name="path"/> that a write goes through; a leftover one is swept at start-up.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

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
