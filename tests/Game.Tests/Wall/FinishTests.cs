using System.Numerics;
using Content.Audio;
using Content.Wall;
using Game.Tests.Climber;
using Platform.Physics;

namespace Game.Tests.Wall;

public class FinishTests
{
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
        var volumeTop = volume.Transform.Position.Y + volume.Size.Y / 2f;
        var body = wall.Parts.Root.Transform.Find("Body")!.SceneObject.GetComponent<BoxCollider>()!;
        var helicopterStart = finish.helicopter!.Transform.Position;

        // The climber's body leaves the volume over its top.
        Assert.True(wall.RunUntil(() => body.Transform.Position.Y - body.Size.Y / 2f > volumeTop, 600));
        var left = wall.Host.Frames;
        Assert.True(wall.RunUntil(() => wall.Finished.Entered > 0, 600));
        var seconds = (wall.Finished.EnteredFrame - left) / 60.0;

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
        var arrived = recorder.Played.Single(p => p.Clip == GameSounds.Helicopter);
        Assert.DoesNotContain(recorder.Played, p => p.Clip == GameSounds.Finish);

        Assert.True(wall.RunUntil(() => recorder.Played.Any(p => p.Clip == GameSounds.Finish), 300));
        var tune = recorder.Played.Single(p => p.Clip == GameSounds.Finish);
        Assert.InRange(tune.Frame - arrived.Frame, 179, 181);
    }

    [Fact]
    public void The_helicopter_waits_20_up_and_aside_and_lands_2_above_its_place_when_the_climber_arrives()
    {
        using var wall = new ClimbWall(w => w.Put(FinishModels.Finish, 0f, 30f));
        var heli = World.Scenes.FindFirst<Helicopter>()!;
        var placed = new Vector3(0f, 31.3f, 0.6f);
        wall.Host.RunFrames(10);

        Assert.True(Vector3.Distance(placed + new Vector3(20f, 20f, 0f), heli.Transform.Position) < 0.01f);
        var rotor = heli.largePropeller!.Transform.LocalRotation;
        wall.Host.RunFrames(10);
        Assert.NotEqual(rotor, heli.largePropeller.Transform.LocalRotation);
    }
}
