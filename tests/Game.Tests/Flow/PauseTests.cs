/*
 * Plays a LoopSession up to a running climb, or leaves it on the main menu, then feeds it scripted
 * keys, pad buttons and taps and compares clock, physics, sound, focus and game state. The lookups
 * of the pause menu and the climber go through static access points, so a session has to exist
 * before they are read. Input is queued for the next frame and does nothing until frames are run.
 */
using System.Numerics;
using Game.Tests.Loop;
using Platform.Audio;
using Platform.Input;
using Platform.Tweening;
using Platform.UI;

namespace Game.Tests.Flow;

/// <summary>The pause over a climb: what opens it, what stands still under it, and where its buttons lead.</summary>
public sealed class PauseTests
{
    private static PauseMenu Pause => World.Scenes.FindFirst<PauseMenu>()!;

    private static Vector3 ClimberAt => TrackManager.instance.manCharacter!.Transform.Position;

    /// <summary>A fresh game in a running climb, the autoplay player's hands off.</summary>
    private static LoopSession Climbing()
    {
        var game = new LoopSession();
        game.RunUntilState("CoreGameState");
        game.Host.RunFrames(60);
        // Switched off only once the climb runs. A session that has it off from the start is still
        // on the main menu after 60 frames, as the last test shows.
        game.Autoplay = false;
        return game;
    }

    private static void Press(LoopSession game, string key)
    {
        // The key lands in the first of the two frames; the second gives its effects time to show.
        game.Script.Key(game.Host.Frames + 1, key);
        game.Host.RunFrames(2);
    }

    public static TheoryData<string> Openers => new() { "Escape", KeyNames.Pause, "Start", KeyNames.FocusLost };

    [Theory]
    [MemberData(nameof(Openers))]
    public void The_pause_stops_the_clock_physics_tweens_and_sounds_until_the_player_resumes(string opener)
    {
        using var game = Climbing();
        var engine = game.Host.Engine;
        var marker = World.Instantiate(new SceneObject("Marker"));
        // Linear easing moves the marker by the same amount for equal times, so even a little time
        // passing under the pause would change its position.
        marker.Transform.TweenMove(new Vector3(0f, 100f, 0f), 10f).SetEase(Ease.Linear);
        game.Host.RunFrames(5);

        // "Start" is a button on the gamepad and goes in through PadPress; the other openers are
        // key names.
        if (opener == "Start")
        {
            game.Script.PadPress(game.Host.Frames + 1, GamepadButtons.Start);
            game.Host.RunFrames(2);
        }
        else
        {
            Press(game, opener);
        }

        Assert.True(Pause.IsPaused);
        Assert.True(Pause.pauseScreen.ActiveInHierarchy);
        Assert.Same(Pause.resumeButton, UiSystem.Of(engine)!.Focused);
        Assert.True(AudioSystem.Of(engine)!.Recorder.Paused);
        // These values are taken once the pause holds and are later compared exactly, with no
        // tolerance, since nothing may advance by even one step.
        var climber = ClimberAt;
        var steps = engine.Time.PhysicsStepCount;
        var elapsed = engine.Time.ElapsedPrecise;
        var tweened = marker.Transform.Position;
        // Compared byte for byte, so a save during the pause that changes anything in the file is
        // noticed.
        var prefs = File.ReadAllBytes(Path.Combine(game.DataDirectory, "prefs.json"));

        // Long enough for anything that would move, save or resume by itself to have done so.
        game.Host.RunFrames(300);

        Assert.True(Pause.IsPaused);
        Assert.Equal(climber, ClimberAt);
        Assert.Equal(steps, engine.Time.PhysicsStepCount);
        Assert.Equal(elapsed, engine.Time.ElapsedPrecise);
        Assert.Equal(tweened, marker.Transform.Position);
        Assert.Equal(prefs, File.ReadAllBytes(Path.Combine(game.DataDirectory, "prefs.json")));
        Assert.Equal("CoreGameState", game.State);

        // Escape resumes whichever opener was used, a lost window focus included.
        Press(game, "Escape");
        game.Host.RunFrames(30);

        Assert.False(Pause.IsPaused);
        Assert.False(Pause.pauseScreen.ActiveInHierarchy);
        Assert.False(AudioSystem.Of(engine)!.Recorder.Paused);
        Assert.Equal(1f, engine.Time.Scale);
        // No input is given after resuming, so the climber rises by itself in these 30 frames.
        Assert.True(ClimberAt.Y > climber.Y);
        Assert.NotEqual(tweened, marker.Transform.Position);
    }

    [Fact]
    public void Restart_level_starts_the_climb_again_from_the_foot_of_the_wall()
    {
        using var game = Climbing();
        // Read before the restart, because restarting counts as one more level: the test ends at
        // start + 1.
        var start = PlayerData.Instance.LevelsCount;
        game.Host.RunFrames(120);
        // Taken after 120 more frames of climbing, so that a climber put back at the foot is
        // clearly lower.
        var high = ClimberAt.Y;
        Press(game, "Escape");

        game.Tap("RestartButton");
        game.RunUntilState("CoreGameState", 600);

        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, game.Host.Engine.Time.Scale);
        Assert.True(ClimberAt.Y < high);
        Assert.Equal(start + 1, PlayerData.Instance.LevelsCount);
    }

    [Fact]
    public void Main_menu_leaves_the_climb_and_the_clock_runs_again()
    {
        using var game = Climbing();
        Press(game, "Escape");

        game.Tap("MainMenuButton");
        game.Host.RunFrames(30);

        // Leaving by this button must also undo the pause: the time scale is back at 1 and the
        // sound runs, or the menu would stand still.
        Assert.Equal("MainMenuState", game.State);
        Assert.Equal(1f, game.Host.Engine.Time.Scale);
        Assert.False(AudioSystem.Of(game.Host.Engine)!.Recorder.Paused);
    }

    [Fact]
    public void Settings_open_over_the_pause_and_their_back_returns_to_it_not_to_the_menu()
    {
        using var game = Climbing();
        Press(game, "Escape");
        game.Tap("SettingsButton");
        Assert.True(game.Control("SoundToggle").ActiveInHierarchy);
        Assert.False(Pause.pauseScreen.ActiveInHierarchy);

        // Escape closes the settings only: the climb stays paused, with the focus back where the player left.
        Press(game, "Escape");
        Assert.True(Pause.IsPaused);
        Assert.True(Pause.pauseScreen.ActiveInHierarchy);
        Assert.Same(Pause.settingsButton, UiSystem.Of(game.Host.Engine)!.Focused);
        Assert.Equal("CoreGameState", game.State);
        // The same back action shows the main menu when the settings were opened from there, so
        // the menu canvas is checked to have stayed off.
        Assert.False(((MainMenuState)GameManager.instance.FindState("MainMenuState")!).mainCanvas!.SceneObject.ActiveSelf);

        // With the settings gone the next Escape belongs to the pause again and resumes the climb.
        Press(game, "Escape");
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void Only_a_climb_pauses_and_a_level_still_loads_while_the_window_is_away()
    {
        using var game = new LoopSession();
        game.Autoplay = false;
        // Both keys pause a running climb, as Openers shows. Here they arrive in frames 1 and 2,
        // on the main menu, and the level must still be loaded within the 60 frames.
        game.Script.Key(1, KeyNames.FocusLost).Key(2, KeyNames.Pause);
        game.Host.RunFrames(60);

        var menu = Assert.IsType<MainMenuState>(GameManager.instance.topState);
        Assert.True(menu.IsLevelLoaded);
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, game.Host.Engine.Time.Scale);
    }
}
