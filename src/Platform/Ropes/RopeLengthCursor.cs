using Platform.Scenes;

namespace Platform.Ropes;

/// <summary>
/// Changes the length of the <see cref="Rope"/> on the same scene object at one chosen structural element:
/// everything above that element keeps its spacing, everything below moves along.
/// </summary>
public sealed class RopeLengthCursor : Component
{
    /// <summary>Index of the structural element at which length is added or removed.</summary>
    public int ElementIndex { get; set; }

    public RopeElement Element
    {
        get => RequireRope().Elements[ElementIndex];
        set => ElementIndex = value.Index;
    }

    /// <summary>Sets the rope's total rest length, adding or removing the difference at the cursor's element.</summary>
    public void ChangeLength(float totalRestLength)
    {
        var rope = RequireRope();
        rope.ChangeLengthAt(ElementIndex, totalRestLength - rope.RestLength);
    }

    private Rope RequireRope() =>
        GetComponent<Rope>() ?? throw new InvalidOperationException($"The length cursor on '{Name}' needs a rope on the same object.");
}
