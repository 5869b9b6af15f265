/*
 * Shows and edits settings through a fixed set of text rows that are reused for whatever is
 * selected. OnFrame compares the draft's state and selection with those last shown and calls
 * Refresh when either differs; Refresh decides what each row means in _rows and fills the
 * controls. Typing only runs the check and sets the message, while leaving a field applies a
 * setting to the draft as an edit. The generator's three texts are kept in the panel instead, and
 * reach the draft only when Generate builds its edit from them.
 */
using System.Collections.Immutable;
using System.Globalization;
using Content.Editing;
using Content.Editing.Edits;
using Content.Screens;
using Platform.UI;

namespace Content.Editor;

/// <summary>
/// The inspector on the right: every setting of the selection's kind (its pose first) with its range and default,
/// each in a text field checked as it is typed: a value out of range is shown as such and is not applied; a good one
/// is applied when the field is left (Enter, Tab or a click elsewhere), as one edit for every selected object. With
/// nothing selected it shows the level's own settings and the wall generator (segments, look, seed).
/// </summary>
public sealed class InspectorPanel : Component
{
    /// <summary>
    /// Rows are created once and shown or hidden by Refresh, so this is the most that can be seen
    /// at a time. With nothing selected, the level's settings share them with the three generator
    /// rows.
    /// </summary>
    public const int RowCount = 10;

    private static readonly Color Bad = ScreenStyle.Berry;
    private static readonly Color Hint = ScreenStyle.Ink.WithAlpha(0.7f);

    public TextLabel? title;
    /// <summary>
    /// Fields, captions, messages and _rows go by the same index: entry i of each belongs to row i.
    /// </summary>
    public List<UiTextInput> fields = new();
    public List<TextLabel> captions = new();
    public List<TextLabel> messages = new();
    public UiButton? generate;
    public UiButton? removeWall;

    /// <summary>
    /// Says where a row's value goes. Setting and Level rows carry a SettingField and become edits
    /// of the draft; the other three have no field and only feed Generate.
    /// </summary>
    private enum Role
    {
        Setting,
        Level,
        Segments,
        WallLook,
        Seed,
    }

    /// <summary>
    /// What each visible row stands for since the last Refresh. Shown is the text the row was given
    /// then; Left compares with it to tell whether there is anything to apply.
    /// </summary>
    private readonly List<(Role Role, SettingField? Field, string Shown)> _rows = new();
    /// <summary>
    /// The state and selection last shown. No state has been shown at first, so the first frame
    /// with a session fills the panel.
    /// </summary>
    private LevelState? _version;
    private ImmutableArray<int> _selection;
    /// <summary>
    /// Kept as text, just as it was typed, so a bad number can stay in its field to be corrected;
    /// Generate parses it again.
    /// </summary>
    private string _segments = "5";
    /// <summary>
    /// Unset until Refresh takes over the level's own environment; after that a later change of the
    /// level no longer replaces it.
    /// </summary>
    private string _look = string.Empty;
    private string _seed = "1";

    private EditorSession? Session => EditorSession.Of(SceneObject.Engine);

    /// <summary>
    /// Makes the controls with no content; the texts come from the first Refresh. The component is
    /// added before its lists are filled, and OnCreate needs them filled.
    /// </summary>
    public static InspectorPanel Build(SceneObject ui)
    {
        var panel = UiFactory.Image(ui, "Inspector", new Vector2(1f, 0.5f), default, default, ScreenStyle.Paper.WithAlpha(0.94f));
        var rect = panel.SceneObject.GetComponent<UiRect>()!;
        rect.AnchorMin = new Vector2(1f, 0f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(EditorScene.InspectorWidth, -(EditorScene.ToolbarHeight + EditorScene.StatusHeight));
        rect.AnchoredPosition = new Vector2(0f, (EditorScene.StatusHeight - EditorScene.ToolbarHeight) / 2f);
        var inspector = panel.SceneObject.AddComponent<InspectorPanel>();

        inspector.title = Left(UiFactory.Label(panel.SceneObject, "Title", "Level", 30f, new Vector2(0f, 1f), new Vector2(450, 44), new Vector2(16, -10), ScreenStyle.Night));
        for (var i = 0; i < RowCount; i++)
        {
            // A row takes 86 units: caption 26, field 40, message 20. Row 0 has its caption at
            // -62, its field at -88 and its message at -128; row 1 starts at -148.
            var top = -62f - i * 86f;
            inspector.captions.Add(Left(UiFactory.Label(panel.SceneObject, $"Caption{i}", string.Empty, 20f, new Vector2(0f, 1f), new Vector2(450, 26), new Vector2(16, top), ScreenStyle.Ink)));
            var field = UiFactory.TextField(panel.SceneObject, $"Field{i}", "default", new Vector2(0f, 1f), new Vector2(448, 40), new Vector2(16, top - 26), 64, 22f);
            field.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f);
            field.SceneObject.GetComponent<UiImage>()!.Color = ScreenStyle.Mist;
            field.FocusedTint = EditorScene.FocusTint;
            if (field.TextComponent is { } text)
            {
                text.Alignment = TextAlignment.Left;
            }

            if (field.Placeholder is TextLabel placeholder)
            {
                placeholder.Alignment = TextAlignment.Left;
            }

            inspector.fields.Add(field);
            inspector.messages.Add(Left(UiFactory.Label(panel.SceneObject, $"Message{i}", string.Empty, 17f, new Vector2(0f, 1f), new Vector2(450, 20), new Vector2(16, top - 66), Hint)));
        }

        // Both buttons stand side by side at the foot of the panel: 16 to 236 and 244 to 464 of
        // its 480 units.
        inspector.generate = UiFactory.Button(panel.SceneObject, "Generate", "Generate wall", new Vector2(0f, 0f), new Vector2(220, 56), new Vector2(16, 14), ScreenStyle.Leaf, 24f);
        inspector.removeWall = UiFactory.Button(panel.SceneObject, "RemoveWall", "Remove wall", new Vector2(0f, 0f), new Vector2(220, 56), new Vector2(244, 14), ScreenStyle.Berry, 24f);
        foreach (var button in new[] { inspector.generate, inspector.removeWall })
        {
            button.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
            button.FocusedTint = EditorScene.FocusTint;
        }

        return inspector;
    }

    /// <summary>
    /// Aligns a label to the left and makes its position the top left corner. Not to be confused
    /// with the other Left, which handles leaving a field.
    /// </summary>
    private static TextLabel Left(TextLabel label)
    {
        label.Alignment = TextAlignment.Left;
        label.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f);
        return label;
    }

    /// <summary>
    /// Attaches handlers to the controls that Build stored; with the lists still empty it would
    /// attach none.
    /// </summary>
    protected override void OnCreate()
    {
        for (var i = 0; i < fields.Count; i++)
        {
            // The handlers run long after the loop, and a for loop has one shared variable:
            // without this copy every handler would see i at its final value, fields.Count.
            var row = i;
            fields[i].ValueChanged += text => Typed(row, text);
            fields[i].EndEdit += text => Left(row, text);
        }

        if (generate is not null)
        {
            generate.Clicked += _ => Generate(remove: false);
        }

        if (removeWall is not null)
        {
            removeWall.Clicked += _ => Generate(remove: true);
        }
    }

    protected override void OnFrame()
    {
        // Both are compared by identity, not content: a new state object or a new selection array
        // triggers a refresh even if it holds equal values. Draft throws when no level was opened,
        // but EditorSession.Open sets it before it loads the scene.
        if (Session is { } session && (!ReferenceEquals(_version, session.Draft.Current) || _selection != session.Draft.Selection))
        {
            Refresh(session);
        }
    }

    /// <summary>Shows the fields of the selection (or of the level) with their values as they stand.</summary>
    public void Refresh(EditorSession session)
    {
        var draft = session.Draft;
        // Remembered before anything is shown, so that the next frame finds no difference and
        // leaves the panel alone.
        _version = draft.Current;
        _selection = draft.Selection;
        _rows.Clear();
        var selection = draft.Selection;
        var kind = selection.IsEmpty ? null : KindOf(draft, selection[0]);
        // One object of another kind is enough to make this false, and then no rows are listed,
        // since the settings differ by kind.
        var sameKind = kind is not null && selection.All(i => KindOf(draft, i) == kind);
        if (selection.IsEmpty)
        {
            title!.Text = "Level";
            foreach (var field in SettingField.ForLevel)
            {
                _rows.Add((Role.Level, field, draft.Current.Setting(field.Name, string.Empty)));
            }

            _look = _look.Length == 0 ? draft.Current.Environment : _look;
            _rows.Add((Role.Segments, null, _segments));
            _rows.Add((Role.WallLook, null, _look));
            _rows.Add((Role.Seed, null, _seed));
        }
        else if (sameKind)
        {
            title!.Text = selection.Length == 1 ? $"{kind} (object {selection[0]})" : $"{selection.Length} of kind {kind}";
            // With several objects selected, the values are those of the first one, though an edit
            // goes to all of them.
            var node = draft.Current.Objects[selection[0]];
            foreach (var field in SettingField.ForKind(kind!))
            {
                _rows.Add((Role.Setting, field, field.Shown(node)));
            }
        }
        else
        {
            title!.Text = $"{selection.Length} objects of several kinds";
        }

        generate!.SceneObject.SetActive(selection.IsEmpty);
        removeWall!.SceneObject.SetActive(selection.IsEmpty);
        for (var i = 0; i < fields.Count; i++)
        {
            var shown = i < _rows.Count;
            fields[i].SceneObject.SetActive(shown);
            captions[i].SceneObject.SetActive(shown);
            messages[i].SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var (role, field, value) = _rows[i];
            captions[i].Text = Caption(role, field);
            // A field being typed in keeps its text; otherwise a refresh during typing would wipe
            // out the unfinished value.
            if (!fields[i].IsFocused)
            {
                fields[i].Text = value;
            }

            if (fields[i].Placeholder is TextLabel placeholder)
            {
                // The hint tells what an empty field stands for: the setting's default, or "none"
                // where it has no default. Generator rows get no hint.
                placeholder.Text = field?.Default is { } d ? $"default {d}" : role == Role.Setting || role == Role.Level ? "none" : string.Empty;
            }

            // The row may now stand for another setting, so its message is worked out again even
            // where the text stayed the same.
            Typed(i, fields[i].Text);
        }
    }

    /// <summary>
    /// The last case reads the field without a null check, which holds because Refresh adds Setting
    /// and Level rows only with one.
    /// </summary>
    private static string Caption(Role role, SettingField? field) => role switch
    {
        Role.Segments => $"wall segments ({1} to {Levels.LevelAuthoring.MaxSegments})",
        Role.WallLook => "wall look (Desert | Forest)",
        Role.Seed => "wall seed (a whole number)",
        _ => $"{field!.Name} ({field.Range})",
    };

    /// <summary>
    /// Gives null, and does not throw, for an index past the end, a missing kind or a kind that is
    /// not a string.
    /// </summary>
    private static string? KindOf(LevelDraft draft, int index) =>
        index < draft.Current.Objects.Length && draft.Current.Objects[index]["kind"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var k) ? k : null;

    // Checked as typed: the message under the field says what is wrong, or nothing.
    private void Typed(int row, string text)
    {
        // Hidden rows have no entry in _rows, and their fields can still raise events.
        if (row >= _rows.Count)
        {
            return;
        }

        var problem = Problem(row, text);
        messages[row].Text = problem ?? string.Empty;
        messages[row].Color = problem is null ? Hint : Bad;
    }

    /// <summary>
    /// Returns null for a good value, otherwise the sentence shown under the field and in the
    /// status line.
    /// </summary>
    private string? Problem(int row, string text)
    {
        var (role, field, _) = _rows[row];
        switch (role)
        {
            case Role.Segments:
                // NumberStyles.None takes digits only: "5" passes, while "+5", " 5" and "5.0" are
                // refused.
                return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= Levels.LevelAuthoring.MaxSegments
                    ? null
                    : $"segments must be a whole number from 1 to {Levels.LevelAuthoring.MaxSegments}";
            case Role.WallLook:
                // Spaces around the name are allowed, but case counts: " Forest " passes and
                // "forest" does not.
                return text.Trim() is "Desert" or "Forest" ? null : "the look must be Desert or Forest";
            case Role.Seed:
                return ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"the seed must be a whole number from 0 to {ulong.MaxValue}";
            default:
                return field!.Parse(text, out _);
        }
    }

    // The field was left: a changed, good value becomes an edit; a bad one stays shown and is not applied.
    private void Left(int row, string text)
    {
        if (row >= _rows.Count || Session is not { } session)
        {
            return;
        }

        var (role, field, shown) = _rows[row];
        // Passing through a field with Tab must not create an edit. With several objects selected
        // it would also write the first one's value to all the others.
        if (text == shown)
        {
            return;
        }

        // Stored before the check, so that a bad text is kept as well and the next Refresh shows
        // it again.
        switch (role)
        {
            case Role.Segments:
                _segments = text;
                break;
            case Role.WallLook:
                _look = text.Trim();
                break;
            case Role.Seed:
                _seed = text;
                break;
        }

        if (Problem(row, text) is { } problem)
        {
            session.Status = $"Not applied: {problem}.";
            return;
        }

        if (role is Role.Setting or Role.Level)
        {
            // The edit gets the text as typed; the check above only made sure that it parses.
            LevelEdit edit = role == Role.Setting ? new SetSetting(session.Draft.Selection, field!.Name, text) : new SetLevelSetting(field!.Name, text);
            // Apply returns null when the edit was taken, otherwise the reason for refusing it.
            // The panel is not refreshed here: OnFrame does that once the draft has a new state.
            var refused = session.Draft.Apply(edit);
            session.Status = refused is null ? edit.Label + "." : $"Not applied: {refused}.";
        }
    }

    /// <summary>
    /// Works from the stored texts, not from the fields, so a typed value counts only after its
    /// field was left.
    /// </summary>
    private void Generate(bool remove)
    {
        if (Session is not { } session)
        {
            return;
        }

        // Removing is generating a wall of 0 segments. Text that is not a number becomes -1, which
        // the range check below refuses.
        var segments = remove ? 0 : int.TryParse(_segments, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        // Skipped when removing, so a bad number in the fields cannot block it.
        if (!remove && (segments < 1 || segments > Levels.LevelAuthoring.MaxSegments || !ulong.TryParse(_seed, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            session.Status = "Not generated: check the segments and the seed.";
            return;
        }

        var look = (_look.Length == 0 ? session.Draft.Current.Environment : _look) == "Forest" ? Enums.Environments.Forest : Enums.Environments.Desert;
        // The fallback seed 1 is reached only when removing, because generating has already
        // refused a seed that does not parse.
        var edit = new GenerateWall(segments, look, ulong.TryParse(_seed, NumberStyles.None, CultureInfo.InvariantCulture, out var seed) ? seed : 1);
        var refused = session.Draft.Apply(edit);
        session.Status = refused is null ? edit.Label + "." : $"Not generated: {refused}.";
    }
}
