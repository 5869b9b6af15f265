using System.Numerics;
using Characters;
using Content.Wall;
using Game.Tests.Climber;
using Prefabs.Characters;

namespace Game.Tests.Progression;

/// <summary>The bought upgrade levels as the climb reads them when it starts.</summary>
public sealed class UpgradesInPlayTests
{
    /// <summary>A wall whose profile holds the given upgrade levels, its climb started as the level state starts it.</summary>
    private static ClimbWall Climb(int speed, int strength, int magnet, Action<ClimbWall>? place = null)
    {
        var wall = new ClimbWall(place, configure: engine =>
        {
            engine.Preferences.SetInt("SpeedMultiplierLevel", speed);
            engine.Preferences.SetInt("StrengthMultiplierLevel", strength);
            engine.Preferences.SetInt("MagnetPowerMultiplierLevel", magnet);
        });
        TrackManager.instance.StartGame();
        return wall;
    }

    [Theory]
    [InlineData(0, 0, 0, 4f, 4, 1f)]
    [InlineData(1, 1, 1, 4.2f, 5, 1.05f)]
    [InlineData(2, 3, 4, 4.41f, 5, 1.21551f)]
    [InlineData(9, 5, 9, 6.2053f, 6, 1.5513f)]
    [InlineData(5, 9, 0, 5.1051f, 7, 1f)]
    // A profile edited past the top level, or below level 0, plays as the nearest level the store sells.
    [InlineData(40, -3, 99, 6.2053f, 4, 1.5513f)]
    public void The_bought_levels_scale_the_climbing_speed_the_ropes_limit_and_the_magnets_reach(int speed, int strength, int magnet, float upSpeed, int limit, float reach)
    {
        using var wall = Climb(speed, strength, magnet);

        Assert.Equal(upSpeed, wall.Movement.playerUpSpeed, 3);
        Assert.Equal(upSpeed, wall.Movement.recoverySpeed, 3);
        Assert.Equal(limit, wall.Slots.weightLimit);
        Assert.Equal(reach, wall.Parts.Root.GetComponent<CharacterMagnet>()!.reach, 3);
        // One rope segment per place: the next one would be added at point 2 + limit.
        Assert.Equal(2 + limit, wall.Parts.Rope.GetComponent<RopeManager>()!.SlotCursorIdx);

        // It climbs that fast, and a second start in the same climber's life does not speed it up again.
        TrackManager.instance.StartGame();
        var from = wall.Man.Transform.Position.Y;
        wall.Host.RunSeconds(1);
        Assert.Equal(upSpeed, wall.Man.Transform.Position.Y - from, 1);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 6)]
    public void A_stronger_rope_carries_more_people_before_the_next_one_overloads_the_climber(int strength, int overloadingCatch)
    {
        using var wall = Climb(0, strength, 0, w =>
        {
            for (var i = 0; i < 6; i++)
            {
                w.Person(3f + 2.5f * i);
            }
        });

        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == overloadingCatch - 1));
        Assert.False(wall.Weight.isOverWeighted);
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == overloadingCatch));
        Assert.True(wall.Weight.isOverWeighted);
        Assert.Equal(ManCharacter.CharacterState.OverWeighted, wall.Man.characterState);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 1)]
    public void The_magnet_catches_a_person_beside_the_climbers_line_and_leaves_the_hazards_reach_as_it_was(int magnet, int caught)
    {
        // The person's near edge is 0.85 off the line, 0.2 past the catch volume's half-width; the spikes' near
        // edge is 0.15 past it on the other side.
        using var wall = Climb(0, 0, magnet, w =>
        {
            w.Person(5f, x: 1.3f);
            w.Put(() => ObstacleModels.Deadly(new Vector3(1.6f, 0.6f, 0.8f)), -1.6f, 9f);
        });

        wall.Host.RunSeconds(3.5);

        Assert.Equal(caught, wall.Slots.loadedSlots);
        Assert.Equal(caught, wall.Host.Engine.Log.Count("Collide"));
        Assert.Equal(ManCharacter.CharacterState.Climbing, wall.Man.characterState);
        Assert.True(wall.Man.Transform.Position.Y > 12f);
    }
}
