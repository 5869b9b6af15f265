/*
 * Feeds random, edited, cut and hand-made bytes to PreferenceFileFormat.TryParse and, in the last
 * two tests, to a whole host at start-up. The parser tests go through ParseOrRefuse, which gives a
 * document or null and checks the problem text; an exception from the parser fails the test by
 * itself. Most inputs are derived from the text in Good, either as bytes or as a JSON tree that is
 * changed and written out again.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Platform.Logging;
using Platform.Services.Preferences;

namespace Platform.Tests.Services;

/// <summary>
/// Damaged and hostile profile files: the reader never throws, refuses a file with one clear line or reads it,
/// a refused file is set aside byte for byte, and a file it reads keeps every good value.
/// </summary>
public class PreferenceFileHostileInputTests
{
    /// <summary>
    /// The player name is not ASCII, so edits and cuts at byte positions can also split a
    /// character.
    /// </summary>
    private const string Good = """
        {
          "schema": 1,
          "values": {
            "CurrentLevel": {"int":7},
            "EarnedPoints": {"int":480},
            "PlayerName": {"string":"Игрок"},
            "SkinProgress": {"float":0.6}
          }
        }
        """;

    /// <summary>
    /// The same four entries as in Good, as typed values. The two must be changed together, or the
    /// tests that look for kept values fail.
    /// </summary>
    private static readonly (string Key, PreferenceValue Value)[] GoodValues =
    [
        ("CurrentLevel", PreferenceValue.Of(7)),
        ("EarnedPoints", PreferenceValue.Of(480)),
        ("PlayerName", PreferenceValue.Of("Игрок")),
        ("SkinProgress", PreferenceValue.Of(0.6f)),
    ];

    /// <summary>Parses, and when refused, checks the message is one readable line.</summary>
    private static PreferenceDocument? ParseOrRefuse(byte[] bytes)
    {
        // Success must leave the problem text empty and not null; a refusal must fill it.
        if (PreferenceFileFormat.TryParse(bytes, out var document, out var problem))
        {
            Assert.Equal(string.Empty, problem);
            return document;
        }

        Assert.False(string.IsNullOrWhiteSpace(problem));
        Assert.DoesNotContain('\n', problem);
        Assert.DoesNotContain('\r', problem);
        return null;
    }

    [Fact]
    public void Random_bytes_are_refused_or_read_never_thrown()
    {
        Gen.Byte.Array[0, 400].Sample(bytes => ParseOrRefuse(bytes), iter: 3000);
    }

    [Fact]
    public void Bytes_of_a_good_file_flipped_or_dropped_are_refused_or_read()
    {
        var good = Encoding.UTF8.GetBytes(Good);
        // Each edit is a position, a byte and a kind: 0 overwrites, 1 removes and 2 inserts. One
        // to eight edits are applied in turn to the same bytes.
        Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte, Gen.Int[0, 2]).Array[1, 8].Sample(edits =>
        {
            var bytes = new List<byte>(good);
            foreach (var (at, value, kind) in edits)
            {
                // Positions are drawn for the unedited length, but removals shorten the list, so
                // the position is wrapped to the current count: 9 in a list of 8 becomes 1. Max
                // keeps the modulus from being zero on an empty list.
                var i = at % Math.Max(1, bytes.Count);
                switch (kind)
                {
                    case 0 when bytes.Count > 0: bytes[i] = value; break;
                    case 1 when bytes.Count > 0: bytes.RemoveAt(i); break;
                    // Kinds 0 and 1 also end up here when the list is empty, where an insert at 0
                    // is the only edit possible.
                    default: bytes.Insert(i, value); break;
                }
            }

            ParseOrRefuse(bytes.ToArray());
        }, iter: 3000);
    }

    [Fact]
    public void Every_truncation_of_a_good_file_is_refused_or_read()
    {
        var good = Encoding.UTF8.GetBytes(Good);
        // Length 0 covers the empty file. Only the full length has a fixed outcome; a shorter cut
        // may be read or refused, but must not throw.
        for (var length = 0; length <= good.Length; length++)
        {
            var document = ParseOrRefuse(good[..length]);
            if (length == good.Length)
            {
                Assert.NotNull(document);
            }
        }
    }

    /// <summary>
    /// Draws JSON values of every kind, fitting or not. The picked numbers sit at the edges:
    /// 4294967296 and -2147483649 do not fit a 32-bit int, 3.5e38 is beyond the largest float, and
    /// 1e-50 becomes zero as a float. A double that is not finite is swapped for a string, since
    /// JSON cannot write it as a number.
    /// </summary>
    private static readonly Gen<JsonNode?> AnyValue = Gen.OneOf(
        Gen.Const(() => (JsonNode?)null),
        Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)),
        Gen.Long.Select(l => (JsonNode?)JsonValue.Create(l)),
        Gen.Double.Select(d => (JsonNode?)(double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create("NaN"))),
        Pick(1e300, -1e300, 4294967296.0, -2147483649.0, 3.5e38, -3.5e38, 1e-50).Select(d => (JsonNode?)JsonValue.Create(d)),
        Gen.String.Select(s => (JsonNode?)JsonValue.Create(s)),
        Pick("int", "float", "string", "bool").SelectMany(kind => Gen.OneOf(
            Gen.Long.Select(l => (JsonNode?)new JsonObject { [kind] = l }),
            Gen.String.Select(s => (JsonNode?)new JsonObject { [kind] = s }),
            Gen.Const(() => (JsonNode?)new JsonObject { [kind] = new JsonArray(1, 2) }))),
        Gen.Int[1, 40].Select(depth => Nested(depth)));

    /// <summary>
    /// Needs at least one choice, because the index is drawn from 0 to Length - 1.
    /// </summary>
    private static Gen<T> Pick<T>(params T[] choices) => Gen.Int[0, choices.Length - 1].Select(i => choices[i]);

    /// <summary>
    /// Wraps from the inside out, arrays and objects in turn: depth 1 gives [{"int":1}] and depth 2
    /// gives {"x":[{"int":1}]}. The generator stops at 40 because its users expect the file to be
    /// read, while 64 brackets are expected to be refused further down.
    /// </summary>
    private static JsonNode? Nested(int depth)
    {
        JsonNode node = new JsonObject { ["int"] = 1 };
        for (var i = 0; i < depth; i++)
        {
            node = i % 2 == 0 ? new JsonArray(node) : new JsonObject { ["x"] = node };
        }

        return node;
    }

    [Fact]
    public void Unknown_keys_and_values_of_any_type_beside_the_good_ones_keep_every_good_value()
    {
        var names = Gen.OneOf(Gen.String[0, 12], Pick("schema", "values", "CurrentLevel2", "", "\u0000", "🙂"));
        Gen.Select(names, AnyValue, Gen.Bool).Array[1, 6].Sample(extras =>
        {
            var root = JsonNode.Parse(Good)!.AsObject();
            var values = root["values"]!.AsObject();
            foreach (var (name, value, topLevel) in extras)
            {
                var into = topLevel ? root : values;
                // Replacing one of these would damage the good part itself, and the test is about
                // what stands beside it.
                if (name is "schema" or "values" || GoodValues.Any(g => g.Key == name))
                {
                    continue;
                }

                into[name] = value?.DeepClone();
            }

            var document = ParseOrRefuse(Encoding.UTF8.GetBytes(root.ToJsonString()));
            // Extras alone are no reason to refuse the file, so unlike the byte edits this must
            // give a document.
            Assert.NotNull(document);
            foreach (var (key, value) in GoodValues)
            {
                Assert.Equal(value, document.Values[key]);
            }
        }, iter: 2000);
    }

    [Fact]
    public void Good_values_replaced_by_values_of_any_type_are_refused_or_read_and_the_others_kept()
    {
        Gen.Select(Gen.Int[0, GoodValues.Length - 1], AnyValue).Sample((index, value) =>
        {
            var root = JsonNode.Parse(Good)!.AsObject();
            // A JSON node can have only one parent, so a copy goes into the tree and the generated
            // node stays unattached.
            root["values"]![GoodValues[index].Key] = value?.DeepClone();

            var document = ParseOrRefuse(Encoding.UTF8.GetBytes(root.ToJsonString()));
            // A value of the wrong type must not cost the whole file. The replaced entry itself is
            // not checked, since a drawn value may happen to be valid.
            Assert.NotNull(document);
            for (var i = 0; i < GoodValues.Length; i++)
            {
                if (i != index)
                {
                    Assert.Equal(GoodValues[i].Value, document.Values[GoodValues[i].Key]);
                }
            }
        }, iter: 2000);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(10_000)]
    public void Nesting_deeper_than_the_reader_allows_is_refused_with_a_message(int depth)
    {
        // The brackets balance, so the text is well-formed and its depth is the reason for the
        // refusal. The two objects around them add two levels, which makes 66 for the smaller
        // case.
        var text = "{\"schema\": 1, \"values\": {\"Deep\": " + new string('[', depth) + new string(']', depth) + "}}";
        Assert.Null(ParseOrRefuse(Encoding.UTF8.GetBytes(text)));
    }

    public static TheoryData<byte[]> NotUtf8() => new()
    {
        // A lone continuation byte, an overlong encoding and a truncated sequence, in a string value and in a key.
        Bytes("{\"schema\": 1, \"values\": {\"PlayerName\": {\"string\": \"A", 0x80, "\"}}}"),
        Bytes("{\"schema\": 1, \"values\": {\"PlayerName\": {\"string\": \"A", 0xC0, 0xAF, "\"}}}"),
        Bytes("{\"schema\": 1, \"values\": {\"Play", 0xE2, 0x82, "er\": {\"int\": 1}}}"),
        Bytes("{\"schema\": 1, \"val", 0xFF, "ues\": {}}"),
        Bytes(0xFF, 0xFE, "{\"schema\": 1, \"values\": {}}"),
        // Valid bytes whose escape decodes to half a character.
        Bytes("{\"schema\": 1, \"values\": {\"PlayerName\": {\"string\": \"\\ud800\"}}}"),
        Bytes("{\"schema\": 1, \"values\": {\"\\udc00\": {\"int\": 1}}}"),
    };

    /// <summary>
    /// Joins text as UTF-8 and numbers as single raw bytes, since a C# string encoded as UTF-8
    /// cannot produce the broken sequences needed here. Bytes("A", 0x80) gives 41 80 in hex; a
    /// number outside 0 to 255 throws.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (var part in parts)
        {
            if (part is string s)
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(s));
            }
            else
            {
                bytes.Add(Convert.ToByte(part, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return bytes.ToArray();
    }

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void Text_that_is_no_utf8_or_no_character_is_set_aside_at_start_up_and_the_game_goes_on(byte[] bytes)
    {
        Assert.Null(ParseOrRefuse(bytes));

        using var dir = new TempDirectory();
        File.WriteAllBytes(dir.File(PreferenceFile.FileName), bytes);
        using var host = ServiceHosts.Open(dir.Path);

        var aside = Assert.Single(dir.FileNames(), n => n.StartsWith(PreferenceFile.DamagedPrefix, StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(aside)));
        var warning = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("damaged", warning.Message, StringComparison.Ordinal);
        // The damaged file must not stand in the way of the next save, which has to leave a
        // readable profile under the usual name.
        host.Engine.Preferences.SetInt("CurrentLevel", 2);
        host.RunFrames(1);
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(dir.File(PreferenceFile.FileName)), out _, out _));
    }

    [Fact]
    public void Any_damaged_file_at_start_up_is_set_aside_whole_with_one_warning()
    {
        var good = Encoding.UTF8.GetBytes(Good);
        // Random bytes start at length 1, but a cut may have length 0, so an empty profile file is
        // among the cases.
        Gen.OneOf(Gen.Byte.Array[1, 200], Gen.Int[0, good.Length - 1].Select(n => good[..n])).Sample(bytes =>
        {
            using var dir = new TempDirectory();
            File.WriteAllBytes(dir.File(PreferenceFile.FileName), bytes);
            using var host = ServiceHosts.Open(dir.Path);
            // The parser's verdict on the same bytes decides what start-up should have done,
            // because some random input might be readable.
            var readable = PreferenceFileFormat.TryParse(bytes, out var document, out _);
            var aside = dir.FileNames().Where(n => n.StartsWith(PreferenceFile.DamagedPrefix, StringComparison.Ordinal)).ToArray();
            if (readable)
            {
                Assert.Empty(aside);
                Assert.Equal(document.Values.Count, host.Engine.Preferences.Values.Count);
                Assert.Equal(0, host.Warnings());
            }
            else
            {
                // The bytes set aside must equal the input in full, and the game starts with no
                // preferences instead of a part of the damaged ones.
                Assert.Equal(bytes, File.ReadAllBytes(dir.File(Assert.Single(aside))));
                Assert.Empty(host.Engine.Preferences.Values);
                Assert.Equal(1, host.Warnings());
            }
        }, iter: 150);
    }
}
