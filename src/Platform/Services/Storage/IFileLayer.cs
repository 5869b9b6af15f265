namespace Platform.Services.Storage;

/// <summary>
/// The few file operations the services need. The services go through this layer rather than
/// <see cref="File"/> so tests can make a disk full, an I/O error mid-write or a failing rename happen on cue.
/// Every method may throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>; callers catch.
/// </summary>
public interface IFileLayer
{
    bool FileExists(string path);

    /// <summary>What is at <paramref name="path"/>; check it before opening a file that may be a FIFO or a device.</summary>
    FileKind KindOf(string path);

    bool DirectoryExists(string path);

    void CreateDirectory(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates the file, or empties it if it exists, for writing.</summary>
    Stream Create(string path);

    /// <summary>Opens the file for writing at its end, creating it if absent; the stream can also be read and truncated.</summary>
    Stream OpenAppend(string path);

    /// <summary>Pushes what was written to <paramref name="stream"/> through every cache to the disk (fsync).</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, replacing it; atomic on one file system.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames a file or a directory without replacing: fails if <paramref name="destination"/> exists.</summary>
    void Move(string source, string destination);

    void Delete(string path);

    /// <summary>Makes the directory's entries (a rename into it) durable. Best effort: file systems that cannot do it are ignored.</summary>
    void FlushDirectory(string directory);

    /// <summary>Names (not paths) of the files in <paramref name="directory"/> that begin with <paramref name="prefix"/>.</summary>
    IReadOnlyList<string> FileNamesStartingWith(string directory, string prefix);
}

/// <summary>The real disk.</summary>
public sealed class DiskFileLayer : IFileLayer
{
    public static readonly DiskFileLayer Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public FileKind KindOf(string path) => FileKinds.Of(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    // Unbuffered: every Write goes straight to the system, so a failure surfaces at the Write that caused it.
    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);

    public Stream OpenAppend(string path)
    {
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination)
    {
        if (Directory.Exists(source))
        {
            Directory.Move(source, destination);
        }
        else
        {
            File.Move(source, destination, overwrite: false);
        }
    }

    public void Delete(string path) => File.Delete(path);

    public void FlushDirectory(string directory) => DirectorySync.Flush(directory);

    public IReadOnlyList<string> FileNamesStartingWith(string directory, string prefix)
    {
        var names = new List<string>();
        if (!Directory.Exists(directory))
        {
            return names;
        }

        foreach (var path in Directory.EnumerateFiles(directory))
        {
            var name = Path.GetFileName(path);
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                names.Add(name);
            }
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
