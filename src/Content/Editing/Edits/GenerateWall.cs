using System.Collections.Immutable;
using System.Text.Json.Nodes;
using Content.Levels;

namespace Content.Editing.Edits;

/// <summary>
/// Runs the wall generator on the level as it stands, as the <c>author</c> command does: its generated segments and
/// items are replaced by a new wall (none for 0 segments: the generated wall is removed), everything else stays as it
/// was, in its place.
/// </summary>
public sealed class GenerateWall(int segments, Enums.Environments environment, ulong seed) : LevelEdit
{
    public override string Label => segments == 0 ? "Remove the generated wall" : $"Generate a wall of {segments} segments";

    public override EditOutcome Apply(LevelState state)
    {
        if (LevelStateText.View(state, "level", out var unreadable) is not { } level)
        {
            return EditOutcome.Refused(unreadable!);
        }

        var generated = new List<JsonObject>();
        if (LevelAuthoring.Generate(level, segments, environment, seed, generated) is { } failed)
        {
            return EditOutcome.Refused(failed);
        }

        return new EditOutcome(state.WithObjects([.. LevelAuthoring.ReplaceGenerated(state.Objects, generated)]), ImmutableArray<int>.Empty, null);
    }
}
