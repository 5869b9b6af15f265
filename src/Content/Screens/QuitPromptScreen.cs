using Platform.UI;

namespace Content.Screens;

/// <summary>The quit prompt's parts.</summary>
public sealed record QuitPromptParts(SceneObject Root, UiButton Quit, UiButton Stay);

/// <summary>
/// "Quit Summit Haul?" on a card over the dimmed menu, with Quit and Stay side by side and a line saying which keys
/// quit. The backdrop takes every pointer. Starts hidden; <see cref="QuitPrompt"/> shows it.
/// </summary>
public static class QuitPromptScreen
{
    /// <summary>Over every screen the menu can show (the loading splash and the no-level screen too), under the demo caption.</summary>
    public const int SortOrder = 48;

    public const string Question = "Quit Summit Haul?";

    public const string Hint = "Esc or Enter: quit. Anything else: stay";

    public static QuitPromptParts Build(string name = "QuitPrompt")
    {
        var root = new SceneObject(name);
        UiFactory.CreateCanvas(root, SortOrder);
        UiFactory.Fill(root, "Backdrop").SceneObject.AddComponent<UiImage>().Color = ScreenStyle.Backdrop;

        var card = UiFactory.Image(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(920, 560), Vector2.Zero, ScreenStyle.Paper, roundness: 0.16f).SceneObject;
        var question = UiFactory.Label(card, "Question", Question, 88f, new Vector2(0.5f, 1f), new Vector2(860, 150), new Vector2(0, -40), ScreenStyle.Night);
        question.Alignment = TextAlignment.Center;
        var hint = UiFactory.Label(card, "Hint", Hint, 46f, new Vector2(0.5f, 1f), new Vector2(860, 80), new Vector2(0, -190), ScreenStyle.Ink.WithAlpha(0.7f));
        hint.Alignment = TextAlignment.Center;

        var quit = Button(card, "QuitButton", "Quit", ScreenStyle.Berry, -205);
        var stay = Button(card, "StayButton", "Stay", ScreenStyle.Leaf, 205);
        root.SetActive(false);
        return new QuitPromptParts(root, quit, stay);
    }

    private static UiButton Button(SceneObject card, string name, string caption, Color color, float x)
    {
        var button = UiFactory.Button(card, name, caption, new Vector2(0.5f, 0f), new Vector2(340, 150), new Vector2(x, 50), color, fontSize: 76f);
        SettingsScreen.OutlineCaption(button);
        return FocusPop.On(button);
    }
}
