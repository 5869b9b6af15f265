using Platform.Tweening;
using Platform.UI;

/// <summary>A coloured text that rises, fades and removes itself.</summary>
public class TextPopup : Component
{
    /// <summary>Rise of the text, in multiples of its local Y scale.</summary>
    public float AnimOffset = 0.25f;

    public void Show(string displayText, Color color)
    {
        var label = GetComponent<TextLabel>();
        if (label is not null)
        {
            label.Text = displayText;
            label.Color = color;
            Tween.Value(label.Alpha, 0f, 0.7f, a => label.Alpha = a).SetTarget(SceneObject).SetClock(TweenClock.PhysicsStep);
        }

        var rise = Transform.Position.Y + AnimOffset * Transform.LocalScale.Y;
        Transform.TweenMoveY(rise, 0.75f)
            .SetClock(TweenClock.PhysicsStep)
            .OnComplete(() => World.Destroy(SceneObject));
    }
}
