/*
 * Drives the level editor from end to end in a headless host, with scripted taps, drags and keys
 * in place of a user. `Rig` ties together the scripted input, the draft under edit and the host;
 * its helpers schedule input for the coming frame and then run enough frames for the editor to
 * react. Tests read the outcome from the draft, the session, the scene's controls and the file on
 * disk. Each works in a temporary directory, which is declared before the rig so that the host is
 * disposed first.
 */
using System.Numerics;
using Content;
using Content.Editing;
using Content.Editor;
using Content.Levels;
using Game.Tests.CommandLine;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Editing;

/// <summary>The editor in the headless host, driven as the window drives it: scripted pointer and keys.</summary>
public class EditorSessionTests
{
    private const float Width = 1920;
    private const float Height = 1080;

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The draft is opened before the host because the editor session is created from it during
        /// the host's start. A file that cannot be opened throws with the draft's own message. The
        /// two frames at the end let the editor's scene come up before a test looks for its
        /// controls.
        /// </summary>
        public Rig(string path, Action<ScriptedInput>? script = null)
        {
            Input = new ScriptedInput(Width, Height);
            script?.Invoke(Input);
            Draft = LevelDraft.Open(path, out var problem) ?? throw new InvalidOperationException(problem);
            Host = GameBootstrap.CreateHost(new EngineOptions { Seed = 5, Input = Input }, engine => EditorSession.Open(engine, Draft, _ => Closed++, load: false));
            Host.RunFrames(2);
        }

        public ScriptedInput Input { get; }

        public LevelDraft Draft { get; }

        public GameHost Host { get; }

        /// <summary>
        /// Counts calls of the session's close callback, so a test can tell one close from none or
        /// from two.
        /// </summary>
        public int Closed { get; private set; }

        public EditorSession Session => EditorSession.Of(Host.Engine)!;

        /// <summary>
        /// Looked up at each use rather than kept, because a play test leaves the editor's scene
        /// and later comes back to it.
        /// </summary>
        public EditorController Controller => World.Scenes.FindFirst<EditorController>()!;

        /// <summary>
        /// The next frame to run. With two frames done this is 3; input scheduled for a frame
        /// already run would not be seen.
        /// </summary>
        public long Frame => Host.Frames + 1;

        /// <summary>Where a control of the editor's UI is on the screen (pixels, y up).</summary>
        public Vector2 At(Component control) => control.SceneObject.GetComponent<UiRect>()!.Rect.Center;

        /// <summary>
        /// `Place` brings the camera to its current view first; without it the projection could use
        /// a position from before the last change of focus. The result is in the same pixel space
        /// as `At`, so both can be passed to `Tap` and `Drag`.
        /// </summary>
        public Vector2 OnScreen(Vector3 world)
        {
            var camera = World.Scenes.FindFirst<Platform.Rendering.Camera>()!;
            World.Scenes.FindFirst<EditorCamera>()!.Place();
            var p = camera.WorldToScreenPoint(world, (int)Width, (int)Height);
            return new Vector2(p.X, p.Y);
        }

        public void Tap(Vector2 at, int finger = 0)
        {
            Input.Tap(Frame, at, finger);
            Host.RunFrames(3);
        }

        /// <summary>
        /// Runs 11 frames: the 8 handed to the scripted drag plus the three that a tap gets, so the
        /// release has been handled on return.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to, int finger = 0)
        {
            Input.Drag(Frame, from, to, 8, finger);
            Host.RunFrames(11);
        }

        public void Key(string key)
        {
            Input.Key(Frame, key);
            Host.RunFrames(2);
        }

        public void Type(string text)
        {
            Input.Type(Frame, text);
            Host.RunFrames(2);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Tests save into the file, so they work on a copy of the shipped level. The copy keeps its
    /// file name because the editor's messages quote it.
    /// </summary>
    private static string CopyOf(TempDirectory dir, int number)
    {
        var path = dir.Combine(SceneCatalog.LevelFileName(number));
        File.Copy(Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(number)), path);
        return path;
    }

    [Fact]
    public void A_scripted_session_places_drags_sets_a_setting_undoes_redoes_and_saves()
    {
        using var dir = new TempDirectory();
        var path = CopyOf(dir, 1);
        using var rig = new Rig(path);
        var controller = rig.Controller;
        // New objects are appended, so the old count is also the index of the saw placed below.
        var count = rig.Draft.Current.Objects.Length;

        // Choose the saw in the palette, click the wall: a saw where the pointer was, snapped to the grid.
        var saw = controller.palette.Single(p => p.Kind == LevelKinds.Saw).Button;
        rig.Tap(rig.At(saw));
        Assert.Equal(LevelKinds.Saw, rig.Session.Armed);
        rig.Tap(rig.OnScreen(new Vector3(1.1f, 6.2f, 0f)));
        Assert.Equal(count + 1, rig.Draft.Current.Objects.Length);
        var placed = rig.Draft.View().Objects[count];
        Assert.Equal((LevelKinds.Saw, new Vector3(1f, 6f, 0f)), (placed.Kind, placed.Position));
        Assert.Equal([count], rig.Draft.Selection.ToArray());
        // One click places one saw and disarms the palette; if it stayed armed, the drag that
        // follows would start with another placement.
        Assert.Null(rig.Session.Armed);

        // Drag it two units up and one to the left.
        rig.Drag(rig.OnScreen(new Vector3(1f, 6f, 0f)), rig.OnScreen(new Vector3(0f, 8f, 0f)));
        Assert.Equal(new Vector3(0f, 8f, 0f), rig.Draft.View().Objects[count].Position);

        // Its period in the inspector: out of range is shown and not applied, in range is.
        var inspector = controller.inspector!;
        // `captions`, `fields` and `messages` run in parallel: the index of the caption that
        // starts with "period" finds the text field here and its message below.
        var period = inspector.fields[inspector.captions.FindIndex(c => c.Text.StartsWith("period", StringComparison.Ordinal))];
        rig.Tap(rig.At(period));
        rig.Type("99");
        // Read before Enter is pressed: the range is checked while typing, not only on commit.
        var message = inspector.messages[inspector.fields.IndexOf(period)];
        Assert.Equal("\"period\" 99 is out of range: it must be 0.25 to 30", message.Text);
        rig.Key("Enter");
        // The setting is still absent from the object, so the refused value has not reached the
        // draft.
        Assert.Null(rig.Draft.Current.Objects[count]["period"]);
        rig.Tap(rig.At(period));
        // The refused "99" is still in the field, so two Backspaces clear it before the new value
        // is typed.
        rig.Key("Backspace");
        rig.Key("Backspace");
        rig.Type("4.5");
        rig.Key("Enter");
        Assert.Equal(4.5, rig.Draft.Current.Objects[count]["period"]!.GetValue<double>());

        // Undo three times: the period, the move, the placing; redo them all.
        var edited = rig.Draft.Text();
        rig.Key(EditorKeys.Undo);
        rig.Key(EditorKeys.Undo);
        rig.Key(EditorKeys.Undo);
        Assert.Equal(count, rig.Draft.Current.Objects.Length);
        // Undoing back to the text that was read counts as unmodified, although there are steps
        // left to redo.
        Assert.False(rig.Draft.IsModified);
        rig.Key(EditorKeys.Redo);
        // Redo answers to two key bindings; using the second one in the middle covers both.
        rig.Key(EditorKeys.RedoShift);
        rig.Key(EditorKeys.Redo);
        Assert.Equal(edited, rig.Draft.Text());

        rig.Key(EditorKeys.Save);
        Assert.Equal(edited, File.ReadAllText(path));
        Assert.False(rig.Draft.IsModified);
        // Selecting the messages makes a failure print what was logged instead of only a count.
        Assert.Empty(rig.Host.Engine.Log.Entries.Where(e => e.Level >= Platform.Logging.LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Generating_the_wall_from_a_new_level_shows_it_and_the_editor_runs_on_after()
    {
        using var dir = new TempDirectory();
        // No such file exists, so the draft starts as a new level without wall segments.
        using var rig = new Rig(dir.Combine("Fresh.json"));
        Assert.Empty(rig.Draft.View().OfKind(LevelKinds.Segment));

        rig.Tap(rig.At(rig.Controller.inspector!.generate!));
        rig.Host.RunFrames(3);

        Assert.Equal(5, rig.Draft.View().OfKind(LevelKinds.Segment).Count());
        // The generator runs an engine of its own; the editor's frames go on on the editor's engine.
        Assert.Same(rig.Host.Engine, Engine.Current);
        Assert.Empty(rig.Host.Engine.Log.Entries.Where(e => e.Level >= Platform.Logging.LogLevel.Warning).Select(e => e.Message));
        // One undo takes all five segments away: generating the wall is a single step in the
        // history.
        rig.Key(EditorKeys.Undo);
        Assert.Empty(rig.Draft.View().OfKind(LevelKinds.Segment));
    }

    [Fact]
    public void A_play_test_runs_the_level_as_it_stands_on_a_throw_away_profile_and_comes_back_to_the_same_place_and_selection()
    {
        using var dir = new TempDirectory();
        var path = CopyOf(dir, 1);
        using var rig = new Rig(path);
        var engine = rig.Host.Engine;
        // A marker value in the real profile. Had the run written to that profile, or had the
        // profile been replaced, the check at the end would find another number.
        engine.Preferences.SetInt("EarnedPoints", 7);
        rig.Draft.Select([29]);
        rig.Session.Focus = new Vector2(0f, 40f);

        rig.Key(EditorKeys.PlayFromHere);
        Assert.False(rig.Session.IsOpen);
        // Loading the level takes several frames, so this waits up to 120 of them for the game's
        // own state to be on top rather than counting on a fixed number.
        Assert.True(rig.Host.RunUntil(() => GameManager.instance?.topState is CoreGameState, 120));
        var climber = TrackManager.instance.manCharacter!;
        // The view looked at 40: the climber starts where the play camera would show that.
        Assert.InRange(climber.Transform.Position.Y, 35f, 37f);
        rig.Host.RunFrames(60);
        Assert.True(climber.Transform.Position.Y > 36f);
        // `Scratch` is set while the trial runs and is null again after the return, which brackets
        // the time the throw-away profile is in use.
        Assert.NotNull(engine.Scratch);

        rig.Key(TrialRun.BackKey);
        // The way back also takes frames: the editor counts as returned once its controller can be
        // found in the scene again.
        Assert.True(rig.Host.RunUntil(() => World.Scenes.FindFirst<EditorController>() is not null, 10));
        Assert.True(rig.Session.IsOpen);
        Assert.Null(engine.Scratch);
        Assert.Equal([29], rig.Draft.Selection.ToArray());
        Assert.Equal(new Vector2(0f, 40f), rig.Session.Focus);
        // The profile is as it was: the run's level, points and counts went with the copy.
        Assert.Equal(7, engine.Preferences.GetInt("EarnedPoints"));
        Assert.Equal(0, engine.Preferences.GetInt("PlayedLevelsCount"));
        Assert.Empty(engine.Analytics.Reported);
    }

    [Fact]
    public void A_level_the_game_would_refuse_is_not_play_tested_and_the_status_says_why()
    {
        using var dir = new TempDirectory();
        var path = CopyOf(dir, 2);
        using var rig = new Rig(path);
        // The finish is looked up by kind, so the test does not depend on where the level file
        // lists it.
        var finish = rig.Draft.View().OfKind(LevelKinds.Finish).Single().Index;
        rig.Draft.Apply(new Content.Editing.Edits.DeleteObjects([finish]));

        rig.Key(EditorKeys.PlayFromBottom);

        Assert.True(rig.Session.IsOpen);
        // The status carries the level reader's own refusal, file name included, while `Problems`
        // holds the separate finding of the level checks.
        Assert.StartsWith("Cannot play-test yet: Level file Level2.json refused: it has no finish", rig.Session.Status);
        Assert.Contains(rig.Session.Problems, p => p.Message.StartsWith("No finish", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row picks a path by its first word: nothing changed, staying once and then discarding,
    /// or closing through the window and saving.
    /// </summary>
    [Theory]
    [InlineData("unchanged")]
    [InlineData("cancel, then don't save")]
    [InlineData("window, then save")]
    public void Closing_with_unsaved_changes_asks_first_and_each_answer_does_what_it_says(string how)
    {
        using var dir = new TempDirectory();
        var path = CopyOf(dir, 3);
        var original = File.ReadAllText(path);
        using var rig = new Rig(path);
        var prompt = rig.Controller.prompt!;
        if (how == "unchanged")
        {
            // With no selection and no changes, a single press closes the editor without a
            // question.
            rig.Key(EditorKeys.Back);
            Assert.Equal(1, rig.Closed);
            return;
        }

        rig.Draft.Apply(new Content.Editing.Edits.PlaceObject(LevelKinds.PowerUp, new Vector3(0f, 12f, 0f)));
        if (how.StartsWith("window", StringComparison.Ordinal))
        {
            // The window's close button: it stays open and the editor asks.
            Assert.False(rig.Session.AllowWindowClose());
            // The refusal comes back at once, but the prompt needs a frame to appear.
            rig.Host.RunFrames(1);
        }
        else
        {
            // Escape first drops the selection (the power-up just placed), then closes.
            rig.Key(EditorKeys.Back);
            Assert.False(prompt.IsShown);
            rig.Key(EditorKeys.Back);
        }

        Assert.True(prompt.IsShown);
        Assert.Equal(0, rig.Closed);
        if (how.StartsWith("cancel", StringComparison.Ordinal))
        {
            rig.Tap(rig.At(prompt.stay!));
            Assert.False(prompt.IsShown);
            // One press is enough this time, since the selection was already dropped before the
            // first prompt.
            rig.Key(EditorKeys.Back);
            rig.Tap(rig.At(prompt.discard!));
            Assert.Equal(1, rig.Closed);
            // Discarding closes the editor and leaves the file as it was before the session.
            Assert.Equal(original, File.ReadAllText(path));
            return;
        }

        // Save has the keyboard's focus: Enter presses it.
        rig.Key("Enter");
        Assert.Equal(1, rig.Closed);
        Assert.NotEqual(original, File.ReadAllText(path));
        Assert.False(rig.Draft.IsModified);
    }
}
