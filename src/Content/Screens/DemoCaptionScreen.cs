using Platform.UI;

namespace Content.Screens;

/// <summary>
/// The caption over the attract demo: "Demo" over "touch to play" in the top left corner, beside the points
/// counter. No screen the demo passes through (play, level complete, death) puts anything there; only the menu's
/// settings button, which the demo never uses, is covered while the demo sits on the menu. It is above every other
/// screen, the loading splash included, and takes no pointers, so it never stands between the player and the game.
/// </summary>
public static class DemoCaptionScreen
{
    public const int SortOrder = 50;

    public const string Title = "Demo";

    public const string Hint = "touch to play";

    public static SceneObject Build()
    {
        var root = new SceneObject("DemoCaption");
        var canvas = UiFactory.CreateCanvas(root, SortOrder);
        canvas.Enabled = false;

        // Tall and opaque: on the menu it hides the settings button whole, instead of letting it show through.
        var pill = UiFactory.Image(root, "Pill", new Vector2(0f, 1f), new Vector2(580, 170), new Vector2(40, -70), ScreenStyle.Night, roundness: 0.6f);
        pill.RaycastTarget = false;
        var title = UiFactory.Label(pill.SceneObject, "Title", Title, 76f, new Vector2(0.5f, 1f), new Vector2(560, 90), new Vector2(0, -8), ScreenStyle.Gold);
        title.Alignment = TextAlignment.Center;
        title.OutlineColor = ScreenStyle.Night;
        title.OutlineWidth = 0.08f;
        var hint = UiFactory.Label(pill.SceneObject, "Hint", Hint, 50f, new Vector2(0.5f, 0f), new Vector2(560, 70), new Vector2(0, 12), ScreenStyle.Paper);
        hint.Alignment = TextAlignment.Center;

        root.AddComponent<Autoplay.DemoCaption>().canvas = canvas;
        return root;
    }
}
