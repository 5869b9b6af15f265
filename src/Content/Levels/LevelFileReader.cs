using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Content.Levels;

/// <summary>What reading a level file gave: the level, or the reason it was refused.</summary>
public sealed record LevelReadResult(LevelDocument? Level, string? Error)
{
    public bool Succeeded => Level is not null;
}

/// <summary>
/// Reads level files. A file that is missing, unreadable, not JSON, of another format or version, with a key written
/// twice, an object of unknown kind, more objects of a kind than a level may hold, a setting of the wrong type or
/// outside its range, or without a finish the climber can reach is refused with one message naming the file, the
/// object and the setting; nothing throws.
/// </summary>
public static class LevelFileReader
{
    public const string Format = "summit-haul-level";
    public const int CurrentVersion = 1;

    // Deep or huge files are not levels; refuse them before they cost anything. A level with every kind at its cap
    // is some 30 KB; the size limit leaves room for notes an author keeps in the file, and no more, since parsing
    // counts against the level-load budget too.
    private const int MaxDepth = 32;
    public const long MaxBytes = 256 * 1024;

    public static LevelReadResult Read(string path) =>
        ReadText(path, out var text) is { } refused ? refused : Parse(text, Path.GetFileName(path));

    /// <summary>The file's text, or null with <paramref name="text"/> empty; otherwise the refusal.</summary>
    internal static LevelReadResult? ReadText(string path, out string text)
    {
        var name = Path.GetFileName(path);
        text = string.Empty;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return Refuse(name, "the file does not exist");
            }

            if (info.Length > MaxBytes || ReadAtMost(path, (int)MaxBytes) is not { } bytes)
            {
                return Refuse(name, $"the file is larger than {MaxBytes / 1024} KiB");
            }

            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
            return null;
        }
        catch (DecoderFallbackException)
        {
            return Refuse(name, "the file is not UTF-8 text");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Refuse(name, $"the file cannot be read ({ex.Message})");
        }
    }

    // Reads the file to its end, or null past the limit: a device or a link to one reports no length and never ends
    // (/dev/zero), so the limit holds while reading, not only on the reported size.
    private static byte[]? ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new byte[Math.Min(limit + 1L, stream.CanSeek && stream.Length > 0 ? stream.Length + 1 : limit + 1L)];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }

        return total > limit ? null : buffer[..total];
    }

    /// <param name="wholeLevel">
    /// False reads a level still being made (the editor's): each object is checked as always, but the rules of the
    /// whole level, how many of a kind it holds and its one reachable finish, are left to the editor's checks.
    /// </param>
    public static LevelReadResult Parse(string json, string fileName, bool wholeLevel = true)
    {
        JsonObject root;
        try
        {
            // Parsed as a document first: it keeps a key written twice, which the tree below would throw on.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Refuse(fileName, "the top level is not a JSON object");
            }

            if (DuplicateKeys.Find(document.RootElement) is { } twice)
            {
                return Refuse(fileName, twice);
            }

            root = JsonObject.Create(document.RootElement.Clone())!;
        }
        catch (JsonException ex)
        {
            return Refuse(fileName, $"it is not valid JSON ({ex.Message})");
        }

        if (!TryString(root["format"], out var format) || format != Format)
        {
            return Refuse(fileName, $"\"format\" must be \"{Format}\"");
        }

        if (root["version"] is not JsonValue versionValue || !versionValue.TryGetValue<double>(out var version) || version != Math.Floor(version))
        {
            return Refuse(fileName, "\"version\" must be a whole number");
        }

        if (version != CurrentVersion)
        {
            return Refuse(fileName, $"version {version.ToString(CultureInfo.InvariantCulture)} is not supported (this game reads version {CurrentVersion})");
        }

        var environment = TryString(root["environment"], out var env) ? env : "Desert";
        if (environment is not ("Desert" or "Forest"))
        {
            return Refuse(fileName, $"\"environment\" must be \"Desert\" or \"Forest\", not \"{Quote(environment)}\"");
        }

        var sky = TryString(root["sky"], out var s) ? s : environment + "1";
        if (sky is not ("Desert1" or "Forest1"))
        {
            return Refuse(fileName, $"\"sky\" must be \"Desert1\" or \"Forest1\", not \"{Quote(sky)}\"");
        }

        if (root["objects"] is not JsonArray array)
        {
            return Refuse(fileName, "\"objects\" must be a list");
        }

        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var objects = new List<LevelObject>(Math.Min(array.Count, 512));
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonObject item)
            {
                return Refuse(fileName, $"object {i} is not a JSON object");
            }

            if (ReadObject(item, i, out var obj) is { } problem)
            {
                return Refuse(fileName, problem);
            }

            // Counted as they come, so a file of thousands stops at the first one too many.
            var rule = LevelKinds.Rules[obj!.Kind];
            var count = counts[obj.Kind] = counts.GetValueOrDefault(obj.Kind) + 1;
            if (wholeLevel && count > rule.MaxCount)
            {
                return Refuse(fileName, $"object {i} ({obj.Kind}) is one too many: a level holds at most {rule.MaxCount} of kind \"{obj.Kind}\"");
            }

            objects.Add(obj);
        }

        if (wholeLevel && FinishProblem(objects) is { } unreachable)
        {
            return Refuse(fileName, unreachable);
        }

        return new LevelReadResult(new LevelDocument(fileName, root, environment, sky, objects), null);
    }

    /// <summary>
    /// Reads one entry of the object list as object <paramref name="index"/>: its kind, pose and settings, each in
    /// type and range. Null when it is good; otherwise what is wrong, naming the object and the setting.
    /// </summary>
    internal static string? ReadObject(JsonObject item, int index, out LevelObject? obj)
    {
        obj = null;
        if (!TryString(item["kind"], out var kind))
        {
            return $"object {index} has no \"kind\"";
        }

        if (!LevelKinds.Rules.TryGetValue(kind, out var rule))
        {
            return $"object {index} has an unknown kind \"{Quote(kind)}\"";
        }

        var problem = ReadPose(item, "at", Vector3.Zero, LevelKinds.Position, out var position);
        var rotation = Vector3.Zero;
        var scale = Vector3.One;
        problem ??= ReadPose(item, "rotation", Vector3.Zero, (LevelKinds.Rotation, LevelKinds.Rotation, LevelKinds.Rotation), out rotation);
        problem ??= ReadPose(item, "scale", Vector3.One, (LevelKinds.Scale, LevelKinds.Scale, LevelKinds.Scale), out scale);
        problem ??= CheckSettings(item, rule);
        if (problem is not null)
        {
            return $"object {index} ({kind}) {problem}";
        }

        obj = new LevelObject(index, kind, item, position, rotation, scale);
        return null;
    }

    internal static bool TryReadVector(JsonNode? node, out Vector3 vector)
    {
        vector = default;
        if (node is not JsonArray { Count: 3 } array)
        {
            return false;
        }

        Span<float> xyz = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            if (array[i] is not JsonValue v || !v.TryGetValue<double>(out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
            {
                return false;
            }

            xyz[i] = (float)d;
        }

        vector = new Vector3(xyz[0], xyz[1], xyz[2]);
        return true;
    }

    /// <summary>
    /// The one finish must be where the climber meets its volume on the way up: upright and unscaled (its volume then
    /// lies across the lane), its centre line inside the lane, in the climber's plane, and high enough that the climber
    /// does not start inside it.
    /// </summary>
    private static string? FinishProblem(List<LevelObject> objects)
    {
        foreach (var obj in objects)
        {
            if (obj.Kind == LevelKinds.Finish)
            {
                return FinishProblem(obj);
            }
        }

        return "it has no finish: a level needs one the climber can reach";
    }

    /// <summary>Null when the finish <paramref name="obj"/> stands where the climber meets it; otherwise why not.</summary>
    internal static string? FinishProblem(LevelObject obj)
    {
        if (obj.Rotation != Vector3.Zero || obj.Scale != Vector3.One)
        {
            return $"object {obj.Index} (finish) may not be rotated or scaled: the climber has to pass through it";
        }

        var (x, y, z) = LevelKinds.FinishPosition;
        var at = obj.Position;
        var axis = !x.Contains(at.X) ? ("x", x) : !y.Contains(at.Y) ? ("y", y) : !z.Contains(at.Z) ? ("z", z) : default;
        return axis.Item1 is null
            ? null
            : $"object {obj.Index} (finish) has \"at\" {axis.Item1} outside {axis.Item2}, where the climber cannot reach it";
    }

    private static string? ReadPose(JsonObject item, string name, Vector3 fallback, (ValueRange X, ValueRange Y, ValueRange Z) ranges, out Vector3 value)
    {
        value = fallback;
        var node = item[name];
        return node is null ? null : ReadVector(node, name, ranges, out value);
    }

    private static string? CheckSettings(JsonObject item, LevelKinds.Rule rule)
    {
        foreach (var (name, setting) in rule.Settings)
        {
            var node = item[name];
            if (node is null)
            {
                continue;
            }

            if (!HasType(node, setting.Type))
            {
                return $"has \"{name}\" of the wrong type (expected {setting.Type.ToString().ToLowerInvariant()})";
            }

            var problem = setting.Type switch
            {
                LevelKinds.SettingType.Number => setting.Range.Contains(AsFloat((JsonValue)node)) ? null : $"has \"{name}\" {Shown(node)} outside {setting.Range}",
                LevelKinds.SettingType.Vector => ReadVector(node, name, (setting.Range, setting.Range, setting.Range), out _),
                _ => null,
            };
            if (problem is not null)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? ReadVector(JsonNode node, string name, (ValueRange X, ValueRange Y, ValueRange Z) ranges, out Vector3 value)
    {
        value = default;
        if (node is not JsonArray { Count: 3 } array || !IsNumber(array[0]) || !IsNumber(array[1]) || !IsNumber(array[2]))
        {
            return $"has \"{name}\" that is not a list of three numbers";
        }

        value = new Vector3(AsFloat((JsonValue)array[0]!), AsFloat((JsonValue)array[1]!), AsFloat((JsonValue)array[2]!));
        var axis = !ranges.X.Contains(value.X) ? ("x", ranges.X) : !ranges.Y.Contains(value.Y) ? ("y", ranges.Y) : !ranges.Z.Contains(value.Z) ? ("z", ranges.Z) : default;
        return axis.Item1 is null ? null : $"has \"{name}\" {Shown(node)} with {axis.Item1} outside {axis.Item2}";
    }

    private static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    // A number too large for a double reads as infinite, which every range refuses.
    private static float AsFloat(JsonValue value) =>
        value.TryGetValue<double>(out var d) ? (float)d : value.ToJsonString().StartsWith('-') ? float.NegativeInfinity : float.PositiveInfinity;

    // The value as the file wrote it, cut short: the message stays one readable line.
    private static string Shown(JsonNode node)
    {
        var text = node.ToJsonString();
        return text.Length <= 40 ? text : text[..40] + "...";
    }

    private static string Quote(string text) => text.Length <= 40 ? text : text[..40] + "...";

    // A vector's shape is checked with its range, so its message can say which number is wrong.
    private static bool HasType(JsonNode node, LevelKinds.SettingType type) => type switch
    {
        LevelKinds.SettingType.String => TryString(node, out _),
        LevelKinds.SettingType.Number => IsNumber(node),
        LevelKinds.SettingType.Bool => node is JsonValue b && b.TryGetValue<bool>(out _),
        _ => true,
    };

    private static bool TryString(JsonNode? node, out string value)
    {
        value = string.Empty;
        return node is JsonValue v && v.TryGetValue(out value!);
    }

    // One line whatever the file held: control characters quoted back from the file become spaces.
    private static LevelReadResult Refuse(string fileName, string problem)
    {
        var text = $"Level file {fileName} refused: {problem}.";
        return new LevelReadResult(null, string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? ' ' : source[i];
            }
        }));
    }
}
