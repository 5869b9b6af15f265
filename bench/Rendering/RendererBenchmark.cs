/*
 * Compares the engine's scene renderer with a plain loop of Raylib draw calls over one generated
 * scene. Run opens the window, has BuildWall fill the scene, and copies each renderer's mesh,
 * matrix and colour into an array for the direct loop. Measure then times both frame delegates in
 * alternating blocks, and Mean and P99 reduce the times to the printed JSON line. Both paths share
 * the window, the camera and the loaded renderer's GPU meshes and lit material, so the window must
 * open before the renderer loads and close after it is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop.Drawing;
using Platform;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Raylib_cs;
using PColor = Platform.Mathematics.Color;
using Material = Platform.Rendering.Material;

namespace Bench.Rendering;

/// <summary>
/// Draws a wall of a few thousand primitives with our renderer and, in the same run and window, with direct Raylib
/// calls (DrawMesh with the same shader, meshes and matrices, in scene order, no sorting or culling), and prints both
/// frame times, their ratio and the bytes our renderer allocates per frame, as one JSON line.
/// Needs a display: <c>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run --project bench -c Release -- render</c>.
/// Options: <c>--objects N</c> (default 3000), <c>--frames N</c> measured per mode (default 300),
/// <c>--window WxH</c> (default 1080x1920), <c>--screenshot FILE</c> (our renderer's last frame).
/// </summary>
public static class RendererBenchmark
{
    public static int Run(string[] args)
    {
        var objects = IntOption(args, "--objects", 3000);
        var frames = IntOption(args, "--frames", 300);
        var size = Option(args, "--window") ?? "1080x1920";
        var screenshot = Option(args, "--screenshot");
        var parts = size.Split('x');
        // The separator is a lower-case x: "1080x1920" gives 1080 and 1920. A part that isn't an
        // integer throws here, before a window opens.
        var width = int.Parse(parts[0], CultureInfo.InvariantCulture);
        var height = int.Parse(parts[1], CultureInfo.InvariantCulture);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Summit Haul renderer benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The renderer benchmark needs a display (run it under xvfb-run).");
            return 1;
        }

        using var host = new GameHost(new EngineOptions { Seed = 3 });
        var engine = host.Engine;
        // BuildWall runs as the scene's build callback, so the wall exists only once scene 0 is
        // loaded.
        engine.Scenes.SetBuildList(new[] { new SceneDefinition("Bench", b => BuildWall(b, objects)) });
        engine.Scenes.LoadNow(0);
        host.RunFrames(1);

        var renderer = new SceneRenderer();
        renderer.Load();
        var world = RenderWorld.Of(engine)!;
        var camera = world.MainCamera!;

        // The same draw list for the direct calls: mesh, matrix and colour of every renderer, in scene order.
        var list = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Matrix, Raylib_cs.Color Color)>();
        foreach (var r in world.Renderers)
        {
            // System.Numerics keeps translation in the fourth row, Raylib's matrix in the fourth
            // column, hence the transpose. Matrices and colours are worked out once here, so the
            // direct loop pays nothing for them per frame; that holds while nothing in the scene
            // moves.
            list.Add((renderer.GpuMeshOf(r.DrawnMesh!), Matrix4x4.Transpose(r.Transform.LocalToWorld), SceneRenderer.ToRaylib(r.SharedMaterial!.MainColor)));
        }

        var direct = list.ToArray();
        var material = renderer.LitMaterial;

        void Ours()
        {
            Raylib.BeginDrawing();
            renderer.Draw(engine, width, height);
            Raylib.EndDrawing();
        }

        var skyTop = SceneRenderer.ToRaylib(engine.Render.SkyMaterial!.SkyTopColor);
        var skyBottom = SceneRenderer.ToRaylib(engine.Render.SkyMaterial!.SkyBottomColor);

        void Direct()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(skyBottom);
            Raylib.DrawRectangleGradientV(0, 0, width, height, skyTop, skyBottom);
            // View and projection are rebuilt every frame, so this mode carries the camera cost
            // too. The float cast matters: 1080 / 1920 as integers would be 0 instead of 0.5625.
            var view = ViewMath.View(camera.Transform.Position, camera.Transform.Rotation);
            var projection = ViewMath.Projection(camera.FieldOfView, (float)width / height, camera.NearClipPlane, camera.FarClipPlane);
            renderer.PrepareFrame(engine, camera.Transform.Position);
            SceneRenderer.BeginView(view, projection);
            for (var i = 0; i < direct.Length; i++)
            {
                // One material serves every mesh, so its colour has to be set before each draw.
                SceneRenderer.SetDiffuse(material, direct[i].Color);
                Raylib.DrawMesh(direct[i].Mesh, material, direct[i].Matrix);
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        // Warm both paths (JIT, uploads, driver caches), then measure them alternately in blocks.
        var warm = new double[60];
        // These 60 frames per mode are thrown away, both the times and the returned byte counts.
        Measure(Ours, warm, 0, warm.Length);
        Measure(Direct, warm, 0, warm.Length);
        // Frames are rounded down to five equal blocks, with at least one each: 300 gives 60 per
        // block, 303 still measures 300, and 3 measures 5. The JSON reports the real total.
        var perBlock = Math.Max(1, frames / 5);
        var oursTimes = new double[perBlock * 5];
        var directTimes = new double[perBlock * 5];
        long allocated = 0;
        for (var block = 0; block < 5; block++)
        {
            // Block 2 of 60 frames fills slots 120 to 179. Alternating spreads slow drift, such as
            // heat or machine load, over both modes. Only our renderer's bytes are summed.
            allocated += Measure(Ours, oursTimes, block * perBlock, perBlock);
            Measure(Direct, directTimes, block * perBlock, perBlock);
        }

        // An extra frame outside the measurements. The capture comes before EndDrawing, because
        // that call swaps the back buffer away.
        if (screenshot is not null)
        {
            Raylib.BeginDrawing();
            renderer.Draw(engine, width, height);
            Desktop.Windowing.FrameCapture.SaveBackBuffer(screenshot);
            Raylib.EndDrawing();
        }

        // Read before Dispose; the direct loop never calls Draw, so these describe our renderer's
        // latest frame.
        var drawn = renderer.DrawnLastFrame;
        var calls = renderer.DrawCallsLastFrame;
        renderer.Dispose();
        Raylib.CloseWindow();

        var oursMean = Mean(oursTimes);
        var directMean = Mean(directTimes);
        // The invariant culture keeps the decimal point that JSON needs. A ratio above 1 means our
        // renderer took longer than the direct calls.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"renderer\",\"objects\":{objects},\"drawn\":{drawn},\"draw_calls\":{calls},\"window\":\"{width}x{height}\",\"frames\":{oursTimes.Length},\"ours_ms\":{oursMean:0.000},\"ours_p99_ms\":{P99(oursTimes):0.000},\"direct_ms\":{directMean:0.000},\"direct_p99_ms\":{P99(directTimes):0.000},\"ratio\":{oursMean / directMean:0.000},\"bytes_per_frame\":{allocated / (double)oursTimes.Length:0.0}}}"));
        return 0;
    }

    // Fills times[offset..offset+count) with milliseconds per frame; returns the bytes allocated meanwhile.
    private static long Measure(Action frame, double[] times, int offset, int count)
    {
        // Counts this thread only. The caller creates the delegate before this reading, so its
        // allocation stays out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[offset + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// 18 by 32 is 9:16, the shape of the default window and the ratio BuildWall uses to choose its
    /// columns.
    /// </summary>
    private const float WallWidth = 18f;
    private const float WallHeight = 32f;

    /// <summary>A lit, fogged wall of mixed primitives in eight colours (a few translucent), all in view.</summary>
    public static void BuildWall(SceneBuilder scene, int count)
    {
        var engine = scene.Engine;
        // Run reads both sky colours back for the direct loop's gradient, so this material must be
        // set. The fog takes the second sky colour.
        engine.Render.SkyMaterial = Material.Sky("BenchSky", new PColor(0.35f, 0.6f, 0.95f), new PColor(0.85f, 0.92f, 1f));
        engine.Render.FogColor = new PColor(0.85f, 0.92f, 1f);
        engine.Render.FogStart = 30f;
        engine.Render.FogEnd = 80f;

        var cameraObject = scene.Create("Main Camera");
        // Run uses the world's main camera without a null check, so the scene has to provide one.
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -34f);

        var sun = scene.Create("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.LocalRotation = Platform.Mathematics.Rotations.Euler(50f, 30f, 0f);

        var meshes = new[]
        {
            Meshes.Box(new Vector3(0.8f)),
            Meshes.Sphere(0.45f, 12, 8),
            Meshes.Cylinder(0.35f, 0.9f, 10),
            Meshes.RoundedBox(new Vector3(0.9f, 0.6f, 0.7f), 0.15f, 2),
            Meshes.LowPolySphere(0.5f),
            Meshes.Capsule(0.3f, 1f, 10, 6),
        };
        var palette = new[] { "#E07A5F", "#F2CC8F", "#81B29A", "#3D405B", "#F4F1DE", "#9C6644", "#6D597A", "#E5989B" };
        var materials = new Material[palette.Length];
        for (var i = 0; i < palette.Length; i++)
        {
            materials[i] = new Material("Bench" + i, PColor.ParseHex(palette[i]));
        }

        var glass = new Material("BenchGlass", new PColor(0.6f, 0.85f, 1f, 0.45f)) { Transparent = true };
        // Picks a grid with nearly square cells: 3000 objects give ceil(41.08) = 42 columns and 72
        // rows, cells of about 0.43 by 0.44. The count must be at least 1, as the next line
        // divides by columns.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count * 9f / 16f));
        var rows = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            // Fills row by row: with 42 columns, object 100 lands in column 16 of row 2. Depth
            // cycles through 0, 0.6, 1.2, 0.3 and 0.9.
            var c = i % columns;
            var r = i / columns;
            var obj = scene.Create("Prim" + i.ToString(CultureInfo.InvariantCulture));
            // All of it in the portrait view, so culling saves our renderer nothing here.
            obj.Transform.LocalPosition = new Vector3(
                (c + 0.5f - columns * 0.5f) * (WallWidth / columns),
                (r + 0.5f - rows * 0.5f) * (WallHeight / rows),
                (i * 7 % 5) * 0.3f);
            // Angles come from the index, not a random source, so equal counts build equal walls.
            // Object 30 gets 30 and 150 degrees.
            obj.Transform.LocalRotation = Platform.Mathematics.Rotations.Euler(i * 13 % 360, i * 29 % 360, 0f);
            obj.Transform.LocalScale = new Vector3(WallWidth / columns * 0.9f);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[i % meshes.Length];
            // One object in twenty is glass, 150 of 3000. The others change colour after every six
            // meshes, so shapes and colours combine: object 50 is a cylinder in the first colour.
            renderer.SharedMaterial = i % 20 == 7 ? glass : materials[(i / meshes.Length) % materials.Length];
        }
    }

    private static double Mean(double[] values)
    {
        double sum = 0;
        foreach (var v in values)
        {
            sum += v;
        }

        return values.Length == 0 ? double.NaN : sum / values.Length;
    }

    private static double P99(double[] values)
    {
        // Sorts a copy, leaving the caller's times in frame order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // With 300 values this picks index 297, the third largest; with 5 it picks the largest.
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))];
    }

    private static string? Option(string[] args, string name)
    {
        // The first occurrence wins, and a name standing last with no value counts as absent, so
        // the default applies.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Only a missing option falls back; text that isn't an integer throws.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
}
