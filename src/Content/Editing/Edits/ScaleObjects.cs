using System.Collections.Immutable;

namespace Content.Editing.Edits;

/// <summary>Scales objects by a factor on every axis; refused when any would pass the file's scale range.</summary>
public sealed class ScaleObjects(ImmutableArray<int> indices, float factor) : LevelEdit
{
    public override string Label => $"Scale {Objects(indices)}";

    public override EditOutcome Apply(LevelState state) => Change(state, indices, node =>
        With(node, "scale", PoseNode(RoundedScale(Pose(node, "scale", Vector3.One) * factor), Vector3.One)));

    // Scaling up and back down by the same factor lands where it began, not a rounding off it.
    private static Vector3 RoundedScale(Vector3 s) => new(MathF.Round(s.X, 3), MathF.Round(s.Y, 3), MathF.Round(s.Z, 3));
}
