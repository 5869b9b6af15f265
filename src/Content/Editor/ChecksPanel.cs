/*
 * Shows the session's level problems four to a page and turns a click on one into a selection, a
 * view move and a status message. Build creates the widgets and hands them to the component,
 * OnCreate attaches the clicks, and OnFrame rewrites the rows only when the session's list is a
 * different object or the page was turned. The drawn list and the page number are shared by
 * drawing and clicking, so a row acts on the problem it displays even if the session has since
 * produced a newer list.
 */
using Content.Editing.Checks;
using Content.Screens;
using Platform.UI;

namespace Content.Editor;

/// <summary>
/// The checks along the bottom: what is wrong with the level as it stands, a few at a time, each a button that
/// selects the objects it names and brings them into view (they are outlined in red meanwhile); "More" pages on.
/// </summary>
public sealed class ChecksPanel : Component
{
    /// <summary>
    /// Page size as well as button count: page p covers problems p * 4 to p * 4 + 3.
    /// </summary>
    public const int RowCount = 4;

    // Characters a row holds at its size before it breaks onto a second line.
    private const int LineLength = 118;

    public TextLabel? title;
    public List<UiButton> rows = new();
    public UiButton? more;

    /// <summary>
    /// The list the rows were last written from. Null forces a rewrite on the next frame, and row
    /// clicks do nothing until then.
    /// </summary>
    private IReadOnlyList<LevelProblem>? _shown;
    /// <summary>
    /// Counted from zero; the title adds one.
    /// </summary>
    private int _page;

    private EditorSession? Session => EditorSession.Of(SceneObject.Engine);

    public static ChecksPanel Build(SceneObject ui)
    {
        var panel = UiFactory.Image(ui, "Checks", Vector2.Zero, new Vector2(1920 - EditorScene.PaletteWidth - EditorScene.InspectorWidth, EditorScene.ChecksHeight),
            new Vector2(EditorScene.PaletteWidth, EditorScene.StatusHeight), EditorScene.Panel);
        panel.SceneObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        var checks = panel.SceneObject.AddComponent<ChecksPanel>();
        checks.title = UiFactory.Label(panel.SceneObject, "Title", "Checks", 24f, new Vector2(0f, 1f), new Vector2(900, 34), new Vector2(14, -4), ScreenStyle.Paper);
        checks.title.Alignment = TextAlignment.Left;
        checks.title.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f);
        for (var i = 0; i < RowCount; i++)
        {
            var row = UiFactory.Button(panel.SceneObject, $"Problem{i}", string.Empty, new Vector2(0f, 1f), new Vector2(1150, 40), new Vector2(12, -40 - i * 41), EditorScene.Glass, 18f);
            row.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f);
            row.SceneObject.GetComponent<UiImage>()!.Roundness = 0.2f;
            row.FocusedTint = EditorScene.FocusTint;
            if (ScreenStyle.CaptionOf(row) is { } caption)
            {
                caption.Alignment = TextAlignment.Left;
                caption.Color = Color.ParseHex("#FFC2CE");
            }

            checks.rows.Add(row);
        }

        checks.more = UiFactory.Button(panel.SceneObject, "More", "More", new Vector2(1f, 1f), new Vector2(120, 34), new Vector2(-12, -4), ScreenStyle.Sky, 20f);
        checks.more.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 1f);
        return checks;
    }

    protected override void OnCreate()
    {
        for (var i = 0; i < rows.Count; i++)
        {
            // A for loop has one variable for all its handlers, so without this copy each row
            // would call Show with the final count.
            var row = i;
            rows[i].Clicked += _ => Show(row);
        }

        if (more is not null)
        {
            more.Clicked += _ =>
            {
                _page++;
                _shown = null;
            };
        }
    }

    protected override void OnFrame()
    {
        if (Session is not { } session || ReferenceEquals(_shown, session.Problems))
        {
            return;
        }

        var problems = session.Problems;
        // "More" only counts up, and the wrap happens here: with 9 problems page 3 would start at
        // 12, so it returns to 0. A new, shorter list is caught the same way.
        if (_page * RowCount >= problems.Count)
        {
            _page = 0;
        }

        _shown = problems;
        // The page count rounds up: 9 problems give (9 + 3) / 4 = 3 pages.
        title!.Text = problems.Count switch
        {
            0 => "Checks: all good. A grown climber can get from the floor to the finish.",
            1 => "Checks: 1 problem",
            _ => $"Checks: {problems.Count} problems{(problems.Count > RowCount ? $" (page {_page + 1} of {(problems.Count + RowCount - 1) / RowCount})" : string.Empty)}",
        };
        more!.SceneObject.SetActive(problems.Count > RowCount);
        for (var i = 0; i < rows.Count; i++)
        {
            var index = _page * RowCount + i;
            rows[i].SceneObject.SetActive(index < problems.Count);
            if (index < problems.Count && ScreenStyle.CaptionOf(rows[i]) is { } caption)
            {
                caption.Text = Wrapped(problems[index].Message);
            }
        }
    }

    // Selects what the problem names and brings the first of it into view.
    private void Show(int row)
    {
        if (Session is not { } session || _shown is null || _page * RowCount + row >= _shown.Count)
        {
            return;
        }

        var problem = _shown[_page * RowCount + row];
        session.Draft.Select(problem.Objects);
        // The problem's indices come from the list last drawn, so the first is checked against the
        // level as it is now; past the end, the view stays put.
        if (problem.Objects.Count > 0 && session.Draft.View() is { } level && problem.Objects[0] < level.Objects.Count)
        {
            var at = level.Objects[problem.Objects[0]].Position;
            session.Focus = new Vector2(Math.Clamp(at.X, -4f, 4f), at.Y);
        }

        session.Status = problem.Message;
    }

    /// <summary>A line longer than <paramref name="lineLength"/> broken in two at the space nearest its middle.</summary>
    internal static string Wrapped(string text, int lineLength = LineLength)
    {
        if (text.Length <= lineLength)
        {
            return text;
        }

        // Searches outward from the middle, right side first at equal distance. With the middle at
        // 60 and spaces at 58 and 63, distance 2 finds 58 first. The space becomes the line break;
        // a text with no space to break at comes back whole.
        var middle = text.Length / 2;
        for (var d = 0; d < middle; d++)
        {
            foreach (var at in new[] { middle + d, middle - d })
            {
                if (at > 0 && at < text.Length && text[at] == ' ')
                {
                    return text[..at] + "\n" + text[(at + 1)..];
                }
            }
        }

        return text;
    }
}
