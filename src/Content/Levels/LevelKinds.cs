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

    /// <summary>A setting's value type; numbers and each number of a vector lie in <see cref="Range"/>.</summary>
    internal sealed record Setting(SettingType Type, ValueRange Range);

    /// <summary>What one kind allows: at most <see cref="MaxCount"/> of it per file, and its settings.</summary>
    internal sealed record Rule(int MaxCount, IReadOnlyDictionary<string, Setting> Settings);

    // Settings not listed for a kind are kept in the file but ignored by the game. The caps were measured: a file with
    // every kind at its cap (people cost most, about 0.7 ms each here) loads well inside the 100 ms budget.
    internal static readonly IReadOnlyDictionary<string, Rule> Rules = new Dictionary<string, Rule>(StringComparer.Ordinal)
    {
        [Segment] = Kind(40, Text("shape"), Text("environment"), Flag("generated")),
        [EnvironmentItem] = Kind(120, Text("item"), Flag("generated")),
        [Person] = Kind(32, Text("model"), Text("animation"), Flag("callsForHelp")),
        [DropOff] = Kind(16),
        [PowerUp] = Kind(16, Text("size")),
        [Block] = Kind(16, Number("power", 0f, 200f), Vector("size", 0.2f, 6f)),
        [Slick] = Kind(16, Text("type"), Flag("damage")),
        [Saw] = Kind(32, Text("motion"), Number("travel", 0f, 5f), Number("period", 0.25f, 30f)),
        [Spears] = Kind(16, Number("width", 0.5f, 6f)),
        [Hammer] = Kind(16, Number("period", 0.25f, 30f)),
        [Deadly] = Kind(16, Vector("size", 0.2f, 6f)),
        [Falling] = Kind(16, Text("type"), Flag("rotate"), Number("offset", 0.5f, 60f), Number("speed", 0.1f, 30f), Vector("trapAt", -60f, 60f), Vector("trapSize", 0.1f, 20f)),
        [Floor] = Kind(4, Number("delay", 0f, 600f, whole: true), Vector("size", 0.1f, 100f)),
        [Finish] = Kind(1),
        [Marker] = Kind(4),
    };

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

    private static (string, Setting) Text(string name) => (name, new Setting(SettingType.String, default));

    private static (string, Setting) Flag(string name) => (name, new Setting(SettingType.Bool, default));

    private static (string, Setting) Number(string name, float min, float max, bool whole = false) => (name, new Setting(SettingType.Number, new ValueRange(min, max, whole)));

    private static (string, Setting) Vector(string name, float min, float max) => (name, new Setting(SettingType.Vector, new ValueRange(min, max)));
}
