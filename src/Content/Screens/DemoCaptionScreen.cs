using Platform.UI;

namespace Content.Screens;

/// <summary>
/// The caption over the attract demo: a dark band across the upper middle of the view, clear of the menu's level
/// title and "Tap to play", the points counter and the end screens' buttons. Above every other screen, the
/// loading splash included, and it takes no pointers, so it never stands between the player and the game.
/// </summary>
public static class DemoCaptionScreen
{
    public const int SortOrder = 50;

    public const string Text = "Demo — touch to play";

    public static SceneObject Build()
    {
        var root = new SceneObject("DemoCaption");
        var canvas = UiFactory.CreateCanvas(root, SortOrder);
        canvas.Enabled = false;

        var band = UiFactory.Image(root, "Band", new Vector2(0.5f, 1f), new Vector2(960, 170), new Vector2(0, -480), ScreenStyle.Night.WithAlpha(0.8f), roundness: 1f);
        band.RaycastTarget = false;
        var label = UiFactory.Label(band.SceneObject, "Caption", Text, 76f, new Vector2(0.5f, 0.5f), new Vector2(920, 150), default, ScreenStyle.Gold);
        label.Alignment = TextAlignment.Center;
        label.OutlineColor = ScreenStyle.Night;
        label.OutlineWidth = 0.08f;

        root.AddComponent<Autoplay.DemoCaption>().canvas = canvas;
        return root;
    }
}
