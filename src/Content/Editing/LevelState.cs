using System.Collections.Immutable;
using System.Text.Json.Nodes;

namespace Content.Editing;

/// <summary>
/// One version of a level being edited: its top-level settings in file order (the "objects" entry among them holds
/// its place, its value is <see cref="Objects"/>) and its objects. A version never changes: an edit makes a new one that
/// shares every node it leaves alone, so undo is keeping the old version, and a node still in its place is a line the
/// file can keep as it was. Nodes are never changed once in a version and belong to no JSON parent.
/// </summary>
public sealed class LevelState
{
    public LevelState(ImmutableArray<KeyValuePair<string, JsonNode?>> settings, ImmutableArray<JsonObject> objects)
    {
        Settings = settings;
        Objects = objects;
    }

    public ImmutableArray<KeyValuePair<string, JsonNode?>> Settings { get; }

    public ImmutableArray<JsonObject> Objects { get; }

    /// <summary>The text value of a top-level setting, or <paramref name="fallback"/>.</summary>
    public string Setting(string name, string fallback)
    {
        foreach (var (key, value) in Settings)
        {
            if (key == name && value is JsonValue v && v.TryGetValue<string>(out var text))
            {
                return text;
            }
        }

        return fallback;
    }

    /// <summary>"Desert" or "Forest", as the game reads it.</summary>
    public string Environment => Setting("environment", "Desert");

    public LevelState WithObjects(ImmutableArray<JsonObject> objects) => new(Settings, objects);

    /// <summary>This version with the setting <paramref name="name"/> set (added after the others when new), or removed for null.</summary>
    public LevelState WithSetting(string name, JsonNode? value)
    {
        var settings = Settings.ToBuilder();
        var at = IndexOf(settings, name);
        if (value is null)
        {
            if (at >= 0)
            {
                settings.RemoveAt(at);
            }
        }
        else if (at >= 0)
        {
            settings[at] = new(name, value);
        }
        else
        {
            // New settings go before the object list, where a reader looks for them.
            var objects = IndexOf(settings, "objects");
            settings.Insert(objects < 0 ? settings.Count : objects, new(name, value));
        }

        return new LevelState(settings.ToImmutable(), Objects);
    }

    private static int IndexOf(ImmutableArray<KeyValuePair<string, JsonNode?>>.Builder settings, string name)
    {
        for (var i = 0; i < settings.Count; i++)
        {
            if (settings[i].Key == name)
            {
                return i;
            }
        }

        return -1;
    }
}
