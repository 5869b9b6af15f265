using Content.Characters;

namespace Content.Wall;

/// <summary>
/// The rope ladder under the helicopter. It hangs straight down while the helicopter waits; once the climber rides
/// along (it becomes a child of the helicopter when it jumps), the ladder reaches from the cabin to the climber's
/// hands every frame, so the climber always hangs from something.
/// </summary>
public sealed class RescueLadder : Component
{
    /// <summary>The rails and rungs, one unit long down −Y from the ladder's top: scaled to the length it spans.</summary>
    public SceneObject? span;

    [NotCloned]
    private ClimberBody? _climber;

    private int _seenChildren = -1;

    protected override void OnAfterFrame()
    {
        if (_climber is null || _climber.SceneObject.IsDestroyed)
        {
            _climber = null;
            if (!FindRider())
            {
                return;
            }
        }

        if (_climber!.leftHand is not { } left || _climber.rightHand is not { } right)
        {
            return;
        }

        var hands = (left.Transform.Position + right.Transform.Position) / 2f;
        var top = Transform.Position;
        var reach = hands - top;
        var length = reach.Length();
        if (length < 0.05f)
        {
            return;
        }

        var down = reach / length;
        var axis = Vector3.Cross(-Vector3.UnitY, down);
        var turn = axis.LengthSquared() < 1e-8f
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(-Vector3.UnitY, down), -1f, 1f)));
        var scale = Transform.LossyScale.Y;
        Hang(length / (scale > 1e-4f ? scale : 1f), turn);
    }

    // Looks for the climber only when the helicopter's children change: riding along is a re-parenting.
    private bool FindRider()
    {
        var helicopter = Transform.Parent;
        if (helicopter is null || helicopter.ChildCount == _seenChildren)
        {
            return false;
        }

        _seenChildren = helicopter.ChildCount;
        _climber = helicopter.SceneObject.GetComponentInChildren<ClimberBody>();
        return _climber is not null;
    }

    private void Hang(float length, Quaternion worldTurn)
    {
        Transform.Rotation = worldTurn;
        if (span is not null)
        {
            span.Transform.LocalScale = new Vector3(1f, length, 1f);
        }
    }
}
