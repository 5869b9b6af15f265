/*
 * Checks the blob shadow that hangs under a character's root: while the character is at the wall
 * it stands upright at the wall's depth, and at the foot of the wall it lies on the ground. Two
 * tests use the small ClimbWall scene and move or kill the climber in it. The third boots the
 * whole game, because it needs a real level with a ground height and a tap to start the run. Each
 * test lets some frames run first, so that the shadow has been placed before it is measured.
 */
using System.Numerics;
using Content.Art;
using Content;
using Content.Characters;
using Content.Wall;
using Platform.Input;
using Platform.Rendering;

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
        // The offset is taken while the climber is alive. After the fall the shadow must still be
        // this far from the hips in X and Y.
        var placed = shadow.Position - hips.Position;
        var turn = shadow.Rotation;

        Assert.True(wall.RunUntil(() => wall.Ragdoll.isRagdollEnabled));
        var root = wall.Parts.Root.Transform.Position;
        wall.Host.RunSeconds(1.5);

        // This guards the later checks: without a real drop of the hips, a shadow that never moved
        // would also pass. Free fall would cover about 11 units in 1.5 s, so 3 is a loose bound.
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

        // Hiding shows as a zero scale on the disc child, while the shadow object itself keeps its
        // place at the wall's depth.
        Assert.Equal(Vector3.Zero, shadow.Find("Disc")!.LocalScale);
        Assert.Equal(BlobShadow.WallDepth, shadow.Position.Z, 0.01f);
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void At_the_foot_of_the_wall_the_shadow_lies_on_the_ground_under_the_feet_and_goes_onto_the_rock_as_the_climb_begins()
    {
        var input = new ScriptedInput();
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 3, Input = input });
        Assert.True(host.RunUntil(() => GameManager.instance?.topState is MainMenuState { IsLevelLoaded: true }, 600));
        // The shadow looks for the level's ground now and then, not every frame.
        host.RunSeconds(1);
        var man = TrackManager.instance.manCharacter!.Transform;
        var shadow = man.Find("BlobShadow")!;
        var ground = World.Scenes.FindFirst<FootGround>()!.TopY;

        Assert.Equal(ground, shadow.Position.Y, 0.05f);
        // The Y part of the turned up axis is 1 when the shadow lies flat and 0 when it stands
        // upright, which is how both poses are told apart here and at the end.
        Assert.True(Vector3.Transform(Vector3.UnitY, shadow.Rotation).Y > 0.999f, "the shadow lies flat");
        var disc = shadow.Find("Disc")!.SceneObject.GetComponent<MeshRenderer>()!.Bounds;
        Assert.True(disc.Extents.X < 0.5f, $"a shadow {2f * disc.Extents.X:F2} wide at the feet");
        // The pelvis is dropped to ground height to stand for the feet, and only X and Z are
        // compared.
        var feet = man.FindDeep(HumanoidBones.Pelvis)!.Position with { Y = ground };
        Assert.True(Vector2.Distance(new Vector2(disc.Center.X, disc.Center.Z), new Vector2(feet.X, feet.Z)) < 0.8f, $"the shadow lies at {disc.Center}, the feet at {feet}");

        // The tap is scripted for the coming frame, as frames already run can't receive it.
        input.Tap(host.Frames + 1, new Vector2(540, 1000));
        Assert.True(host.RunUntil(() => man.Position.Y > ground + 3f, 600));
        Assert.Equal(BlobShadow.WallDepth, shadow.Position.Z, 0.01f);
        Assert.True(Vector3.Transform(Vector3.UnitY, shadow.Rotation).Y < 0.1f, "the shadow stands on the rock");
    }
}
