using System.Text.Json.Nodes;

namespace Content.Levels;

/// <summary>
/// The heaviest level file the reader accepts: every kind at its cap, each in its costliest variant, every number at
/// the end of its range that makes the most parts. It is what the level-load budget is measured against, and the
/// tests build it to show an accepted file stays bounded.
/// </summary>
public static class LargestLevel
{
    // The text settings that give each kind its largest model; numbers come from the kinds' ranges.
    private static readonly Dictionary<string, (string Name, string Value)[]> Variants = new(StringComparer.Ordinal)
    {
        [LevelKinds.Segment] = [("shape", "SegmentWithLeftSideHole1")],
        [LevelKinds.EnvironmentItem] = [("item", "Pine1")],
        [LevelKinds.Person] = [("model", "PropMan_6"), ("animation", "HangingIdle2")],
        [LevelKinds.PowerUp] = [("size", "big")],
        [LevelKinds.Slick] = [("type", "Ice")],
        [LevelKinds.Saw] = [("motion", "moving")],
        [LevelKinds.Falling] = [("type", "Anchor")],
    };

    public static JsonObject Document(bool overlapping = false)
    {
        var objects = new JsonArray();
        foreach (var (kind, rule) in LevelKinds.Rules)
        {
            for (var i = 0; i < rule.MaxCount; i++)
            {
                objects.Add(Entry(kind, rule, i, overlapping));
            }
        }

        return new JsonObject
        {
            ["format"] = LevelFileReader.Format,
            ["version"] = LevelFileReader.CurrentVersion,
            ["environment"] = "Forest",
            ["objects"] = objects,
        };
    }

    public static string Text(bool overlapping = false) => LevelFileWriter.Format(Document(overlapping));

    private static JsonObject Entry(string kind, LevelKinds.Rule rule, int index, bool overlapping)
    {
        // Spread up the wall (one object every few units), or all in one place, where the physics meets them at once.
        var y = kind == LevelKinds.Finish ? LevelKinds.Position.Y.Max : overlapping ? 20f : 1f + (index * 37 % 700);
        var entry = new JsonObject { ["kind"] = kind, ["at"] = new JsonArray(0f, y, 0f) };
        foreach (var (name, setting) in rule.Settings)
        {
            switch (setting.Type)
            {
                case LevelKinds.SettingType.Number:
                    entry[name] = setting.Range.Max;
                    break;
                case LevelKinds.SettingType.Vector:
                    entry[name] = new JsonArray(setting.Range.Max, setting.Range.Max, setting.Range.Max);
                    break;
                case LevelKinds.SettingType.Bool:
                    entry[name] = true;
                    break;
            }
        }

        if (Variants.TryGetValue(kind, out var variant))
        {
            foreach (var (name, value) in variant)
            {
                entry[name] = value;
            }
        }

        return entry;
    }
}
