using Content.Characters;
using Platform.Rendering;

namespace Content.Art.Emojis;

/// <summary>
/// Keeps a character's bubble clear of its head: while the bubble shows, it sits over the head bone, its picture's
/// bottom a small gap above the top of the head with its hair and hat, at any build, size or pose (a tall person in a
/// hat, a person standing on a ledge, a climber grown big). Sits on the bubble, a child of the character.
/// </summary>
public sealed class BubbleAboveHead : Component
{
    /// <summary>Half the height of the bubble's picture, in the character's units.</summary>
    public float halfHeight = 0.55f;

    /// <summary>Between the top of the head and the bottom of the picture, in the character's units.</summary>
    public float gap = 0.1f;

    public SceneObject? picture;
    public SceneObject? text;

    [NotCloned]
    private Transform? _head;

    // How far the head's top (hair, hat) rises above the head bone, in the character's units.
    private float _headTop;

    protected override void OnAfterFrame()
    {
        if (!Showing())
        {
            return;
        }

        if (_head is null || _head.SceneObject.IsDestroyed)
        {
            if (!FindHead())
            {
                return;
            }
        }

        var scale = MathF.Abs(Transform.Parent!.LossyScale.Y);
        var head = _head!.Position;
        Transform.Position = new Vector3(head.X, head.Y + ((_headTop + gap + halfHeight) * scale), Transform.Position.Z);
    }

    private bool Showing() => (picture?.ActiveSelf ?? false) || (text?.ActiveSelf ?? false);

    // A person's model is made at its first frame, so the head is looked up once it exists.
    private bool FindHead()
    {
        var owner = Transform.Parent;
        _head = owner?.FindDeep(HumanoidBones.Head);
        if (_head is null)
        {
            return false;
        }

        var top = _head.Position.Y;
        foreach (var renderer in _head.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            top = MathF.Max(top, renderer.Bounds.Max.Y);
        }

        _headTop = (top - _head.Position.Y) / MathF.Max(MathF.Abs(owner!.LossyScale.Y), 1e-4f);
        return true;
    }
}
