using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Platform.Services.Preferences;

/// <summary>
/// The text of <c>prefs.json</c>: plain JSON, one value per line, keys sorted, so a changed value is a one-line diff.
/// <code>
/// {
///   "schema": 1,
///   "values": {
///     "CurrentLevel": {"int":3},
///     "PlayerName": {"string":"Ann"},
///     "SkinProgress": {"float":0.25}
///   }
/// }
/// </code>
/// Each value is an object whose one property names its kind: <c>int</c> (a 32-bit integer), <c>float</c> (a 32-bit
/// float, shortest text that reads back to the same bits; "NaN", "Infinity" and "-Infinity" as strings) or
/// <c>string</c>. <c>schema</c> is the format's version, raised when the meaning of the file changes.
/// <para>
/// A newer game may add things this build does not know: top-level properties, value kinds, or more properties
/// beside a known kind. They are read as opaque JSON and written back unchanged (compacted to one line), and the
/// larger schema number is kept, so an older build never drops a newer build's data. Only a value that this build
/// changes is written in its own plain form. Hand edits may use trailing commas and comments; comments are not
/// kept on rewrite.
/// </para>
/// </summary>
public static class PreferenceFileFormat
{
    /// <summary>The schema this build writes.</summary>
    public const int SchemaVersion = 1;

    internal const string SchemaProperty = "schema";
    internal const string ValuesProperty = "values";
    internal const string IntKind = "int";
    internal const string FloatKind = "float";
    internal const string StringKind = "string";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // Non-ASCII text (a Cyrillic nickname) stays readable in the file instead of turning into \u escapes.
    private static readonly JsonWriterOptions WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Reads a file's bytes. False with a one-line <paramref name="problem"/> when the file is damaged: not UTF-8, not JSON,
    /// not an object, or without a usable <c>schema</c> or <c>values</c>.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out PreferenceDocument document, out string problem)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }

        // The JSON reader checks the structure but leaves the bytes inside keys and strings to be decoded when they
        // are read, where bad ones throw: a file that is not UTF-8 is refused here, before any of it is read.
        if (!Utf8.IsValid(bytes))
        {
            document = new PreferenceDocument();
            problem = "not UTF-8 text (a byte sequence at offset " + FirstInvalidUtf8(bytes).ToString(CultureInfo.InvariantCulture) + " is no character)";
            return false;
        }

        try
        {
            return TryParseJson(bytes, out document, out problem);
        }
        catch (InvalidOperationException e)
        {
            // An escape that decodes to no character (a lone surrogate such as "\ud800") throws when read.
            document = new PreferenceDocument();
            problem = "holds text that is no character (" + FirstLine(e.Message) + ")";
            return false;
        }
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        Span<char> chars = stackalloc char[256];
        var offset = 0;
        while (offset < bytes.Length)
        {
            var status = Utf8.ToUtf16(bytes[offset..], chars, out var read, out _, replaceInvalidSequences: false);
            offset += read;
            if (status is OperationStatus.InvalidData or OperationStatus.NeedMoreData)
            {
                return offset;
            }
        }

        return offset;
    }

    private static bool TryParseJson(ReadOnlySpan<byte> bytes, out PreferenceDocument document, out string problem)
    {
        document = new PreferenceDocument();
        problem = string.Empty;

        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(bytes.ToArray(), ReadOptions);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON (" + FirstLine(e.Message) + ")";
            return false;
        }

        using (json)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }

            var sawSchema = false;
            var sawValues = false;
            foreach (var property in root.EnumerateObject())
            {
                if (property.NameEquals(SchemaProperty))
                {
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var schema) || schema < 1)
                    {
                        problem = "\"schema\" is not a positive whole number";
                        return false;
                    }

                    document.Schema = schema;
                    sawSchema = true;
                }
                else if (property.NameEquals(ValuesProperty))
                {
                    if (property.Value.ValueKind != JsonValueKind.Object)
                    {
                        problem = "\"values\" is not an object";
                        return false;
                    }

                    sawValues = true;
                    foreach (var entry in property.Value.EnumerateObject())
                    {
                        ReadEntry(document, entry.Name, entry.Value);
                    }
                }
                else
                {
                    document.ExtraProperties.RemoveAll(p => p.Key == property.Name);
                    document.ExtraProperties.Add(new(property.Name, Compact(property.Value)));
                }
            }

            if (!sawSchema)
            {
                problem = "\"schema\" is missing";
                return false;
            }

            if (!sawValues)
            {
                problem = "\"values\" is missing";
                return false;
            }
        }

        return true;
    }

    private static void ReadEntry(PreferenceDocument document, string key, JsonElement entry)
    {
        // A later duplicate of a key wins, as it would in most JSON readers.
        document.Values.Remove(key);
        document.Opaque.Remove(key);
        document.Annotated.Remove(key);

        if (entry.ValueKind == JsonValueKind.Object)
        {
            var properties = 0;
            PreferenceValue? known = null;
            foreach (var property in entry.EnumerateObject())
            {
                properties++;
                if (known is null && TryReadKind(property, out var value))
                {
                    known = value;
                }
            }

            if (known is { } found)
            {
                document.Values[key] = found;
                if (properties > 1)
                {
                    document.Annotated[key] = new AnnotatedValue(found, Compact(entry));
                }

                return;
            }
        }

        document.Opaque[key] = Compact(entry);
    }

    private static bool TryReadKind(JsonProperty property, out PreferenceValue value)
    {
        var element = property.Value;
        if (property.NameEquals(IntKind))
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i))
            {
                value = PreferenceValue.Of(i);
                return true;
            }
        }
        else if (property.NameEquals(FloatKind))
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f) && float.IsFinite(f))
            {
                value = PreferenceValue.Of(f);
                return true;
            }

            if (element.ValueKind == JsonValueKind.String && TryParseNonFinite(element.GetString(), out f))
            {
                value = PreferenceValue.Of(f);
                return true;
            }
        }
        else if (property.NameEquals(StringKind))
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                value = PreferenceValue.Of(element.GetString()!);
                return true;
            }
        }

        value = default;
        return false;
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>
    /// The file's bytes for the store's contents, carrying over what <paramref name="carried"/> (the document last
    /// read) holds that this build does not interpret.
    /// </summary>
    public static byte[] Write(PreferenceStore store, PreferenceDocument? carried = null)
    {
        var buffer = NewBuffer();
        Write(buffer, store, carried);
        return buffer.Written.ToArray();
    }

    /// <summary>A buffer to write the file's bytes into again and again.</summary>
    public static PreferenceWriteBuffer NewBuffer() => new(WriteOptions);

    /// <summary>
    /// <see cref="Write(PreferenceStore, PreferenceDocument?)"/> into <paramref name="buffer"/>, replacing what it
    /// held: the same bytes, without garbage once the buffer has grown to the file's size.
    /// </summary>
    public static void Write(PreferenceWriteBuffer buffer, PreferenceStore store, PreferenceDocument? carried = null)
    {
        var output = buffer.Output;
        var writer = buffer.Json;
        output.ResetWrittenCount();
        var schema = Math.Max(SchemaVersion, carried?.Schema ?? 0);

        Raw(output, "{\n  \"schema\": ");
        var digits = output.GetSpan(16);
        schema.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        output.Advance(written);
        Raw(output, ",\n  \"values\": {");

        var keys = buffer.Keys;
        keys.Clear();
        foreach (var key in store.ValueKeys)
        {
            keys.Add(key);
        }

        foreach (var key in store.OpaqueKeys)
        {
            keys.Add(key);
        }

        // A comparison made once by the compiler: a comparer would be wrapped in a new delegate at every sort.
        keys.Sort(static (a, b) => string.CompareOrdinal(a, b));
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            Raw(output, i == 0 ? "\n    " : ",\n    ");
            String(writer, output, key);
            Raw(output, ": ");
            if (store.OpaqueValues.TryGetValue(key, out var opaque))
            {
                Raw(output, opaque);
                continue;
            }

            var value = store.Values[key];
            if (carried is not null && carried.Annotated.TryGetValue(key, out var annotated) && annotated.Value.Equals(value))
            {
                Raw(output, annotated.Json);
                continue;
            }

            writer.Reset(output);
            WriteValue(writer, value);
            writer.Flush();
        }

        keys.Clear();
        Raw(output, store.Values.Count + store.OpaqueValues.Count == 0 ? "}" : "\n  }");
        if (carried is not null)
        {
            foreach (var (name, json) in carried.ExtraProperties)
            {
                Raw(output, ",\n  ");
                String(writer, output, name);
                Raw(output, ": ");
                Raw(output, json);
            }
        }

        Raw(output, "\n}\n");
    }

    // One JSON string on its own, escaped as the writer escapes.
    private static void String(Utf8JsonWriter writer, ArrayBufferWriter<byte> output, string text)
    {
        writer.Reset(output);
        writer.WriteStringValue(text);
        writer.Flush();
    }

    private static void WriteValue(Utf8JsonWriter writer, PreferenceValue value)
    {
        writer.WriteStartObject();
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                writer.WriteNumber(IntKind, value.Int);
                break;
            case PreferenceKind.Float when float.IsFinite(value.Float):
                writer.WriteNumber(FloatKind, value.Float);
                break;
            case PreferenceKind.Float:
                writer.WriteString(FloatKind, float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                break;
            default:
                writer.WriteString(StringKind, value.String ?? string.Empty);
                break;
        }

        writer.WriteEndObject();
    }

    private static void Raw(ArrayBufferWriter<byte> output, string text)
    {
        var span = output.GetSpan(System.Text.Encoding.UTF8.GetMaxByteCount(text.Length));
        var count = System.Text.Encoding.UTF8.GetBytes(text, span);
        output.Advance(count);
    }

    private static string Compact(JsonElement element)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            element.WriteTo(writer);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}

/// <summary>What a preference file held: the values this build reads, and what it keeps without reading.</summary>
public sealed class PreferenceDocument
{
    public int Schema { get; internal set; }

    public Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Values of a kind this build does not read, as compact JSON.</summary>
    public Dictionary<string, string> Opaque { get; } = new(StringComparer.Ordinal);

    /// <summary>Values this build reads that carry more properties beside their kind, with the whole entry as compact JSON.</summary>
    public Dictionary<string, AnnotatedValue> Annotated { get; } = new(StringComparer.Ordinal);

    /// <summary>Top-level properties other than <c>schema</c> and <c>values</c>, in file order, as compact JSON.</summary>
    public List<KeyValuePair<string, string>> ExtraProperties { get; } = new();
}

public readonly record struct AnnotatedValue(PreferenceValue Value, string Json);
