/*
 * Checks how the camera rig chooses a virtual camera, follows a target with it and moves the main
 * camera. Each test gets an engine with a tagged main camera and one target from Make, adds
 * set-ups through Rig.Add, runs frames and then reads the main camera's transform. A change to
 * priority, activity or target shows only once frames have run, so every assertion about the
 * camera comes after RunFrames or RunSeconds. Rig only holds the host, so each test disposes it
 * itself.
 */
using System.Numerics;
using Platform.Cameras;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Cameras;

public class CameraRigTests
{
    private sealed class Rig
    {
        public required GameHost Host;
        public required Camera Main;
        public required SceneObject Target;

        /// <summary>
        /// Follow and look-at share one target and look-at damping is off. With the default follow
        /// damping of 0 the set-up is expected at target position plus offset after a single frame.
        /// </summary>
        public VirtualCamera Add(string name, int priority, Vector3 offset, float damping = 0f)
        {
            var vcam = Host.Engine.Scenes.CreateObject(name).AddComponent<VirtualCamera>();
            vcam.Priority = priority;
            vcam.Follow = Target.Transform;
            vcam.FollowOffset = offset;
            vcam.FollowDamping = new Vector3(damping);
            vcam.LookAt = Target.Transform;
            vcam.LookAtDamping = 0f;
            return vcam;
        }
    }

    private static Rig Make()
    {
        var host = TestEngines.Empty();
        var cam = host.Engine.Scenes.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        return new Rig { Host = host, Main = cam.AddComponent<Camera>(), Target = host.Engine.Scenes.CreateObject("Climber") };
    }

    [Fact]
    public void The_active_set_up_with_the_highest_priority_drives_the_main_camera()
    {
        var rig = Make();
        using var _ = rig.Host;
        var low = rig.Add("Low", 10, new Vector3(0, 1, -5));
        var high = rig.Add("High", 20, new Vector3(0, 4, -9));
        rig.Host.RunFrames(1);
        Assert.True(high.IsLive);
        // The target stands at the origin, so the expected camera position is the offset itself.
        Assert.True(MeshTestsNear(rig.Main.Transform.Position, new Vector3(0, 4, -9)));

        high.SceneObject.SetActive(false);
        rig.Host.RunFrames(1);
        Assert.True(low.IsLive);
        Assert.True(MeshTestsNear(rig.Main.Transform.Position, new Vector3(0, 1, -5)));
        // Looking at the target: forward points from the camera to it.
        var forward = rig.Main.Transform.Forward;
        // From the camera at (0, 1, -5) to the target at the origin is (0, -1, 5), normalised
        // because Forward has unit length.
        Assert.True(MeshTestsNear(forward, Vector3.Normalize(new Vector3(0, -1, 5))), forward.ToString());

        high.SceneObject.SetActive(true);
        low.Priority = 20; // equal priorities: the one activated last wins
        rig.Host.RunFrames(1);
        Assert.True(high.IsLive);
    }

    [Fact]
    public void Following_is_damped_after_an_undamped_start()
    {
        var rig = Make();
        using var _ = rig.Host;
        var vcam = rig.Add("Follow", 10, new Vector3(0, 0, -10), damping: 0.5f);
        rig.Host.RunFrames(1);
        Assert.True(MeshTestsNear(vcam.Transform.Position, new Vector3(0, 0, -10)), "a new set-up starts at its goal");

        rig.Target.Transform.Position = new Vector3(0, 6, 0);
        rig.Host.RunFrames(1);
        var dt = 1f / 60f;
        // Damping closes a share of 1 - e^(-dt / damping) of the gap in each frame. With dt 1/60
        // and damping 0.5 that is about 0.0328, so the 6 unit gap shrinks by about 0.197 in the
        // first frame.
        var expected = 6f * (1f - MathF.Exp(-dt / 0.5f));
        Assert.Equal(expected, vcam.Transform.Position.Y, 4);
        // With a single set-up there is nothing to blend, so the main camera must match it exactly
        // and no tolerance is given.
        Assert.Equal(vcam.Transform.Position, rig.Main.Transform.Position);

        // After 5 seconds the gap left is 6 * e^(-10), about 0.0003, which disappears at two
        // decimals.
        rig.Host.RunSeconds(5);
        Assert.Equal(6f, rig.Main.Transform.Position.Y, 2);
    }

    [Fact]
    public void Paused_time_holds_the_camera()
    {
        var rig = Make();
        using var _ = rig.Host;
        rig.Add("Follow", 10, new Vector3(0, 0, -10), damping: 0.5f);
        rig.Host.RunFrames(1);
        // Time stops only after the first frame, once the set-up has reached its start. The ten
        // later frames still run but carry no game time, so none of the 6 unit gap is closed.
        rig.Host.Engine.Time.Scale = 0f;
        rig.Target.Transform.Position = new Vector3(0, 6, 0);
        rig.Host.RunFrames(10);
        Assert.Equal(0f, rig.Main.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_blend_moves_between_set_ups_over_its_duration()
    {
        var rig = Make();
        using var _ = rig.Host;
        rig.Host.Engine.GetSystem<CameraRig>()!.BlendSeconds = 0.5f;
        var a = rig.Add("A", 10, new Vector3(0, 0, -10));
        // A must be live for a frame before B exists, or there would be nothing to blend from.
        rig.Host.RunFrames(1);
        var b = rig.Add("B", 20, new Vector3(0, 10, -10));
        rig.Host.RunFrames(15); // a quarter of a second: part of the way
        var y = rig.Main.Transform.Position.Y;
        // 15 frames are half of the 0.5 second blend. The wide range leaves the shape of the
        // easing open and fails only if the camera cut straight over or hardly moved.
        Assert.InRange(y, 1f, 9f);
        // That makes 45 frames, or 0.75 seconds, so the 0.5 second blend is over.
        rig.Host.RunFrames(30);
        Assert.Equal(10f, rig.Main.Transform.Position.Y, 3);
        Assert.True(b.IsLive && !a.IsLive);
    }

    [Fact]
    public void A_set_up_s_own_blend_time_wins_and_a_switch_from_a_destroyed_set_up_cuts()
    {
        var rig = Make();
        using var _ = rig.Host;
        rig.Host.Engine.GetSystem<CameraRig>()!.BlendSeconds = 5f;
        rig.Add("A", 10, new Vector3(0, 0, -10));
        rig.Host.RunFrames(1);
        var b = rig.Add("B", 20, new Vector3(0, 10, -10));
        b.BlendIn = 0.5f;
        // B's own 0.5 seconds end after 30 frames, and one more is run to spare. The rig's 5
        // seconds would need 300, so arriving at 10 here shows which time was used.
        rig.Host.RunFrames(31);
        Assert.Equal(10f, rig.Main.Transform.Position.Y, 3);

        // A reloaded scene's set-up takes over from one destroyed with the old scene: nothing to blend from.
        rig.Host.Engine.DestroyNow(b.SceneObject);
        var c = rig.Add("C", 20, new Vector3(0, -10, -10));
        c.BlendIn = 0.5f;
        // One frame is only a thirtieth of C's 0.5 second blend, so standing at -10 already means
        // the camera cut.
        rig.Host.RunFrames(1);
        Assert.Equal(-10f, rig.Main.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 1080, 1920)]
    [InlineData(-0.6f, -0.4f, 1280, 720)]
    public void The_look_at_point_shows_where_the_set_up_puts_it_on_the_screen(float x, float y, int width, int height)
    {
        var rig = Make();
        using var _ = rig.Host;
        // The size is set before any frame runs, so the aim is worked out for the aspect under
        // test, one portrait and one landscape.
        rig.Main.PixelWidth = width;
        rig.Main.PixelHeight = height;
        var vcam = rig.Add("Aim", 10, new Vector3(2, 3, -12));
        vcam.LookAtScreenPoint = new Vector2(x, y);
        rig.Host.RunFrames(2);
        var p = rig.Main.WorldToScreenPoint(rig.Target.Transform.Position);
        // The screen point runs from -1 to 1 on each axis and is mapped to pixels here. In the
        // first case x 0.5 on a width of 1080 gives 0.75 * 1080 = 810, and y 0.3 on a height of
        // 1920 gives 0.65 * 1920 = 1248.
        Assert.Equal((x + 1f) * 0.5f * width, p.X, 1);
        Assert.Equal((y + 1f) * 0.5f * height, p.Y, 1);
        // Turning toward the point tilts nothing: the horizon stays level.
        Assert.True(MathF.Abs(rig.Main.Transform.Right.Y) < 0.1f, rig.Main.Transform.Right.ToString());
    }

    private static bool MeshTestsNear(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
}
