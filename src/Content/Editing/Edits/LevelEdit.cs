using System.Collections.Immutable;
using System.Text.Json.Nodes;
using Content.Levels;

namespace Content.Editing.Edits;

/// <summary>What an edit gave: the new version with the objects to select, or why nothing changed.</summary>
public readonly record struct EditOutcome(LevelState? State, ImmutableArray<int> Selection, string? Problem)
{
    public static EditOutcome Refused(string problem) => new(null, ImmutableArray<int>.Empty, problem);
}

/// <summary>
/// One change to a level, as the editor's undo history keeps it: from a version it makes the next version and the
/// objects selected after it, or refuses with one line saying why (a value out of range,
/// an object that would leave the wall). Every object an edit makes or changes is checked by the level reader's own
/// rules before the edit counts, so no edit makes an object the game would refuse.
/// </summary>
public abstract class LevelEdit
{
    /// <summary>A few words for the history and the status line: "Move 2 objects", "Set saw period".</summary>
    public abstract string Label { get; }

    public abstract EditOutcome Apply(LevelState state);

    /// <summary>Null when <paramref name="node"/> is an object the reader accepts as object <paramref name="index"/>.</summary>
    protected static string? Check(JsonObject node, int index) => LevelFileReader.ReadObject(node, index, out _);

    /// <summary>The objects at <paramref name="indices"/> replaced by what <paramref name="change"/> makes of them, each checked.</summary>
    protected static EditOutcome Change(LevelState state, ImmutableArray<int> indices, Func<JsonObject, JsonObject> change)
    {
        if (indices.IsDefaultOrEmpty)
        {
            return EditOutcome.Refused("nothing is selected");
        }

        var objects = state.Objects.ToBuilder();
        foreach (var index in indices)
        {
            if (index < 0 || index >= objects.Count)
            {
                return EditOutcome.Refused($"there is no object {index}");
            }

            var changed = change(objects[index]);
            if (Check(changed, index) is { } problem)
            {
                return EditOutcome.Refused(problem);
            }

            objects[index] = changed;
        }

        return new EditOutcome(state.WithObjects(objects.ToImmutable()), indices, null);
    }

    /// <summary>A copy of <paramref name="node"/>, free of any parent, with <paramref name="name"/> set (null removes it).</summary>
    protected static JsonObject With(JsonObject node, string name, JsonNode? value)
    {
        var copy = (JsonObject)node.DeepClone();
        if (value is null)
        {
            copy.Remove(name);
        }
        else
        {
            copy[name] = value;
        }

        return copy;
    }

    /// <summary>"object" or "3 objects", for labels.</summary>
    protected static string Objects(ImmutableArray<int> indices) => indices.Length == 1 ? "object" : $"{indices.Length} objects";

    /// <summary>A pose vector of <paramref name="node"/>, or <paramref name="fallback"/> when it is left out.</summary>
    protected static Vector3 Pose(JsonObject node, string name, Vector3 fallback) =>
        LevelFileReader.TryReadVector(node[name], out var v) ? v : fallback;

    /// <summary>A pose vector as the file keeps it; null (left out) when it is the default.</summary>
    protected static JsonNode? PoseNode(Vector3 value, Vector3 fallback) => value == fallback ? null : LevelNumbers.Vector(value);
}
