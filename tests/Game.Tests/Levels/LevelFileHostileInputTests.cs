using System.Text;
using System.Text.Json.Nodes;
using Content.Levels;
using CsCheck;

namespace Game.Tests.Levels;

/// <summary>Damaged and hostile level files never crash the reader: it refuses them with one message, or reads them.</summary>
public class LevelFileHostileInputTests
{
    private const string Good = """
        {"format": "summit-haul-level", "version": 1, "environment": "Desert", "objects": [
          {"kind": "segment", "at": [0, 0, 0], "shape": "RegularSegment1"},
          {"kind": "person", "at": [1, 8, 0], "model": "PropMan_9", "animation": "Hanging"},
          {"kind": "saw", "at": [-1, 14, 0], "motion": "spinning", "period": 2},
          {"kind": "falling", "at": [0, 30, 0], "type": "Anvil", "rotate": true, "trapAt": [0, 22, 0]},
          {"kind": "finish", "at": [0, 95, 0]}
        ]}
        """;

    private static void AssertReadOrRefused(LevelReadResult result)
    {
        if (result.Level is null)
        {
            Assert.NotNull(result.Error);
            Assert.StartsWith("Level file Level1.json refused: ", result.Error);
            Assert.DoesNotContain('\n', result.Error);
        }
        else
        {
            Assert.Null(result.Error);
            foreach (var obj in result.Level.Objects)
            {
                Assert.True(float.IsFinite(obj.Position.X) && float.IsFinite(obj.Position.Y) && float.IsFinite(obj.Position.Z));
            }
        }
    }

    [Fact]
    public void Random_bytes_are_refused_or_read_never_thrown()
    {
        Gen.Byte.Array[0, 600].Sample(bytes =>
            AssertReadOrRefused(LevelFileReader.Parse(Encoding.UTF8.GetString(bytes), "Level1.json")), iter: 2000);
    }

    [Fact]
    public void Every_truncation_of_a_good_file_is_refused_or_read()
    {
        for (var length = 0; length < Good.Length; length++)
        {
            AssertReadOrRefused(LevelFileReader.Parse(Good[..length], "Level1.json"));
        }
    }

    private static readonly Gen<JsonNode?> AnyValue = Gen.OneOf(
        Gen.Const(() => (JsonNode?)null),
        Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)),
        Gen.Double.Select(d => (JsonNode?)(double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(0))),
        Gen.Long.Select(l => (JsonNode?)JsonValue.Create(l)),
        Gen.String.Select(s => (JsonNode?)JsonValue.Create(s)),
        Gen.Double[-1e12, 1e12].Array[0, 5].Select(a => (JsonNode?)new JsonArray(a.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray())),
        Gen.Const(() => (JsonNode?)new JsonObject { ["deep"] = new JsonObject { ["er"] = new JsonArray(1, 2) } }));

    private static readonly string[] Keys = { "kind", "at", "rotation", "scale", "shape", "model", "animation", "type", "rotate", "period", "trapAt", "size", "damage", "unknown" };

    [Fact]
    public void Settings_replaced_by_values_of_any_type_are_refused_or_read()
    {
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, Keys.Length - 1], AnyValue).Array[1, 6].Sample(edits =>
        {
            var root = JsonNode.Parse(Good)!.AsObject();
            var objects = root["objects"]!.AsArray();
            foreach (var (index, key, value) in edits)
            {
                objects[index]![Keys[key]] = value?.DeepClone();
            }

            AssertReadOrRefused(LevelFileReader.Parse(root.ToJsonString(), "Level1.json"));
        }, iter: 2000);
    }

    [Fact]
    public void Top_level_values_of_any_type_are_refused_or_read()
    {
        Gen.Select(Gen.Int[0, 5].Select(i => new[] { "format", "version", "environment", "sky", "objects", "extra" }[i]), AnyValue).Sample((key, value) =>
        {
            var root = JsonNode.Parse(Good)!.AsObject();
            root[key] = value?.DeepClone();
            AssertReadOrRefused(LevelFileReader.Parse(root.ToJsonString(), "Level1.json"));
        }, iter: 1000);
    }
}
