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
    // Compact, and letters beyond ASCII written as themselves: a level's title in any language stays readable.
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(JsonObject root)
    {
        var settings = new List<KeyValuePair<string, JsonNode?>>();
        var objects = new List<JsonNode?>();
        foreach (var property in root)
        {
            settings.Add(property);
            if (property.Key == "objects" && property.Value is JsonArray array)
            {
                objects.AddRange(array);
            }
        }

        return Format(settings, objects, original: null);
    }

    /// <summary>
    /// The text of a level with these top-level <paramref name="settings"/> in order, the "objects" entry among them
    /// written as <paramref name="objects"/>, one to a line. A node <paramref name="original"/> gives a one-line text for
    /// is written as that text (its line as the file had it); others compact, without escaping letters beyond ASCII.
    /// </summary>
    internal static string Format(IEnumerable<KeyValuePair<string, JsonNode?>> settings, IReadOnlyList<JsonNode?> objects, Func<JsonNode, string?>? original)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        var first = true;
        foreach (var (name, value) in settings)
        {
            if (!first)
            {
                text.Append(",\n");
            }

            first = false;
            text.Append("  ").Append(JsonSerializer.Serialize(name)).Append(": ");
            if (name == "objects")
            {
                text.Append("[\n");
                for (var i = 0; i < objects.Count; i++)
                {
                    text.Append("    ").Append(Text(objects[i], original));
                    text.Append(i + 1 < objects.Count ? ",\n" : "\n");
                }

                text.Append("  ]");
            }
            else
            {
                text.Append(Text(value, original));
            }
        }

        text.Append("\n}\n");
        return text.ToString();
    }

    private static string Text(JsonNode? node, Func<JsonNode, string?>? original) =>
        node is null ? "null" : original?.Invoke(node) is { } kept && !kept.Contains('\n') ? kept : node.ToJsonString(Compact);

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
