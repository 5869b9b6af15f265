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
