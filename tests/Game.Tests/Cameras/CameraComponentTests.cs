/*
 * Checks the camera components one at a time in an otherwise empty scene. Each test takes an
 * engine from Host, builds the objects it needs by hand, then calls the component directly or runs
 * a few frames and reads back transforms, active flags or camera settings. Frame counts matter:
 * several components take a starting value from their object first, so the tests change that value
 * only afterwards.
 */
using System.Numerics;
using Platform;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Game.Tests.Cameras;

public class CameraComponentTests
{
    /// <summary>
    /// Loads a scene with an empty builder at index 0, so only the test's own objects exist.
    /// Component exceptions are rethrown, which makes a throwing component fail the test instead of
    /// passing unnoticed. The caller owns the host and disposes it.
    /// </summary>
    private static GameHost Host()
    {
        var host = new GameHost(new EngineOptions { Seed = 1, RethrowComponentExceptions = true });
        host.Engine.Scenes.SetBuildList(new[] { new SceneDefinition("Base", _ => { }) });
        host.Engine.Scenes.LoadNow(0);
        return host;
    }

    [Fact]
    public void SetCamera2_then_SetCamera1_leaves_variant_one_active()
    {
        using var host = Host();
        var scenes = host.Engine.Scenes;
        var manager = scenes.CreateObject("Cameras").AddComponent<CameraManager>();
        var one = scenes.CreateObject("Variant1");
        var two = scenes.CreateObject("Variant2");
        // Starts with only the first variant active, so the SetCamera2 call has to change both
        // flags to pass.
        two.SetActive(false);
        manager.camera = new List<SceneObject> { one, two };

        manager.SetCamera2();
        Assert.False(one.ActiveSelf);
        Assert.True(two.ActiveSelf);
        Assert.Equal(1, manager._index);

        manager.SetCamera1();
        Assert.True(one.ActiveSelf);
        Assert.False(two.ActiveSelf);
        Assert.Equal(0, manager._index);

        // Stepping back from index 0 wraps to the last entry, index 1, and stepping forward from
        // there wraps to 0.
        manager.PreviousCamera();
        Assert.True(two.ActiveSelf);
        manager.NextCamera();
        Assert.True(one.ActiveSelf);
    }

    [Fact]
    public void A_manager_with_one_set_up_does_not_fail()
    {
        using var host = Host();
        var manager = host.Engine.Scenes.CreateObject("Cameras").AddComponent<CameraManager>();
        var one = host.Engine.Scenes.CreateObject("Variant1");
        manager.camera = new List<SceneObject> { one };
        // The list has no entry 1, yet the index still becomes 1 and the only camera is switched
        // off, so none is active until SetCamera1.
        manager.SetCamera2();
        Assert.False(one.ActiveSelf);
        Assert.Equal(1, manager._index);
        manager.SetCamera1();
        Assert.True(one.ActiveSelf);
    }

    [Theory]
    [InlineData(60, 8f / 60f)]          // closes 8/60 of the gap per frame
    [InlineData(30, 8f / 30f)]
    [InlineData(8, 1f)]                  // dt = 0.125 s: straight to the goal
    public void The_follower_closes_its_share_of_the_gap(int framesPerSecond, float share)
    {
        using var host = Host();
        host.Engine.Time.TargetFrameRate = framesPerSecond;
        // Raised so that the 0.125 s frame of the 8 fps case isn't cut short; a lower cap would
        // shrink the share below 1.
        host.Engine.Time.MaxFrameDelta = 1f;
        var target = host.Engine.Scenes.CreateObject("Climber");
        var follower = host.Engine.Scenes.CreateObject("Rig").AddComponent<FollowCamera>();
        follower.target = target.Transform;
        follower.offset = new Vector3(5, 2, -3);
        follower.Transform.Position = new Vector3(4, 0, 0);
        host.RunFrames(1);
        // The first frame already moves it; measure the next one from where it is.
        var before = follower.Transform.Position;
        target.Transform.Position = new Vector3(7, 10, 20);
        host.RunFrames(1);

        // The goal is target plus offset in Y and Z only: 12 and 17. X is held at 0, although the
        // target is at 7, the offset is 5 and the follower started at 4.
        var goal = new Vector3(0, 10 + 2, 20 - 3);
        var after = follower.Transform.Position;
        Assert.Equal(0f, after.X);
        Assert.Equal(before.Y + (goal.Y - before.Y) * share, after.Y, 4);
        Assert.Equal(before.Z + (goal.Z - before.Z) * share, after.Z, 4);
    }

    [Fact]
    public void The_offset_eases_toward_the_target_offset_and_following_can_stop()
    {
        using var host = Host();
        var target = host.Engine.Scenes.CreateObject("Climber");
        var follower = host.Engine.Scenes.CreateObject("Rig").AddComponent<FollowCamera>();
        follower.target = target.Transform;
        follower.offset = new Vector3(0, 2, -3);
        host.RunFrames(1);
        // By the end of the first frame targetOffset has taken the value of offset, so a test that
        // wants another goal sets it after that frame.
        Assert.Equal(new Vector3(0, 2, -3), follower.targetOffset);

        follower.targetOffset = new Vector3(0, 5, -3);
        host.RunFrames(1);
        // One frame closes 3/60 of the gap between the offsets: from 2 toward 5 that gives 2.15.
        Assert.Equal(2f + 3f * (3f / 60f), follower.offset.Y, 4);

        follower.StopFollow();
        var held = follower.Transform.Position;
        target.Transform.Position = new Vector3(0, 50, 0);
        host.RunFrames(3);
        Assert.Equal(held, follower.Transform.Position);
        follower.StartFollow();
        host.RunFrames(1);
        Assert.NotEqual(held, follower.Transform.Position);
    }

    /// <summary>
    /// Each row is a position and the expected result. X is clamped to -2..2, and Z drops to 0 only
    /// when X was outside: 3 becomes 2 and Z goes from 4 to 0, while X = 1 keeps Z at 4. Y never
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 4f, 2f, 5f, 0f)]
    [InlineData(1f, 5f, 4f, 1f, 5f, 4f)]
    [InlineData(-3f, 1f, 2f, -2f, 1f, 0f)]
    [InlineData(2f, 1f, 2f, 2f, 1f, 2f)] // on the edge: left alone
    public void The_rig_limit_keeps_a_horizontal_band(float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = Host();
        var point = host.Engine.Scenes.CreateObject("Follow point");
        point.AddComponent<CameraRigLimit>();
        point.Transform.Position = new Vector3(x, y, z);
        host.RunFrames(1);
        Assert.Equal(new Vector3(ex, ey, ez), point.Transform.Position);
    }

    [Fact]
    public void Fixed_rotation_faces_and_looks()
    {
        using var host = Host();
        var scenes = host.Engine.Scenes;
        var cameraObject = scenes.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.Rotation = Rotations.Euler(30, 20, 0);

        var fixedObject = scenes.CreateObject("Fixed");
        // Set before the component is added, because this is the rotation it has to hold.
        fixedObject.Transform.LocalRotation = Rotations.Euler(0, 45, 0);
        fixedObject.AddComponent<CameraFixRotation>();
        var billboard = scenes.CreateObject("Bubble");
        billboard.AddComponent<AlwaysFaceCamera>();
        var looker = scenes.CreateObject("Looker");
        looker.Transform.Position = new Vector3(3, 0, 5);
        looker.AddComponent<LookAtMainCameraInit>();

        host.RunFrames(1);
        // Turns the object away after the first frame; the second frame must bring back the 45
        // degree heading.
        fixedObject.Transform.LocalRotation = Rotations.Euler(10, 0, 0);
        host.RunFrames(1);

        Assert.True(Rotations.Angle(fixedObject.Transform.LocalRotation, Rotations.Euler(0, 45, 0)) < 0.01f);
        Assert.True(Rotations.Angle(billboard.Transform.Rotation, camera.Transform.Rotation) < 0.05f);
        var toCamera = Vector3.Normalize(camera.Transform.Position - looker.Transform.Position);
        Assert.True(Vector3.Distance(looker.Transform.Forward, toCamera) < 1e-3f);
    }

    [Fact]
    public void Fix_mobile_depth_adds_the_depth_flag_and_keeps_the_others()
    {
        using var host = Host();
        // The template already carries another flag, so the final check fails if the component
        // assigns Depth instead of adding it. No frame is run: the flag must be in place once
        // Instantiate returns.
        var template = new SceneObject("Main Camera");
        template.AddComponent<Camera>().DepthTextureMode = DepthTextureMode.MotionVectors;
        template.AddComponent<FixMobileDepth>();
        var camera = host.Engine.Scenes.Instantiate(template).GetComponent<Camera>()!;
        Assert.Equal(DepthTextureMode.MotionVectors | DepthTextureMode.Depth, camera.DepthTextureMode);
    }
}
