/*
 * Walks through the My levels screen as a player does: listing the folder, playing a level,
 * pausing out of it, editing a refused level and making a new one. The constructor fills a
 * temporary data directory, starts the whole game on it and waits for the main menu. Tests open
 * the screen with OpenMyLevels and press controls with Tap, which books scripted clicks for coming
 * frames. SwitchedInput hands control to the autoplay player for the climb and back to the clicks
 * afterwards.
 */
using System.Numerics;
using Autoplay;
using Content.Editing;
using Content.Editor;
using Content.Screens;
using Game.Tests.CommandLine;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Flow;

/// <summary>The "My levels" screen on the main menu, over a data directory with a levels folder, clicked as a player would.</summary>
public sealed class MyLevelsTests : IDisposable
{
    // The command line's tiny level, with a title padded as a hand-written file might have it.
    private static readonly string Tiny = CustomLevelFlagTests.Tiny.Replace("\"version\": 1,", "\"version\": 1,\n  \"title\": \"  Tiny climb \",", StringComparison.Ordinal);

    /// <summary>
    /// Well-formed and readable, but without a finish, so it can be edited and not played.
    /// </summary>
    private const string NoFinish = """{"format":"summit-haul-level","version":1,"objects":[{"kind":"saw","at":[0,5,0]}]}""";

    private readonly TempDirectory _dir = new();
    private readonly ScriptedInput _clicks = new();
    private readonly SwitchedInput _input;
    private readonly GameHost _host;

    public MyLevelsTests()
    {
        var levels = Directory.CreateDirectory(_dir.Combine(LevelFolder.FolderName)).FullName;
        // The three names fix the order: sorting by title would put Tiny climb last, and sorting
        // capitals first would put C-no-finish at the top.
        File.WriteAllText(Path.Combine(levels, "b-tiny.json"), Tiny);
        File.WriteAllText(Path.Combine(levels, "a-broken.json"), "not json");
        File.WriteAllText(Path.Combine(levels, "C-no-finish.json"), NoFinish);
        File.WriteAllText(Path.Combine(levels, "notes.txt"), "not a level");
        _input = new SwitchedInput(_clicks, new AutoplayPlayer());
        // The seed makes runs repeatable, and rethrowing turns an exception inside a component
        // into a failed test.
        _host = Content.GameBootstrap.CreateHost(new EngineOptions { Seed = 4, DataDirectory = _dir.Path, Input = _input, RethrowComponentExceptions = true }, engine =>
        {
            engine.Preferences.SetInt("CurrentLevel", 3);
            engine.Preferences.SetInt("EarnedPoints", 55);
        });
        Assert.True(_host.RunUntil(OnTheMainMenu, 120));
    }

    public void Dispose()
    {
        // The host goes first because it works on the directory that is deleted next.
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// A missing manager or another top state gives false. It is also false while the My levels
    /// screen is open, which OpenMyLevels relies on.
    /// </summary>
    private static bool OnTheMainMenu() => GameManager.instance?.topState is MainMenuState { IsLevelLoaded: true, isSettingsMenuActive: false };

    private MyLevelsMenu Screen => _host.Engine.Scenes.FindFirst<MyLevelsMenu>()!;

    private void Tap(Component control)
    {
        // A click goes to a point on the screen, so a hidden control would fail in confusing ways
        // later; this names it at once.
        Assert.True(control.SceneObject.ActiveInHierarchy, $"{control.SceneObject.Name} is not shown");
        _clicks.Tap(_host.Frames + 1, control.SceneObject.GetComponent<UiRect>()!.Rect.Center);
        _host.RunFrames(3);
    }

    private MyLevelsMenu OpenMyLevels()
    {
        // The menu's buttons take clicks once it has faded in.
        _host.RunFrames(5);
        Tap(World.Find("MyLevelsButton")!.GetComponent<UiButton>()!);
        Assert.False(OnTheMainMenu());
        return Screen;
    }

    /// <summary>
    /// The raw file text, so a change to any stored setting shows and not just the two values the
    /// tests name.
    /// </summary>
    private string PrefsText => File.ReadAllText(_dir.Combine("prefs.json"));

    [Fact]
    public void The_folder_s_level_files_are_listed_by_name_with_play_only_for_those_the_game_plays_and_the_reason_for_the_others()
    {
        var screen = OpenMyLevels();

        // Rows without a level are hidden and left out. Line breaks in the reason become spaces,
        // so wrapping does not affect the comparison.
        var shown = screen.rows.Where(r => r.Root.ActiveInHierarchy)
            .Select(r => (r.Name.Text, r.Reason.Text.Replace("\n", " ", StringComparison.Ordinal), r.Play.SceneObject.ActiveInHierarchy, r.Edit.SceneObject.ActiveInHierarchy))
            .ToList();
        // The name, how the reason begins, Play, Edit.
        var expected = new[]
        {
            ("a-broken", "Not playable: it is not valid JSON", false, false),
            ("Tiny climb", string.Empty, true, true),
            ("C-no-finish", "Not playable: it has no finish: a level needs one the climber can reach.", false, true),
        };
        // Counted first because Zip stops at the shorter list and would hide a missing or extra
        // row. A row for notes.txt would show up here as well.
        Assert.Equal(expected.Length, shown.Count);
        foreach (var (want, got) in expected.Zip(shown))
        {
            Assert.Equal((want.Item1, want.Item3, want.Item4), (got.Item1, got.Item3, got.Item4));
            Assert.StartsWith(want.Item2, got.Item2, StringComparison.Ordinal);
        }

        Tap(screen.back!);
        Assert.True(OnTheMainMenu());
    }

    [Fact]
    public void Playing_a_level_to_its_finish_comes_back_to_the_menu_and_leaves_the_profile_as_it_was()
    {
        var before = PrefsText;
        var screen = OpenMyLevels();

        // The second row is Tiny climb, the one level in the list that can be played.
        Tap(screen.rows[1].Play);
        // Scratch is set while a level from the folder is played and null again once the play has
        // ended, which the waits below use.
        Assert.NotNull(_host.Engine.Scratch);
        _input.UseSecond = true;
        // The limit is 3600 frames, a minute at 60 a second, for the autoplay player to reach the
        // finish.
        Assert.True(_host.RunUntil(() => GameManager.instance?.topState is FinishMenuState, 60 * 60));
        Assert.True(_host.RunUntil(() => _host.Engine.Scratch is null && OnTheMainMenu(), 10 * 60));
        _input.UseSecond = false;

        Assert.Equal(3, _host.Engine.Preferences.GetInt("CurrentLevel"));
        Assert.Equal(55, _host.Engine.Preferences.GetInt("EarnedPoints"));
        // A few more frames give a late save the chance to show before the file is compared.
        _host.RunFrames(5);
        Assert.Equal(before, PrefsText);
        // Playing a level from the folder must not be reported as progress in the game's own
        // levels.
        Assert.DoesNotContain(_host.Engine.Analytics.Reported, e => e.Name.StartsWith("level_", StringComparison.Ordinal));
        // The game's own menu is back, on the stored level.
        Assert.Equal("Level 3", ((MainMenuState)GameManager.instance.topState!).levelText!.Text);
    }

    [Fact]
    public void The_pause_s_back_button_ends_the_play_for_the_menu_under_it()
    {
        var screen = OpenMyLevels();
        Tap(screen.rows[1].Play);
        // The climb must have begun before Escape is pressed, so that the key opens the pause.
        Assert.True(_host.RunUntil(() => GameManager.instance?.topState is CoreGameState, 120));

        _clicks.Key(_host.Frames + 1, "Escape");
        _host.RunFrames(2);
        var pause = _host.Engine.Scenes.FindFirst<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        var back = World.Find("MainMenuButton")!.GetComponent<UiButton>()!;
        Assert.Equal("Back", back.Transform.FindDeep("Caption")!.SceneObject.GetComponent<TextLabel>()!.Text);
        Tap(back);

        Assert.True(_host.RunUntil(() => _host.Engine.Scratch is null && OnTheMainMenu(), 120));
        Assert.Equal("Level 3", ((MainMenuState)GameManager.instance.topState!).levelText!.Text);
        // The level was left from the pause, so time must be running at normal speed again in the
        // menu.
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void A_refused_level_opens_in_the_editor_and_leaving_the_editor_comes_back_to_the_menu()
    {
        var screen = OpenMyLevels();

        Tap(screen.rows[2].Edit);
        _host.RunFrames(2);
        var session = EditorSession.Of(_host.Engine)!;
        Assert.True(session.IsOpen);
        Assert.Equal("C-no-finish.json", session.Draft.FileName);
        Assert.Contains(session.Problems, p => p.Message.StartsWith("No finish", StringComparison.Ordinal));

        // One press is enough here because nothing is selected; the test below needs two.
        _clicks.Key(_host.Frames + 1, EditorKeys.Back);
        Assert.True(_host.RunUntil(OnTheMainMenu, 120));
        Assert.False(session.IsOpen);
    }

    [Fact]
    public void A_new_level_is_made_in_the_folder_and_listed_once_saved()
    {
        var screen = OpenMyLevels();

        Tap(screen.newLevel!);
        _host.RunFrames(2);
        var session = EditorSession.Of(_host.Engine)!;
        Assert.Equal("My level 1.json", session.Draft.FileName);
        // Gives the draft a change to save. The level is later listed as playable with just a
        // person added, so a new draft already has its finish.
        session.Draft.Apply(new Content.Editing.Edits.PlaceObject(Content.Levels.LevelKinds.Person, new Vector3(0f, 10f, 0f)));
        // The keys are booked two frames apart so that each counts as its own press, with the save
        // ahead of the two that leave.
        _clicks.Key(_host.Frames + 1, EditorKeys.Save);
        // Escape drops the selection (the person just placed), then leaves.
        _clicks.Key(_host.Frames + 3, EditorKeys.Back);
        _clicks.Key(_host.Frames + 5, EditorKeys.Back);
        Assert.True(_host.RunUntil(OnTheMainMenu, 120));
        Assert.True(File.Exists(_dir.Combine(Path.Combine(LevelFolder.FolderName, "My level 1.json"))));

        // Opening the screen again must list the file that was saved after the first opening.
        screen = OpenMyLevels();
        Assert.Contains(screen.Entries, e => e.Name == "My level 1" && e.Playable);
    }

    /// <summary>Scripted clicks for the menus, then the autoplay player for the climb.</summary>
    private sealed class SwitchedInput(IInputSource first, IInputSource second) : IInputSource
    {
        public bool UseSecond { get; set; }

        /// <summary>
        /// Just the chosen source is polled for a frame, so scripted clicks and the autoplay player
        /// never mix.
        /// </summary>
        public void Poll(long frameNumber, InputFrame frame) => (UseSecond ? second : first).Poll(frameNumber, frame);
    }
}
