/*
 * Checks the upgrade panel: prices and levels shown, which buttons can be pressed, what a purchase
 * changes and how a refused press behaves. Panel builds a host with the world parameters and the
 * panel, stores the points and levels first, runs one frame and returns the three items in a fixed
 * order. Tests then press a button, call its click handler directly or script input, and compare
 * the stored player data with the texts. Stored levels count from 0 and displayed ones from 1, so
 * stored level 2 reads "Level 3".
 */
using Content.Screens;
using Platform.UI;

namespace Game.Tests.Progression;

public sealed class UpgradeTests : IDisposable
{
    /// <summary>
    /// Null until Panel runs, so a test has to call Panel before it touches the host; Dispose
    /// relies on that too.
    /// </summary>
    private GameHost _host = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>The world parameters (default prices: 100, then 25 more per level step) and the panel, with stored points.</summary>
    private UpgradeItemManager[] Panel(int points, int speedLevel = 0, Platform.Input.ScriptedInput? input = null, Action<Engine>? configure = null)
    {
        _host = Content.GameBootstrap.CreateHost(new EngineOptions { Seed = 3, RethrowComponentExceptions = true, Input = input ?? new Platform.Input.ScriptedInput() }, engine =>
        {
            engine.Scenes.SetBuildList(new[]
            {
                new SceneDefinition("Fixture", scene =>
                {
                    scene.Create("WorldParameters").AddComponent<WorldParametersManager>();
                    scene.Add(UpgradePanel.Build());
                }),
            });
            // The preferences are written before the first frame, so the items already find these
            // points and levels when they start up.
            engine.Preferences.SetInt("EarnedPoints", points);
            engine.Preferences.SetInt("SpeedMultiplierLevel", speedLevel);
            configure?.Invoke(engine);
        });
        _host.RunFrames(1);
        var items = new List<UpgradeItemManager>();
        _host.Engine.Scenes.FindAll(items);
        // Sorting by item kind makes the result independent of the search order: index 0 is speed,
        // 1 strength and 2 magnet, as the tests below assume.
        return items.OrderBy(i => i.upgradeItem).ToArray();
    }

    private static bool[] Pressable(UpgradeItemManager[] items) => items.Select(i => i.button.Interactable).ToArray();

    /// <summary>
    /// The button needs strictly more points than the price, so exactly 100 points for a price of
    /// 100 leave it greyed.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void A_button_can_be_pressed_only_with_more_points_than_its_price(int points, bool pressable)
    {
        var items = Panel(points);

        Assert.All(items, i => Assert.Equal(100, i.upgradeItemPrice));
        Assert.Equal(new[] { pressable, pressable, pressable }, Pressable(items));
    }

    [Fact]
    public void Buying_raises_the_level_takes_the_price_refreshes_the_panel_and_reports_the_new_level()
    {
        var items = Panel(101);
        var speed = items[0];
        Assert.Equal("Level 1", speed.levelText.Text);
        Assert.Equal("100", speed.priceText.Text);

        speed.button.Click();

        // 101 points less the price of 100 leave 1. The new price is 100 + 25 = 125, and with 1
        // point no button stays pressable, the two items that were not bought included.
        Assert.Equal(1, PlayerData.Instance.SpeedMultiplierLevel);
        Assert.Equal(1, PlayerData.Instance.EarnedPoints);
        Assert.Equal("Level 2", speed.levelText.Text);
        Assert.Equal("125", speed.priceText.Text);
        Assert.Equal("1", speed.pointsAmountText.Text);
        Assert.Equal(new[] { false, false, false }, Pressable(items));
        var report = _host.Engine.Analytics.Reported[^1];
        Assert.Equal("Upgrade", report.Name);
        Assert.Equal("Speed", report.Parameters![0].Value.String);
        // The report carries the displayed level 2, not the stored level 1.
        Assert.Equal(2, report.Parameters[1].Value.Int);
    }

    [Fact]
    public void The_click_handler_accepts_equal_points_and_refuses_fewer()
    {
        var items = Panel(100);
        var strength = items[1];

        // Calling the handler skips the button's own check. The handler lets 100 points pay a
        // price of 100, a case in which the button is greyed.
        strength.OnUpgradeButtonClick();
        Assert.Equal(0, PlayerData.Instance.EarnedPoints);
        Assert.Equal(1, PlayerData.Instance.StrengthMultiplierLevel);

        var reports = _host.Engine.Analytics.Reported.Count;
        strength.OnUpgradeButtonClick();
        Assert.Equal(0, PlayerData.Instance.EarnedPoints);
        Assert.Equal(1, PlayerData.Instance.StrengthMultiplierLevel);
        // A refused purchase must not be reported either, so the count from before the call still
        // holds.
        Assert.Equal(reports, _host.Engine.Analytics.Reported.Count);
    }

    [Fact]
    public void Prices_follow_the_stored_levels_and_points_earned_later_wait_for_a_refresh()
    {
        // Speed at level 2: 100 + 25 * (1 + 2).
        var items = Panel(160, speedLevel: 2);
        Assert.Equal("Level 3", items[0].levelText.Text);
        Assert.Equal("175", items[0].priceText.Text);
        Assert.Equal(new[] { false, true, true }, Pressable(items));

        PlayerData.Instance.AddPoints(100);
        _host.RunFrames(2);
        // 160 + 100 = 260 points would cover the price of 175, but the buttons keep their state
        // until UpdateItemsAvailability is called, however many frames pass.
        Assert.False(items[0].button.Interactable);

        items[0].upgradeMenu.UpdateItemsAvailability();
        Assert.True(items[0].button.Interactable);
    }

    /// <summary>
    /// The percentages match 5% compounded per level: level 2 gives 1.05 squared = 1.1025, shown as
    /// +10%, and level 9 gives 1.551, shown as +55%. Level 0 has its own wording instead of +0%.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Normal speed", "Rope holds 4", "Normal reach")]
    [InlineData(2, 1, 9, "+10% speed", "Rope holds 5", "+55% reach")]
    [InlineData(9, 9, 1, "+55% speed", "Rope holds 7", "+5% reach")]
    public void Each_button_says_what_its_item_does_now(int speed, int strength, int magnet, string speedText, string strengthText, string magnetText)
    {
        var items = Panel(0, speed, configure: engine =>
        {
            engine.Preferences.SetInt("StrengthMultiplierLevel", strength);
            engine.Preferences.SetInt("MagnetPowerMultiplierLevel", magnet);
        });

        Assert.Equal(new[] { speedText, strengthText, magnetText }, items.Select(i => i.effectText!.Text));
    }

    [Fact]
    public void The_last_level_is_shown_as_max_and_cannot_be_bought_whatever_the_points()
    {
        var items = Panel(100_000, speedLevel: UpgradeEffects.MaxLevel);
        var speed = items[0];

        Assert.Equal(($"Level {UpgradeEffects.MaxLevel + 1}", "Max"), (speed.levelText.Text, speed.priceText.Text));
        Assert.Equal(new[] { false, true, true }, Pressable(items));
        // The direct call goes past the greyed button, so the handler itself has to refuse the
        // last level and leave the points untouched.
        speed.OnUpgradeButtonClick();
        Assert.Equal((UpgradeEffects.MaxLevel, 100_000), (PlayerData.Instance.SpeedMultiplierLevel, PlayerData.Instance.EarnedPoints));
    }

    [Fact]
    public void A_greyed_button_pressed_shakes_plays_the_refusal_sound_and_comes_back_to_its_place()
    {
        var input = new Platform.Input.ScriptedInput();
        var items = Panel(60, input: input);
        _host.RunFrames(1);
        var strength = items[1];
        var rect = strength.button.GetComponent<UiRect>()!;
        var rest = rect.AnchoredPosition;

        // The tap is scheduled for the next frame at the button's centre, so it takes the real
        // input path instead of calling the handler.
        input.Tap(_host.Frames + 1, rect.Rect.Center);
        var offsets = new List<float>();
        var heard = false;
        for (var i = 0; i < 30; i++)
        {
            _host.RunFrames(1);
            offsets.Add(rect.AnchoredPosition.X - rest.X);
            // The flag accumulates over the frames because the sound may have ended before the
            // loop does.
            heard |= strength.refusalSound!.IsPlaying;
        }

        Assert.Equal(1, strength.RefusedPresses);
        Assert.True(heard, "no refusal sound");
        Assert.True(offsets.Max() > 10f && offsets.Min() < -10f, $"shook from {offsets.Min()} to {offsets.Max()}");
        // The position must match exactly, so a shake that left a small remainder would fail here.
        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.Equal((0, 60), (PlayerData.Instance.StrengthMultiplierLevel, PlayerData.Instance.EarnedPoints));
        Assert.Equal(0, items.Where(i => i != strength).Sum(i => i.RefusedPresses));
    }

    [Fact]
    public void The_panel_is_reached_by_keyboard_and_a_greyed_button_does_not_buy()
    {
        // The keys are set for frames 3 to 6. Panel has run one frame, and the seven below bring
        // the count to eight, past the last key.
        Panel(150, input: new Platform.Input.ScriptedInput().Key(3, "Tab").Key(4, "Enter").Key(5, "Tab").Key(6, "Enter"));
        _host.RunFrames(7);

        // The first Enter buys speed (150 > 100); the 50 left grey out every button, so the second Enter buys nothing.
        Assert.Equal(1, PlayerData.Instance.SpeedMultiplierLevel);
        Assert.Equal(0, PlayerData.Instance.StrengthMultiplierLevel + PlayerData.Instance.MagnetPowerMultiplierLevel);
        Assert.Equal(50, PlayerData.Instance.EarnedPoints);
    }
}
