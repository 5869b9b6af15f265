using Platform.UI;

namespace Content.Screens;

/// <summary>The screens' shared look: a bright palette and big, outlined type that reads over the 3D view.</summary>
public static class ScreenStyle
{
    public static readonly Color Ink = Color.ParseHex("#2D3436");
    public static readonly Color Night = Color.ParseHex("#1B2A49");
    public static readonly Color Backdrop = Color.ParseHex("#1B2A49").WithAlpha(0.6f);
    public static readonly Color Paper = Color.ParseHex("#FFFDF7");
    public static readonly Color Mist = Color.ParseHex("#E3ECF5");
    public static readonly Color Sunset = Color.ParseHex("#FF9F1C");
    public static readonly Color Lagoon = Color.ParseHex("#2EC4B6");
    public static readonly Color Berry = Color.ParseHex("#FF5D8F");
    public static readonly Color Sky = Color.ParseHex("#3A86FF");
    public static readonly Color Leaf = Color.ParseHex("#20BF6B");
    public static readonly Color Gold = Color.ParseHex("#FFD23F");

    /// <summary>Greyed look of a control that cannot be pressed: clearly dimmer than the bright colours above.</summary>
    public static readonly Color Disabled = new(0.55f, 0.55f, 0.58f, 0.92f);

    /// <summary>White type with a dark outline, for captions over the game.</summary>
    public static TextLabel Outlined(TextLabel label, float width = 0.08f)
    {
        label.Color = Color.White;
        label.OutlineColor = Night;
        label.OutlineWidth = width;
        return label;
    }

    /// <summary>A caption of a button or control (the factory's "Caption" child), or null.</summary>
    public static TextLabel? CaptionOf(Component control) =>
        control.Transform.Find("Caption")?.SceneObject.GetComponent<TextLabel>();
}
