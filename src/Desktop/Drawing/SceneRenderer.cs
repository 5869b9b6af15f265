using System.Numerics;
using Platform;
using Platform.Particles;
using Platform.Rendering;
using Raylib_cs;
using PColor = Platform.Mathematics.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Desktop.Drawing;

/// <summary>
/// Draws the engine's render lists with Raylib: opaque meshes sorted by material and mesh (blending off), then the
/// sky gradient behind them wherever they left the screen uncovered, then transparent ones back to front, then
/// particles as billboards. Meshes go through <see cref="LitPass"/>, which keeps the program bound and sets per draw
/// only what changed. Everything outside the main camera's view is culled by its bounds. Runs inside the engine's
/// drawing moment; nothing here allocates once the lists have grown.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly ParticleDrawer _particles = new();
    private readonly LitPass _pass = new();
    private Shader _shader;
    private RMaterial _material;
    private FrameLocations _locs;
    private readonly DrawList _list = new();
    private bool _loaded;
    private Vector3 _lastEye;
    private Quaternion _lastRotation = Quaternion.Identity;

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// Keeps the frame's draw list after <see cref="Draw"/> until <see cref="ReplayDirect"/> has drawn it again
    /// (the benchmark's comparison with plain Raylib calls); off in play.
    /// </summary>
    public bool KeepListForReplay { get; set; }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Triangles of the renderers drawn in the last frame.</summary>
    public long TrianglesLastFrame { get; private set; }

    /// <summary>Renderers culled in the last frame.</summary>
    public int CulledLastFrame { get; private set; }

    /// <summary>True when the last frame had a main camera (and <see cref="LastView"/> is its view).</summary>
    public bool DrewView { get; private set; }

    /// <summary>True when the last frame's UI hid the world, so no renderer was drawn (the view was still worked out).</summary>
    public bool HidLastFrame { get; private set; }

    /// <summary>The view and projection of the last drawn frame.</summary>
    public Matrix4x4 LastView { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 LastProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>The shared lit material (our shader); the renderer benchmark draws its direct calls through it too.</summary>
    public RMaterial LitMaterial => _material;

    /// <summary>Sets the colour a material draws with (its diffuse map's colour).</summary>
    public static void SetDiffuse(RMaterial material, RColor color) => material.Maps[0].Color = color;

    /// <summary>The uploaded copy of a mesh (uploaded on first use).</summary>
    public Raylib_cs.Mesh GpuMeshOf(Platform.Rendering.Mesh mesh) => _meshes.Get(mesh);

    /// <summary>Sets the per-frame light, fog and eye uniforms of <see cref="LitMaterial"/>.</summary>
    public void PrepareFrame(Engine engine, Vector3 eye)
    {
        var world = RenderWorld.Of(engine);
        SetFrameUniforms(engine.Render, world?.Sun, eye);
    }

    /// <summary>Begins 3D drawing with a view and projection made by <see cref="ViewMath"/>.</summary>
    public static void BeginView(in Matrix4x4 view, in Matrix4x4 projection) => Begin3D(view, projection);

    /// <summary>Compiles the shader and makes the textures; needs a window.</summary>
    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locs = FrameLocations.Of(_shader);
        _pass.Load(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _particles.Load();
        _loaded = true;
    }

    /// <summary>
    /// Draws the frame into the current render target of <paramref name="width"/> x <paramref name="height"/>;
    /// <paramref name="shake"/> moves the view along the camera's right and up axes.
    /// </summary>
    /// <param name="worldHidden">
    /// The UI covers the whole screen this frame: the view is worked out (world-placed UI keeps its place) but no
    /// renderer is drawn.
    /// </param>
    public void Draw(Engine engine, int width, int height, Vector2 shake = default, bool worldHidden = false)
    {
        var settings = engine.Render;
        var world = RenderWorld.Of(engine);
        var camera = world?.MainCamera;
        SkyColors(settings, out var skyTop, out var skyBottom);
        Raylib.ClearBackground(skyBottom);
        if (!_loaded || world is null || camera is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, skyTop, skyBottom);
            DrawnLastFrame = 0;
            DrawCallsLastFrame = 0;
            TrianglesLastFrame = 0;
            DrewView = false;
            return;
        }

        DrewView = true;

        camera.PixelWidth = width;
        camera.PixelHeight = height;
        var rotation = camera.Transform.Rotation;
        var position = camera.Transform.Position +
            Vector3.Transform(Vector3.UnitX, rotation) * shake.X + Vector3.Transform(Vector3.UnitY, rotation) * shake.Y;
        var aspect = height > 0 ? (float)width / height : 1f;
        var view = ViewMath.View(position, rotation);
        var projection = ViewMath.Projection(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
        LastView = view;
        LastProjection = projection;
        _lastEye = position;
        _lastRotation = rotation;
        HidLastFrame = worldHidden;
        if (worldHidden)
        {
            _list.Release();
            DrawnLastFrame = 0;
            DrawCallsLastFrame = 0;
            TrianglesLastFrame = 0;
            CulledLastFrame = 0;
            return;
        }

        var frustum = ViewFrustum.For(position, rotation, camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        _list.Build(world, frustum, position, forward);
        DrawnLastFrame = _list.OpaqueCount + _list.BlendedCount;
        CulledLastFrame = _list.Culled;
        TrianglesLastFrame = _list.Triangles;

        _meshes.BeginFrame();
        SetFrameUniforms(settings, world.Sun, position);
        Begin3D(view, projection);
        Rlgl.EnableBackfaceCulling();
        // Opaque surfaces replace what is behind them: without blending the rasteriser skips reading the target.
        Rlgl.DisableColorBlend();
        _pass.Begin(view, projection);
        for (var i = 0; i < _list.OpaqueCount; i++)
        {
            Submit(_list.Opaque(i));
        }

        _pass.End();
        Rlgl.EnableColorBlend();
        DrawSkyBehind(skyTop, skyBottom, view, projection);
        Rlgl.DisableDepthMask();
        _pass.Begin(view, projection);
        for (var i = 0; i < _list.BlendedCount; i++)
        {
            Submit(_list.Blended(i));
        }

        _pass.End();
        DrawCallsLastFrame = _list.OpaqueCount + _list.BlendedCount;
        var simulation = engine.GetSystem<ParticleSimulation>();
        if (simulation is not null)
        {
            Rlgl.DisableBackfaceCulling();
            _particles.Draw(simulation.Systems, rotation);
            Rlgl.EnableBackfaceCulling();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        if (!KeepListForReplay)
        {
            _list.Release();
        }
    }

    /// <summary>
    /// Draws the last frame's draw list again the plain way: one <c>DrawMesh</c> per renderer in list order with the
    /// one lit material (no batching, no merging), in the same GL state as ours: opaque meshes without blending, the
    /// sky behind them, blended ones without depth writes, then the same particles. The yardstick our renderer is
    /// measured against; needs <see cref="KeepListForReplay"/>. Returns the draw calls it made.
    /// </summary>
    public int ReplayDirect(Engine engine, int width, int height)
    {
        SkyColors(engine.Render, out var skyTop, out var skyBottom);
        Raylib.ClearBackground(skyBottom);
        if (!_loaded || !DrewView)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, skyTop, skyBottom);
            _list.Release();
            return 0;
        }

        if (HidLastFrame)
        {
            // Our frame drew no world under the covering UI; neither does the plain one.
            return 0;
        }

        var world = RenderWorld.Of(engine);
        SetFrameUniforms(engine.Render, world?.Sun, _lastEye);
        Begin3D(LastView, LastProjection);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var calls = 0;
        for (var i = 0; i < _list.OpaqueCount; i++)
        {
            DrawPlain(_list.Opaque(i));
            calls++;
        }

        Rlgl.EnableColorBlend();
        DrawSkyBehind(skyTop, skyBottom, LastView, LastProjection);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _list.BlendedCount; i++)
        {
            DrawPlain(_list.Blended(i));
            calls++;
        }

        var simulation = engine.GetSystem<ParticleSimulation>();
        if (simulation is not null)
        {
            Rlgl.DisableBackfaceCulling();
            _particles.Draw(simulation.Systems, _lastRotation);
            Rlgl.EnableBackfaceCulling();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        _list.Release();
        return calls;
    }

    // One renderer, one call; a mirrored object turns its triangles inside out, so the other side is culled for it.
    private void DrawPlain(MeshRenderer r)
    {
        var matrix = r.Transform.LocalToWorld;
        var flip = matrix.GetDeterminant() < 0f;
        if (flip)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(0);
        }

        _material.Maps[0].Color = ToRaylib(r.SharedMaterial!.MainColor);
        Raylib.DrawMesh(_meshes.Get(r.DrawnMesh!), _material, Matrix4x4.Transpose(matrix));
        if (flip)
        {
            Rlgl.SetCullFace(1);
        }
    }

    /// <summary>Sets up 3D drawing with our own matrices (the mirror included); end with <see cref="Raylib.EndMode3D"/>.</summary>
    internal static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    internal void SetFrameUniforms(RenderSettings settings, DirectionalLight? sun, Vector3 eye)
    {
        var direction = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lightColor = sun is not null ? Scale(sun.Color, sun.Intensity) : new Vector3(0.9f);
        var ambient = Scale(settings.AmbientColor, 1f) + (sun is not null ? Scale(sun.Color, sun.Ambient * sun.Intensity) : Vector3.Zero);
        var fog = Scale(settings.FogColor, 1f);
        var fogParams = new Vector3(settings.FogStart, settings.FogEnd, settings.FogEnabled ? 1f : 0f);
        _locs.Set(_shader, direction, lightColor, ambient, fog, fogParams, eye);
    }

    /// <summary>Where the per-frame uniforms of one shader live.</summary>
    private struct FrameLocations
    {
        public int LightDirection, LightColor, Ambient, FogColor, FogParams, ViewPosition;

        public static FrameLocations Of(Shader shader) => new()
        {
            LightDirection = Raylib.GetShaderLocation(shader, "lightDirection"),
            LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambientColor"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogParams = Raylib.GetShaderLocation(shader, "fogParams"),
            ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition"),
        };

        public readonly void Set(Shader shader, Vector3 direction, Vector3 lightColor, Vector3 ambient, Vector3 fog, Vector3 fogParams, Vector3 eye)
        {
            Raylib.SetShaderValue(shader, LightDirection, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, LightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, FogColor, fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, FogParams, fogParams, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ViewPosition, eye, ShaderUniformDataType.Vec3);
        }
    }

    private void Submit(MeshRenderer r) =>
        _pass.Draw(_meshes.Get(r.DrawnMesh!), r.Transform.LocalToWorld, ToRaylib(r.SharedMaterial!.MainColor));

    // The sky as a screen-filling quad on the far plane, drawn after the opaque pass with the depth test: it colours
    // only the pixels no surface covered. At the wall's height that is few or none, where a gradient drawn first
    // would shade every pixel of the screen once more. The depth clear at the frame's start leaves the far value.
    private static void DrawSkyBehind(RColor top, RColor bottom, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        // Just short of the far plane, so the test passes on cleared depth whether it is "less" or "less or equal".
        const float Far = 0.999999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, Far);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, Far);
        Rlgl.Vertex3f(1f, -1f, Far);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, Far);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private static void SkyColors(RenderSettings settings, out RColor top, out RColor bottom)
    {
        var sky = settings.SkyMaterial;
        if (sky is not null && sky.Kind == MaterialKind.SkyGradient)
        {
            top = ToRaylib(sky.SkyTopColor);
            bottom = ToRaylib(sky.SkyBottomColor);
        }
        else if (sky is not null)
        {
            // A plain sky material: its colour overhead, settling into the fog toward the horizon.
            top = ToRaylib(sky.MainColor);
            bottom = ToRaylib(PColor.Lerp(sky.MainColor, settings.FogColor, 0.5f));
        }
        else
        {
            // No sky material: the background colour fading into the fog at the bottom.
            top = ToRaylib(settings.BackgroundColor);
            bottom = ToRaylib(settings.FogColor);
        }
    }

    private static Vector3 Scale(PColor c, float k) => new(c.R * k, c.G * k, c.B * k);

    public static RColor ToRaylib(PColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        _meshes.Dispose();
        _particles.Unload();
        Raylib.UnloadShader(_shader);
        _loaded = false;
    }
}
