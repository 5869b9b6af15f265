/*
 * Runs climbs on small walls that ClimbWall builds from a setup callback, where each test puts
 * people, obstacles or pickups at chosen places. RunUntil then advances the game until a condition
 * holds or its limit runs out, and the test reads the climber's state, ragdoll, rope slots or the
 * engine log. The climber goes up along x = 0, so an item's x decides whether it is hit, grazed or
 * passed. Many tests wait in stages, and a later wait only means something once the earlier one
 * has held.
 */
using System.Numerics;
using Content.Art;
using Content.Wall;
using Game.Tests.Climber;
using Items;
using Obstacles;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Prefabs.Characters;

namespace Game.Tests.Wall;

/// <summary>Scripted climbs past the wall's real obstacle models on small fixture walls.</summary>
public class WallRunTests
{
    /// <summary>
    /// Each case holds a factory rather than a model, because the table is evaluated before the
    /// test body has created its ClimbWall; Put receives the factory.
    /// </summary>
    public static TheoryData<string, Func<SceneObject>> Hazards => new()
    {
        { "fixed saw", () => ObstacleModels.Saw("fixed", 0f, 3f) },
        { "moving saw at rest", () => ObstacleModels.Saw("moving", 0f, 3f) },
        { "spears", () => ObstacleModels.Spears(2f) },
        { "deadly bar", () => ObstacleModels.Deadly(new Vector3(1.6f, 0.6f, 0.8f)) },
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_hazard_on_the_climbers_line_kills_it(string name, Func<SceneObject> hazard)
    {
        using var wall = new ClimbWall(w => w.Put(hazard, 0f, 6f));

        Assert.True(wall.RunUntil(() => wall.Ragdoll.isRagdollEnabled, 240), name);
        Assert.False(wall.Movement.canMove);
        // The hazard sits at height 6, so a climber found below that was stopped on the way up and
        // did not die after slipping through.
        Assert.True(wall.Man.Transform.Position.Y < 6f, name);
    }

    // Every kind of hazard the climber can run into, with what it throws about; moving ones held still (travel 0,
    // period 0) or placed so their blade starts on the line.
    public static TheoryData<string, Func<SceneObject>, float, HitKind> HitHazards => new()
    {
        { "fixed saw", () => ObstacleModels.Saw("fixed", 0f, 3f), 0f, HitKind.Sparks },
        { "moving saw", () => ObstacleModels.Saw("moving", 0f, 3f), 0f, HitKind.Sparks },
        { "spinning saw", () => ObstacleModels.Saw("spinning", 0f, 3f), -1.5f, HitKind.Sparks },
        { "spears", () => ObstacleModels.Spears(2f), 0f, HitKind.Sparks },
        { "hammer", () => ObstacleModels.Hammer(0f), 0f, HitKind.Sparks },
        { "deadly bar", () => ObstacleModels.Deadly(new Vector3(1.6f, 0.6f, 0.8f)), 0f, HitKind.Sparks },
        { "block", () => ObstacleModels.Block(new Vector3(2f, 1.4f, 1.2f), 30f), 0f, HitKind.Splinters },
        { "ice", () => ObstacleModels.Slick(Enums.SlickObstacles.Ice, damage: true), 0f, HitKind.IceShards },
        { "water", () => ObstacleModels.Slick(Enums.SlickObstacles.Water, damage: false), 0f, HitKind.Splash },
        { "falling anvil", () => FallingModels.Falling(Enums.FallingObstacle.Anvil, false, 6f, 3f, new Vector3(0f, -4f, 0f), new Vector3(5.6f, 1f, 3f)), 0f, HitKind.Sparks },
        { "falling rock grazing", () => FallingModels.Falling(Enums.FallingObstacle.DesertRock1, true, 20f, 2f, new Vector3(-1.1f, -6f, 0f), new Vector3(5.6f, 1f, 3f)), 1.1f, HitKind.RockChips },
    };

    [Theory]
    [MemberData(nameof(HitHazards))]
    public void A_hazard_the_climber_runs_into_throws_its_hit_effect_about_where_it_meets_the_climber(string name, Func<SceneObject> hazard, float x, HitKind kind)
    {
        // The case name picks the height: names starting with "falling" go to 16, "hammer" goes to
        // 9 and the rest to 6. Renaming a case can therefore move its hazard.
        using var wall = new ClimbWall(w => w.Put(hazard, x, name.StartsWith("falling", StringComparison.Ordinal) ? 16f : name == "hammer" ? 9f : 6f));
        var effects = new List<ParticleSystem>();

        // The search is repeated at each check because the effect to be found appears only with
        // the hit. It refills the outer list, so once this wait succeeds the lookup below works on
        // the very search that found the playing effect.
        Assert.True(wall.RunUntil(() =>
        {
            effects.Clear();
            World.Scenes.FindAll(effects);
            return effects.Any(e => e.SceneObject.Name == $"Hit{kind}" && e.IsPlaying);
        }, 400), name);

        Assert.True(wall.Host.Engine.Log.Contains("Hit particle"), name);
        var hit = effects.First(e => e.SceneObject.Name == $"Hit{kind}" && e.IsPlaying);
        // The distance is taken from the Body child and not from the root, whose position may lie
        // elsewhere on the figure.
        var climber = wall.Parts.Root.Transform.Find("Body")!.Position;
        Assert.True(Vector3.Distance(climber, hit.Transform.Position) < 2.5f, $"{name}: effect at {hit.Transform.Position}, climber's body at {climber}");
        Assert.True(hit.ParticleCount > 0, name);
    }

    [Fact]
    public void A_saw_beside_the_line_lets_the_climber_pass()
    {
        using var wall = new ClimbWall(w => w.Put(() => ObstacleModels.Saw("fixed", 0f, 3f), 2.2f, 6f));

        // Height 9 is 3 above the saw's centre, so the climber has gone fully by before the
        // ragdoll is checked.
        Assert.True(wall.RunUntil(() => wall.Man.Transform.Position.Y > 9f, 240));
        Assert.False(wall.Ragdoll.isRagdollEnabled);
    }

    public static TheoryData<string, Func<SceneObject>> WallObstacles => new()
    {
        { "fixed saw", () => ObstacleModels.Saw("fixed", 0f, 3f) },
        { "moving saw", () => ObstacleModels.Saw("moving", 1f, 3f) },
        { "spinning saw", () => ObstacleModels.Saw("spinning", 0f, 3f) },
        { "spears", () => ObstacleModels.Spears(1.6f) },
        { "hammer", () => ObstacleModels.Hammer(2.4f) },
        { "deadly bar", () => ObstacleModels.Deadly(new Vector3(1.6f, 0.6f, 0.8f)) },
        { "ice", () => ObstacleModels.Slick(Enums.SlickObstacles.Ice, false) },
        { "water", () => ObstacleModels.Slick(Enums.SlickObstacles.Water, true) },
        { "block", () => ObstacleModels.Block(new Vector3(1.6f, 1.2f, 1f), 30f) },
    };

    [Theory]
    [MemberData(nameof(WallObstacles))]
    public void A_wall_obstacle_the_climber_has_passed_fades_out_and_is_removed(string name, Func<SceneObject> build)
    {
        // Beside the lane, so the climber passes it untouched.
        using var wall = new ClimbWall(w => w.Put(build, 4.5f, 6f));
        // The obstacle is recognised by its exact position, so it must still stand where Put
        // placed it, and Single fails if another root shares that spot.
        var obstacle = World.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Transform.Position == new Vector3(4.5f, 6f, 0f));
        var renderers = obstacle.GetComponentsInChildren<MeshRenderer>();
        // ToArray takes the values now. A lazy query would read the materials again after the fade
        // and compare the faded values with themselves.
        var alphas = renderers.Select(r => r.SharedMaterial!.Alpha).ToArray();
        Assert.NotEmpty(renderers);

        // The obstacle is at 6, so this stage ends about 2.5 above it, where nothing may have
        // changed yet. The next stage ends about 3.1 above it, so the fade has to begin between
        // those two heights.
        Assert.True(wall.RunUntil(() => wall.Man.Transform.Position.Y > 8.5f, 240), name);
        Assert.False(obstacle.IsDestroyed, $"the {name} went before the climber was past it");
        Assert.Equal(alphas, renderers.Select(r => r.SharedMaterial!.Alpha));

        Assert.True(wall.RunUntil(() => wall.Man.Transform.Position.Y > 9.1f, 30), name);
        wall.Host.RunSeconds(0.1);
        // Each renderer must have lost more than a fifth of its starting alpha: one that began at
        // 1 has to be below 0.8. The comparison is strict, so a renderer that began at 0 would
        // fail.
        Assert.All(renderers.Zip(alphas), pair => Assert.True(pair.First.SharedMaterial!.Alpha < pair.Second * 0.8f, $"{pair.First.SceneObject.Name} of the {name} does not fade"));
        Assert.True(obstacle.Transform.Position.Z > 0f, $"the {name} does not sink into the wall");
        // Together with the 0.1 seconds above, the obstacle has about 0.35 seconds from the second
        // height to its removal.
        wall.Host.RunSeconds(0.25);
        Assert.True(obstacle.IsDestroyed, $"the faded {name} is still there");
        Assert.False(wall.Ragdoll.isRagdollEnabled);
    }

    // The rock hangs 1.1 beside the line: it meets the climber's detector but not the catch volume.
    private static ClimbWall GrazedByRock(int people)
    {
        // People are stacked 1.2 apart from height 2, so five of them stand at 2, 3.2, 4.4, 5.6
        // and 6.8, well below the rock's start at 16. With zero people the loop adds none and the
        // climber stays light.
        return new ClimbWall(w =>
        {
            for (var i = 0; i < people; i++)
            {
                w.Person(2f + 1.2f * i);
            }

            w.Put(() => FallingModels.Falling(Enums.FallingObstacle.DesertRock1, true, 20f, 2f, new Vector3(-1.1f, -6f, 0f), new Vector3(5.6f, 1f, 3f)), 1.1f, 16f);
        });
    }

    [Fact]
    public void A_falling_rock_kills_an_over_weighted_climber_it_meets()
    {
        using var wall = GrazedByRock(people: 5);

        // The overload has to be reached before the rock matters; otherwise the test would
        // exercise the light climber's case.
        Assert.True(wall.RunUntil(() => wall.Man.characterState == ManCharacter.CharacterState.OverWeighted, 240));
        var stateBeforeHit = wall.Man.characterState;
        // The log is checked before the state is recorded, so stateBeforeHit keeps the value from
        // the last check without contact. Reading the state only after the wait would give Dead
        // and hide what the climber was when the rock met it.
        Assert.True(wall.RunUntil(() =>
        {
            if (wall.Host.Engine.Log.Contains("Physics disabled"))
            {
                return true;
            }

            stateBeforeHit = wall.Man.characterState;
            return false;
        }, 240));

        Assert.Equal(ManCharacter.CharacterState.OverWeighted, stateBeforeHit);
        Assert.Equal(ManCharacter.CharacterState.Dead, wall.Man.characterState);
        // The missing entry shows that the death did not come through the path that logs it.
        Assert.False(wall.Host.Engine.Log.Contains("Falling obstacle hit"));
    }

    [Fact]
    public void A_falling_rock_is_knocked_away_from_a_light_climber_which_climbs_on()
    {
        using var wall = GrazedByRock(people: 0);
        // Taken before the run starts, while the only falling obstacle is the rock placed by
        // GrazedByRock.
        var body = World.Scenes.FindFirst<FallingObstaclesPhysics>()!.GetComponent<PhysicsBody>()!;

        Assert.True(wall.RunUntil(() => wall.Host.Engine.Log.Contains("Physics disabled"), 300));
        // A body that is no longer kinematic is moved by the physics and not by its scripted fall,
        // which is what lets the rock be knocked away.
        Assert.False(body.IsKinematic);
        wall.Host.RunSeconds(1.5);

        Assert.Equal(ManCharacter.CharacterState.Climbing, wall.Man.characterState);
        Assert.False(wall.Ragdoll.isRagdollEnabled);
        Assert.False(wall.Host.Engine.Log.Contains("Falling obstacle hit"));
        // The rock was placed at 16, so passing that height shows the climb went on and did not
        // merely survive the contact.
        Assert.True(wall.Man.Transform.Position.Y > 16f);
    }

    [Fact]
    public void A_block_bursts_throws_the_last_people_off_and_is_gone_a_little_later()
    {
        // Three people at 2, 3.5 and 5 are on the way to the block at 10, so the rope is loaded
        // before the climber reaches it.
        using var wall = new ClimbWall(w =>
        {
            for (var i = 0; i < 3; i++)
            {
                w.Person(2f + 1.5f * i);
            }

            w.Put(() => ObstacleModels.Block(new Vector3(2f, 1.4f, 1.2f), 30f), 0f, 10f);
        });
        var block = World.Scenes.FindFirst<DestructibleObstacle>()!;

        // Waiting for all three first gives the later check of fewer than three its meaning, since
        // the count also starts below three.
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 3, 240));
        Assert.True(wall.RunUntil(() => block.IsActivated, 240));
        // Counted as soon as the block activates, before the extra frames, so the expected single
        // entry belongs to the activation itself.
        var bursts = wall.Host.Engine.Log.Count("Destructible obstacle");
        wall.Host.RunFrames(2);

        Assert.Equal(1, bursts);
        // Only a loss is required here; how many people the burst costs is left open.
        Assert.True(wall.Slots.loadedSlots < 3);
        Assert.Equal(8, block.Cells.Count);
        // The whole model and the container of eight cells swap places: one is switched off as the
        // other is switched on.
        Assert.False(block.MainModel!.ActiveSelf);
        Assert.True(block.CellsContainer!.ActiveSelf);
        wall.Host.RunSeconds(1.2);
        Assert.True(block.SceneObject.IsDestroyed);
        Assert.NotEqual(ManCharacter.CharacterState.Dead, wall.Man.characterState);
    }

    [Theory]
    [InlineData(Enums.SlickObstacles.Ice, false)]
    [InlineData(Enums.SlickObstacles.Water, true)]
    public void A_slick_patch_slides_the_climber_down_and_only_a_damaging_one_takes_weight(Enums.SlickObstacles type, bool damage)
    {
        // The power-up at 3 comes first to give the climber some weight. At zero there would be
        // nothing for a damaging patch to take, and the two kinds of patch could not be told
        // apart.
        using var wall = new ClimbWall(w =>
        {
            w.Put(() => PickupModels.PowerUp(big: true), 0f, 3f);
            w.Put(() => ObstacleModels.Slick(type, damage), 0f, 9f);
        });

        Assert.True(wall.RunUntil(() => wall.Man.realWeight > 0f, 240));
        var weight = wall.Man.realWeight;
        var highest = 0f;
        // A slide is recognised by falling more than 0.5 below the highest point so far: after a
        // peak of 8.2 the wait ends once the climber is under 7.7. Small dips while climbing do
        // not count.
        Assert.True(wall.RunUntil(() =>
        {
            highest = MathF.Max(highest, wall.Man.Transform.Position.Y);
            return wall.Man.Transform.Position.Y < highest - 0.5f;
        }, 240));

        Assert.False(wall.Ragdoll.isRagdollEnabled);
        // One comparison covers both cases: with damage true the weight must have dropped, with
        // damage false it must not have.
        Assert.Equal(damage, wall.Man.realWeight < weight);
    }

    /// <summary>
    /// The rows fit a starting limit of 4 to which each big power-up adds 1. Four small ones
    /// together also add 1, while three leave the limit at 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5)]
    [InlineData(2, 0, 6)]
    [InlineData(0, 4, 5)]
    [InlineData(0, 3, 4)]
    public void Power_ups_raise_the_ropes_limit(int big, int small, int limit)
    {
        using var wall = new ClimbWall(w =>
        {
            // Both loops share y, so the small power-ups continue above the big ones and no two
            // overlap. Four small ones alone stand at 3, 5.5, 8 and 10.5.
            var y = 3f;
            for (var i = 0; i < big; i++, y += 2.5f)
            {
                w.Put(() => PickupModels.PowerUp(big: true), 0f, y);
            }

            for (var i = 0; i < small; i++, y += 2.5f)
            {
                w.Put(() => PickupModels.PowerUp(big: false), 0f, y);
            }
        });
        // Collected before the run, because the power-ups are destroyed after being taken and the
        // last check still needs to ask each of them.
        var powerUps = new List<PowerUpVanish>();
        World.Scenes.FindAll(powerUps);

        Assert.True(wall.RunUntil(() => powerUps.All(p => p.IsTaken), 600));
        wall.Host.RunFrames(2);

        Assert.Equal(limit, wall.Slots.weightLimit);
        // Exact counts also catch a power-up that is taken twice.
        Assert.Equal(big, wall.Host.Engine.Log.Count("PowerUp Big"));
        Assert.Equal(small, wall.Host.Engine.Log.Count("PowerUp Small"));
        wall.Host.RunSeconds(1.1);
        Assert.All(powerUps, p => Assert.True(p.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_drop_off_ledge_takes_everyone_off_the_rope()
    {
        using var wall = new ClimbWall(w =>
        {
            w.Person(2f);
            w.Person(3.5f);
            w.Put(PickupModels.DropOff, 0f, 8f);
        });
        var ledge = World.Scenes.FindFirst<DropOffPoint>()!;

        // This wait is needed because the rope starts empty: without it the wait for zero slots
        // would succeed at once, before anyone had been picked up.
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 2, 240));
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 0, 240));
        wall.Host.RunFrames(10);

        // The ledge's own counter ends at 2, one for each person taken off.
        Assert.Equal(2, ledge.lastUsedSlot);
    }
}
