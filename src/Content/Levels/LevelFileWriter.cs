using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Services.Storage;

namespace Content.Levels;

/// <summary>
/// Writes level files: top-level settings one per line and each object on a line of its own, so a change to
/// one object is a one-line diff. Writing is atomic, by the storage code the profile uses; a symbolic link is written
/// through to its target.
/// </summary>
public static class LevelFileWriter
{
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    public static string Format(JsonObject root)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        var first = true;
        foreach (var (name, value) in root)
        {
            if (!first)
            {
                text.Append(",\n");
            }

            first = false;
            text.Append("  ").Append(JsonSerializer.Serialize(name)).Append(": ");
            if (name == "objects" && value is JsonArray objects)
            {
                text.Append("[\n");
                for (var i = 0; i < objects.Count; i++)
                {
                    text.Append("    ").Append(objects[i]?.ToJsonString(Compact) ?? "null");
                    text.Append(i + 1 < objects.Count ? ",\n" : "\n");
                }

                text.Append("  ]");
            }
            else
            {
                text.Append(value?.ToJsonString(Compact) ?? "null");
            }
        }

        text.Append("\n}\n");
        return text.ToString();
    }

    /// <summary>
    /// Where a write to <paramref name="path"/> lands: the file itself, or the final target of a symbolic link, so that
    /// the link stays a link and the file it points to gets the new text.
    /// </summary>
    public static string Destination(string path)
    {
        var info = new FileInfo(Path.GetFullPath(path));
        return info.LinkTarget is null ? info.FullName : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
    }

    /// <summary>
    /// Null when the file at <paramref name="path"/> may be replaced; otherwise one line saying why not. A file marked
    /// read-only is refused even where the user could write it anyway (as root can): the mark says leave it alone.
    /// </summary>
    public static string? CannotWrite(string path)
    {
        var target = Destination(path);
        var name = Path.GetFileName(path);
        try
        {
            if (File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly))
            {
                return $"{name} is read-only; make it writable to write into it";
            }

            // Opened for writing without changing a byte: the same test the replace will meet.
            using (new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot write {name} ({ex.Message})";
        }

        return null;
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> (a symbolic link's target, see <see cref="Destination"/>) with the
    /// level, keeping the old file's permissions.
    /// </summary>
    public static void WriteAtomic(string path, JsonObject root) => WriteAtomic(path, new UTF8Encoding(false).GetBytes(Format(root)));

    /// <summary>
    /// Replaces the file at <paramref name="path"/> (a symbolic link's target) with <paramref name="bytes"/> the way
    /// the profile is saved: a temporary file beside it, flushed to disk, renamed over it, the directory flushed; the
    /// old file's permissions are kept. On failure the old file is left as it was and the exception is rethrown.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, IFileLayer? files = null) =>
        AtomicFile.Write(new ModeKeepingFiles(files ?? DiskFileLayer.Instance), Destination(path), bytes);
}
