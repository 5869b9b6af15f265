using System.Collections.Immutable;

namespace Content.Editing.Edits;

/// <summary>
/// Turns objects by Euler degrees added to their own, each angle kept within a turn either way (the file's range);
/// a rotation back to none is left out of the file.
/// </summary>
public sealed class RotateObjects(ImmutableArray<int> indices, Vector3 degrees) : LevelEdit
{
    public override string Label => $"Rotate {Objects(indices)}";

    public override EditOutcome Apply(LevelState state) => Change(state, indices, node =>
    {
        var r = Pose(node, "rotation", Vector3.Zero) + degrees;
        return With(node, "rotation", PoseNode(new Vector3(r.X % 360f, r.Y % 360f, r.Z % 360f), Vector3.Zero));
    });
}
