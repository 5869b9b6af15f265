using System.Text.Json;

namespace Content.Levels;

/// <summary>
/// Finds a key written twice in one JSON object of a level file. The JSON tree the reader keeps cannot hold such an
/// object (it throws when it meets one), and which of the two values would count is anybody's guess, so the reader
/// refuses the file instead and says where the key is.
/// </summary>
internal static class DuplicateKeys
{
    /// <summary>Null when every object's keys differ; otherwise what is wrong, ready for the refusal message.</summary>
    public static string? Find(JsonElement root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                return $"the key \"{property.Name}\" appears twice";
            }
        }

        foreach (var property in root.EnumerateObject())
        {
            if (property.Name == "objects" && property.Value.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var item in property.Value.EnumerateArray())
                {
                    if (Within(item, seen) is { } twice)
                    {
                        return $"object {index} has the key \"{twice}\" twice";
                    }

                    index++;
                }
            }
            else if (Within(property.Value, seen) is { } twice)
            {
                return $"the key \"{twice}\" appears twice inside \"{property.Name}\"";
            }
        }

        return null;
    }

    // The reader's depth limit bounds the recursion.
    private static string? Within(JsonElement element, HashSet<string> seen)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                seen.Clear();
                foreach (var property in element.EnumerateObject())
                {
                    if (!seen.Add(property.Name))
                    {
                        return property.Name;
                    }
                }

                foreach (var property in element.EnumerateObject())
                {
                    if (Within(property.Value, seen) is { } twice)
                    {
                        return twice;
                    }
                }

                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (Within(item, seen) is { } twice)
                    {
                        return twice;
                    }
                }

                return null;
            default:
                return null;
        }
    }
}
