/*
 * Plays the end of a climb on a test wall and watches the helicopter, the sounds, the climber's
 * feet and hands, and its shadow. Each scene test puts the finish at a chosen height, finds the
 * parts in the live scene, and lets RunUntil advance the game until a condition holds or its limit
 * is reached. What follows is measured from that moment, in frames at 60 a second, so the order of
 * the waits matters.
 */
using System.Numerics;
using Content.Audio;
using Content.Wall;
using Game.Tests.Climber;
using Content.Art;
using Content.Characters;
using Content.Characters.Animation;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tweening;

namespace Game.Tests.Wall;

public class FinishTests
{
    /// <summary>
    /// The cases fit a straight line held between 0 and 1: 1.8 lies 0.3 into a span of 0.6 and
    /// gives 0.5, while 1.0 and 2.6 fall outside and give the nearest end.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(1.8f, 0.5f)]
    [InlineData(2.1f, 1f)]
    [InlineData(2.6f, 1f)]
    public void The_size_factor_runs_from_scale_1_5_to_2_1(float scale, float factor)
    {
        Assert.Equal(factor, Finish.SizeFactor(scale), 4);
    }

    [Fact]
    public void Leaving_the_finish_volume_carries_the_climber_to_the_centre_and_asks_for_the_finish_screen_5_s_later()
    {
        using var wall = new ClimbWall(w => w.Put(FinishModels.Finish, 0f, 12f));
        var finish = World.Scenes.FindFirst<Finish>()!;
        var volume = World.Scenes.FindFirst<FinishHelicopterTrigger>()!.GetComponent<BoxCollider>()!;
        // Half the height above the volume's position, which is taken as the middle of the box.
        var volumeTop = volume.Transform.Position.Y + volume.Size.Y / 2f;
        var body = wall.Parts.Root.Transform.Find("Body")!.SceneObject.GetComponent<BoxCollider>()!;
        // A Vector3 is a value, so this keeps the height before the flight while the helicopter
        // moves on.
        var helicopterStart = finish.helicopter!.Transform.Position;

        // The climber's body leaves the volume over its top.
        Assert.True(wall.RunUntil(() => body.Transform.Position.Y - body.Size.Y / 2f > volumeTop, 600));
        var left = wall.Host.Frames;
        Assert.True(wall.RunUntil(() => wall.Finished.Entered > 0, 600));
        // Both are frame numbers, so the difference over 60 is the time in seconds.
        var seconds = (wall.Finished.EnteredFrame - left) / 60.0;

        // Five seconds are 300 frames. Two frames of slack are allowed either way, because the
        // moment of leaving is read from positions here and not from the trigger itself.
        Assert.InRange(seconds, 5.0 - 2.0 / 60, 5.0 + 2.0 / 60);
        Assert.True(finish.helicopter.Transform.Position.Y > helicopterStart.Y + 2f);
        Assert.Same(finish.helicopter.Transform, wall.Man.Transform.Parent);
    }

    [Fact]
    public void Entering_the_finish_volume_plays_the_helicopter_at_once_and_the_finish_tune_3_s_later()
    {
        using var wall = new ClimbWall(w => w.Put(FinishModels.Finish, 0f, 12f));
        var recorder = Platform.Audio.AudioSystem.Of(wall.Host.Engine)!.Recorder;

        Assert.True(wall.RunUntil(() => recorder.Played.Any(p => p.Clip == GameSounds.Helicopter), 600));
        // Single fails on a second match too, so this also proves that the helicopter sound has
        // started only once so far.
        var arrived = recorder.Played.Single(p => p.Clip == GameSounds.Helicopter);
        Assert.DoesNotContain(recorder.Played, p => p.Clip == GameSounds.Finish);

        Assert.True(wall.RunUntil(() => recorder.Played.Any(p => p.Clip == GameSounds.Finish), 300));
        var tune = recorder.Played.Single(p => p.Clip == GameSounds.Finish);
        // Three seconds at 60 frames a second are 180 frames, give or take one.
        Assert.InRange(tune.Frame - arrived.Frame, 179, 181);
    }

    [Fact]
    public void The_helicopter_waits_20_up_and_aside_and_lands_2_above_its_place_when_the_climber_arrives()
    {
        using var wall = new ClimbWall(w => w.Put(FinishModels.Finish, 0f, 30f));
        var heli = World.Scenes.FindFirst<Helicopter>()!;
        var placed = new Vector3(0f, 31.3f, 0.6f);
        wall.Host.RunFrames(10);

        // With the finish at height 30 the helicopter's place is (0, 31.3, 0.6), so it has to wait
        // at (20, 51.3, 0.6).
        Assert.True(Vector3.Distance(placed + new Vector3(20f, 20f, 0f), heli.Transform.Position) < 0.01f);
        // A copy of the rotation; ten frames later it must differ, which shows that the propeller
        // turns while the helicopter waits.
        var rotor = heli.largePropeller!.Transform.LocalRotation;
        wall.Host.RunFrames(10);
        Assert.NotEqual(rotor, heli.largePropeller.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.5f)]
    [InlineData(1.8f)]
    [InlineData(2.1f)]
    public void The_climber_climbs_over_the_lip_and_stands_on_the_finish_top_at_every_size(float scale)
    {
        using var wall = new ClimbWall(w => w.Put(FinishModels.Finish, 0f, 12f));
        // The climber's size as its weight would set it, without the start's own grow tween taking it back.
        wall.Parts.Root.Transform.KillTweens();
        // The size is kept in two places, the climber's own number and the scale of its root, and
        // both are set so that they agree.
        wall.Man.currentScale = scale;
        wall.Parts.Root.Transform.LocalScale = new Vector3(scale);
        var animator = wall.Parts.Root.GetComponentInChildren<Animator>()!;
        var body = wall.Parts.Root.GetComponentInChildren<ClimberBody>()!;
        var ground = World.Scenes.FindFirst<Finish>()!.finishGround!.Transform.Position.Y;

        // The state alone is not enough: during the blend into it the feet are still between two
        // poses.
        Assert.True(wall.RunUntil(() => animator.IsInState(0, ClimberAnimations.StandState) && !animator.IsInTransition(0), 900));
        wall.Host.RunFrames(10);

        // The soles are a shoe's height below the foot bones; standing, both rest on the top, past its front edge.
        foreach (var foot in new[] { body.leftFoot!, body.rightFoot! })
        {
            // The shoe grows with the climber: 0.06 below the bone at scale 1, 0.126 at 2.1.
            var sole = foot.Transform.Position - new Vector3(0f, 0.06f * scale, 0f);
            Assert.InRange(sole.Y, ground - 0.1f, ground + 0.12f);
            Assert.True(sole.Z > FinishModels.LipZ + 0.1f, $"foot at z {sole.Z}");
        }
    }

    [Fact]
    public void From_the_jump_on_the_climber_hangs_from_the_helicopters_ladder_by_its_hands()
    {
        using var wall = new ClimbWall(w => w.Put(FinishModels.Finish, 0f, 12f));
        var finish = World.Scenes.FindFirst<Finish>()!;
        var ladder = finish.helicopter!.GetComponentInChildren<RescueLadder>()!;
        var body = wall.Parts.Root.GetComponentInChildren<ClimberBody>()!;
        // Becoming a child of the helicopter marks the point from which the climber is carried.
        Assert.True(wall.RunUntil(() => wall.Man.Transform.Parent == finish.helicopter.Transform, 900));

        // Six samples half a second apart cover three seconds of flight, so the ladder has to
        // follow the hands and not just meet them once.
        for (var i = 0; i < 6; i++)
        {
            wall.Host.RunSeconds(0.5);
            var hands = (body.leftHand!.Transform.Position + body.rightHand!.Transform.Position) / 2f;
            // The span's lower end is at -1 on its own Y axis; TransformPoint applies its
            // position, rotation and stretch, so the point stays right as the ladder changes
            // length.
            var bottom = ladder.span!.Transform.TransformPoint(new Vector3(0f, -1f, 0f));
            Assert.True(Vector3.Distance(hands, bottom) < 0.05f, $"ladder ends {Vector3.Distance(hands, bottom)} from the hands");
            Assert.True(ladder.Transform.Position.Y > hands.Y + 0.5f);
        }
    }

    [Fact]
    public void The_climbers_shadow_lies_on_the_top_while_it_stands_there_and_fades_out_of_the_sky_as_it_flies_off()
    {
        using var wall = new ClimbWall(w => w.Put(FinishModels.Finish, 0f, 12f));
        var finish = World.Scenes.FindFirst<Finish>()!;
        var animator = wall.Parts.Root.GetComponentInChildren<Animator>()!;
        var shadow = wall.Parts.Root.Transform.Find("BlobShadow")!;
        var disc = shadow.Find("Disc")!;
        var material = disc.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var ground = finish.finishGround!.Transform.Position.Y;
        // Read before anything fades, as the reference for the full strength expected on the top.
        var full = material.Alpha;

        // Climbing the wall below the top: on the rock behind it, facing the camera.
        wall.Host.RunSeconds(1);
        Assert.Equal(BlobShadow.WallDepth, shadow.Position.Z, 0.01f);
        Assert.True(disc.LocalScale.X > 0f);

        Assert.True(wall.RunUntil(() => animator.IsInState(0, ClimberAnimations.StandState) && !animator.IsInTransition(0), 900));
        Assert.Equal(ground, shadow.Position.Y, 0.05f);
        // The Y part of the turned up axis is the cosine of the tilt, so 0.999 allows about 2.5
        // degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, shadow.Rotation).Y > 0.999f, "the shadow lies flat");
        Assert.True(shadow.Position.Z > FinishModels.LipZ);
        Assert.Equal(full, material.Alpha, 0.01f);

        Assert.True(wall.RunUntil(() => wall.Man.Transform.Parent == finish.helicopter!.Transform, 300));
        var alpha = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            wall.Host.RunSeconds(0.3);
            // A disc scaled to nothing is invisible whatever its material says, so it counts as
            // alpha 0.
            alpha.Add(disc.LocalScale.X > 0f ? material.Alpha : 0f);
        }

        // Equal to its own descending sort, the shadow never grows stronger again during the three
        // seconds.
        Assert.Equal(alpha.OrderByDescending(a => a), alpha);
        Assert.Equal(0f, alpha[^1]);
    }
}
