using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Everything drawable that is active right now: renderers, cameras and lights join on activation and leave on
/// deactivation, so the front end walks these lists each frame instead of the scene tree. Lists are edited in
/// place (swap-remove), so their order is not meaningful.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly List<MeshRenderer> _renderers = new();

    // Beside each listed renderer, at the same index: its world box and what the box was made from. Culling reads
    // these in a row and touches a renderer only when its transform or mesh moved on, or when it is in view: most
    // of a level stands still, and walking every renderer's own objects each frame was most of deciding what to draw.
    private CullEntry[] _cull = new CullEntry[256];
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>The active camera tagged "MainCamera", else the first active camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            foreach (var camera in _cameras)
            {
                if (!camera.Enabled)
                {
                    continue;
                }

                if (camera.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }

                fallback ??= camera;
            }

            return fallback;
        }
    }

    /// <summary>The light of the scene: the first active, enabled directional light.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            foreach (var light in _lights)
            {
                if (light.Enabled)
                {
                    return light;
                }
            }

            return null;
        }
    }

    public static RenderWorld? Of(Engine engine) => engine.GetSystem<RenderWorld>();

    /// <summary>
    /// Adds to <paramref name="visible"/>, in list order, every listed renderer whose world box meets
    /// <paramref name="frustum"/>, and returns how many were outside it. Whether a renderer is drawable (enabled,
    /// with mesh and material) is left to the caller, which looks only at the ones in view.
    /// </summary>
    public int Cull(in ViewFrustum frustum, List<MeshRenderer> visible)
    {
        var outside = 0;
        var entries = _cull.AsSpan(0, _renderers.Count);
        for (var i = 0; i < entries.Length; i++)
        {
            if (i + PrefetchAhead < entries.Length)
            {
                Prefetch(entries[i + PrefetchAhead].Transform);
            }

            ref var entry = ref entries[i];
            if (entry.Stale || entry.Transform.Version != entry.TransformVersion || (entry.Mesh is { } mesh && mesh.Version != entry.MeshVersion))
            {
                Measure(ref entry, _renderers[i]);
            }

            if (frustum.Intersects(entry.Box))
            {
                visible.Add(_renderers[i]);
            }
            else
            {
                outside++;
            }
        }

        return outside;
    }

    // How many entries ahead a transform is asked for: enough to hide a miss behind the boxes tested meanwhile.
    private const int PrefetchAhead = 8;

    // Asks for the lines of a transform a few entries ahead. Its version is read for every renderer every frame, and
    // in the window, with the rasteriser's threads between frames, it was a cache miss nearly every time (some 0.05 ms
    // of Level12's cull). The object's address is only a hint to the processor: if a collection moves the object
    // meanwhile, the prefetch fetches a stale line and nothing else happens.
    private static unsafe void Prefetch(Transform transform)
    {
        if (Sse.IsSupported)
        {
            var address = (byte*)Unsafe.As<Transform, nint>(ref transform);
            Sse.Prefetch0(address);
            Sse.Prefetch0(address + 64);
            Sse.Prefetch0(address + 128);
        }
    }

    /// <summary>The renderer's box must be made again before it is culled next (its mesh was swapped).</summary>
    internal void Restale(MeshRenderer renderer)
    {
        var i = renderer.WorldSlot - 1;
        if (i >= 0 && i < _renderers.Count && _renderers[i] == renderer)
        {
            _cull[i].Stale = true;
        }
    }

    // A skinned renderer's drawn mesh is remade from its weights on reading, so it is measured every time.
    private static void Measure(ref CullEntry entry, MeshRenderer renderer)
    {
        entry.Box = renderer.Bounds;
        entry.TransformVersion = entry.Transform.Version;
        entry.Mesh = renderer.Mesh;
        entry.MeshVersion = entry.Mesh?.Version ?? 0;
        entry.Stale = renderer is SkinnedMeshRenderer;
    }

    internal void Add(DrawnComponent drawn)
    {
        switch (drawn)
        {
            case MeshRenderer renderer:
                Add(renderer);
                break;
            case Camera camera:
                AddOnce(_cameras, camera);
                break;
            case DirectionalLight light:
                AddOnce(_lights, light);
                break;
        }
    }

    internal void Remove(DrawnComponent drawn)
    {
        switch (drawn)
        {
            case MeshRenderer renderer:
                Remove(renderer);
                break;
            case Camera camera:
                _cameras.Remove(camera); // keeps order: the first camera is the fallback main
                break;
            case DirectionalLight light:
                _lights.Remove(light);
                break;
        }
    }

    // Renderers remember their slot (plus one; 0 is "not listed") so joining and leaving cost O(1) in big scenes.
    private void Add(MeshRenderer renderer)
    {
        if (renderer.WorldSlot != 0)
        {
            return;
        }

        _renderers.Add(renderer);
        renderer.WorldSlot = _renderers.Count;
        if (_cull.Length < _renderers.Count)
        {
            Array.Resize(ref _cull, _cull.Length * 2);
        }

        _cull[_renderers.Count - 1] = new CullEntry { Transform = renderer.Transform, Stale = true };
    }

    private void Remove(MeshRenderer renderer)
    {
        var i = renderer.WorldSlot - 1;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != renderer)
        {
            return;
        }

        var last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        _cull[i] = _cull[last];
        _cull[last] = default;
        moved.WorldSlot = i + 1;
        _renderers.RemoveAt(last);
        renderer.WorldSlot = 0;
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}

/// <summary>A listed renderer's world box, and the transform and mesh versions it was made at.</summary>
internal struct CullEntry
{
    public Transform Transform;
    public Mesh? Mesh;
    public Bounds Box;
    public int TransformVersion;
    public int MeshVersion;

    // Made again at the next cull whatever the versions say: new in the list, its mesh swapped, or skinned.
    public bool Stale;
}

/// <summary>Adds the drawing-side systems (render lists, camera rig, particles) to a new engine.</summary>
public static class RenderSystems
{
    public static void AddTo(Engine engine)
    {
        engine.AddSystem(new RenderWorld());
        engine.AddSystem(new Cameras.CameraRig(engine));
        engine.AddSystem(new Particles.ParticleSimulation(engine));
    }
}
