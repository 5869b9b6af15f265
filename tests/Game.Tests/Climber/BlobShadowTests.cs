using System.Numerics;
using Content.Art;
using Content.Characters;

namespace Game.Tests.Climber;

public class BlobShadowTests
{
    [Fact]
    public void The_dead_climbers_shadow_slides_down_the_wall_with_its_falling_body()
    {
        using var wall = new ClimbWall(w => w.Tagged("SawObstacle", 4f));
        var shadow = wall.Parts.Root.Transform.Find("BlobShadow")!;
        var hips = wall.Parts.Root.Transform.FindDeep(HumanoidBones.Pelvis)!;
        wall.Host.RunFrames(2);
        var placed = shadow.Position - hips.Position;
        var turn = shadow.Rotation;

        Assert.True(wall.RunUntil(() => wall.Ragdoll.isRagdollEnabled));
        var root = wall.Parts.Root.Transform.Position;
        wall.Host.RunSeconds(1.5);

        Assert.True(hips.Position.Y < root.Y - 3f, $"hips at {hips.Position.Y}, climber at {root.Y}");
        Assert.Equal(hips.Position.X + placed.X, shadow.Position.X, 0.01f);
        Assert.Equal(hips.Position.Y + placed.Y, shadow.Position.Y, 0.01f);
        Assert.Equal(BlobShadow.WallDepth, shadow.Position.Z, 0.01f);
        Assert.Equal(turn, shadow.Rotation);
        Assert.Equal(Vector3.One, shadow.Find("Disc")!.LocalScale);
    }

    [Fact]
    public void A_shadow_hides_while_its_character_is_carried_away_from_the_wall()
    {
        using var wall = new ClimbWall();
        var shadow = wall.Parts.Root.Transform.Find("BlobShadow")!;
        wall.Host.RunFrames(2);

        wall.Parts.Root.Transform.Position += new Vector3(0f, 0f, 5f);
        wall.Host.RunFrames(1);

        Assert.Equal(Vector3.Zero, shadow.Find("Disc")!.LocalScale);
        Assert.Equal(BlobShadow.WallDepth, shadow.Position.Z, 0.01f);
    }
}
