using System.Numerics;
using Content.Screens;
using Miscellaneous;
using Platform.Tweening;

namespace Game.Tests.Progression;

public sealed class FinishCoinTests : IDisposable
{
    private readonly GameHost _host;
    private readonly CoinManager _coins;

    /// <summary>
    /// xUnit builds the class anew for each test case, so the touches added in one case do not
    /// reach the next.
    /// </summary>
    public FinishCoinTests()
    {
        _host = GameHosts.Fixture(scene =>
        {
            scene.Add(HudScreen.Build());
            var finish = scene.Create("Finish").AddComponent<FinishManager>();
            var man = scene.Create("Man");
            man.Transform.Position = new Vector3(0.5f, 2f, 0f);
            var coins = scene.Create("Coins").AddComponent<CoinManager>();
            coins.finishManager = finish;
            coins.manTransform = man.Transform;
        });
        _coins = _host.Engine.Scenes.FindFirst<CoinManager>()!;
    }

    public void Dispose() => _host.Dispose();

    private static int Points => PlayerData.Instance.EarnedPoints;

    private void StartPayout() => _coins.StartRoutine(_coins, static (ref CoinManager coins, int coin) => coins.FinishCoin(coin));

    private string Counter => SemiStaticElementsManager.Instance.pointsAmountText.Text;

    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(3, 10, 40)]
    [InlineData(2, 25, 75)]
    public void A_finish_pays_one_coin_more_than_people_touched(int touched, int coinIncrease, int expected)
    {
        // The payout is (touched + 1) * coinIncrease: 3 touched at 10 a coin give 40, and 0
        // touched still give 10.
        _coins.coinIncrease = coinIncrease;
        for (var i = 0; i < touched; i++)
        {
            _coins.AddFinishPoints();
        }

        StartPayout();
        // The last coin leaves at 0.15 s * touched, which leaves 0.85 s for its flight. With 3
        // touched it leaves at 0.45 s and the run ends at 1.30 s.
        _host.RunSeconds(0.15 * touched + 0.85);

        Assert.Equal(expected, Points);
        Assert.Equal(expected.ToString(), Counter);
    }

    [Fact]
    public void A_payout_of_coins_flying_landing_and_counted_makes_no_garbage_once_warm()
    {
        for (var i = 0; i < 5; i++)
        {
            _coins.AddFinishPoints();
        }

        void Payout()
        {
            StartPayout();
            _host.RunSeconds(2);
        }

        // Two payouts warm the code up before any bytes are counted.
        Payout();
        Payout();
        var before = Points;
        Assert.Equal(0, Platform.Tests.Garbage.LeastPerRound(Payout));
        // Five touches make six coins a payout, and the measured payout runs three times: at 10 a
        // coin that adds 180 points.
        Assert.Equal(before + 3 * 6 * _coins.coinIncrease, Points);
        Assert.Equal(Points.ToString(System.Globalization.CultureInfo.InvariantCulture), Counter);
    }

    [Fact]
    public void Coins_leave_0_15_s_apart_and_the_counter_climbs_by_one_coin_as_each_lands()
    {
        // Every flight lasts 0.7 s.
        _host.Engine.Random.Script(0.7, 0.7, 0.7, 0.7);
        for (var i = 0; i < 3; i++)
        {
            _coins.AddFinishPoints();
        }

        var hud = SemiStaticElementsManager.Instance.SceneObject.Transform;
        int Shown() => hud.Children.Count(c => c.SceneObject.ActiveSelf);
        var before = Shown();
        var sent = new List<float>();
        var landed = new List<int>();
        var start = _host.Engine.Time.Elapsed;
        StartPayout();
        for (var frame = 0; frame < 90; frame++)
        {
            // Coins sent so far: those still flying plus those that have landed (and gone from the screen).
            var spawned = Shown() - before + Points / 10;
            while (sent.Count < spawned)
            {
                sent.Add(_host.Engine.Time.Elapsed - start);
            }

            // Only a changed total is recorded, so a total that jumped by two coins in one frame
            // would leave a gap in the list.
            if (landed.Count == 0 || landed[^1] != Points)
            {
                landed.Add(Points);
            }

            _host.RunFrames(1);
        }

        // The times are sampled once a frame, so the tolerance of 0.02 s is a little over one
        // frame at 60 a second.
        Assert.Equal(new[] { 0f, 0.15f, 0.30f, 0.45f }, sent.ToArray(), (a, b) => Math.Abs(a - b) < 0.02f);
        Assert.Equal(new[] { 0, 10, 20, 30, 40 }, landed);
    }

    [Fact]
    public void Leaving_before_every_coin_has_landed_keeps_only_the_landed_ones()
    {
        _host.Engine.Random.Script(0.6, 0.6, 0.6);
        _coins.AddFinishPoints();
        _coins.AddFinishPoints();
        StartPayout();

        // 0.7 s: the first coin (0.6 s flight) has landed, the second (sent at 0.15 s) and third are in flight.
        _host.RunSeconds(0.7);
        Assert.Equal(10, Points);
        Tween.KillAll();
        // This runs past 0.75 s and 0.90 s, when the other two coins would have landed had their
        // flights not been killed.
        _host.RunSeconds(2);

        Assert.Equal(10, Points);
        Assert.Equal("10", Counter);
    }

    [Fact]
    public void Touches_count_from_zero_in_every_new_scene()
    {
        _coins.AddFinishPoints();
        _coins.AddFinishPoints();
        Assert.Equal(2, _coins.coinsSpriteCount);

        _host.Engine.Scenes.LoadSingle(0);
        _host.RunFrames(1);

        // The manager is looked up again, as _coins still points to the one from the scene that
        // was replaced.
        Assert.Equal(0, _host.Engine.Scenes.FindFirst<CoinManager>()!.coinsSpriteCount);
    }
}
