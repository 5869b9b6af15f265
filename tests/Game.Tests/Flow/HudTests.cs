/*
 * Tests the HUD's points counter and the coins that fly to it, in a small scene with the HUD, a
 * source object and a main camera. The constructor builds that scene for each test and stores 250
 * points in the preferences for the counter to show. Coin tests call SpawnCoin, run frames and
 * read the coin's transform as it moves; two of them script the engine's random numbers to fix the
 * flight time.
 */
using System.Numerics;
using Content.Screens;
using Platform.Rendering;

namespace Game.Tests.Flow;

public sealed class HudTests : IDisposable
{
    private readonly GameHost _host;
    private readonly SemiStaticElementsManager _hud;
    private readonly Transform _source;

    public HudTests()
    {
        _host = GameHosts.Fixture(
            scene =>
            {
                scene.Add(HudScreen.Build());
                scene.Create("Source");
                // Ten units before the world origin, looking at it: the origin shows at the screen's centre.
                var camera = scene.Create("Camera");
                camera.Tag = Camera.MainCameraTag;
                camera.Transform.Position = new Vector3(0, 0, -10);
                camera.AddComponent<Camera>();
            },
            engine => engine.Preferences.SetInt("EarnedPoints", 250));
        _hud = SemiStaticElementsManager.Instance;
        _source = _host.Engine.Scenes.Find("Source")!.Transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds the coin just spawned as long as nothing else has become the HUD's last child, so
    /// tests read it right after SpawnCoin and keep the result.
    /// </summary>
    private Transform LastCoin => _hud.Transform.GetChild(_hud.Transform.ChildCount - 1);

    [Fact]
    public void A_flying_coins_picture_arcs_up_and_comes_back_down_to_land_on_the_counter_and_a_landed_coin_flies_again_alike()
    {
        (Transform Coin, List<Vector3> Path, List<float> Lift) Fly()
        {
            // A 0.8 s flight: the 0.7 s arc is over before the coin lands.
            _host.Engine.Random.Script(0.8);
            _hud.SpawnCoin(_source, null);
            var coin = LastCoin;
            var face = coin.Find("CoinFace")!;
            var path = new List<Vector3>();
            var lift = new List<float>();
            // At 60 frames a second, 52 frames last about 0.87 s, so the path includes the landing
            // of the 0.8 s flight.
            for (var i = 0; i < 52; i++)
            {
                _host.RunFrames(1);
                path.Add(coin.Position);
                // The coin itself follows the path while its face moves up and down relative to
                // it, so the difference between the two is the arc alone.
                lift.Add(face.Position.Y - coin.Position.Y);
            }

            return (coin, path, lift);
        }

        var first = Fly();
        Assert.True(first.Lift.Max() > 100f, $"highest lift {first.Lift.Max()}");
        Assert.True(MathF.Abs(first.Lift[^1]) < 1f, $"last lift {first.Lift[^1]}");
        Assert.False(first.Coin.SceneObject.ActiveInHierarchy);

        // The landed coin is flown again: on top of the HUD, along the same path, with the same arc.
        _host.RunFrames(2);
        // An unchanged child count after the second flight shows that the landed coin was reused
        // and no new one was made.
        var children = _hud.Transform.ChildCount;
        var second = Fly();
        Assert.Same(first.Coin, second.Coin);
        Assert.Equal(children, _hud.Transform.ChildCount);
        // Exact equality holds because the source has not moved and both flights have the same
        // scripted duration.
        Assert.Equal(first.Path, second.Path);
        Assert.Equal(first.Lift, second.Lift);
    }

    [Fact]
    public void The_counter_shows_the_stored_points_from_the_start()
    {
        Assert.Equal("250", _hud.pointsAmountText.Text);
        Assert.True(_hud.IsActive);
        _hud.HideCanvas();
        Assert.False(_hud.IsActive);
        _hud.ShowCanvas();
        Assert.True(_hud.IsActive);
    }

    [Fact]
    public void The_base_scene_holds_the_hud_the_finish_points_and_a_hidden_settings_screen()
    {
        // A second host runs beside the fixture's, so the HUD is looked up through Instance again
        // instead of being taken from _hud.
        using var game = GameHosts.Base(engine => engine.Preferences.SetInt("EarnedPoints", 250));

        Assert.Equal("250", SemiStaticElementsManager.Instance.pointsAmountText.Text);
        Assert.True(FinishManager.instance.IsActiveAndEnabled);
        var settings = new List<SettingsMenu>();
        game.Engine.Scenes.FindAll(settings, includeInactive: true);
        Assert.False(Assert.Single(settings).SceneObject.ActiveSelf);
        // The HUD never takes the pointer: a tap on the counter still reaches the game.
        Assert.False(Platform.UI.UiSystem.Of(game.Engine)!.IsPointOverUi(new Vector2(900, 1780)));
    }

    [Fact]
    public void Every_coin_starts_at_the_screen_point_of_the_first_coins_source()
    {
        var starts = new List<Vector3>();
        for (var i = 0; i < 3; i++)
        {
            // The source moves to (0, 0), (2, -3) and (4, -6), yet all three coins must start
            // where the first one did.
            _source.Position = new Vector3(i * 2f, i * -3f, 0f);
            _hud.SpawnCoin(_source, null);
            starts.Add(LastCoin.Position);
            _host.RunSeconds(0.15);
        }

        // The world origin falls on the centre of a 1080 by 1920 screen, and the 10 is its
        // distance from the camera at z -10.
        var first = new Vector3(540, 960, 10);
        Assert.All(starts, s => Assert.True(Vector3.Distance(first, s) < 0.01f, $"{s}"));
        Assert.Equal(first, _hud.cameraInitPosition);
    }

    [Theory]
    [InlineData(0.6)]
    [InlineData(0.7)]
    [InlineData(0.8)]
    public void A_coin_pops_in_over_a_tenth_of_its_flight_and_lands_on_the_icon_once(double duration)
    {
        _host.Engine.Random.Script(duration);
        var landings = 0;
        var target = _hud.CoinTotalImage.Transform.Position;
        _source.Position = new Vector3(1f, -4f, 0f);
        _hud.SpawnCoin(_source, () => landings++);
        var coin = LastCoin;
        var start = _host.Engine.Time.Elapsed;
        float Age() => _host.Engine.Time.Elapsed - start;

        Assert.Equal(Vector3.Zero, coin.LocalScale);
        // The pop-in takes a tenth of the flight, 0.06 s for a 0.6 s one, so at half of that the
        // scale must lie strictly between nothing and full size.
        _host.RunUntil(() => Age() >= duration * 0.05, 100);
        Assert.InRange(coin.LocalScale.X, 0.05f, 0.99f);
        _host.RunUntil(() => Age() >= duration * 0.1, 100);
        Assert.Equal(1f, coin.LocalScale.X, 3);

        _host.RunUntil(() => Age() >= duration * 0.5, 100);
        Assert.True(Vector3.Distance(coin.Position, target) > 10f);
        // RunUntil can overshoot by a frame, about 0.017 s at 60 a second, so a margin of 0.02 s
        // still stops before the landing.
        _host.RunUntil(() => Age() >= duration - 0.02, 100);
        Assert.Equal(0, landings);
        Assert.True(coin.SceneObject.ActiveInHierarchy);

        // Carries the coin past the end of its flight, which was at most 0.02 s away.
        _host.RunSeconds(0.04);
        Assert.Equal(1, landings);
        Assert.False(coin.SceneObject.ActiveInHierarchy);
        // The extra second shows that the landing callback is not called again.
        _host.RunSeconds(1);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void The_timer_calls_show_nothing()
    {
        var children = _hud.Transform.ChildCount;
        _hud.SetTime(30);
        _hud.ShowTimer();
        _hud.HideTimer();
        Assert.Equal(children, _hud.Transform.ChildCount);
        Assert.Equal("250", _hud.pointsAmountText.Text);
    }
}
