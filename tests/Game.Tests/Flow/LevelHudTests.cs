using System.Numerics;
using Content.Rescue;
using Content.Screens;
using Content.Wall;
using Game.Tests.Loop;

namespace Game.Tests.Flow;

/// <summary>The level HUD of the real base scene, played by hand.</summary>
public sealed class LevelHudTests : IDisposable
{
    private readonly LoopSession _game = new() { Autoplay = false };

    public void Dispose() => _game.Dispose();

    private static CoreGameState Core => World.Scenes.FindFirst<CoreGameState>()!;

    private static float NeedleTurn() => Core.arrow!.GetComponent<GaugeNeedle>()!.PointingDegrees - LevelHudScreen.NeedleRestDegrees;

    private void Start()
    {
        Assert.True(_game.Host.RunUntil(() => GameManager.instance.topState is MainMenuState { IsLevelLoaded: true }, 600));
        _game.Script.Tap(_game.Host.Frames + 1, new Vector2(540, 1000));
        _game.RunUntilState("CoreGameState", 10);
    }

    // Only what a test puts in the climber's way: the level's own people and pick-ups would kick the needle too.
    private static void ClearTheLevel()
    {
        var level = World.Scenes.Loaded.Single(s => s.Name == "Level1");
        foreach (var root in level.Roots.ToList())
        {
            if (root.GetComponent<LevelManager>() is null)
            {
                World.Destroy(root);
            }
        }
    }

    [Fact]
    public void The_level_hud_shows_exactly_while_the_level_is_played()
    {
        var canvas = Core.MainCanvas!.SceneObject;
        Assert.True(_game.Host.RunUntil(() => GameManager.instance.topState is MainMenuState { IsLevelLoaded: true }, 600));
        Assert.False(canvas.ActiveInHierarchy);

        Start();
        Assert.True(canvas.ActiveInHierarchy);

        _game.BarTheWay();
        _game.RunUntilState("DeathMenuState", 60 * 5);
        Assert.False(canvas.ActiveInHierarchy);
    }

    [Fact]
    public void The_steering_hint_pulses_from_the_start_until_the_first_touch_and_the_gauge_stays()
    {
        Start();
        var core = Core;
        var text = core.tapText!.SceneObject;
        var scales = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            _game.Host.RunFrames(1);
            scales.Add(text.Transform.LocalScale.X);
        }

        Assert.True(text.ActiveInHierarchy && core.tapButton!.SceneObject.ActiveInHierarchy && core.speedometer!.ActiveInHierarchy);
        Assert.True(scales.Max() > 1.1f && scales.Min() < 1.02f, $"scale from {scales.Min()} to {scales.Max()}");

        _game.Script.Tap(_game.Host.Frames + 1, new Vector2(700, 600));
        _game.Host.RunFrames(3);
        var left = text.Transform.LocalScale;
        Assert.False(text.ActiveInHierarchy);
        Assert.False(core.tapButton!.SceneObject.ActiveInHierarchy);
        Assert.True(core.speedometer!.ActiveInHierarchy);
        _game.Host.RunFrames(30);
        Assert.Equal(left, text.Transform.LocalScale);
    }

    [Fact]
    public void The_gauges_needle_kicks_clockwise_at_a_catch_and_at_a_power_up_and_returns_to_rest()
    {
        Start();
        ClearTheLevel();
        var man = TrackManager.instance.manCharacter!;

        // Each kick is one 30° turn, taken in 0.6 s and given back over 1.5 s.
        void Kicks(SceneObject thing, Func<bool> happened)
        {
            thing.Transform.Position = man.Transform.Position + new Vector3(0f, 3f, 0f);
            World.Instantiate(thing);
            var before = new List<float>();
            Assert.True(_game.Host.RunUntil(() =>
            {
                before.Add(NeedleTurn());
                return happened();
            }, 120), thing.Name);
            var after = new List<float>();
            for (var i = 0; i < 140; i++)
            {
                _game.Host.RunFrames(1);
                after.Add(NeedleTurn());
            }

            Assert.All(before, t => Assert.Equal(0f, t, 0.01f));
            Assert.Equal(-30f, after.Min(), 0.5f);
            Assert.Equal(0f, after[^1], 0.5f);
        }

        Kicks(PersonFactory.Create(Vector3.Zero), () => man.GetCharLoad() == 1);
        Kicks(PickupModels.PowerUp(big: false), () => _game.Host.Engine.Log.Contains("PowerUp Small"));
        Kicks(PickupModels.PowerUp(big: true), () => _game.Host.Engine.Log.Contains("PowerUp Big"));
    }

    [Fact]
    public void Kicks_add_up_until_the_needle_is_past_its_limit_then_one_more_is_ignored_and_all_are_given_back()
    {
        Start();
        ClearTheLevel();
        var core = Core;
        for (var i = 0; i < 4; i++)
        {
            core.TriggerArrow();
        }

        _game.Host.RunSeconds(0.6);
        var turned = NeedleTurn();
        Assert.InRange(turned, -120.5f, -110f);
        core.TriggerArrow();
        var turns = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            _game.Host.RunFrames(1);
            turns.Add(NeedleTurn());
        }

        Assert.True(turns.Min() >= turned - 0.5f, $"the fifth kick turned the needle on to {turns.Min()}");
        Assert.Equal(0f, turns[^1], 0.5f);
        Assert.InRange(-turned, 0f, LevelHudScreen.NeedleSweepDegrees);
    }
}
