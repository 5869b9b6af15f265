namespace Content.Levels;

/// <summary>The kinds of object a level file may hold, and the value type each of their settings must have.</summary>
public static class LevelKinds
{
    public const string Segment = "segment";
    public const string EnvironmentItem = "environmentItem";
    public const string Person = "person";
    public const string DropOff = "dropOff";
    public const string PowerUp = "powerUp";
    public const string Block = "block";
    public const string Slick = "slick";
    public const string Saw = "saw";
    public const string Spears = "spears";
    public const string Hammer = "hammer";
    public const string Deadly = "deadly";
    public const string Falling = "falling";
    public const string Floor = "floor";
    public const string Finish = "finish";
    public const string Marker = "marker";

    internal enum SettingType
    {
        String,
        Number,
        Bool,
        Vector,
    }

    // Settings not listed for a kind are kept in the file but ignored by the game.
    internal static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, SettingType>> Settings =
        new Dictionary<string, IReadOnlyDictionary<string, SettingType>>(StringComparer.Ordinal)
        {
            [Segment] = Map(("shape", SettingType.String), ("environment", SettingType.String), ("generated", SettingType.Bool)),
            [EnvironmentItem] = Map(("item", SettingType.String), ("generated", SettingType.Bool)),
            [Person] = Map(("model", SettingType.String), ("animation", SettingType.String), ("callsForHelp", SettingType.Bool)),
            [DropOff] = Map(),
            [PowerUp] = Map(("size", SettingType.String)),
            [Block] = Map(("power", SettingType.Number), ("size", SettingType.Vector)),
            [Slick] = Map(("type", SettingType.String), ("damage", SettingType.Bool)),
            [Saw] = Map(("motion", SettingType.String), ("travel", SettingType.Number), ("period", SettingType.Number)),
            [Spears] = Map(("width", SettingType.Number)),
            [Hammer] = Map(("period", SettingType.Number)),
            [Deadly] = Map(("size", SettingType.Vector)),
            [Falling] = Map(("type", SettingType.String), ("rotate", SettingType.Bool), ("offset", SettingType.Number), ("speed", SettingType.Number), ("trapAt", SettingType.Vector), ("trapSize", SettingType.Vector)),
            [Floor] = Map(("delay", SettingType.Number), ("size", SettingType.Vector)),
            [Finish] = Map(),
            [Marker] = Map(),
        };

    public static bool IsKnown(string kind) => Settings.ContainsKey(kind);

    private static IReadOnlyDictionary<string, SettingType> Map(params (string Name, SettingType Type)[] entries)
    {
        var map = new Dictionary<string, SettingType>(StringComparer.Ordinal);
        foreach (var (name, type) in entries)
        {
            map[name] = type;
        }

        return map;
    }
}
