using System.Text.Json.Nodes;

namespace Content.Levels;

/// <summary>Numbers as the tools write them into level files: three decimals, no negative zero.</summary>
internal static class LevelNumbers
{
    public static JsonArray Vector(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    // Three decimals keep the file short and stable; nothing on the wall needs finer placement.
    public static JsonNode Round(float value)
    {
        var rounded = Math.Round(value, 3);
        return JsonValue.Create(rounded == 0 ? 0.0 : rounded)!;
    }
}
