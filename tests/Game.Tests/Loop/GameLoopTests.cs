using System.Globalization;
using Miscellaneous;
using Platform.UI;

namespace Game.Tests.Loop;

/// <summary>The whole loop as a player meets it: menu, level, finish or death, the next level, the shop.</summary>
public sealed class GameLoopTests
{
    private static readonly string[] LevelKeys =
        { "level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random", "level_type", "game_mode", "camera_number" };

    private static readonly string[] FinishKeys = { "result", "time", "collected_mobs", "continue", "points" };

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void A_session_finishes_Level1_shops_dies_on_Level2_retries_and_reports_it_all_in_order()
    {
        using var game = new LoopSession();

        game.RunUntilState("CoreGameState", 600);
        game.RunUntilState("FinishMenuState", 60 * 120);
        game.Autoplay = false;
        var finish = (FinishMenuState)GameManager.instance.topState!;
        var touched = finish.coinManager!.coinsSpriteCount;
        var load = TrackManager.instance.manCharacter!.GetCharLoad();
        Assert.True(touched > 0, "the autoplay player caught nobody on Level1");

        // Everyone caught was saved, on the ledges or on the rope the helicopter takes along, and the screen says so;
        // the report's collected_mobs (below) counts only those on the rope.
        Assert.Equal((touched, 10), (TrackManager.instance.PeopleSaved, TrackManager.instance.peopleInLevel));
        Assert.Equal($"{touched} of 10 people saved. Keep climbing!", finish.keepGoingText!.Text);
        Assert.InRange(load, 0, touched - 1);

        // N touched people pay N + 1 coins of 10, each landing on the counter; the bar moves one step of three.
        game.Host.RunSeconds(0.15 * touched + 1.5);
        var earned = 10 * (touched + 1);
        Assert.Equal(earned, PlayerData.Instance.EarnedPoints);
        Assert.Equal(earned.ToString(CultureInfo.InvariantCulture), SemiStaticElementsManager.Instance.pointsAmountText.Text);
        Assert.Equal(100f / 3f / 100f, PlayerData.Instance.SkinProgress, 5);
        game.Host.RunSeconds(2);
        Assert.True(finish.rewardManager!.allowedNext);

        // Enough for two purchases and a refusal: a top-up the shop is checked against.
        PlayerData.Instance.EarnedPoints = 230;
        game.Tap("NextButton");
        game.Host.RunFrames(5);
        Assert.Equal("MainMenuState", game.State);
        Assert.Equal(2, PlayerData.Instance.CurrentLevel);
        Assert.True(game.Host.RunUntil(() => ((MainMenuState)GameManager.instance.topState!).IsLevelLoaded, 240));
        Assert.Contains(World.Scenes.Loaded, s => s.Name == "Level2" && s.IsLoaded);
        Assert.Equal("Level 2", ((MainMenuState)GameManager.instance.topState!).levelText!.Text);

        // The settings screen: its start reports the haptics setting, and turning haptics off reports again.
        game.Tap("SettingsButton");
        Assert.True(((MainMenuState)GameManager.instance.topState!).isSettingsMenuActive);
        game.Tap("HapticsToggle");
        Assert.False(PlayerData.Instance.IsVibrationActive);
        game.Tap("BackButton");
        Assert.False(((MainMenuState)GameManager.instance.topState!).isSettingsMenuActive);

        // The shop: 100 then 125 for speed; 5 left is short for anything, and a tap on a greyed button buys nothing.
        var speed = game.Control("SpeedUpgrade").GetComponent<UpgradeItemManager>()!;
        Assert.Equal("100", speed.priceText.Text);
        game.Tap("SpeedUpgrade");
        Assert.Equal((130, "Level 2", "125"), (PlayerData.Instance.EarnedPoints, speed.levelText.Text, speed.priceText.Text));
        game.Tap("SpeedUpgrade");
        Assert.Equal((5, "Level 3", "175"), (PlayerData.Instance.EarnedPoints, speed.levelText.Text, speed.priceText.Text));
        var buttons = new List<UpgradeItemManager>();
        World.Scenes.FindAll(buttons);
        Assert.All(buttons, b => Assert.False(b.button.Interactable));
        game.Tap("StrengthUpgrade");
        Assert.Equal((5, 0), (PlayerData.Instance.EarnedPoints, PlayerData.Instance.StrengthMultiplierLevel));
        Assert.Equal("MainMenuState", game.State);

        // Level2: the climber meets a deadly bar; the death screen, then retry back to a fresh menu on Level2.
        var felt = game.Host.Engine.Haptics.Played.Count;
        var asked = game.Host.Engine.Haptics.RequestCount;
        game.Autoplay = true;
        game.RunUntilState("CoreGameState", 600);
        game.Host.RunSeconds(1);
        game.Autoplay = false;
        game.BarTheWay();
        game.RunUntilState("DeathMenuState", 60 * 5);
        Assert.True(World.Scenes.FindFirst<DeathMenuState>()!.deathCanvas!.SceneObject.ActiveInHierarchy);
        // Haptics were switched off in the settings: the death asks for one and nothing is felt.
        Assert.False(game.Host.Engine.Haptics.Enabled);
        Assert.Equal(felt, game.Host.Engine.Haptics.Played.Count);
        Assert.True(game.Host.Engine.Haptics.RequestCount > asked);
        var managerBefore = GameManager.instance;
        game.Tap("RetryButton");
        game.Host.RunFrames(5);
        Assert.Equal("MainMenuState", game.State);
        Assert.NotSame(managerBefore, GameManager.instance);
        Assert.True(game.Host.RunUntil(() => ((MainMenuState)GameManager.instance.topState!).IsLevelLoaded, 240));
        Assert.Contains(World.Scenes.Loaded, s => s.Name == "Level2" && s.IsLoaded);
        Assert.Equal(2, PlayerData.Instance.CurrentLevel);

        var events = game.Close();
        Assert.Equal(
            new[] { "level_start", "level_finish", "vibration_toggled", "vibration_toggled", "Upgrade", "Upgrade", "level_start", "Death", "TryAgainAfterDeath" },
            events.Select(e => e.Name).ToArray());
        Assert.Equal(LevelKeys, events[0].Parameters.Select(p => p.Key).ToArray());
        Assert.Equal(("1", "Level1", "1"), (events[0]["level_number"], events[0]["level_name"], events[0]["level_count"]));
        Assert.Equal(LevelKeys.Concat(FinishKeys).ToArray(), events[1].Parameters.Select(p => p.Key).ToArray());
        Assert.Equal(("Win", "0", "0"), (events[1]["result"], events[1]["continue"], events[1]["points"]));
        Assert.Equal(load.ToString(CultureInfo.InvariantCulture), events[1]["collected_mobs"]);
        Assert.InRange(int.Parse(events[1]["time"], CultureInfo.InvariantCulture), 0, 59);
        Assert.Equal(("1", "1"), (events[2]["LevelsCount"], events[3]["LevelsCount"]));
        Assert.Equal(("Speed", "2"), (events[4]["UpgradeItem"], events[4]["Level"]));
        Assert.Equal(("Speed", "3"), (events[5]["UpgradeItem"], events[5]["Level"]));
        Assert.Equal(("2", "Level2"), (events[6]["level_number"], events[6]["level_name"]));
        Assert.Equal("2", events[7]["level_number"]);
        Assert.Equal("2", events[8]["level_number"]);
    }
}
