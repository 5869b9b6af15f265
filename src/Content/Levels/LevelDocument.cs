using System.Text.Json.Nodes;

namespace Content.Levels;

/// <summary>
/// A level file as read: its look and its objects. The JSON tree is kept whole, so tools that rewrite a file
/// (the wall generator) change only what they own and every other property survives.
/// </summary>
public sealed class LevelDocument
{
    internal LevelDocument(string fileName, JsonObject root, string environment, string sky, IReadOnlyList<LevelObject> objects)
    {
        FileName = fileName;
        Root = root;
        Environment = environment;
        Sky = sky;
        Objects = objects;
    }

    /// <summary>The file's name, used in messages.</summary>
    public string FileName { get; }

    public JsonObject Root { get; }

    /// <summary>"Desert" or "Forest".</summary>
    public string Environment { get; }

    /// <summary>"Desert1" or "Forest1".</summary>
    public string Sky { get; }

    public IReadOnlyList<LevelObject> Objects { get; }

    public IEnumerable<LevelObject> OfKind(string kind)
    {
        foreach (var obj in Objects)
        {
            if (obj.Kind == kind)
            {
                yield return obj;
            }
        }
    }
}

/// <summary>One placed object of a level: its kind, pose and the kind's settings.</summary>
public sealed class LevelObject
{
    internal LevelObject(int index, string kind, JsonObject node, Vector3 position, Vector3 rotation, Vector3 scale)
    {
        Index = index;
        Kind = kind;
        Node = node;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>Position in the file's object list, from 0.</summary>
    public int Index { get; }

    public string Kind { get; }

    public JsonObject Node { get; }

    public Vector3 Position { get; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; }

    public Vector3 Scale { get; }

    public string GetString(string name, string fallback) =>
        Node[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    public float GetFloat(string name, float fallback) =>
        Node[name] is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : fallback;

    public int GetInt(string name, int fallback) =>
        Node[name] is JsonValue v && v.TryGetValue<double>(out var d) ? (int)d : fallback;

    public bool GetBool(string name, bool fallback) =>
        Node[name] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

    public Vector3 GetVector(string name, Vector3 fallback) =>
        LevelFileReader.TryReadVector(Node[name], out var vector) ? vector : fallback;

    // The setting's value, or the game's default for this kind when the file leaves it out (see LevelKinds).
    internal string Text(string name) => GetString(name, Setting(name).Default ?? string.Empty);

    internal float Number(string name) => GetFloat(name, Setting(name).DefaultNumber);

    internal bool Flag(string name) => GetBool(name, Setting(name).DefaultFlag);

    internal Vector3 Vector(string name) => GetVector(name, Setting(name).DefaultVector);

    private LevelKinds.Setting Setting(string name) =>
        LevelKinds.SettingOf(Kind, name) ?? throw new ArgumentException($"A {Kind} has no setting \"{name}\".", nameof(name));
}
