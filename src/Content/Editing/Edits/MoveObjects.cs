using System.Collections.Immutable;

namespace Content.Editing.Edits;

/// <summary>Moves objects together by one offset; refused when any would leave the wall.</summary>
public sealed class MoveObjects(ImmutableArray<int> indices, Vector3 offset) : LevelEdit
{
    public override string Label => $"Move {Objects(indices)}";

    public override EditOutcome Apply(LevelState state) =>
        Change(state, indices, node => With(node, "at", Levels.LevelNumbers.Vector(Pose(node, "at", Vector3.Zero) + offset)));
}
