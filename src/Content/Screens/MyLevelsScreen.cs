/*
 * Builds the level list's whole object tree in one pass and leaves its behaviour to the
 * MyLevelsMenu component on the root. Build lays out a card with a fixed set of rows, then hands
 * the labels, rows and buttons to that component's fields. The small helpers create elements whose
 * pivot equals their anchor, so offsets run from a card or row edge to the element's own matching
 * edge. The root is returned inactive, and MyLevelsMenu.Open fills in the texts and shows it.
 */
using Platform.UI;

namespace Content.Screens;

/// <summary>
/// The "My levels" screen, opened from the main menu beside the settings: the level files of the data folder's
/// <c>levels</c> folder, a page at a time, each with Play and Edit (a file the game refuses says why instead of
/// offering Play), a button that starts a new level in the editor, and Back. Starts hidden.
/// </summary>
public static class MyLevelsScreen
{
    // Over the points counter (35), which would otherwise cross the card's top.
    public const int SortOrder = 36;

    public static SceneObject Build(Canvas mainMenuCanvas, MainMenuState mainMenu)
    {
        var root = new SceneObject("MyLevelsCanvas");
        UiFactory.CreateCanvas(root, SortOrder);
        UiFactory.Fill(root, "Backdrop").SceneObject.AddComponent<UiImage>().Color = ScreenStyle.Backdrop;
        var card = UiFactory.Image(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(1000, 1660), Vector2.Zero, ScreenStyle.Paper, roundness: 0.08f).SceneObject;
        // The menu's OnCreate walks rows and dereferences previous, next, newLevel and back, so
        // all of them must be assigned below before it runs.
        var menu = root.AddComponent<MyLevelsMenu>();
        menu.mainMenuCanvas = mainMenuCanvas;
        menu.mainMenu = mainMenu;
        var title = UiFactory.Label(card, "Title", "My levels", 110f, new Vector2(0.5f, 1f), new Vector2(900, 150), new Vector2(0, -30));
        title.Color = ScreenStyle.Sky;
        title.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        menu.folder = Top(card, "Folder", string.Empty, 30f, new Vector2(0, -180), 900, 44, ScreenStyle.Ink.WithAlpha(0.7f));
        // Shares the space of the first rows: Show gives it text only when there are no entries,
        // and then every row is hidden.
        menu.empty = Top(card, "Empty", string.Empty, 40f, new Vector2(0, -300), 880, 200, ScreenStyle.Ink);

        for (var i = 0; i < MyLevelsMenu.RowsPerPage; i++)
        {
            // Rows are 168 high at a step of 180, leaving gaps of 12. The sixth starts at -1150
            // and ends at -1318, just above the paging buttons, whose tops lie at 230 + 110 = 340
            // from the bottom of the 1660 card, or -1320.
            var top = -250f - i * 180f;
            var row = UiFactory.Image(card, $"Row{i}", new Vector2(0.5f, 1f), new Vector2(940, 168), new Vector2(0, top), ScreenStyle.Mist, roundness: 0.2f).SceneObject;
            row.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
            var name = UiFactory.Label(row, "Name", string.Empty, 50f, new Vector2(0f, 1f), new Vector2(520, 80), new Vector2(24, -8), ScreenStyle.Night);
            name.Alignment = TextAlignment.Left;
            name.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f);
            var reason = UiFactory.Label(row, "Reason", string.Empty, 26f, new Vector2(0f, 0f), new Vector2(900, 76), new Vector2(24, 6), ScreenStyle.Berry);
            reason.Alignment = TextAlignment.Left;
            reason.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
            var play = RowButton(row, "Play", "Play", -232, ScreenStyle.Leaf);
            var edit = RowButton(row, "Edit", "Edit", -16, ScreenStyle.Sky);
            // Added from top to bottom because the menu maps a row's list position to an entry:
            // row 2 on the second page (_page 1) is entry 1 * 6 + 2 = 8.
            menu.rows.Add(new MyLevelsMenu.Row(row, name, reason, play, edit));
        }

        menu.previous = Bottom(card, "Previous", "<", new Vector2(-400, 230), new Vector2(120, 110), ScreenStyle.Sky);
        menu.next = Bottom(card, "Next", ">", new Vector2(400, 230), new Vector2(120, 110), ScreenStyle.Sky);
        menu.page = Top(card, "Page", string.Empty, 40f, new Vector2(0, -1385), 500, 60, ScreenStyle.Ink);
        menu.newLevel = Bottom(card, "NewLevel", "New level", new Vector2(-230, 60), new Vector2(420, 140), ScreenStyle.Leaf);
        menu.back = Bottom(card, "Back", "Back", new Vector2(230, 60), new Vector2(420, 140), ScreenStyle.Sunset);
        // Uses the Back button itself, whose click runs Close and so brings the main menu's canvas
        // back.
        root.AddComponent<EscapeGoesBack>().button = menu.back;
        root.SetActive(false);
        return root;
    }

    private static TextLabel Top(SceneObject card, string name, string text, float size, Vector2 at, float width, float height, Color color)
    {
        var label = UiFactory.Label(card, name, text, size, new Vector2(0.5f, 1f), new Vector2(width, height), at, color);
        label.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        return label;
    }

    /// <summary>
    /// Here x is the button's right edge, measured from the row's right edge: Edit at -16 is 200
    /// wide and reaches -216, so Play at -232 leaves a gap of 16.
    /// </summary>
    private static UiButton RowButton(SceneObject row, string name, string caption, float x, Color color)
    {
        var button = UiFactory.Button(row, name, caption, new Vector2(1f, 1f), new Vector2(200, 86), new Vector2(x, -12), color, 50f);
        button.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 1f);
        SettingsScreen.OutlineCaption(button);
        FocusPop.On(button);
        return button;
    }

    /// <summary>
    /// Measured up from the card's bottom edge, so a positive y raises the button, unlike the
    /// offsets given to Top.
    /// </summary>
    private static UiButton Bottom(SceneObject card, string name, string caption, Vector2 at, Vector2 size, Color color)
    {
        var button = UiFactory.Button(card, name, caption, new Vector2(0.5f, 0f), size, at, color, 64f);
        button.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        SettingsScreen.OutlineCaption(button);
        FocusPop.On(button);
        return button;
    }
}
