namespace Content.Levels;

/// <summary>
/// The kinds of object a level file may hold: how many of each one file may list, and the type and range of each of
/// their settings. The caps and ranges keep every file the reader accepts small enough to load within the level-load
/// budget, whatever it holds; the README lists them for authors.
/// </summary>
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

    /// <summary>
    /// A setting's value type; numbers and each number of a vector lie in <see cref="Range"/>. <see cref="Default"/>
    /// is what the game uses when the file leaves the setting out, as JSON text (null: required, or set by the
    /// level); a text setting the game reads by name lists the names it knows in <see cref="Choices"/>.
    /// </summary>
    internal sealed record Setting(SettingType Type, ValueRange Range, string? Default, IReadOnlyList<string>? Choices = null)
    {
        public float DefaultNumber { get; } = Type == SettingType.Number ? float.Parse(Default!, System.Globalization.CultureInfo.InvariantCulture) : 0f;

        public bool DefaultFlag { get; } = Default == "true";

        public Vector3 DefaultVector { get; } =
            Type == SettingType.Vector && LevelFileReader.TryReadVector(System.Text.Json.Nodes.JsonNode.Parse(Default!), out var v) ? v : Vector3.Zero;
    }

    /// <summary>What one kind allows: at most <see cref="MaxCount"/> of it per file, and its settings.</summary>
    internal sealed record Rule(int MaxCount, IReadOnlyDictionary<string, Setting> Settings);

    /// <summary>The names each text setting the game reads by name may take.</summary>
    internal static class Names
    {
        public static readonly IReadOnlyList<string> Shapes = Enum.GetNames<Enums.RockSegments>();
        public static readonly IReadOnlyList<string> Environments = Enum.GetNames<Enums.Environments>();
        public static readonly IReadOnlyList<string> Skies = Enum.GetNames<Enums.Skybox>();
        public static readonly IReadOnlyList<string> Items = [.. Wall.RockModels.DesertItems, .. Wall.RockModels.ForestItems];
        public static readonly IReadOnlyList<string> Models = Enum.GetNames<global::Characters.CharacterSkinChanger.PropManModels>();
        public static readonly IReadOnlyList<string> Animations = Enum.GetNames<global::Characters.AnimationSelector.AnimationSwitch>();
        public static readonly IReadOnlyList<string> PowerUpSizes = ["big", "small"];
        public static readonly IReadOnlyList<string> SlickTypes = Enum.GetNames<Enums.SlickObstacles>();
        public static readonly IReadOnlyList<string> SawMotions = ["fixed", "moving", "spinning"];
        public static readonly IReadOnlyList<string> FallingTypes = Enum.GetNames<Enums.FallingObstacle>();
    }

    // Settings not listed for a kind are kept in the file but ignored by the game. The caps were measured: a file with
    // every kind at its cap (people cost most, about 0.7 ms each here) loads well inside the 100 ms budget.
    internal static readonly IReadOnlyDictionary<string, Rule> Rules = new Dictionary<string, Rule>(StringComparer.Ordinal)
    {
        // A segment's environment defaults to the level's; an item has no default.
        [Segment] = Kind(40, Text("shape", "RegularSegment1", Names.Shapes), Text("environment", null, Names.Environments), Flag("generated", false)),
        [EnvironmentItem] = Kind(120, Text("item", null, Names.Items), Flag("generated", false)),
        [Person] = Kind(32, Text("model", "PropMan_1", Names.Models), Text("animation", "HangingIdle", Names.Animations), Flag("callsForHelp", false)),
        [DropOff] = Kind(16),
        [PowerUp] = Kind(16, Text("size", "big", Names.PowerUpSizes)),
        [Block] = Kind(16, Number("power", 0f, 200f, "30"), Vector("size", 0.2f, 6f, "[2,1.4,1.2]")),
        [Slick] = Kind(16, Text("type", "Ice", Names.SlickTypes), Flag("damage", true)),
        [Saw] = Kind(32, Text("motion", "fixed", Names.SawMotions), Number("travel", 0f, 5f, "1.5"), Number("period", 0.25f, 30f, "3")),
        [Spears] = Kind(16, Number("width", 0.5f, 6f, "2.4")),
        [Hammer] = Kind(16, Number("period", 0.25f, 30f, "2.4")),
        [Deadly] = Kind(16, Vector("size", 0.2f, 6f, "[1.6,0.6,0.8]")),
        [Falling] = Kind(16, Text("type", "DesertRock1", Names.FallingTypes), Flag("rotate", true), Number("offset", 0.5f, 60f, "20"), Number("speed", 0.1f, 30f, "2"),
            Vector("trapAt", -60f, 60f, "[0,-9,0]"), Vector("trapSize", 0.1f, 20f, "[6,1,3]")),
        [Floor] = Kind(4, Number("delay", 0f, 600f, "5", whole: true), Vector("size", 0.1f, 100f, "[40,1,10]")),
        [Finish] = Kind(1),
        [Marker] = Kind(4),
    };

    /// <summary>The setting <paramref name="name"/> of <paramref name="kind"/>, or null when the game does not read one.</summary>
    internal static Setting? SettingOf(string kind, string name) =>
        Rules.TryGetValue(kind, out var rule) && rule.Settings.TryGetValue(name, out var setting) ? setting : null;

    /// <summary>Where an object may stand: inside the wall's extent, from below the floor to above the highest wall.</summary>
    internal static readonly (ValueRange X, ValueRange Y, ValueRange Z) Position = (new(-10f, 10f), new(-20f, 800f), new(-10f, 10f));

    /// <summary>Euler angles in degrees, each axis.</summary>
    internal static readonly ValueRange Rotation = new(-360f, 360f);

    /// <summary>Scale of each axis: no mirroring, no flattening to nothing.</summary>
    internal static readonly ValueRange Scale = new(0.1f, 10f);

    /// <summary>
    /// Where the finish must stand for the climber to reach it: its centre line inside the lane the climber steers in,
    /// near the climber's plane (its volume is 3 deep), and high enough that its volume (2 to 6 below it) lies above
    /// a climber at the start.
    /// </summary>
    internal static readonly (ValueRange X, ValueRange Y, ValueRange Z) FinishPosition =
        (new(-Climber.ClimberRig.LaneHalfWidth, Climber.ClimberRig.LaneHalfWidth), new(8f, Position.Y.Max), new(-1f, 1f));

    public static bool IsKnown(string kind) => Rules.ContainsKey(kind);

    private static Rule Kind(int maxCount, params (string Name, Setting Setting)[] entries)
    {
        var map = new Dictionary<string, Setting>(StringComparer.Ordinal);
        foreach (var (name, setting) in entries)
        {
            map[name] = setting;
        }

        return new Rule(maxCount, map);
    }

    private static (string, Setting) Text(string name, string? fallback, IReadOnlyList<string> choices) => (name, new Setting(SettingType.String, default, fallback, choices));

    private static (string, Setting) Flag(string name, bool fallback) => (name, new Setting(SettingType.Bool, default, fallback ? "true" : "false"));

    private static (string, Setting) Number(string name, float min, float max, string fallback, bool whole = false) =>
        (name, new Setting(SettingType.Number, new ValueRange(min, max, whole), fallback));

    private static (string, Setting) Vector(string name, float min, float max, string fallback) => (name, new Setting(SettingType.Vector, new ValueRange(min, max), fallback));
}
