using System.Numerics;
using Content.Screens;
using Miscellaneous;
using Platform.Tests;

namespace Game.Tests.Loop;

/// <summary>
/// Frames that repeat (the menu waiting, the finish paying out) make no garbage once the screen is warm: the
/// bytes this thread allocates over a few rounds of such frames, the least round counted, are none.
/// </summary>
public sealed class SteadyFrameGarbageTests
{
    [Fact]
    public void The_main_menu_left_alone_makes_no_garbage_once_its_level_is_in()
    {
        using var host = GameHosts.Base();
        host.RunSeconds(4);
        Assert.Equal("MainMenuState", GameManager.instance.topState!.GetName());

        Assert.Equal(0, Garbage.LeastPerRound(() => host.RunFrames(120)));
    }

    [Fact]
    public void A_finish_payout_of_coins_flying_landing_and_counted_makes_no_garbage_once_warm()
    {
        using var host = GameHosts.Fixture(scene =>
        {
            scene.Add(HudScreen.Build());
            var finish = scene.Create("Finish").AddComponent<FinishManager>();
            var man = scene.Create("Man");
            man.Transform.Position = new Vector3(0.5f, 2f, 0f);
            var coins = scene.Create("Coins").AddComponent<CoinManager>();
            coins.finishManager = finish;
            coins.manTransform = man.Transform;
        });
        var coins = host.Engine.Scenes.FindFirst<CoinManager>()!;
        for (var i = 0; i < 5; i++)
        {
            coins.AddFinishPoints();
        }

        void Payout()
        {
            coins.StartRoutine(coins, static (ref CoinManager c, int coin) => c.FinishCoin(coin));
            host.RunSeconds(2);
        }

        Payout();
        Payout();
        var before = PlayerData.Instance.EarnedPoints;
        Assert.Equal(0, Garbage.LeastPerRound(Payout));
        Assert.Equal(before + 3 * 6 * coins.coinIncrease, PlayerData.Instance.EarnedPoints);
        Assert.Equal(PlayerData.Instance.EarnedPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), SemiStaticElementsManager.Instance.pointsAmountText.Text);
    }
}
