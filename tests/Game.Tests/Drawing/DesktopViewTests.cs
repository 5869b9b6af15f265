using System.Numerics;
using Desktop.Drawing;
using Platform;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Services.Haptics;

namespace Game.Tests.Drawing;

public class DesktopViewTests
{
    public static TheoryData<int, int, float, float> Poses => new()
    {
        { 540, 960, 0f, 0f },
        { 1080, 1920, 25f, -40f },
        { 1920, 1080, -10f, 130f },
        { 700, 700, 60f, 200f },
    };

    // What the GPU is given (mirrored view, GL projection) must put points where the camera's conversion says.
    [Theory]
    [MemberData(nameof(Poses))]
    public void The_drawn_view_agrees_with_world_to_screen(int width, int height, float pitch, float yaw)
    {
        using var host = new GameHost(new EngineOptions());
        var camera = host.Engine.Scenes.CreateObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(2, 8, -12);
        camera.Transform.Rotation = Rotations.Euler(pitch, yaw, 0);
        var view = ViewMath.View(camera.Transform.Position, camera.Transform.Rotation);
        var projection = ViewMath.Projection(camera.FieldOfView, (float)width / height, camera.NearClipPlane, camera.FarClipPlane);

        var probes = new[] { new Vector3(0.5f, 0.3f, 6f), new Vector3(-2f, 1.5f, 9f), new Vector3(3f, -2f, 20f) };
        foreach (var local in probes)
        {
            var world = camera.Transform.TransformPoint(local);
            var expected = camera.WorldToScreenPointYDown(world, width, height);
            var drawn = ViewMath.ToPixels(world, view, projection, width, height);
            Assert.True(Math.Abs(expected.X - drawn.X) < 0.05f && Math.Abs(expected.Y - drawn.Y) < 0.05f, $"{local}: {expected} vs {drawn}");
            Assert.Equal(expected.Z, drawn.Z, 3);
        }

        // World +X stays on the right of the picture despite the mirror.
        var right = ViewMath.ToPixels(camera.Transform.TransformPoint(new Vector3(1, 0, 5)), view, projection, width, height);
        Assert.True(right.X > width / 2f);
    }

    // A climb's camera looking down at the climber, and bubbles over people: one just above the climber, two far up
    // the wall (almost level with the camera's plane), one behind the camera. Only the first is drawn, about a unit
    // tall in pixels where it stands; a far one once measured six figures and covered the screen with its picture.
    [Theory]
    [InlineData(-1.27f, 15.08f, -0.3f, true)]
    [InlineData(1.5f, 63.77f, -0.3f, false)]
    [InlineData(1.5f, 60f, -0.3f, false)]
    [InlineData(0f, 10f, -14f, false)]
    public void World_panels_are_projected_only_where_the_view_can_show_them(float x, float y, float z, bool shown)
    {
        const int width = 540, height = 960;
        using var host = new GameHost(new EngineOptions());
        var camera = host.Engine.Scenes.CreateObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(-2f, 12.04f, -11f);
        camera.Transform.Rotation = Rotations.Euler(11.47f, 0f, 0f);

        var drawn = Desktop.UiDrawing.UiRenderer.Project(w => camera.WorldToScreenPointYDown(w, width, height), new Vector3(x, y, z), new Vector2(width, height), out var screen, out var pixelsPerUnit);

        Assert.Equal(shown, drawn);
        if (shown)
        {
            Assert.InRange(screen.X, 0f, width);
            Assert.InRange(screen.Y, 0f, height);
            Assert.InRange(pixelsPerUnit, 60f, 120f);
        }
    }

    [Fact]
    public void Shakes_are_graded_by_preset_strength()
    {
        static float Peak(HapticPreset preset)
        {
            var p = CameraShake.ProfileOf(preset);
            var peak = 0f;
            for (var t = 0f; t < p.Seconds; t += 0.002f)
            {
                peak = MathF.Max(peak, CameraShake.OffsetAt(p, t).Length());
            }

            return peak;
        }

        var peaks = Enum.GetValues<HapticPreset>().ToDictionary(p => p, Peak);
        foreach (var (preset, peak) in peaks)
        {
            Assert.True(peak > 0f, $"{preset} must be felt");
            if (preset != HapticPreset.SoftImpact)
            {
                Assert.True(peaks[HapticPreset.SoftImpact] < peak, $"soft is the smallest, but {preset} is {peak}");
            }

            if (preset is not (HapticPreset.HeavyImpact or HapticPreset.Failure))
            {
                Assert.True(peak < peaks[HapticPreset.HeavyImpact] && peak < peaks[HapticPreset.Failure], $"{preset} is as strong as heavy");
            }
        }

        var success = CameraShake.ProfileOf(HapticPreset.Success);
        var warning = CameraShake.ProfileOf(HapticPreset.Warning);
        Assert.NotEqual(success, warning);
        Assert.Equal(0f, success.Sideways); // a vertical bounce
        Assert.Equal(1f, warning.Sideways); // a sideways knock
    }

    [Fact]
    public void Only_presets_played_with_haptics_on_shake_the_view()
    {
        var haptics = new HapticsService();
        var shake = new CameraShake();
        haptics.PresetPlayed += shake.Play;

        haptics.Enabled = false;
        haptics.Play(HapticPreset.HeavyImpact);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector2.Zero, shake.Update(0.01f));

        haptics.Enabled = true;
        haptics.Play(HapticPreset.HeavyImpact);
        Assert.True(shake.IsShaking);
        shake.Update(0.01f);
        Assert.NotEqual(Vector2.Zero, shake.Update(0.01f));

        // A soft knock does not cut a fresh heavy one short; the shake ends on time.
        haptics.Play(HapticPreset.SoftImpact);
        Assert.Equal(CameraShake.ProfileOf(HapticPreset.HeavyImpact), shake.Current);
        shake.Update(1f);
        Assert.False(shake.IsShaking);
        // Once the heavy one is over, a soft one plays.
        haptics.Play(HapticPreset.SoftImpact);
        Assert.Equal(CameraShake.ProfileOf(HapticPreset.SoftImpact), shake.Current);
    }
}
