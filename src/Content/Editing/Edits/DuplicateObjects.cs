using System.Collections.Immutable;
using System.Text.Json.Nodes;

namespace Content.Editing.Edits;

/// <summary>
/// Copies objects, moved by an offset, after the others, and selects the copies. A copy is the author's own: it loses
/// the generated mark, so the wall generator leaves it alone.
/// </summary>
public sealed class DuplicateObjects(ImmutableArray<int> indices, Vector3 offset) : LevelEdit
{
    public override string Label => $"Duplicate {Objects(indices)}";

    public override EditOutcome Apply(LevelState state)
    {
        if (indices.IsDefaultOrEmpty)
        {
            return EditOutcome.Refused("nothing is selected");
        }

        var objects = state.Objects.ToBuilder();
        var copies = ImmutableArray.CreateBuilder<int>(indices.Length);
        foreach (var index in indices)
        {
            if (index < 0 || index >= state.Objects.Length)
            {
                return EditOutcome.Refused($"there is no object {index}");
            }

            var copy = With(state.Objects[index], "generated", null);
            copy["at"] = Levels.LevelNumbers.Vector(Pose(copy, "at", Vector3.Zero) + offset);
            if (Check(copy, objects.Count) is { } problem)
            {
                return EditOutcome.Refused(problem);
            }

            copies.Add(objects.Count);
            objects.Add(copy);
        }

        return new EditOutcome(state.WithObjects(objects.ToImmutable()), copies.ToImmutable(), null);
    }
}
