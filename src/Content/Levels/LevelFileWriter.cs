using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Content.Levels;

/// <summary>
/// Writes level files: top-level settings one per line and each object on a line of its own, so a change to
/// one object is a one-line diff. Writing is atomic: a temporary file beside the target, flushed, then renamed.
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

    public static void WriteAtomic(string path, JsonObject root)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        var temp = Path.Combine(directory, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(Format(root));
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
