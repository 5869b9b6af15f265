/*
 * Forces the camera to 1280x720 and checks on the menu, then every two seconds of an automatically
 * played climb, that something drawn lies behind the left and right edges of the screen. Widen has
 * to run before each frame that is to be measured wide. AssertEdgesShowTheWorld gathers the bounds
 * of what is drawn, Ray turns a screen point into a world ray, and Hits tests that ray against
 * each box. The test works on bounding boxes, not on rendered pixels.
 */
using System.Numerics;
using Autoplay;
using Content;
using Platform.Rendering;

namespace Game.Tests.Cameras;

/// <summary>A landscape window over a climb: the world reaches its sides, not empty sky beside a narrow wall.</summary>
public class WideWindowTests
{
    [Theory]
    [InlineData(1)]  // desert
    [InlineData(3)]  // forest
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void A_wide_window_shows_the_world_to_its_edges_on_the_menu_and_through_the_climb(int level)
    {
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 3, Input = new AutoplayPlayer() }, engine =>
            engine.Preferences.SetInt("CurrentLevel", level));
        Assert.True(host.RunUntil(() => GameManager.instance?.topState is MainMenuState { IsLevelLoaded: true }, 600));
        Widen();
        host.RunFrames(30);
        AssertEdgesShowTheWorld(level, "on the menu");

        // Widening inside the condition keeps the wide size applied while the frames of the wait
        // go by.
        Assert.True(host.RunUntil(() => { Widen(); return GameManager.instance.topState is CoreGameState; }, 600));
        // Each round runs 120 frames, or two seconds. The state is read only between rounds, so a
        // climb that ends early stops the checks without failing.
        for (var second = 2; second <= 20 && GameManager.instance.topState is CoreGameState; second += 2)
        {
            for (var frame = 0; frame < 120; frame++)
            {
                Widen();
                host.RunFrames(1);
            }

            AssertEdgesShowTheWorld(level, $"{second} s into the climb");
        }
    }

    // Headless the camera keeps the portrait reference size; the window's front end sets it every frame.
    private static void Widen()
    {
        if (Camera.Main is { } camera)
        {
            camera.PixelWidth = 1280;
            camera.PixelHeight = 720;
        }
    }

    private static void AssertEdgesShowTheWorld(int level, string when)
    {
        var camera = Camera.Main!;
        var drawn = new List<Bounds>();
        var renderers = new List<MeshRenderer>();
        World.Scenes.FindAll(renderers);
        foreach (var renderer in renderers)
        {
            // Boxes of zero size are dropped because a part shrunk to nothing draws nothing.
            if (renderer.Enabled && renderer.SceneObject.ActiveInHierarchy && renderer.Mesh is not null && renderer.Bounds.Extents != Vector3.Zero)
            {
                drawn.Add(renderer.Bounds);
            }
        }

        // Both side edges, from near the bottom to near the top.
        foreach (var x in new[] { 0.01f, 0.99f })
        {
            // Ten points in all, five heights on each side, and each needs at least one box behind
            // it.
            foreach (var y in new[] { 0.05f, 0.3f, 0.5f, 0.7f, 0.95f })
            {
                var (origin, direction) = Ray(camera, x, y);
                Assert.True(drawn.Exists(b => Hits(b, origin, direction, camera.FarClipPlane)),
                    $"Level{level} {when}: only sky at {x:P0} across and {y:P0} up a 1280x720 window");
            }
        }
    }

    // The ray from the camera through a point of the screen, as fractions of its width and height from the bottom left.
    private static (Vector3 Origin, Vector3 Direction) Ray(Camera camera, float x, float y)
    {
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        // Maps fractions from 0..1 to -1..1 and scales them to a plane one unit ahead. With a 60
        // degree field of view and a 16:9 aspect, x = 0.99 becomes 0.98 * 0.577 * 1.78, about 1.01
        // to the right.
        var local = new Vector3((2f * x - 1f) * tan * camera.Aspect, (2f * y - 1f) * tan, 1f);
        // Normalizing makes distances along the ray world units, which Hits needs to compare them
        // with the far clip distance.
        return (camera.Transform.Position, Vector3.Normalize(Vector3.Transform(local, camera.Transform.Rotation)));
    }

    private static bool Hits(Bounds box, Vector3 origin, Vector3 direction, float reach)
    {
        // The ray is inside the box between near and far, and each axis narrows that span.
        // Starting at 0 rejects boxes behind the camera, while one that surrounds the camera still
        // counts as hit.
        var near = 0f;
        var far = reach;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var min = box.Min[axis];
            var max = box.Max[axis];
            // A ray nearly parallel to this pair of faces would divide by almost zero; it can only
            // hit if it already starts between them.
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < min || o > max)
                {
                    return false;
                }

                continue;
            }

            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            // A negative direction swaps the two crossings, hence Min and Max: from o = 0 with d =
            // -0.5, a box from -4 to -2 gives t1 = 8 and t2 = 4, so the ray enters at 4 and leaves
            // at 8.
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return false;
            }
        }

        return true;
    }
}
