/*
 * Pins down the boxes, tags, ranges of motion and one-time effects of obstacles and pick-ups. Some
 * tests change a template and then instantiate it, because the live copy chooses its model and
 * sizes its box from what the template holds at that moment; a change to the template has to come
 * before World.Instantiate. Others run a climb or a small scene frame by frame and compare the
 * collected values with the expected limits.
 */
using System.Numerics;
using Content.Wall;
using Game.Tests.Climber;
using Items;
using Obstacles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Wall;

public class ObstacleEdgeTests
{
    [Fact]
    public void The_holder_box_fits_the_models_first_box_times_its_scale_and_each_type_picks_its_entry()
    {
        using var host = GameHosts.Fixture(_ => { });
        var models = FallingModels.Models();
        var odd = new SceneObject("Odd");
        var box = odd.AddComponent<BoxCollider>();
        // With the model's scale of 2 the size (1, 2, 1) becomes (2, 4, 2) and the centre (0, 1,
        // 0) becomes (0, 2, 0), the values expected of the holder.
        box.Size = new Vector3(1f, 2f, 1f);
        box.Centre = new Vector3(0f, 1f, 0f);
        odd.Transform.LocalScale = new Vector3(2f);
        // Takes the place of the entry that Weights picks. The other entries keep their models, so
        // the names below show which entry each type reads.
        models[0] = odd;
        var root = FallingModels.Falling(Enums.FallingObstacle.Weights, false, 20f, 2f, Vector3.Zero, Vector3.One);
        var controller = root.GetComponent<FallingObstaclesController>()!;
        controller.obstacles = models;

        var live = World.Instantiate(root).GetComponent<FallingObstaclesController>()!;
        var holder = live.obstacleParent!.GetComponent<BoxCollider>()!;

        Assert.Equal("Odd", live.spawnedObstacle!.Name);
        Assert.Equal(new Vector3(2f, 4f, 2f), holder.Size);
        Assert.Equal(new Vector3(0f, 2f, 0f), holder.Centre);
        Assert.Equal(new[] { "Odd", "DesertRock1", "Anvil", "ForestRock1", "Anchor" },
            new[] { Enums.FallingObstacle.Weights, Enums.FallingObstacle.DesertRock1, Enums.FallingObstacle.Anvil, Enums.FallingObstacle.ForestRock1, Enums.FallingObstacle.Anchor }
                .Select(t => live.GetObstacleToSpawn(t)!.Name));
    }

    [Fact]
    public void A_slick_model_of_bounds_4_1_half_gives_a_box_of_4_0_3_1()
    {
        using var host = GameHosts.Fixture(_ => { });
        var template = ObstacleModels.Slick(Enums.SlickObstacles.Water, damage: true);
        var model = new SceneObject("Slab");
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box(new Vector3(4f, 1f, 0.5f));
        // The slab must sit in the entry that Water reads, or the box would be sized from another
        // model. Of the mesh's 4 x 1 x 0.5, only the width of 4 comes back in the box.
        template.GetComponent<SlickObstacle>()!.slickObstacles[1] = model;

        var slick = World.Instantiate(template).GetComponent<SlickObstacle>()!;

        Assert.Equal("SlickObstacle", slick.boxCollider!.SceneObject.Tag);
        var size = slick.boxCollider.Size;
        Assert.Equal(4f, size.X, 4);
        Assert.Equal(0.3f, size.Y, 4);
        Assert.Equal(1f, size.Z, 4);
    }

    [Fact]
    public void An_obstacle_at_height_10_fades_once_in_the_first_frame_the_climber_is_above_13()
    {
        using var wall = new ClimbWall(w => w.Place(() =>
        {
            var obstacle = ObstacleModels.Deadly(new Vector3(1f, 0.5f, 0.5f));
            obstacle.Transform.LocalPosition = new Vector3(2.3f, 10f, 0f);
            return obstacle;
        }));
        var fade = World.Scenes.FindFirst<ObstacleTransparrency>()!;
        // Comparisons with NaN are false, so the check against 13 can pass only if a height was
        // really stored.
        var heightWhenFaded = float.NaN;
        var lastHeightTracked = 0f;

        // While the obstacle tracks, each call overwrites the last height; the first call after it
        // stops stores the other one. The two heights bracket the switch: at most 13 before it and
        // above 13 after it, 3 over the obstacle's own 10.
        Assert.True(wall.RunUntil(() =>
        {
            if (fade.isTracking)
            {
                lastHeightTracked = wall.Man.Transform.Position.Y;
                return false;
            }

            heightWhenFaded = wall.Man.Transform.Position.Y;
            return true;
        }, 400));

        Assert.True(heightWhenFaded > 13f);
        Assert.True(lastHeightTracked <= 13f);
        wall.Host.RunSeconds(0.3);
        Assert.True(fade.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_power_up_is_taken_once_a_second_pick_up_is_refused()
    {
        using var host = GameHosts.Fixture(_ => { });
        var power = World.Instantiate(PickupModels.PowerUp(big: true)).GetComponent<PowerUpVanish>()!;

        // Array elements are evaluated from left to right, so the first value belongs to the first
        // pick-up. The single log entry shows that the refused one was not logged again.
        Assert.Equal(new[] { true, false }, new[] { power.PickUpPowerUp(), power.PickUpPowerUp() });
        Assert.Equal(1, host.Engine.Log.Count("PowerUp 2"));
    }

    [Theory]
    [InlineData("SawObstacle", "fixed")]
    [InlineData("MovableSaw", "moving")]
    [InlineData("SpinningSaw", "spinning")]
    public void Each_saw_carries_the_tag_of_its_motion(string tag, string motion)
    {
        var saw = ObstacleModels.Saw(motion, 1f, 2f);
        var colliders = saw.GetComponentsInChildren<Collider>(includeInactive: true);

        // The hit box, and around it the untagged volume of its hit effect.
        Assert.Equal(new[] { tag, saw.Tag }, colliders.Select(c => c.SceneObject.Tag));
        Assert.NotNull(colliders[1].SceneObject.GetComponent<Obstacles.ObstacleParticleController>());
    }

    [Fact]
    public void A_moving_saw_swings_its_travel_either_side_and_a_hammer_its_angle()
    {
        using var host = GameHosts.Fixture(b =>
        {
            var saw = ObstacleModels.Saw("moving", 1.5f, 2f);
            saw.Transform.LocalPosition = new Vector3(0.5f, 3f, 0f);
            b.Add(saw);
            b.Add(ObstacleModels.Hammer(2f));
        });
        var mover = World.Scenes.FindFirst<SawMover>()!;
        var swing = World.Scenes.FindFirst<HammerSwing>()!;
        var xs = new List<float>();
        var angles = new List<float>();
        // One sample a frame for 120 frames, enough for both movers to reach both of their ends.
        for (var i = 0; i < 120; i++)
        {
            host.RunFrames(1);
            xs.Add(mover.Transform.Position.X);
            angles.Add(swing.Angle);
        }

        // The saw stands at 0.5 and travels 1.5 either way, from -1 to 2. The slack of 0.05 is
        // there because a sample may fall just short of the turning point.
        Assert.InRange(xs.Min(), -1.0f - 0.05f, -1.0f + 0.05f);
        Assert.InRange(xs.Max(), 2.0f - 0.05f, 2.0f + 0.05f);
        // The swing may miss its 45 degrees by up to one between two samples but must not go
        // beyond them.
        Assert.InRange(angles.Max(), 44f, 45f);
        Assert.InRange(angles.Min(), -45f, -44f);
    }
}
