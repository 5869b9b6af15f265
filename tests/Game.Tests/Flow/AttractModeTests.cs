/*
 * Tests the demo that starts when the menu gets no input for a while, plays the game by itself and
 * ends at the next input. AttractMode wraps the player's input source and is handed to the engine
 * as its input. While a demo runs, the engine's Scratch holds separate preferences, analytics and
 * haptics, which the tests compare with the stored profile and the files on disk. StoreProfile
 * writes that profile with an engine of its own, and Snapshot and Values capture the states to
 * compare. The last test records a run with demos in it and replays it.
 */
using System.Numerics;
using Autoplay;
using Content;
using Desktop.Replay;
using Game.Tests.CommandLine;
using Platform.Input;
using Platform.Services.Haptics;
using Platform.Services.Preferences;
using Platform.Timing;

namespace Game.Tests.Flow;

public class AttractModeTests
{
    /// <summary>
    /// The quiet time in frames, at 60 frames a second; waits for a demo add 60 frames of slack to
    /// it.
    /// </summary>
    private const int IdleFrames = (int)(AttractMode.IdleSeconds * 60);
    private const ulong Seed = 4;

    [Fact]
    public void After_twenty_quiet_seconds_on_the_menu_the_game_plays_itself_under_a_caption()
    {
        var player = new ScriptedInput(1080, 1920);
        var attract = new AttractMode(player);
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = Seed, Input = attract });

        // One second short of the limit, so a demo that starts early is caught.
        host.RunSeconds(19);
        Assert.False(attract.IsDemonstrating);
        Assert.False(CaptionShown());
        Assert.IsType<MainMenuState>(GameManager.instance.topState);

        Assert.True(host.RunUntil(() => GameManager.instance.topState is CoreGameState, 60 * 5));
        Assert.True(attract.IsDemonstrating);
        Assert.True(CaptionShown());
        Assert.NotNull(host.Engine.Scratch);
    }

    [Fact]
    public void A_player_who_keeps_touching_is_never_taken_over()
    {
        var player = new ScriptedInput(1080, 1920);
        // Key presses at frames 100, 400 and so on up to 1600: the gaps of five seconds stay below
        // the idle time, and so do the 200 frames left after the last one.
        for (var f = 100; f < 60 * 30; f += 300)
        {
            player.Key(f, "Tab");
        }

        var attract = new AttractMode(player);
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = Seed, Input = attract });
        host.RunSeconds(30);

        Assert.False(attract.IsDemonstrating);
        Assert.Null(host.Engine.Scratch);
        Assert.IsType<MainMenuState>(GameManager.instance.topState);
    }

    [Trait(TestCategory.Name, TestCategory.Slow)]
    [Fact]
    public void A_long_idle_run_of_several_demo_levels_leaves_the_profile_and_analytics_files_byte_identical()
    {
        using var temp = new TempDirectory();
        var stored = StoreProfile(temp.Path);
        // Taken after StoreProfile has disposed its engine, so whatever that engine writes on
        // shutdown is part of the baseline.
        var files = Snapshot(temp.Path);

        var attract = new AttractMode(new NoInput());
        var finishes = 0;
        // Declared out here because it is read again after the host is disposed.
        HapticsService ownHaptics;
        using (var host = GameBootstrap.CreateHost(new EngineOptions { Seed = Seed, DataDirectory = temp.Path, Input = attract }))
        {
            // The engine's own services, as the game sees them before any demo.
            var ownProfile = host.Engine.Preferences;
            ownHaptics = host.Engine.Haptics;
            Assert.True(host.RunUntil(() => attract.IsDemonstrating, IdleFrames + 60));
            var demo = host.Engine.Scratch!;
            Assert.Equal(stored, Values(demo.Preferences));

            // The wait may end by its limit of five minutes of frames, so the count is kept and
            // checked after shutdown, where the message tells how far it got.
            host.RunUntil(() => Count(demo.Analytics, "level_finish") >= 3, 60 * 60 * 5);
            finishes = Count(demo.Analytics, "level_finish");

            // The demo really played on its copy: levels, points and the count moved there, and it felt things.
            Assert.True(attract.IsDemonstrating);
            Assert.True(demo.Preferences.GetInt("PlayedLevelsCount") > stored["PlayedLevelsCount"].Int);
            Assert.NotEmpty(demo.Haptics.Played);

            Assert.Equal(stored, Values(ownProfile));
            // Equal values alone would miss a save that is still pending, so the store must not be
            // marked dirty either.
            Assert.False(ownProfile.IsDirty);
            Assert.Equal(files, Snapshot(temp.Path));
        }

        // The engine shut down in the middle of a demo: still nothing saved or reported.
        Assert.True(finishes >= 3, $"only {finishes} demo levels finished");
        Assert.Equal(files, Snapshot(temp.Path));
        Assert.Empty(ownHaptics.Played);
        Assert.Equal(0, ownHaptics.RequestCount);
    }

    // Pointers go down on the menu's Speed upgrade (affordable with the stored points): a touch that reached the
    // menu it brings back would buy it.
    private static readonly Vector2 OnSpeedUpgrade = new(200, 170);

    [Trait(TestCategory.Name, TestCategory.Slow)]
    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    [InlineData("held drag")]
    [InlineData("typed character")]
    public void Any_input_during_a_demo_brings_back_the_menu_as_the_player_left_it_and_a_later_quiet_spell_demonstrates_again(string input)
    {
        using var temp = new TempDirectory();
        var stored = StoreProfile(temp.Path);
        var files = Snapshot(temp.Path);
        var player = new ScriptedInput(1080, 1920);
        var attract = new AttractMode(player);
        using (var host = GameBootstrap.CreateHost(new EngineOptions { Seed = Seed, DataDirectory = temp.Path, Input = attract }))
        {
            var ownProfile = host.Engine.Preferences;
            var ownHaptics = host.Engine.Haptics;
            Assert.True(host.RunUntil(() => attract.IsDemonstrating, IdleFrames + 60));
            var demo = host.Engine.Scratch!;

            // Deep in the demo: a level won and the next one being climbed, on a copy with more levels and points.
            Assert.True(host.RunUntil(() => demo.Preferences.GetInt("CurrentLevel") > 2 && TrackManager.instance?.IsMoving == true, 60 * 60 * 3));
            host.RunFrames(120);
            Assert.True(demo.Preferences.GetInt("EarnedPoints") > 150);

            // The script is keyed by frame number, so the input is placed on the next frame to
            // run.
            var at = host.Frames + 1;
            switch (input)
            {
                case "click": player.Tap(at, OnSpeedUpgrade); break;
                case "key": player.Key(at, "Escape"); break;
                // The finger stays down and lifts 400 frames later, which falls before the end of
                // the 480-frame loop below.
                case "held drag": player.Drag(at, OnSpeedUpgrade, OnSpeedUpgrade + new Vector2(5, 0), 30, lift: false).Up(at + 400); break;
                default: player.Type(at, "a"); break;
            }

            // Ending takes two frames: after the first the demo is stopped and the caption hidden,
            // after the second the scratch services are gone and the menu is back.
            host.RunFrames(1);
            Assert.False(attract.IsDemonstrating);
            Assert.False(CaptionShown());

            host.RunFrames(1);
            Assert.Null(host.Engine.Scratch);
            Assert.Same(ownProfile, host.Engine.Preferences);
            var menu = Assert.IsType<MainMenuState>(GameManager.instance.topState);
            // The texts and the loaded scene are read once the level is in; they must show the
            // stored level 2 and 150 points, not the demo's progress.
            Assert.True(host.RunUntil(() => menu.IsLevelLoaded, 600));
            Assert.Equal("Level 2", menu.levelText!.Text);
            Assert.Equal("150", SemiStaticElementsManager.Instance.pointsAmountText.Text);
            Assert.Contains(host.Engine.Scenes.Loaded, s => s.Name == "Level2");

            // The touch that ended the demo is not the menu's: a held finger stays unseen until it lifts (in here).
            for (var i = 0; i < 480; i++)
            {
                host.RunFrames(1);
                Assert.Equal(0, host.Engine.Touches.TouchCount);
            }

            Assert.IsType<MainMenuState>(GameManager.instance.topState);
            Assert.Equal(stored, Values(ownProfile));
            Assert.Equal(files, Snapshot(temp.Path));

            // Quiet again: a new demo on a new copy, and input ends it the same way.
            Assert.True(host.RunUntil(() => attract.IsDemonstrating, IdleFrames + 60));
            Assert.True(CaptionShown());
            // A new scratch object with the stored values shows that the first demo's progress did
            // not carry over.
            Assert.NotSame(demo, host.Engine.Scratch);
            Assert.Equal(stored, Values(host.Engine.Scratch!.Preferences));
            Assert.True(host.RunUntil(() => TrackManager.instance?.IsMoving == true, 600));
            host.RunFrames(300);
            player.Key(host.Frames + 1, "Space");
            host.RunFrames(2);
            Assert.Null(host.Engine.Scratch);
            Assert.IsType<MainMenuState>(GameManager.instance.topState);
            Assert.Equal(stored, Values(ownProfile));
            Assert.Empty(ownHaptics.Played);
        }

        Assert.Equal(files, Snapshot(temp.Path));
    }

    [Trait(TestCategory.Name, TestCategory.Slow)]
    [Fact]
    public void A_recording_through_a_demo_and_its_end_replays_to_the_same_state()
    {
        using var temp = new TempDirectory();
        var file = temp.Combine("demo.rec");
        var player = new ScriptedInput(1080, 1920);
        // Ends the first demo mid-climb; the run stops inside the second.
        player.Tap(IdleFrames + 900, new Vector2(540, 900));
        string digest;
        // The recorder sits between the player and AttractMode, so the file gets the player's raw
        // input, and the demo itself has to come about again in the replay.
        using (var recorder = new InputRecorder(player, file, fixedFrames: true))
        {
            var attract = new AttractMode(recorder);
            using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 9, Clock = new SimulatedClock(), Input = attract });
            // Begin gets the engine's own seed, 9, and comes before the first frame so that the
            // recording covers the whole run.
            recorder.Begin(host.Engine, 9, autoplay: false, attract: true);
            // The tap at IdleFrames + 900 restarts the quiet time, so the second demo is due near
            // 2 * IdleFrames + 900 and about 600 frames of it are run.
            host.RunFrames(IdleFrames * 2 + 1500);
            Assert.True(attract.IsDemonstrating);
            Assert.Contains(host.Engine.Log.Entries, e => e.Message.StartsWith("Demo ended", StringComparison.Ordinal));
            // Taken while the engine is still alive, at the frame where the recording finishes.
            digest = StateDigest.Of(host.Engine);
            recorder.Finish(host.Frames, digest);
        }

        var replay = ReplaySession.Play(ReplayFile.Read(file), TextWriter.Null);
        Assert.Equal(digest, replay.Digest);
    }

    /// <summary>
    /// False when there is no caption, when it has no canvas or when its canvas is disabled.
    /// </summary>
    private static bool CaptionShown() =>
        World.Scenes.FindFirst<DemoCaption>() is { canvas: { Enabled: true } };

    private static int Count(Platform.Services.Analytics.AnalyticsService analytics, string name)
    {
        var n = 0;
        foreach (var e in analytics.Reported)
        {
            if (e.Name == name)
            {
                n++;
            }
        }

        return n;
    }

    // A profile well away from the defaults, saved the way the game saves it, with one analytics line beside it.
    private static Dictionary<string, PreferenceValue> StoreProfile(string directory)
    {
        // The return value is worked out before the using disposes the engine, so it holds the
        // values as they stood while it was running.
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = Seed, DataDirectory = directory });
        host.RunFrames(2);
        var player = PlayerData.Instance;
        player.CurrentLevel = 2;
        player.CurrentDisplayedLevel = 2;
        player.EarnedPoints = 150;
        player.SkinNumber = 1;
        player.SkinProgress = 0.25f;
        player.LevelsCount = 1;
        player.CameraABValue = 1;
        player.PlayerName = "Ann";
        host.Engine.Analytics.Report("earlier_session");
        host.RunFrames(1);
        return Values(host.Engine.Preferences);
    }

    /// <summary>
    /// Copies into a new dictionary, so later writes to the store do not change a set kept for
    /// comparison.
    /// </summary>
    private static Dictionary<string, PreferenceValue> Values(PreferenceStore store) => new(store.Values);

    // Every file of the data directory but the logs, with its bytes.
    private static SortedDictionary<string, string> Snapshot(string directory)
    {
        // Keyed by file name in ordinal order with the bytes as hex, so two snapshots are equal
        // just when names and contents match. Subdirectories are not searched.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(directory))
        {
            var name = Path.GetFileName(path);
            if (!name.EndsWith(".log", StringComparison.Ordinal))
            {
                files[name] = Convert.ToHexString(File.ReadAllBytes(path));
            }
        }

        return files;
    }
}
