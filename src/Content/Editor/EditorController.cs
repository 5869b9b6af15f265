/*
 * Drives the editor frame by frame: OnFrame handles a pending close request, then keys, then
 * pointers, and last refreshes the widgets so they show the result of that input. Buttons and most
 * keys meet in Run, and changes to the level go through Apply, which hands an edit to the
 * session's draft and reports the outcome in the status. A pointer press is followed from Began
 * through Moved to Ended by one finger at a time, with its state kept in the drag fields. During
 * an object drag only the live scene objects move; the draft receives a single edit on release.
 */
using System.Collections.Immutable;
using Content.Editing.Edits;
using Content.Levels;
using Content.Screens;
using Platform.Input;
using Platform.UI;

namespace Content.Editor;

/// <summary>
/// The editor's hands: turns pointer and keys into view moves, selections and edits. A click on the wall places the
/// kind chosen in the palette, or selects what is under it (the smallest thing there); dragging moves the selection
/// as one edit when let go, a drag on empty wall selects what its box takes in, a right-drag moves the view. Keys
/// and toolbar buttons run the same commands (see <see cref="EditorKeys"/>). Keys are left to a text field while one
/// is being typed in. Also keeps the toolbar, palette, title and status line up to date.
/// </summary>
public sealed class EditorController : Component
{
    // A press that moves less than this many pixels is a click.
    private const float ClickSlop = 6f;
    private const float TurnStep = 15f;
    /// <summary>
    /// Bigger multiplies by this and Smaller divides by it, so one of each restores the size apart
    /// from rounding.
    /// </summary>
    private const float ScaleStep = 1.1f;

    public EditorCamera? view;
    public LevelObjectsView? level;
    public Canvas? canvas;
    public List<(EditorCommand Command, UiButton Button)> tools = new();
    public List<(string Kind, UiButton Button)> palette = new();
    public InspectorPanel? inspector;
    public ChecksPanel? checks;
    public TextLabel? status;
    public UiImage? band;
    public SceneObject? help;
    public QuitPrompt? prompt;

    /// <summary>
    /// What the current press is doing. Began picks the value, Moved and Ended act on it, and Ended
    /// sets it back to None.
    /// </summary>
    private enum Drag
    {
        None,
        Objects,
        Band,
        Pan,
        /// <summary>
        /// The press is used up but still followed, so nothing else starts until its finger is
        /// released.
        /// </summary>
        Ignored,
    }

    private Drag _drag;
    /// <summary>
    /// The finger being followed, or -1 when there is none; a new press is accepted only while it
    /// is negative.
    /// </summary>
    private int _finger = -1;
    private Vector2 _pressAt;
    private Vector2 _lastAt;
    /// <summary>
    /// Where the press met the wall; an object drag is measured from here.
    /// </summary>
    private Vector3 _pressOnWall;
    /// <summary>
    /// The drag's total shift, already snapped when the grid is on. It is previewed on the live
    /// objects and then becomes the move edit.
    /// </summary>
    private Vector3 _offset;
    /// <summary>
    /// Stays true once the pointer has gone past the click distance, even if it comes back to where
    /// it started.
    /// </summary>
    private bool _moved;
    /// <summary>
    /// The live objects being dragged, each with its position at the press, so each preview starts
    /// from there and not from the previous one.
    /// </summary>
    private readonly List<(SceneObject Live, Vector3 From)> _dragged = new();

    private EditorSession? Session => EditorSession.Of(SceneObject.Engine);

    /// <summary>
    /// Attaches handlers to what the lists and the prompt hold at this moment, so they must be
    /// filled in before it runs; a button added later would do nothing.
    /// </summary>
    protected override void OnCreate()
    {
        foreach (var (command, button) in tools)
        {
            var c = command;
            button.Clicked += _ => Run(c);
        }

        foreach (var (kind, button) in palette)
        {
            var k = kind;
            button.Clicked += _ => Arm(k);
        }

        if (prompt is not null)
        {
            prompt.save!.Clicked += _ => SaveAndClose();
            prompt.discard!.Clicked += _ => Session?.Close();
            prompt.stay!.Clicked += _ => prompt.Hide();
        }
    }

    protected override void OnFrame()
    {
        if (Session is not { } session)
        {
            return;
        }

        if (session.CloseAsked)
        {
            // Cleared before asking, so one request brings up the prompt once and not on each
            // frame.
            session.CloseAsked = false;
            AskToClose(session);
        }

        Keys(session);
        Pointers(session);
        Refresh(session);
    }

    /// <summary>Runs one of the toolbar's commands.</summary>
    public void Run(EditorCommand command)
    {
        if (Session is not { } session)
        {
            return;
        }

        var draft = session.Draft;
        var selection = draft.Selection;
        switch (command)
        {
            case EditorCommand.Save:
                session.Status = draft.Save().Message;
                break;
            case EditorCommand.Undo:
                // The label is read before Undo runs, because undoing changes which step comes
                // next. A missing label or a failed Undo both end in "Nothing to undo."; Redo
                // works the same way.
                session.Status = draft.UndoLabel is { } undone && draft.Undo() ? $"Undone: {undone}." : "Nothing to undo.";
                break;
            case EditorCommand.Redo:
                session.Status = draft.RedoLabel is { } redone && draft.Redo() ? $"Redone: {redone}." : "Nothing to redo.";
                break;
            case EditorCommand.Duplicate:
                // Copies are shifted sideways so they don't lie exactly on their originals. With
                // the grid on the shift is two whole steps, which keeps aligned objects aligned.
                Apply(session, new DuplicateObjects(selection, new Vector3(session.Grid ? EditorSession.GridStep * 2f : 0.6f, 0f, 0f)));
                break;
            case EditorCommand.Delete:
                Apply(session, new DeleteObjects(selection));
                break;
            case EditorCommand.TurnLeft:
            case EditorCommand.TurnRight:
                Apply(session, new RotateObjects(selection, new Vector3(0f, 0f, command == EditorCommand.TurnLeft ? TurnStep : -TurnStep)));
                break;
            case EditorCommand.Smaller:
            case EditorCommand.Bigger:
                Apply(session, new ScaleObjects(selection, command == EditorCommand.Bigger ? ScaleStep : 1f / ScaleStep));
                break;
            case EditorCommand.Grid:
                session.Grid = !session.Grid;
                session.Status = session.Grid ? $"Grid on: objects snap to {EditorSession.GridStep}." : "Grid off.";
                break;
            case EditorCommand.LockWall:
                session.WallLocked = !session.WallLocked;
                session.Status = session.WallLocked ? "Generated wall locked: clicks pass it by." : "Generated wall free: clicks pick its segments and items.";
                break;
            case EditorCommand.ZoomIn:
            case EditorCommand.ZoomOut:
                // Zoom scales the camera's distance, so zooming in makes it smaller: from 1, one
                // step in gives about 0.87 and one step out 1.15, within the session's limits.
                session.Zoom = Math.Clamp(session.Zoom * (command == EditorCommand.ZoomIn ? 1f / 1.15f : 1.15f), EditorSession.MinZoom, EditorSession.MaxZoom);
                break;
            case EditorCommand.PlayFromBottom:
            case EditorCommand.PlayFromHere:
                PlayTest(session, command == EditorCommand.PlayFromHere);
                break;
            case EditorCommand.Help:
                help?.SetActive(!help.ActiveSelf);
                break;
            case EditorCommand.Close:
                AskToClose(session);
                break;
        }
    }

    private static void Apply(EditorSession session, LevelEdit edit)
    {
        // A null answer means the edit was accepted; otherwise it is the reason for refusal, shown
        // to the user.
        var refused = session.Draft.Apply(edit);
        session.Status = refused is null ? edit.Label + "." : $"Not done: {refused}.";
    }

    private void Arm(string kind)
    {
        if (Session is not { } session)
        {
            return;
        }

        // Choosing the kind that is already armed disarms it, so a palette button works as a
        // toggle.
        session.Armed = session.Armed == kind ? null : kind;
        session.Status = session.Armed is null ? "Nothing to place." : $"Click the wall to place a {kind} (or press P to place it at the middle of the view); Escape drops it.";
    }

    private void Keys(EditorSession session)
    {
        var ui = UiSystem.Of(Engine);
        var keys = Engine.Touches.KeysPressed;
        // While the prompt is up it takes the keyboard: Escape hides it and other keys are
        // dropped, so no shortcut can change the level behind the question.
        if (prompt is { IsShown: true })
        {
            if (Engine.Touches.WasKeyPressed(EditorKeys.Back))
            {
                prompt.Hide();
            }

            return;
        }

        // Shortcuts include plain letters such as Q and G, which would otherwise turn objects or
        // switch the grid while a name or number is being typed.
        if (ui?.IsTyping == true)
        {
            return;
        }

        foreach (var key in keys)
        {
            Key(session, key, ui?.HasFocus == true);
        }
    }

    private void Key(EditorSession session, string key, bool focused)
    {
        // Arrow nudges move by one grid step, or by 0.1 with the grid off; Shift makes it 1 either
        // way.
        var step = session.Grid ? EditorSession.GridStep : 0.1f;
        switch (key)
        {
            case EditorKeys.Undo:
                Run(EditorCommand.Undo);
                break;
            case EditorKeys.Redo or EditorKeys.RedoShift:
                Run(EditorCommand.Redo);
                break;
            case EditorKeys.Save:
                Run(EditorCommand.Save);
                break;
            case EditorKeys.Duplicate:
                Run(EditorCommand.Duplicate);
                break;
            case EditorKeys.Delete:
                Run(EditorCommand.Delete);
                break;
            case EditorKeys.SelectAll:
                SelectAll(session);
                break;
            case EditorKeys.TurnLeft:
                Run(EditorCommand.TurnLeft);
                break;
            case EditorKeys.TurnRight:
                Run(EditorCommand.TurnRight);
                break;
            case EditorKeys.Smaller:
                Run(EditorCommand.Smaller);
                break;
            case EditorKeys.Bigger:
                Run(EditorCommand.Bigger);
                break;
            case EditorKeys.Grid:
                Run(EditorCommand.Grid);
                break;
            case EditorKeys.LockWall:
                Run(EditorCommand.LockWall);
                break;
            case EditorKeys.ZoomIn or EditorKeys.ZoomWheelUp:
                Run(EditorCommand.ZoomIn);
                break;
            case EditorKeys.ZoomOut or EditorKeys.ZoomWheelDown:
                Run(EditorCommand.ZoomOut);
                break;
            case EditorKeys.WheelUp:
                // Scaled by the zoom so that a wheel notch moves the view by the same share of its
                // height at any distance.
                Scroll(session, 1.5f * session.Zoom);
                break;
            case EditorKeys.WheelDown:
                Scroll(session, -1.5f * session.Zoom);
                break;
            case EditorKeys.PageUp:
                // Moving by 0.8 of the visible height keeps a fifth of the previous view on screen
                // for orientation.
                Scroll(session, 0.8f * view!.VisibleHeight(session.Zoom));
                break;
            case EditorKeys.PageDown:
                Scroll(session, -0.8f * view!.VisibleHeight(session.Zoom));
                break;
            case EditorKeys.Home:
                session.Focus = new Vector2(0f, EditorSession.BottomFocus);
                break;
            case EditorKeys.End:
                session.Focus = new Vector2(0f, Top(session));
                break;
            case EditorKeys.PlayFromBottom:
                Run(EditorCommand.PlayFromBottom);
                break;
            case EditorKeys.PlayFromHere:
                Run(EditorCommand.PlayFromHere);
                break;
            case EditorKeys.Help:
                Run(EditorCommand.Help);
                break;
            // Places at the view's focus without a pointer; with no kind armed the key does
            // nothing.
            case EditorKeys.Place when session.Armed is { } kind:
                Place(session, kind, new Vector3(session.Focus, 0f));
                break;
            case EditorKeys.Back:
                Back(session);
                break;
            // The arrows move the keyboard focus while a control has it; otherwise they nudge the selection.
            case "Up" or "Down" or "Left" or "Right" or "Shift+Up" or "Shift+Down" or "Shift+Left" or "Shift+Right" when !focused && !session.Draft.Selection.IsEmpty:
                var size = key.StartsWith("Shift+", StringComparison.Ordinal) ? 1f : step;
                // Testing the end of the name covers both forms of each arrow: "Shift+Left" gives
                // size 1 and direction -X, so a move of (-1, 0, 0). Right is what remains after
                // the other three.
                var direction = key.EndsWith("Up", StringComparison.Ordinal) ? Vector3.UnitY : key.EndsWith("Down", StringComparison.Ordinal) ? -Vector3.UnitY
                    : key.EndsWith("Left", StringComparison.Ordinal) ? -Vector3.UnitX : Vector3.UnitX;
                Apply(session, new MoveObjects(session.Draft.Selection, direction * size));
                break;
        }
    }

    // Escape steps back one thing at a time: the help, the chosen kind, the selection, then the editor itself.
    private void Back(EditorSession session)
    {
        if (help is { ActiveSelf: true })
        {
            help.SetActive(false);
        }
        else if (session.Armed is not null)
        {
            session.Armed = null;
            session.Status = "Nothing to place.";
        }
        else if (!session.Draft.Selection.IsEmpty)
        {
            session.Draft.Select([]);
        }
        else
        {
            AskToClose(session);
        }
    }

    private void AskToClose(EditorSession session)
    {
        // An unchanged draft closes at once. Otherwise the prompt only opens here, and the
        // handlers attached in OnCreate carry out the answer.
        if (session.Draft.IsModified)
        {
            prompt?.Show(session.Draft.FileName);
        }
        else
        {
            session.Close();
        }
    }

    private void SaveAndClose()
    {
        if (Session is not { } session)
        {
            return;
        }

        var saved = session.Draft.Save();
        session.Status = saved.Message;
        prompt?.Hide();
        // A failed save leaves the editor open with the changes intact and the reason in the
        // status line.
        if (saved.Saved)
        {
            session.Close();
        }
    }

    private static void SelectAll(EditorSession session)
    {
        var all = new List<int>();
        for (var i = 0; i < session.Draft.Current.Objects.Length; i++)
        {
            // Follows the same rule as clicks and the selection box: a locked wall keeps its
            // generated objects out of the selection. The list holds indices into the draft's
            // objects.
            if (!session.WallLocked || !LevelAuthoring.IsGenerated(session.Draft.Current.Objects[i]))
            {
                all.Add(i);
            }
        }

        session.Draft.Select(all);
    }

    /// <summary>
    /// Moves the focus up or down only, between the lowest allowed object position and ten units
    /// above the level's top.
    /// </summary>
    private static void Scroll(EditorSession session, float by) =>
        session.Focus = new Vector2(session.Focus.X, Math.Clamp(session.Focus.Y + by, LevelKinds.Position.Y.Min, Top(session) + 10f));

    // The top of the level: its finish, or its highest object.
    private static float Top(EditorSession session)
    {
        // The starting value is also the answer for a level without objects, and the least the
        // result can be when there is no finish.
        var top = EditorSession.BottomFocus;
        foreach (var o in session.Draft.View().Objects)
        {
            // A finish replaces the maximum found so far, even when something stands higher:
            // objects at 5 and 40 with a finish at 30 give 30, whatever their order.
            top = o.Kind == LevelKinds.Finish ? o.Position.Y : MathF.Max(top, o.Position.Y);
            if (o.Kind == LevelKinds.Finish)
            {
                return top;
            }
        }

        return top;
    }

    private void PlayTest(EditorSession session, bool fromHere)
    {
        var draft = session.Draft;
        // The trial plays the draft's own text read back through the level reader, so unsaved
        // changes are included and nothing needs to be written to disk first.
        var read = LevelFileReader.Parse(draft.Text(), draft.FileName);
        // Both must hold: the text parses into a level, and the level view has no objects it
        // failed to build. The reader's error is reported first, if there is one.
        if (read.Level is not { } playable || level?.Unbuilt.Count > 0)
        {
            session.Status = $"Cannot play-test yet: {read.Error ?? level!.Unbuilt.Values.First()}";
            return;
        }

        var finish = playable.OfKind(LevelKinds.Finish).First().Position.Y;
        // Turns the focus into a height above the bottom view, capped at 8 below the finish. A
        // finish at 30 caps it at 22; one at 5 would give -3, so the inner maximum makes the start
        // 0.
        var height = fromHere ? Math.Clamp(session.Focus.Y - EditorSession.BottomFocus, 0f, MathF.Max(0f, finish - 8f)) : 0f;
        // The editor is hidden before the trial starts, and the callback shows it again when the
        // trial hands back control.
        session.Hide();
        TrialRun.Start(Engine, playable, height, $"Back to the editor ({TrialRun.BackKey})", _ => session.Show());
    }

    private void Place(EditorSession session, string kind, Vector3 at)
    {
        var snapped = session.Grid ? Snap(at) : at;
        // Depth is forced to 0, so new objects stand on the wall's plane wherever the given point
        // lies.
        Apply(session, new PlaceObject(kind, new Vector3(snapped.X, snapped.Y, 0f)));
        // Disarms whether or not the edit was accepted, so each choice in the palette is good for
        // one attempt.
        session.Armed = null;
    }

    private static Vector3 Snap(Vector3 v) => new(Snap(v.X), Snap(v.Y), Snap(v.Z));

    /// <summary>
    /// Rounds to the nearest multiple of the grid step: 1.4 steps become 1 and 1.6 become 2. Exact
    /// halves go to the even multiple, so 2.5 steps become 2.
    /// </summary>
    private static float Snap(float value) => MathF.Round(value / EditorSession.GridStep) * EditorSession.GridStep;

    private void Pointers(EditorSession session)
    {
        var touches = Engine.Touches;
        var ui = UiSystem.Of(Engine);
        for (var i = 0; i < touches.TouchCount; i++)
        {
            var touch = touches.GetTouch(i);
            if (touch.FingerId is not (0 or EditorKeys.PanFinger or EditorKeys.AddFinger))
            {
                continue;
            }

            switch (touch.Phase)
            {
                // Only one press is followed at a time; a second button pressed meanwhile is
                // ignored until the first is let go.
                case TouchPhase.Began when _finger < 0:
                    // A press over a panel, or while the prompt or help is open, still reaches
                    // Began, which claims the finger but ignores it. Sliding off the panel
                    // therefore can't start a drag on the wall.
                    Began(session, touch, ui?.IsPointerOverUi(touch.FingerId) == true || prompt is { IsShown: true } || help is { ActiveSelf: true });
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary when touch.FingerId == _finger:
                    Moved(session, touch.Position);
                    break;
                case TouchPhase.Ended when touch.FingerId == _finger:
                    // The release position is applied first, so Ended works with the final offset
                    // and box even if the pointer jumped since the last frame.
                    Moved(session, touch.Position);
                    Ended(session);
                    break;
            }
        }
    }

    private void Began(EditorSession session, Touch touch, bool overUi)
    {
        _finger = touch.FingerId;
        _pressAt = _lastAt = touch.Position;
        _moved = false;
        _offset = Vector3.Zero;
        _dragged.Clear();
        if (overUi)
        {
            _drag = Drag.Ignored;
            return;
        }

        if (touch.FingerId == EditorKeys.PanFinger)
        {
            _drag = Drag.Pan;
            return;
        }

        var (width, height) = (Engine.Touches.ScreenWidth, Engine.Touches.ScreenHeight);
        _pressOnWall = view!.OnWall(touch.Position, width, height);
        if (session.Armed is { } kind)
        {
            Place(session, kind, _pressOnWall);
            // The press has done its work; without this, holding on and moving would start a box
            // or drag with the same press.
            _drag = Drag.Ignored;
            return;
        }

        var (origin, direction) = view.Ray(touch.Position, width, height);
        var hit = level!.Pick(origin, direction, session.WallLocked);
        var adding = touch.FingerId == EditorKeys.AddFinger;
        // A negative index means nothing was hit. The selection is cleared at the press, so a
        // plain click on empty wall deselects, while the adding finger keeps what was chosen.
        if (hit < 0)
        {
            _drag = Drag.Band;
            if (!adding)
            {
                session.Draft.Select([]);
            }

            return;
        }

        var selection = session.Draft.Selection;
        if (adding)
        {
            // With the adding finger a press toggles the object under it and leaves the others as
            // they were.
            session.Draft.Select(selection.Contains(hit) ? selection.Remove(hit) : selection.Add(hit));
        }
        else if (!selection.Contains(hit))
        {
            session.Draft.Select([hit]);
        }

        // If the toggle has just removed the object, there is nothing to drag and the rest of the
        // press is ignored.
        _drag = session.Draft.Selection.Contains(hit) ? Drag.Objects : Drag.Ignored;
        foreach (var index in session.Draft.Selection)
        {
            // An entry without a live object gets no preview, but the move edit on release still
            // includes it.
            if (level.Live(index) is { } live)
            {
                _dragged.Add((live, live.Transform.Position));
            }
        }
    }

    private void Moved(EditorSession session, Vector2 at)
    {
        var delta = at - _lastAt;
        _lastAt = at;
        _moved |= Vector2.Distance(at, _pressAt) > ClickSlop;
        var (width, height) = (Engine.Touches.ScreenWidth, Engine.Touches.ScreenHeight);
        switch (_drag)
        {
            // Panning has no click threshold: the view follows from the first pixel.
            case Drag.Pan when delta != Vector2.Zero:
                // The wall follows the pointer: the view moves the other way by as much of the wall as the pointer crossed.
                var moved = view!.OnWall(at, width, height) - view.OnWall(at - delta, width, height);
                session.Focus = new Vector2(Math.Clamp(session.Focus.X - moved.X, -8f, 8f), Math.Clamp(session.Focus.Y - moved.Y, LevelKinds.Position.Y.Min, Top(session) + 10f));
                break;
            case Drag.Objects when _moved:
                var raw = view!.OnWall(at, width, height) - _pressOnWall;
                // The shift is snapped, not the objects' positions, so they keep their spacing. An
                // object 0.3 of a step off the grid is still 0.3 off after the move.
                _offset = session.Grid ? Snap(new Vector3(raw.X, raw.Y, 0f)) : new Vector3(raw.X, raw.Y, 0f);
                foreach (var (live, from) in _dragged)
                {
                    live.Transform.Position = from + _offset;
                }

                break;
            case Drag.Band when _moved:
                ShowBand(_pressAt, at);
                break;
        }
    }

    private void Ended(EditorSession session)
    {
        switch (_drag)
        {
            // A click, or a drag that snaps back to no shift, makes no edit and so leaves no empty
            // step to undo.
            case Drag.Objects when _moved && _offset != Vector3.Zero:
                Apply(session, new MoveObjects(session.Draft.Selection, _offset));
                // Refused or not, the level view puts every object where its entry says.
                level!.Sync();
                break;
            case Drag.Band when _moved:
                // Reads the finger to know whether to add, so the reset below must come after this
                // switch.
                SelectInBand(session, _finger == EditorKeys.AddFinger);
                break;
        }

        band?.SceneObject.SetActive(false);
        _drag = Drag.None;
        _finger = -1;
        _dragged.Clear();
    }

    private void ShowBand(Vector2 from, Vector2 to)
    {
        // The box is only drawn feedback; without a usable canvas it is skipped, and the selection
        // on release still works from screen pixels.
        if (band is null || canvas is null || canvas.Scale <= 0f)
        {
            return;
        }

        var min = Vector2.Min(from, to);
        var size = Vector2.Abs(to - from);
        var rect = band.SceneObject.GetComponent<UiRect>()!;
        // Converts screen pixels to canvas units. At scale 0.5 with the canvas area starting at
        // pixel 50, a box 200 pixels wide from pixel 150 becomes 400 wide, placed at (150 - 50) /
        // 0.5 = 200.
        rect.Place(Vector2.Zero, size / canvas.Scale, (min - new Vector2(canvas.Area.X, canvas.Area.Y)) / canvas.Scale, Vector2.Zero);
        band.SceneObject.SetActive(true);
    }

    private void SelectInBand(EditorSession session, bool adding)
    {
        var min = Vector2.Min(_pressAt, _lastAt);
        var max = Vector2.Max(_pressAt, _lastAt);
        var (width, height) = ((int)Engine.Touches.ScreenWidth, (int)Engine.Touches.ScreenHeight);
        // Adding starts from the present selection; otherwise the box replaces it.
        var chosen = adding ? session.Draft.Selection.ToBuilder() : ImmutableArray.CreateBuilder<int>();
        var camera = view!.Camera!;
        // Brings the camera in line with the current focus and zoom before projecting, since
        // either may have changed this frame and its own update comes after the frame.
        view.Place();
        for (var i = 0; i < session.Draft.Current.Objects.Length; i++)
        {
            if (session.WallLocked && LevelAuthoring.IsGenerated(session.Draft.Current.Objects[i]))
            {
                continue;
            }

            var screen = camera.WorldToScreenPoint(level!.BoundsOf(i).Center, width, height);
            // An object counts when the centre of its bounds is in the box, edges included; one
            // that merely overlaps does not. Positive depth rules out points behind the camera,
            // and the last test avoids duplicates when adding.
            if (screen.Z > 0f && screen.X >= min.X && screen.X <= max.X && screen.Y >= min.Y && screen.Y <= max.Y && !chosen.Contains(i))
            {
                chosen.Add(i);
            }
        }

        session.Draft.Select(chosen);
        session.Status = chosen.Count == 0 ? "Nothing in the box." : $"{chosen.Count} selected.";
    }

    private void Refresh(EditorSession session)
    {
        var draft = session.Draft;
        // The sums below divide by the screen size and depend on the canvas scale, so the old
        // centre is kept until both are known.
        if (view is not null && canvas is { Scale: > 0f } && Engine.Touches.ScreenWidth > 0f)
        {
            // The middle of the part between the palette, the inspector, the toolbar and the checks.
            var (w, h) = (Engine.Touches.ScreenWidth, Engine.Touches.ScreenHeight);
            var left = canvas.Area.X + EditorScene.PaletteWidth * canvas.Scale;
            var right = canvas.Area.X + canvas.Area.Width - EditorScene.InspectorWidth * canvas.Scale;
            var bottom = (EditorScene.StatusHeight + EditorScene.ChecksHeight) * canvas.Scale;
            var top = h - EditorScene.ToolbarHeight * canvas.Scale;
            // Expressed as a share of the screen from its centre, as the camera expects. On a 1920
            // pixel screen with free space from 200 to 1520, the middle is 860 and x is (860 -
            // 960) / 1920, about -0.05.
            view.Centre = new Vector2(((left + right) / 2f - w / 2f) / w, ((bottom + top) / 2f - h / 2f) / h);
        }

        if (status is not null)
        {
            var problems = session.Problems.Count;
            status.Text = $"{draft.FileName}{(draft.IsModified ? " (changed)" : string.Empty)}   |   {(problems == 0 ? "no problems" : problems == 1 ? "1 problem" : $"{problems} problems")}   |   grid {(session.Grid ? "on" : "off")}   |   wall {(session.WallLocked ? "locked" : "free")}   |   {draft.Selection.Length} selected   |   {session.Status}";
        }

        foreach (var (command, button) in tools)
        {
            // Undo and redo follow the draft's history and the object commands need a selection;
            // the rest can be pressed at any time.
            button.Interactable = command switch
            {
                EditorCommand.Undo => draft.CanUndo,
                EditorCommand.Redo => draft.CanRedo,
                EditorCommand.Duplicate or EditorCommand.Delete or EditorCommand.TurnLeft or EditorCommand.TurnRight or EditorCommand.Smaller or EditorCommand.Bigger => !draft.Selection.IsEmpty,
                _ => true,
            };
            // The "or" belongs to the pattern, so the caption is looked up for both toggles and
            // for no other button.
            if (command is EditorCommand.Grid or EditorCommand.LockWall && ScreenStyle.CaptionOf(button) is { } caption)
            {
                caption.Text = command == EditorCommand.Grid ? (session.Grid ? "Grid on" : "Grid off") : session.WallLocked ? "Wall lock" : "Wall free";
            }
        }

        foreach (var (kind, button) in palette)
        {
            if (button.SceneObject.GetComponent<UiImage>() is { } image)
            {
                // Repainted each frame from the armed kind, so the highlight also goes away when
                // Escape or a placement disarms it.
                image.Color = session.Armed == kind ? ScreenStyle.Sunset.WithAlpha(0.55f) : EditorScene.Glass;
            }
        }
    }
}
