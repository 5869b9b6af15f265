using Platform.UI;

namespace Content.Screens;

/// <summary>The pause screen's parts the pause drives.</summary>
public sealed record PauseParts(SceneObject Root, UiButton Resume, UiButton Restart, UiButton Settings, UiButton MainMenu);

/// <summary>
/// The pause screen: "Paused" on a card over the dimmed climb, with Resume, Restart level, Settings and Main menu
/// one under the other, and a line naming the keys that resume. The backdrop takes every pointer, so nothing
/// reaches the climb underneath. Starts hidden; <see cref="PauseMenu"/> shows it.
/// </summary>
public static class PauseScreen
{
    /// <summary>Over the level HUD and the points counter, under the loading splash.</summary>
    public const int SortOrder = 38;

    public const string Title = "Paused";

    public const string Hint = "Esc, P or Start: resume";

    public static PauseParts Build(string name = "PauseScreen")
    {
        var root = new SceneObject(name);
        UiFactory.CreateCanvas(root, SortOrder);
        UiFactory.Fill(root, "Backdrop").SceneObject.AddComponent<UiImage>().Color = ScreenStyle.Backdrop;

        var card = UiFactory.Image(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(860, 1160), Vector2.Zero, ScreenStyle.Paper, roundness: 0.12f).SceneObject;
        UiFactory.Label(card, "Title", Title, 130f, new Vector2(0.5f, 1f), new Vector2(800, 180), new Vector2(0, -50), ScreenStyle.Sky);

        var resume = Button(card, "ResumeButton", "Resume", ScreenStyle.Leaf, -270);
        var restart = Button(card, "RestartButton", "Restart level", ScreenStyle.Sky, -470);
        var settings = Button(card, "SettingsButton", "Settings", ScreenStyle.Sunset, -670);
        var menu = Button(card, "MainMenuButton", "Main menu", ScreenStyle.Berry, -870);

        var hint = UiFactory.Label(card, "Hint", Hint, 48f, new Vector2(0.5f, 0f), new Vector2(800, 80), new Vector2(0, 40), ScreenStyle.Ink.WithAlpha(0.7f));
        hint.Alignment = TextAlignment.Center;
        root.SetActive(false);
        return new PauseParts(root, resume, restart, settings, menu);
    }

    private static UiButton Button(SceneObject card, string name, string caption, Color color, float top)
    {
        var button = UiFactory.Button(card, name, caption, new Vector2(0.5f, 1f), new Vector2(640, 160), new Vector2(0, top), color, fontSize: 80f);
        SettingsScreen.OutlineCaption(button);
        return FocusPop.On(button);
    }
}
