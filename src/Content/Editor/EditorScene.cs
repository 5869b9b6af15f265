/*
 * Builds the editor's scene: EditorSession.Show registers Build as the scene's builder, so a load
 * after a play-test makes all of it anew, while the draft and view settings live on in the
 * session. Build creates the world objects first, then the controls, and puts references to the
 * working parts in the fields of one EditorController. Toolbar and palette are generated from two
 * ordered tables, and their buttons reach the controller paired with a command or a kind. Sizes
 * are in units of the reference resolution.
 */
using Content.Levels;
using Content.Screens;
using Platform.Rendering;
using Platform.UI;

namespace Content.Editor;

/// <summary>
/// The editor's scene, built in code: the level live on the wall under the play camera's framing, with the sky of
/// its look and the sun; the toolbar across the top, the palette of kinds on the left (each with its model), the
/// inspector on the right, the checks along the bottom with the status line under them, the help overlay and the
/// question asked before unsaved changes are dropped. Laid out for a landscape window (1920 x 1080 reference).
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// The help overlay's canvas takes the same reference, so a size means the same in both. The
    /// fixed offsets below are worked out against it; a narrower reference would push the last
    /// tools off the right edge.
    /// </summary>
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>
    /// The palette and the inspector take this and the status height off their own, to fill the
    /// space between the two strips: 1080 - 76 - 44 leaves 960.
    /// </summary>
    public const float ToolbarHeight = 76f;
    public const float StatusHeight = 44f;
    public const float PaletteWidth = 260f;
    public const float InspectorWidth = 480f;
    public const float ChecksHeight = 206f;

    internal static readonly Color Panel = ScreenStyle.Night.WithAlpha(0.82f);
    internal static readonly Color Glass = Color.White.WithAlpha(0.14f);
    internal static readonly Color FocusTint = new(1f, 0.85f, 0.45f);

    // The palette's order: what the climber meets first, the level's frame last.
    internal static readonly IReadOnlyList<string> PaletteKinds =
    [
        LevelKinds.Person, LevelKinds.PowerUp, LevelKinds.DropOff, LevelKinds.Saw, LevelKinds.Spears, LevelKinds.Hammer,
        LevelKinds.Deadly, LevelKinds.Block, LevelKinds.Slick, LevelKinds.Falling, LevelKinds.Finish, LevelKinds.Segment,
        LevelKinds.EnvironmentItem, LevelKinds.Floor, LevelKinds.Marker,
    ];

    /// <summary>
    /// Listed in their order from left to right. The seventeen buttons end at 1876 of 1920 units;
    /// an eighteenth would end at 1986, so adding one means a smaller width or gap in BuildToolbar.
    /// </summary>
    private static readonly IReadOnlyList<(EditorCommand Command, string Caption)> Tools =
    [
        (EditorCommand.Save, "Save"), (EditorCommand.Undo, "Undo"), (EditorCommand.Redo, "Redo"),
        (EditorCommand.Duplicate, "Copy"), (EditorCommand.Delete, "Delete"), (EditorCommand.TurnLeft, "Turn -"),
        (EditorCommand.TurnRight, "Turn +"), (EditorCommand.Smaller, "Size -"), (EditorCommand.Bigger, "Size +"),
        (EditorCommand.Grid, "Grid"), (EditorCommand.LockWall, "Wall"), (EditorCommand.ZoomIn, "Zoom +"),
        (EditorCommand.ZoomOut, "Zoom -"), (EditorCommand.PlayFromBottom, "Play"), (EditorCommand.PlayFromHere, "Play here"),
        (EditorCommand.Help, "Help"), (EditorCommand.Close, "Close"),
    ];

    public static void Build(SceneBuilder scene)
    {
        LevelAuthoring.BuildBareBase(scene);
        Art.Emojis.EmojiPictures.Fill(scene.Create("Emojis").AddComponent<EmojisSpawnerHelper>());

        var sun = scene.Create("Sun");
        sun.Transform.LocalRotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var cameraObject = scene.Create("MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        var view = cameraObject.AddComponent<EditorCamera>();
        view.Camera = camera;
        // A child of the camera, so the models move with the view. Its list of cells is still
        // empty here; BuildPalette fills it.
        var palette = cameraObject.CreateChild("PaletteModels").AddComponent<PaletteModels>();

        scene.Add(WallGuides.Build());
        var level = scene.Create("Level").AddComponent<LevelObjectsView>();
        var markers = scene.Create("Markers").AddComponent<SelectionMarkers>();
        markers.View = level;

        var controller = scene.Create("Editor").AddComponent<EditorController>();
        controller.view = view;
        controller.level = level;

        var ui = scene.Create("EditorUi");
        // A lower order than the help overlay's 80, so that help is drawn over the toolbar and the
        // panels.
        var canvas = UiFactory.CreateCanvas(ui, sortOrder: 20);
        canvas.ReferenceResolution = Reference;
        controller.canvas = canvas;
        BuildToolbar(ui, controller);
        BuildPalette(ui, controller, palette);
        controller.inspector = InspectorPanel.Build(ui);
        controller.checks = ChecksPanel.Build(ui);
        controller.status = BuildStatus(ui);
        controller.band = UiFactory.Image(ui, "SelectionBand", Vector2.Zero, Vector2.Zero, Vector2.Zero, SelectionMarkers.SelectedColor.WithAlpha(0.22f));
        // The band lies under the pointer while it is dragged out, so it must not catch the
        // pointer itself.
        controller.band.RaycastTarget = false;
        // With anchor and pivot both at the bottom left, the band's position is its lower left
        // corner and its size grows up and to the right.
        controller.band.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        controller.band.SceneObject.SetActive(false);

        controller.help = scene.Add(HelpOverlay.Build());
        controller.prompt = QuitPrompt.Build(scene);
    }

    private static void BuildToolbar(SceneObject ui, EditorController controller)
    {
        var bar = Strip(ui, "Toolbar", top: true, ToolbarHeight);
        const float width = 104f;
        const float gap = 6f;
        for (var i = 0; i < Tools.Count; i++)
        {
            var (command, caption) = Tools[i];
            // Left edges are 110 units apart: the first button starts at 12, the second at 122,
            // the last (i = 16) at 1772. This holds because the pivot is set to the left edge on
            // the next line.
            var button = UiFactory.Button(bar.SceneObject, $"Tool{command}", caption, new Vector2(0f, 0.5f), new Vector2(width, 56), new Vector2(12 + i * (width + gap), 0), ScreenStyle.Sky, 24f);
            button.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
            button.FocusedTint = FocusTint;
            // No click handler is attached here; the pair tells the controller which command the
            // button stands for.
            controller.tools.Add((command, button));
        }
    }

    private static void BuildPalette(SceneObject ui, EditorController controller, PaletteModels models)
    {
        var panel = UiFactory.Image(ui, "Palette", new Vector2(0f, 0.5f), default, default, ScreenStyle.Night.WithAlpha(0.35f));
        var rect = panel.SceneObject.GetComponent<UiRect>()!;
        // Anchored to the full height of the left edge, so the height in SizeDelta is a difference
        // from the parent's: a negative value shortens the panel by both strips.
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = new Vector2(PaletteWidth, -(ToolbarHeight + StatusHeight));
        // The strips differ in height, so the panel's centre moves by half the difference: (44 -
        // 76) / 2 puts it 16 units below the middle, and it spans 44 to 1004 from the bottom.
        rect.AnchoredPosition = new Vector2(0f, (StatusHeight - ToolbarHeight) / 2f);

        const float cellWidth = 122f;
        const float cellHeight = 118f;
        for (var i = 0; i < PaletteKinds.Count; i++)
        {
            var kind = PaletteKinds[i];
            // Two columns, filled row by row. Item 5 gets column 1 and row 2, so its top left
            // corner is at x = 6 + 126 = 132 and y = -6 - 244 = -250.
            var (column, row) = (i % 2, i / 2);
            var cell = UiFactory.Image(panel.SceneObject, $"Kind {kind}", new Vector2(0f, 1f), new Vector2(cellWidth, cellHeight),
                new Vector2(6 + column * (cellWidth + 4), -6 - row * (cellHeight + 4)), Glass, roundness: 0.2f);
            cell.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f);
            var button = cell.SceneObject.AddComponent<UiButton>();
            button.FocusedTint = FocusTint;
            // Long names get smaller type, so every name fits its cell.
            var name = UiFactory.Label(cell.SceneObject, "Caption", kind, MathF.Min(21f, 230f / kind.Length), new Vector2(0.5f, 0f), new Vector2(cellWidth, 28), new Vector2(0, 4), ScreenStyle.Paper);
            name.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
            ScreenStyle.Outlined(name, 0.12f);
            controller.palette.Add((kind, button));
            // The models get the cell's rectangle itself, under the same kind as the button, so
            // model and button share one place.
            models.Cells.Add((kind, cell.SceneObject.GetComponent<UiRect>()!));
        }
    }

    private static TextLabel BuildStatus(SceneObject ui)
    {
        var bar = Strip(ui, "StatusBar", top: false, StatusHeight);
        var status = UiFactory.Label(bar.SceneObject, "Status", string.Empty, 22f, new Vector2(0f, 0.5f), new Vector2(1880, 40), new Vector2(16, 0), ScreenStyle.Paper);
        status.Alignment = TextAlignment.Left;
        status.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        return status;
    }

    /// <summary>A dark strip across the whole width at the top or bottom.</summary>
    internal static UiImage Strip(SceneObject parent, string name, bool top, float height)
    {
        // The size is left at default because the anchors below stretch the strip across its
        // parent; a width of 0 in SizeDelta then means exactly the parent's width. Anchor and
        // pivot sit on the same edge, so the height grows inward from it.
        var strip = UiFactory.Image(parent, name, new Vector2(0.5f, top ? 1f : 0f), default, default, Panel);
        var rect = strip.SceneObject.GetComponent<UiRect>()!;
        rect.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        rect.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        rect.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        rect.SizeDelta = new Vector2(0f, height);
        return strip;
    }
}
