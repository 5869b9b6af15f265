using System.Numerics;
using Desktop.Drawing;
using Game.Tests.Windowing;
using Platform;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Raylib_cs;
using Material = Platform.Rendering.Material;
using PColor = Platform.Mathematics.Color;

namespace Game.Tests.Drawing;

/// <summary>Pictures drawn by the real renderer in a small window (needs a display).</summary>
[Collection(WindowAndDirectory.Name)]
public class RendererPictureTests
{
    private const int Width = 180;
    private const int Height = 320;

    private static readonly PColor Top = new(0.1f, 0.2f, 0.9f);
    private static readonly PColor Bottom = new(0.9f, 0.8f, 0.2f);

    private static void Scene(SceneBuilder scene)
    {
        scene.Engine.Render.SkyMaterial = Material.Sky("Sky", Top, Bottom);
        scene.Engine.Render.FogEnabled = false;
        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        scene.Create("Sun").AddComponent<DirectionalLight>().Transform.LocalRotation = Rotations.Euler(30, 20, 0);
        var red = new Material("Red", new PColor(1, 0, 0));
        var box = Meshes.Box(1f);
        // A column of red boxes on the right (world +X), one mirrored, and a green ball on the left.
        for (var i = 0; i < 4; i++)
        {
            var o = scene.Create("Red" + i);
            o.Transform.LocalPosition = new Vector3(1.5f, -2.5f + i * 1.6f, 10);
            o.Transform.LocalScale = i == 2 ? new Vector3(-1, 1, 1) : Vector3.One;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = red;
        }

        var ball = scene.Create("Green");
        ball.Transform.LocalPosition = new Vector3(-1.5f, 0, 10);
        var g = ball.AddComponent<MeshRenderer>();
        g.Mesh = Meshes.Sphere(0.8f);
        g.SharedMaterial = new Material("Green", new PColor(0, 1, 0));
    }

    private static Raylib_cs.Color[] Draw(SceneRenderer renderer, Engine engine) =>
        ScreenPixels.Capture(Width, Height, () => renderer.Draw(engine, Width, Height));

    private static Raylib_cs.Color At(Raylib_cs.Color[] pixels, int x, int y) => pixels[y * Width + x];

    [DisplayFact]
    public void The_picture_has_its_sky_its_sides_right_and_matches_plain_raylib_drawing()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "picture test");
        try
        {
            using var host = new GameHost(new EngineOptions());
            host.Engine.Scenes.SetBuildList(new[] { new SceneDefinition("Base", Scene) });
            host.Engine.Scenes.LoadNow(0);
            host.RunFrames(1);
            var renderer = new SceneRenderer { KeepListForReplay = true };
            renderer.Load();

            var ours = Draw(renderer, host.Engine);
            Assert.Equal(5, renderer.DrawCallsLastFrame);
            var calls = 0;
            var plain = ScreenPixels.Capture(Width, Height, () => calls = renderer.ReplayDirect(host.Engine, Width, Height));
            Assert.Equal(5, calls);
            renderer.Dispose();

            // Sky: the top row is the top colour, the bottom row the bottom colour.
            var top = At(ours, 2, 0);
            var bottom = At(ours, 2, Height - 1);
            Assert.True(top.B > 200 && top.R < 60, $"top {top.R},{top.G},{top.B}");
            Assert.True(bottom.R > 200 && bottom.B < 80, $"bottom {bottom.R},{bottom.G},{bottom.B}");

            // World +X is on the right of the picture: red there, green on the left, each lit (not black).
            var red = 0;
            var green = 0;
            var misplaced = 0;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var c = At(ours, x, y);
                    var isRed = c.R > 120 && c.G < 40 && c.B < 40;
                    var isGreen = c.G > 120 && c.R < 40 && c.B < 40;
                    red += isRed ? 1 : 0;
                    green += isGreen ? 1 : 0;
                    misplaced += (isRed && x < Width / 2) || (isGreen && x > Width / 2) ? 1 : 0;
                }
            }

            Assert.True(red > 500 && green > 500, $"red {red}, green {green}");
            Assert.Equal(0, misplaced);

            // The mirrored box is drawn with its faces turned the right way, and our way of drawing (matrices and
            // colours set by hand) paints what Raylib's own DrawMesh paints.
            Assert.True(At(ours, Width * 3 / 4, Height / 2 - 12).R > 120, "the mirrored box is missing");
            var differing = ScreenPixels.Differing(ours, plain);
            Assert.True(differing < 20, $"{differing} pixels differ");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
