using System.Numerics;
using Platform.Animation;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Animation;

public class OutOfViewPosingTests
{
    // A swing of the spine, one turn a second, with an event half-way.
    private static AnimatorController Swing()
    {
        var controller = new AnimatorController("Swing");
        var clip = new AnimationClip("Swing", 1f);
        clip.Bone("Spine").RotateX(t => 360f * t);
        clip.AddEvent(0.5f, "Mid");
        controller.AddLayer("Base").AddState("Swing", clip);
        return controller;
    }

    // The main camera at (0, 1, -10) looking along +Z at the origin, 60 degrees from top to bottom.
    private static Camera MainCamera(GameHost host)
    {
        var obj = host.Engine.Scenes.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.LocalPosition = new Vector3(0f, 1f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return camera;
    }

    // Two models swinging alike under the camera: one in view at the origin, one far above it.
    private static (AnimatorRig Seen, AnimatorRig Hidden) SeenAndHidden(GameHost host)
    {
        MainCamera(host);
        var controller = Swing();
        var seen = new AnimatorRig(host, controller);
        var hidden = new AnimatorRig(host, controller);
        hidden.Model.Transform.LocalPosition = new Vector3(0f, 100f, 0f);
        return (seen, hidden);
    }

    [Fact]
    public void An_animator_out_of_view_plays_on_and_raises_its_events_and_poses_once_back_in_view()
    {
        using var host = TestEngines.Empty();
        var (seen, hidden) = SeenAndHidden(host);

        // The first update poses even out of view, so nothing is ever left in its bind pose.
        host.RunFrames(1);
        var firstPose = hidden.Bone("Spine").LocalRotation;
        Assert.Equal(seen.Bone("Spine").LocalRotation, firstPose);

        host.RunFrames(44);
        Assert.False(hidden.Animator.IsPoseCurrent);
        Assert.True(seen.Animator.IsPoseCurrent);
        Assert.Equal(firstPose, hidden.Bone("Spine").LocalRotation);
        Assert.Equal(seen.Animator.GetNormalizedTime(0), hidden.Animator.GetNormalizedTime(0));
        Assert.Equal(seen.Events.Received.Select(e => (e.Name, e.Frame)), hidden.Events.Received.Select(e => (e.Name, e.Frame)));
        Assert.NotEmpty(hidden.Events.Received);

        hidden.Model.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        host.RunFrames(1);
        Assert.True(hidden.Animator.IsPoseCurrent);
        Assert.Equal(seen.Bone("Spine").LocalRotation, hidden.Bone("Spine").LocalRotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_animator_stopped_out_of_view_leaves_its_bones_in_its_current_pose_for_whatever_takes_over(bool objectOff)
    {
        using var host = TestEngines.Empty();
        var (seen, hidden) = SeenAndHidden(host);
        host.RunFrames(30);
        Assert.False(hidden.Animator.IsPoseCurrent);

        if (objectOff)
        {
            hidden.Model.SetActive(false);
        }
        else
        {
            hidden.Animator.Enabled = false;
        }

        Assert.Equal(seen.Bone("Spine").LocalRotation, hidden.Bone("Spine").LocalRotation);
    }

    // The sides of the view are open: a landscape window and a portrait one pose the same animators, so a run
    // recorded in a window replays headless to the same state.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(12f, 0f, 0f, true)] // past the side of a portrait view
    [InlineData(-40f, 0f, 0f, true)]
    [InlineData(0f, 9f, 0f, true)] // above the top (the view reaches y 6.8 at this depth), within the margin
    [InlineData(0f, 11f, 0f, false)]
    [InlineData(0f, -8f, 0f, true)]
    [InlineData(0f, -10f, 0f, false)]
    [InlineData(0f, 1f, -14f, false)] // behind the camera
    public void Posing_follows_the_cameras_pose_and_field_of_view_not_the_windows_shape(float x, float y, float z, bool posed)
    {
        foreach (var (width, height) in new[] { (1080, 1920), (1920, 1080), (640, 480) })
        {
            using var host = TestEngines.Empty();
            var camera = MainCamera(host);
            camera.PixelWidth = width;
            camera.PixelHeight = height;
            var rig = new AnimatorRig(host, Swing());
            rig.Model.Transform.LocalPosition = new Vector3(x, y, z);
            host.RunFrames(3);
            Assert.Equal(posed, rig.Animator.IsPoseCurrent);
        }
    }

    [Fact]
    public void Without_a_camera_or_when_asked_every_animator_poses()
    {
        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, Swing());
        rig.Model.Transform.LocalPosition = new Vector3(0f, 500f, 0f);
        host.RunFrames(3);
        Assert.True(rig.Animator.IsPoseCurrent);

        MainCamera(host);
        host.RunFrames(1);
        Assert.False(rig.Animator.IsPoseCurrent);

        host.Engine.GetSystem<AnimationSystem>()!.PoseOutOfView = true;
        host.RunFrames(1);
        Assert.True(rig.Animator.IsPoseCurrent);
    }

    [Fact]
    public void A_bone_the_new_state_does_not_drive_goes_back_to_its_rest_pose()
    {
        var controller = new AnimatorController("Switch");
        var layer = controller.AddLayer("Base");
        var reachClip = new AnimationClip("Reach", 1f);
        reachClip.Bone("Arm").RotateX(50f).Bone("Hips").MoveY(_ => 0.4f);
        var bendClip = new AnimationClip("Bend", 1f);
        bendClip.Bone("Spine").RotateZ(20f);
        var reach = layer.AddState("Reach", reachClip);
        var bend = layer.AddState("Bend", bendClip);
        layer.Transition(reach, bend).OnTrigger("Bend");
        layer.Transition(bend, reach).OnTrigger("Reach");

        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, controller);
        host.RunFrames(2);
        Assert.True(rig.AngleFrom("Arm", 0f, 0f, 10f) > 40f);
        Assert.Equal(1.4f, rig.Bone("Hips").LocalPosition.Y, 4);

        rig.Animator.SetTrigger("Bend");
        host.RunFrames(1);
        Assert.True(rig.AngleFrom("Arm", 0f, 0f, 10f) < 0.01f); // the arm rests at Z 10
        Assert.Equal(1f, rig.Bone("Hips").LocalPosition.Y, 4);
        Assert.True(rig.AngleFrom("Spine", 0f, 0f, 20f) < 0.05f);

        rig.Animator.SetTrigger("Reach");
        host.RunFrames(1);
        Assert.True(rig.AngleFrom("Spine", 0f, 0f, 0f) < 0.01f);
    }
}
