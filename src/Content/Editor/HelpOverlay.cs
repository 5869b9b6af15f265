/*
 * Turns a table of texts into a help card: Build makes a canvas of its own with a shade, a card, a
 * title and two labels for each entry of Controls. The table is only text and binds no key, so it
 * has to be changed by hand together with the controls it describes. The tree is returned hidden
 * and outside any scene; EditorScene.Build adds it and gives it to the controller.
 */
using Content.Screens;
using Platform.UI;

namespace Content.Editor;

/// <summary>The controls of the editor, over the view (F1 shows and hides it; Escape hides it).</summary>
public static class HelpOverlay
{
    /// <summary>Every control, by mouse and by keyboard; the first column is the control, the second what it does.</summary>
    public static readonly IReadOnlyList<(string Control, string Does)> Controls =
    [
        ("Mouse wheel, PageUp / PageDown, Home / End", "scroll the wall up and down; to the foot and to the top"),
        ("Right-drag", "move the view (up, down and across)"),
        ("Ctrl+wheel, Ctrl++ / Ctrl+-, Zoom buttons", "zoom in and out"),
        ("Palette (click, or Tab to it and Enter)", "choose a kind; then click the wall, or press P, to place it"),
        ("Click / Shift+click", "select an object / add or take it from the selection"),
        ("Drag an object / drag on empty wall", "move the selection / select what the box takes in"),
        ("Arrows (Shift: a unit), Ctrl+A", "nudge the selection by the grid step; select all"),
        ("Q / E, - / +", "turn the selection 15 degrees; make it smaller or bigger"),
        ("Ctrl+D, Delete", "duplicate; delete"),
        ("G, L", "grid snap on and off; lock the generated wall against clicks"),
        ("Inspector fields", "type a value, Enter or Tab applies it; a value out of range is not applied"),
        ("Generate wall (inspector, nothing selected)", "make the wall anew: segments, look, seed"),
        ("Checks panel", "click a problem to select and show what it names"),
        ("Ctrl+Z, Ctrl+Y or Ctrl+Shift+Z", "undo, redo"),
        ("Ctrl+S", "save"),
        ("F5 / F6", "play-test from the foot of the wall / from the view's height; F5 comes back"),
        ("Tab, Shift+Tab, Enter", "move between buttons and fields; press"),
        ("F1", "this help"),
        ("Escape, Close", "close help, drop the chosen kind or the selection; then close the editor"),
    ];

    public static SceneObject Build()
    {
        var root = new SceneObject("EditorHelp");
        // Above the editor's own canvas, which has order 20, so the shade and the card cover its
        // panels.
        var canvas = UiFactory.CreateCanvas(root, sortOrder: 80);
        canvas.ReferenceResolution = EditorScene.Reference;
        UiFactory.Fill(root, "Shade").SceneObject.AddComponent<UiImage>().Color = ScreenStyle.Backdrop;
        var card = UiFactory.Image(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(1500, 940), Vector2.Zero, ScreenStyle.Paper, roundness: 0.05f);
        var title = UiFactory.Label(card.SceneObject, "Title", "Level editor: controls", 44f, new Vector2(0.5f, 1f), new Vector2(1400, 70), new Vector2(0, -20), ScreenStyle.Sky);
        title.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        for (var i = 0; i < Controls.Count; i++)
        {
            var (control, does) = Controls[i];
            // Rows are 42 units apart and start below the title, which ends at -90. The nineteenth
            // row starts at -860 and ends at -900 on a card 940 high; a twentieth would end at
            // -942, past the card's edge, so a longer table needs a smaller step or a taller card.
            var y = -104f - i * 42f;
            var left = UiFactory.Label(card.SceneObject, $"Control{i}", control, 22f, new Vector2(0f, 1f), new Vector2(640, 40), new Vector2(40, y), ScreenStyle.Night);
            left.Alignment = TextAlignment.Left;
            left.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f);
            // The second column starts at 700, clear of the first, which ends at 680, and ends at
            // 1480 on a card 1500 wide.
            var right = UiFactory.Label(card.SceneObject, $"Does{i}", does, 22f, new Vector2(0f, 1f), new Vector2(780, 40), new Vector2(700, y), ScreenStyle.Ink);
            right.Alignment = TextAlignment.Left;
            right.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f);
        }

        // Hidden from the start, so opening the editor does not show the help until something
        // activates this object.
        root.SetActive(false);
        return root;
    }
}
