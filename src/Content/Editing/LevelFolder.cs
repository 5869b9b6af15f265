using System.Globalization;
using System.Text.Json.Nodes;
using Content.Levels;

namespace Content.Editing;

/// <summary>One file of the player's level folder: what it is called, and whether the game plays it and the editor opens it.</summary>
/// <param name="Refusal">Null when the game plays the file; otherwise why it does not, without the file's name.</param>
public sealed record LevelEntry(string Path, string Name, string? Refusal, bool Editable)
{
    public bool Playable => Refusal is null;
}

/// <summary>
/// The player's own levels: the <c>.json</c> files of the data directory's <c>levels</c> folder, in name order, each
/// read as the game reads it. A file the game refuses is listed with the reason.
/// </summary>
public static class LevelFolder
{
    public const string FolderName = "levels";

    /// <summary>The most files listed: a folder of thousands is not read through at every visit.</summary>
    public const int MaxListed = 200;

    /// <summary>The folder in <paramref name="dataDirectory"/>, or null for a run that keeps no files.</summary>
    public static string? Of(string? dataDirectory) => dataDirectory is null ? null : System.IO.Path.Combine(dataDirectory, FolderName);

    public static List<LevelEntry> List(string folder)
    {
        var entries = new List<LevelEntry>();
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return entries;
        }

        Array.Sort(files, StringComparer.OrdinalIgnoreCase);
        foreach (var path in files.AsSpan(0, Math.Min(files.Length, MaxListed)))
        {
            var read = LevelFileReader.Read(path);
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            if (read.Level is { } level)
            {
                entries.Add(new LevelEntry(path, Title(level.Root) ?? name, null, Editable: true));
                continue;
            }

            // The reader's line names the file; the list names it already.
            var reason = read.Error!;
            var prefix = $"Level file {System.IO.Path.GetFileName(path)} refused: ";
            reason = reason.StartsWith(prefix, StringComparison.Ordinal) ? reason[prefix.Length..] : reason;
            entries.Add(new LevelEntry(path, name, reason, Editable: LevelDraft.Open(path, out _) is not null));
        }

        return entries;
    }

    /// <summary>A path in <paramref name="folder"/> for a new level no file has yet: "My level 1.json", "My level 2.json", ...</summary>
    public static string NewPath(string folder)
    {
        for (var n = 1; ; n++)
        {
            var path = System.IO.Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"My level {n}.json"));
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }

    private static string? Title(JsonObject root) =>
        root["title"] is JsonValue v && v.TryGetValue<string>(out var title) && title.Trim().Length > 0 ? title.Trim() : null;
}
