using System.Numerics;
using Content.Wall;
using Prefabs.Victims;

namespace Game.Tests.Climber;

/// <summary>People a block or a damaging slick patch throws off the rope: they fall as ragdolls and are gone 2 s later.</summary>
public class ThrownOffTests
{
    // A block halves the weight twice (the hit, then the slide), a damaging patch once: of four people on a
    // rope, three or two are thrown off, the last caught first.
    [Theory]
    [InlineData("block", 1)]
    [InlineData("slick", 2)]
    public void A_hazard_throws_the_last_caught_off_and_they_fall_freely_and_are_gone_2_s_later(string hazard, int staying)
    {
        using var wall = new ClimbWall(w =>
        {
            for (var i = 0; i < 4; i++)
            {
                w.Person(3f + 2.5f * i);
            }

            w.Put(hazard == "block" ? () => ObstacleModels.Block(new Vector3(2f, 1.4f, 1.2f), 30f) : () => ObstacleModels.Slick(Enums.SlickObstacles.Ice, damage: true), 0f, 16f);
        });
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 4));
        var thrown = new[] { wall.Slots.slots[5], wall.Slots.slots[4] };
        Assert.True(wall.RunUntil(() => thrown[0].isAttached, 30));

        Assert.True(wall.RunUntil(() => !thrown[0].isAttached, 600));
        Assert.False(thrown[1].isAttached);
        Assert.Equal(staying, wall.Slots.loadedSlots);
        var steps = wall.Host.Engine.Time.PhysicsStepCount;
        var pelvises = thrown.Select(v => v.ragdollController!.pelvis!.Transform).ToArray();
        var starts = pelvises.Select(p => p.Position.Y).ToArray();
        var shadows = thrown.Select(v => v.Transform.Find("BlobShadow")!).ToArray();
        var shadowStarts = shadows.Select(s => s.Position.Y).ToArray();
        wall.Host.RunSeconds(1.0);
        var seconds = (wall.Host.Engine.Time.PhysicsStepCount - steps) * wall.Host.Engine.Time.FixedDelta;

        // Free fall from rest gives 4.9 in the first second; the limbs, swinging on their joints, pull a little more.
        var freeFall = 0.5f * 9.81f * seconds * seconds;
        for (var i = 0; i < 2; i++)
        {
            Assert.InRange(starts[i] - pelvises[i].Position.Y, freeFall - 0.6f, freeFall + 1.5f);

            // The shadow on the wall goes down with the body, and with the person at the end.
            Assert.Equal(starts[i] - pelvises[i].Position.Y, shadowStarts[i] - shadows[i].Position.Y, 0.05f);
        }

        wall.Host.RunSeconds(0.9);
        Assert.All(thrown, v => Assert.True(v.SceneObject.IsAlive()));
        wall.Host.RunSeconds(0.15);
        Assert.All(thrown, v => Assert.False(v.SceneObject.IsAlive()));
        Assert.All(shadows, s => Assert.True(s.SceneObject.IsDestroyed));
    }
}
