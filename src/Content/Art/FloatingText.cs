using Platform.UI;

namespace Content.Art;

/// <summary>
/// The run's floating text: a word or a number in big outlined type that rises about a unit over the spot it is
/// shown at, fades and removes itself (<see cref="TextPopup"/>). Drawn in the world, facing the camera.
/// </summary>
public static class FloatingText
{
    /// <summary>The template's scale: the rise is a quarter of it (one unit), the type 0.72 units high.</summary>
    public const float Scale = 4f;

    public static SceneObject CreateTemplate()
    {
        var root = new SceneObject("FloatingText");
        root.Transform.LocalScale = new Vector3(Scale);
        var label = root.AddComponent<TextLabel>();
        label.FontSize = 18f;
        label.Color = Color.White;
        label.OutlineColor = Color.ParseHex("#1B2A49");
        label.OutlineWidth = 0.1f;
        label.RaycastTarget = false;
        root.AddComponent<TextPopup>();
        return root;
    }
}
