/*
 * Lets a climber approach a falling rock's trap and follows the warning to its end. Closeness must
 * start at 0, never drop and pass 0.75 by the time the fall sequence starts; half a second later
 * the sign and the arrows must be gone.
 */
using System.Numerics;
using Content.Wall;
using Game.Tests.Climber;
using Obstacles;
using Platform.Rendering;

namespace Game.Tests.Wall;

public class FallingWarningTests
{
    [Fact]
    public void The_warning_quickens_as_the_climber_nears_the_trap_and_is_gone_once_the_rock_falls()
    {
        // The trap lies 9 below the rock at 30: the climber starts 21 below it, beyond where the warning quickens.
        using var wall = new ClimbWall(w => w.Put(() => FallingModels.Falling(Enums.FallingObstacle.DesertRock1, true, 20f, 2f, new Vector3(0f, -9f, 0f), new Vector3(5.6f, 1f, 3f)), 1.6f, 30f));
        var warning = World.Scenes.FindFirst<FallingWarning>()!;
        var arrows = warning.arrows!;
        var movement = World.Scenes.FindFirst<FallingObstacleMovement>()!;
        wall.Host.RunFrames(2);
        Assert.Equal(0f, warning.Closeness);

        var closeness = new List<float>();
        Assert.True(wall.RunUntil(() =>
        {
            // Sampled before the condition is returned, so the last entry is the closeness at the
            // drop itself.
            closeness.Add(warning.Closeness);
            return movement.FallSequence.IsActive;
        }, 600));
        Assert.True(closeness[^1] > 0.75f, $"closeness {closeness[^1]} at the drop");
        // Equal to its own sorted copy, the list never goes down.
        Assert.Equal(closeness.OrderBy(c => c), closeness);

        wall.Host.RunSeconds(0.5);
        Assert.Equal(Vector3.Zero, warning.sign!.Transform.LocalScale);
        Assert.Equal(0f, arrows.Material!.MainColor.A);
    }
}
