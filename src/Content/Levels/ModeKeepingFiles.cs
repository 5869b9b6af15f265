using Platform.Services.Storage;

namespace Content.Levels;

/// <summary>
/// The disk as the storage code sees it, except that a file renamed over another takes on the permissions of the
/// file it replaces: a level rewritten in place stays as readable (or as private) as its author made it.
/// </summary>
internal sealed class ModeKeepingFiles(IFileLayer files) : IFileLayer
{
    public bool FileExists(string path) => files.FileExists(path);

    public FileKind KindOf(string path) => files.KindOf(path);

    public bool DirectoryExists(string path) => files.DirectoryExists(path);

    public void CreateDirectory(string path) => files.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) => files.ReadAllBytes(path);

    public Stream Create(string path) => files.Create(path);

    public Stream OpenAppend(string path) => files.OpenAppend(path);

    public void FlushToDisk(Stream stream) => files.FlushToDisk(stream);

    public void Replace(string source, string destination)
    {
        if (!OperatingSystem.IsWindows() && files.FileExists(destination))
        {
            File.SetUnixFileMode(source, File.GetUnixFileMode(destination));
        }

        files.Replace(source, destination);
    }

    public void Move(string source, string destination) => files.Move(source, destination);

    public void Delete(string path) => files.Delete(path);

    public void FlushDirectory(string directory) => files.FlushDirectory(directory);

    public IReadOnlyList<string> FileNamesStartingWith(string directory, string prefix) => files.FileNamesStartingWith(directory, prefix);
}
