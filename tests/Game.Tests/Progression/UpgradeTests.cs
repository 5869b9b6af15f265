using Content.Screens;
using Platform.UI;

namespace Game.Tests.Progression;

public sealed class UpgradeTests : IDisposable
{
    private GameHost _host = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>The world parameters (default prices: 100, then 25 more per level step) and the panel, with stored points.</summary>
    private UpgradeItemManager[] Panel(int points, int speedLevel = 0)
    {
        _host = GameHosts.Fixture(
            scene =>
            {
                scene.Create("WorldParameters").AddComponent<WorldParametersManager>();
                scene.Add(UpgradePanel.Build());
            },
            engine =>
            {
                engine.Preferences.SetInt("EarnedPoints", points);
                engine.Preferences.SetInt("SpeedMultiplierLevel", speedLevel);
            });
        var items = new List<UpgradeItemManager>();
        _host.Engine.Scenes.FindAll(items);
        return items.OrderBy(i => i.upgradeItem).ToArray();
    }

    private static bool[] Pressable(UpgradeItemManager[] items) => items.Select(i => i.button.Interactable).ToArray();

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

        Assert.Equal(1, PlayerData.Instance.SpeedMultiplierLevel);
        Assert.Equal(1, PlayerData.Instance.EarnedPoints);
        Assert.Equal("Level 2", speed.levelText.Text);
        Assert.Equal("125", speed.priceText.Text);
        Assert.Equal("1", speed.pointsAmountText.Text);
        Assert.Equal(new[] { false, false, false }, Pressable(items));
        var report = _host.Engine.Analytics.Reported[^1];
        Assert.Equal("Upgrade", report.Name);
        Assert.Equal("Speed", report.Parameters![0].Value.String);
        Assert.Equal(2, report.Parameters[1].Value.Int);
    }

    [Fact]
    public void The_click_handler_accepts_equal_points_and_refuses_fewer()
    {
        var items = Panel(100);
        var strength = items[1];

        strength.OnUpgradeButtonClick();
        Assert.Equal(0, PlayerData.Instance.EarnedPoints);
        Assert.Equal(1, PlayerData.Instance.StrengthMultiplierLevel);

        var reports = _host.Engine.Analytics.Reported.Count;
        strength.OnUpgradeButtonClick();
        Assert.Equal(0, PlayerData.Instance.EarnedPoints);
        Assert.Equal(1, PlayerData.Instance.StrengthMultiplierLevel);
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
        Assert.False(items[0].button.Interactable);

        items[0].upgradeMenu.UpdateItemsAvailability();
        Assert.True(items[0].button.Interactable);
    }

    [Fact]
    public void The_panel_is_reached_by_keyboard_and_a_greyed_button_does_not_buy()
    {
        var input = new Platform.Input.ScriptedInput().Key(3, "Tab").Key(4, "Enter").Key(5, "Tab").Key(6, "Enter");
        var options = new EngineOptions { Seed = 3, RethrowComponentExceptions = true, Input = input };
        _host = Content.GameBootstrap.CreateHost(options, engine =>
        {
            engine.Scenes.SetBuildList(new[]
            {
                new SceneDefinition("Fixture", scene =>
                {
                    scene.Create("WorldParameters").AddComponent<WorldParametersManager>();
                    scene.Add(UpgradePanel.Build());
                }),
            });
            engine.Preferences.SetInt("EarnedPoints", 150);
        });
        _host.RunFrames(8);

        // The first Enter buys speed (150 > 100); the 50 left grey out every button, so the second Enter buys nothing.
        Assert.Equal(1, PlayerData.Instance.SpeedMultiplierLevel);
        Assert.Equal(0, PlayerData.Instance.StrengthMultiplierLevel + PlayerData.Instance.MagnetPowerMultiplierLevel);
        Assert.Equal(50, PlayerData.Instance.EarnedPoints);
    }
}
