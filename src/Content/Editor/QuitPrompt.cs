/*
 * Asks what to do with unsaved changes before the editor closes, on a card over a shaded screen.
 * Build creates the whole canvas once and leaves it inactive; Show then puts the file name in the
 * question and activates it, and Hide deactivates it again. Clicks are not handled here, so the
 * code that holds the prompt attaches to its three buttons.
 */
using Content.Screens;
using Platform.UI;

namespace Content.Editor;

/// <summary>The question before the editor closes on unsaved changes: save them, drop them, or stay.</summary>
public sealed class QuitPrompt : Component
{
    public TextLabel? question;
    public UiButton? save;
    public UiButton? discard;
    public UiButton? stay;

    public static QuitPrompt Build(SceneBuilder scene)
    {
        var root = scene.Create("EditorQuitPrompt");
        var canvas = UiFactory.CreateCanvas(root, sortOrder: 90);
        canvas.ReferenceResolution = EditorScene.Reference;
        UiFactory.Fill(root, "Shade").SceneObject.AddComponent<UiImage>().Color = ScreenStyle.Backdrop;
        var card = UiFactory.Image(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(900, 360), Vector2.Zero, ScreenStyle.Paper, roundness: 0.12f);
        var prompt = root.AddComponent<QuitPrompt>();
        prompt.question = UiFactory.Label(card.SceneObject, "Question", string.Empty, 34f, new Vector2(0.5f, 1f), new Vector2(840, 150), new Vector2(0, -30), ScreenStyle.Night);
        // Pivot matches the top anchor, so the -30 offset is the gap between the card's top and
        // the label's.
        prompt.question.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        // Buttons 260 wide, 290 apart, leave gaps of 30 and reach 420 either side of centre,
        // inside the card's 450.
        prompt.save = Choice(card.SceneObject, "Save", "Save", -290, ScreenStyle.Leaf);
        prompt.discard = Choice(card.SceneObject, "Discard", "Don't save", 0, ScreenStyle.Berry);
        prompt.stay = Choice(card.SceneObject, "Stay", "Cancel", 290, ScreenStyle.Sky);
        root.SetActive(false);
        return prompt;
    }

    private static UiButton Choice(SceneObject card, string name, string caption, float x, Color color)
    {
        var button = UiFactory.Button(card, name, caption, new Vector2(0.5f, 0f), new Vector2(260, 80), new Vector2(x, 40), color, 32f);
        button.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        button.FocusedTint = EditorScene.FocusTint;
        return button;
    }

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(string fileName)
    {
        question!.Text = $"{fileName} has changes that are not saved.\nSave them before the editor closes?";
        SceneObject.SetActive(true);
        // Focus starts on Save, the choice that loses no work.
        UiSystem.Of(Engine)?.Focus(save);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        // Clears the focus so it does not stay on a hidden button.
        UiSystem.Of(Engine)?.Focus(null);
    }
}
