/*
 * Builds the next level state without the objects at the given indices, and leaves nothing
 * selected.
 */
using System.Collections.Immutable;

namespace Content.Editing.Edits;

/// <summary>Removes objects; the rest keep their order.</summary>
public sealed class DeleteObjects(ImmutableArray<int> indices) : LevelEdit
{
    public override string Label => $"Delete {Objects(indices)}";

    public override EditOutcome Apply(LevelState state)
    {
        if (indices.IsDefaultOrEmpty)
        {
            return EditOutcome.Refused("nothing is selected");
        }

        var gone = new HashSet<int>(indices);
        var kept = ImmutableArray.CreateBuilder<System.Text.Json.Nodes.JsonObject>(state.Objects.Length);
        for (var i = 0; i < state.Objects.Length; i++)
        {
            // Remove also crosses the index off, so whatever is left afterwards matched no object:
            // deleting 1 and 9 from three objects leaves 9, and the whole edit is refused.
            if (!gone.Remove(i))
            {
                kept.Add(state.Objects[i]);
            }
        }

        return gone.Count > 0
            ? EditOutcome.Refused($"there is no object {gone.First()}")
            : new EditOutcome(state.WithObjects(kept.ToImmutable()), ImmutableArray<int>.Empty, null);
    }
}
