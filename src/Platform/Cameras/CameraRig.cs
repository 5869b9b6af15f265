using Platform.Rendering;

namespace Platform.Cameras;

/// <summary>
/// Drives the main camera from the live virtual camera each frame, after the game's after-frame calls (followers
/// move their targets there) and before the front end draws: it listens to the engine's drawing moment, and being
/// added with the engine it is called before any front end that subscribes later.
/// </summary>
public sealed class CameraRig : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<VirtualCamera> _cameras = new();
    private long _activations;
    private VirtualCamera? _previous;
    private System.Numerics.Vector3 _blendFromPosition;
    private System.Numerics.Quaternion _blendFromRotation;
    private float _blendFromFov;
    private float _blendElapsed;
    private float _blendSeconds;

    public CameraRig(Engine engine)
    {
        _engine = engine;
        engine.Drawing += Update;
    }

    /// <summary>Seconds a switch between set-ups takes, for a set-up without its own <see cref="VirtualCamera.BlendIn"/>; 0 cuts at once.</summary>
    public float BlendSeconds { get; set; }

    /// <summary>The set-up driving the main camera after the last update.</summary>
    public VirtualCamera? Live { get; private set; }

    /// <summary>
    /// Whether the main camera shows the chosen set-up as it is: no switch waiting for the next update and no blend
    /// under way. What is laid out around the view's figures waits for this (a hint kept clear of the climber).
    /// </summary>
    public bool IsSettled => Live == Choose() && (_blendSeconds <= 0f || _blendElapsed >= _blendSeconds);

    internal void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }

        camera.ActivationOrder = ++_activations;
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    /// <summary>The active set-up with the highest priority, the latest activated among equals.</summary>
    public VirtualCamera? Choose()
    {
        VirtualCamera? best = null;
        foreach (var camera in _cameras)
        {
            if (!camera.Enabled)
            {
                continue;
            }

            if (best is null || camera.Priority > best.Priority ||
                (camera.Priority == best.Priority && camera.ActivationOrder > best.ActivationOrder))
            {
                best = camera;
            }
        }

        return best;
    }

    /// <summary>Moves the set-ups and the main camera; runs once per frame.</summary>
    public void Update()
    {
        var dt = _engine.Time.FrameDelta;
        var main = RenderWorld.Of(_engine)?.MainCamera;
        var aspect = main?.Aspect ?? 1f;
        foreach (var camera in _cameras)
        {
            if (camera.Enabled)
            {
                camera.Step(dt, aspect);
            }
        }

        var live = Choose();
        if (live != Live)
        {
            _previous = Live;
            _blendSeconds = live?.BlendIn ?? BlendSeconds;
            // From a set-up that is gone (its scene was unloaded) there is nothing to blend from: the view cuts.
            if (main is not null && _previous is not null && !_previous.IsDestroyed && _blendSeconds > 0f)
            {
                _blendFromPosition = main.Transform.Position;
                _blendFromRotation = main.Transform.Rotation;
                _blendFromFov = main.FieldOfView;
                _blendElapsed = 0f;
            }
            else
            {
                _blendElapsed = float.MaxValue;
            }

            Live = live;
        }

        if (live is null || main is null || main.SceneObject == live.SceneObject)
        {
            return;
        }

        var t = live.Transform;
        _blendElapsed = _blendElapsed == float.MaxValue ? float.MaxValue : _blendElapsed + dt;
        if (_blendSeconds > 0f && _blendElapsed < _blendSeconds)
        {
            var k = _blendElapsed / _blendSeconds;
            k = k * k * (3f - 2f * k);
            main.Transform.Position = System.Numerics.Vector3.Lerp(_blendFromPosition, t.Position, k);
            main.Transform.Rotation = System.Numerics.Quaternion.Slerp(_blendFromRotation, t.Rotation, k);
            main.FieldOfView = _blendFromFov + (live.FieldOfView - _blendFromFov) * k;
            return;
        }

        main.Transform.Position = t.Position;
        main.Transform.Rotation = t.Rotation;
        main.FieldOfView = live.FieldOfView;
    }
}
