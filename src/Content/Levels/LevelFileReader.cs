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
/// Reads level files. A file that is missing, unreadable, not JSON, of another format or version, or that holds
/// an object of unknown kind or a setting of the wrong type is refused with one message naming the file and
/// what is wrong; nothing throws.
/// </summary>
public static class LevelFileReader
{
    public const string Format = "summit-haul-level";
    public const int CurrentVersion = 1;

    // Deep or huge files are not levels; refuse them before they cost anything.
    private const int MaxDepth = 32;
    private const long MaxBytes = 4 * 1024 * 1024;

    public static LevelReadResult Read(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return Refuse(name, "the file does not exist");
            }

            if (info.Length > MaxBytes)
            {
                return Refuse(name, $"the file is larger than {MaxBytes / (1024 * 1024)} MiB");
            }

            var bytes = File.ReadAllBytes(path);
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Refuse(name, "the file is not UTF-8 text");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Refuse(name, $"the file cannot be read ({ex.Message})");
        }

        return Parse(text, name);
    }

    public static LevelReadResult Parse(string json, string fileName)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            return Refuse(fileName, $"it is not valid JSON ({ex.Message})");
        }

        if (node is not JsonObject root)
        {
            return Refuse(fileName, "the top level is not a JSON object");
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
            return Refuse(fileName, $"\"environment\" must be \"Desert\" or \"Forest\", not \"{environment}\"");
        }

        var sky = TryString(root["sky"], out var s) ? s : environment + "1";
        if (sky is not ("Desert1" or "Forest1"))
        {
            return Refuse(fileName, $"\"sky\" must be \"Desert1\" or \"Forest1\", not \"{sky}\"");
        }

        if (root["objects"] is not JsonArray array)
        {
            return Refuse(fileName, "\"objects\" must be a list");
        }

        var objects = new List<LevelObject>(array.Count);
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonObject item)
            {
                return Refuse(fileName, $"object {i} is not a JSON object");
            }

            if (!TryString(item["kind"], out var kind))
            {
                return Refuse(fileName, $"object {i} has no \"kind\"");
            }

            if (!LevelKinds.Settings.TryGetValue(kind, out var settings))
            {
                return Refuse(fileName, $"object {i} has an unknown kind \"{kind}\"");
            }

            if (!ReadPose(item, "at", Vector3.Zero, out var position) ||
                !ReadPose(item, "rotation", Vector3.Zero, out var rotation) ||
                !ReadPose(item, "scale", Vector3.One, out var scale))
            {
                return Refuse(fileName, $"object {i} ({kind}) has a position, rotation or scale that is not a list of three finite numbers");
            }

            foreach (var (setting, type) in settings)
            {
                var value = item[setting];
                if (value is not null && !HasType(value, type))
                {
                    return Refuse(fileName, $"object {i} ({kind}) has \"{setting}\" of the wrong type (expected {type.ToString().ToLowerInvariant()})");
                }
            }

            objects.Add(new LevelObject(i, kind, item, position, rotation, scale));
        }

        return new LevelReadResult(new LevelDocument(fileName, root, environment, sky, objects), null);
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

    private static bool ReadPose(JsonObject item, string name, Vector3 fallback, out Vector3 value)
    {
        var node = item[name];
        if (node is null)
        {
            value = fallback;
            return true;
        }

        return TryReadVector(node, out value);
    }

    private static bool HasType(JsonNode node, LevelKinds.SettingType type) => type switch
    {
        LevelKinds.SettingType.String => TryString(node, out _),
        LevelKinds.SettingType.Number => node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d),
        LevelKinds.SettingType.Bool => node is JsonValue b && b.TryGetValue<bool>(out _),
        _ => TryReadVector(node, out _),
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
