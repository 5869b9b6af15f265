/*
 * Follows the rope after the climber's death: its end stays on the end block while the block
 * slides down to a point one unit below the wall's origin, with the caught people still hanging
 * near it. The test catches two people, kills the climber on a deadly box, then samples the scene
 * over 30 s.
 */
using System.Numerics;
using Platform.Ropes;

namespace Game.Tests.Climber;

public class RagdollTests
{
    [Fact]
    public void At_death_the_end_block_holds_the_rope_and_lowers_it_with_its_people_to_the_ground_point()
    {
        using var wall = new ClimbWall(w =>
        {
            w.Person(2f);
            w.Person(3.5f);
            w.Tagged("DeadlyObstacle", 9f);
        });
        // Both people must be on the rope before the box at height 9 is reached, or there would be
        // nobody to lower.
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 2, 240));
        Assert.True(wall.RunUntil(() => wall.Ragdoll.isRagdollEnabled, 240));
        var people = wall.Slots.slots.Values.ToArray();
        var rope = wall.Parts.Rope.GetComponent<Rope>()!;
        var block = wall.Parts.RopeEnd.Transform;
        // The rope's rest length plus one unit of slack bounds how far a hanging person can be
        // from its end.
        var reach = rope.RestLength + 1f;
        var ground = new Vector3(0f, -1f, 0f);
        var blockY = block.Position.Y;

        // Sampled every half second until well after the block's 25 s slide has ended.
        for (var sample = 1; sample <= 60; sample++)
        {
            wall.Host.RunSeconds(0.5);
            var seconds = sample * 0.5f;
            var end = rope.GetParticlePosition(rope.ParticleCount - 1);
            Assert.True(Vector3.Distance(end, block.Position) < 0.05f, $"after {seconds} s the rope's end is at {end}, its block at {block.Position}");
            // The height is compared with the previous sample, so the block may pause but not
            // rise, nor sink below the ground point.
            Assert.True(block.Position.Y <= blockY + 1e-4f && block.Position.Y >= ground.Y - 1e-4f, $"after {seconds} s the block is at {block.Position}");
            blockY = block.Position.Y;
            Assert.All(people, p => Assert.True(Vector3.Distance(p.Transform.Position, end) < reach, $"after {seconds} s a person is at {p.Transform.Position}, the rope's end at {end}"));
        }

        Assert.True(Vector3.Distance(ground, block.Position) < 1e-3f, $"the block ends at {block.Position}");
    }
}
