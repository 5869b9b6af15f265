using Platform.Tweening;
using Platform.UI;

/// <summary>
/// A coloured text that rises, fades and goes: back to its pool when it came from one (hidden until shown again),
/// else it removes itself.
/// </summary>
public class TextPopup : Component
{
    /// <summary>Rise of the text, in multiples of its local Y scale.</summary>
    public float AnimOffset = 0.25f;

    // Made once per popup: a lambda or method group handed to a tween is a new delegate each time.
    private Action<float>? _fade;
    private Action? _finish;

    // The pool that takes this popup back when it has risen; none for a popup made on its own.
    [NotCloned]
    internal List<TextPopup>? pool;

    public TextLabel? Label => GetComponent<TextLabel>();

    public void Show(string displayText, Color color)
    {
        var label = Label;
        if (label is not null)
        {
            label.Text = displayText;
            label.Color = color;
            Tween.Value(label.Alpha, 0f, 0.7f, _fade ??= a => Label!.Alpha = a).SetTarget(SceneObject).SetClock(TweenClock.PhysicsStep);
        }

        var rise = Transform.Position.Y + AnimOffset * Transform.LocalScale.Y;
        Transform.TweenMoveY(rise, 0.75f)
            .SetClock(TweenClock.PhysicsStep)
            .OnComplete(_finish ??= Finish);
    }

    private void Finish()
    {
        if (pool is null)
        {
            World.Destroy(SceneObject);
            return;
        }

        SceneObject.SetActive(false);
        pool.Add(this);
    }
}
