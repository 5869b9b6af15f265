using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// Advances every active, enabled animator once per frame, after the frame calls, routines and frame tweens,
/// by the frame's scaled delta. Animators switched off during the walk (by an event receiver, say) leave a hole
/// that is closed after it; those switched on join the next frame.
/// An animator whose object lies outside the main camera's view (<see cref="AnimationView"/>, with
/// <see cref="ViewMargin"/>) still takes its transitions, plays on and raises its events, but its bones are left
/// as they are until it comes back into view: posing is most of an animator's cost, and on a tall wall most people
/// are out of sight. The camera's pose is the one of the frame before (the camera rig moves it when drawing),
/// which the margin covers.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Animator?> _animators = new();
    private RenderWorld? _renderWorld;
    private bool _walking;
    private bool _hasHoles;

    public AnimationSystem(Engine engine) => _engine = engine;

    /// <summary>How far outside the camera's view, in world units, an animator still poses: a person is about two tall.</summary>
    public float ViewMargin { get; set; } = 3f;

    /// <summary>Pose every animator every frame, seen or not (for tools that read bones of objects out of view).</summary>
    public bool PoseOutOfView { get; set; }

    public int ActiveAnimatorCount
    {
        get
        {
            var n = 0;
            foreach (var animator in _animators)
            {
                if (animator is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    void IEngineSystem.AfterFrameUpdate(float deltaTime)
    {
        _renderWorld ??= RenderWorld.Of(_engine);
        var view = PoseOutOfView ? AnimationView.Everything : AnimationView.Of(_renderWorld?.MainCamera, ViewMargin);
        _walking = true;
        var count = _animators.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (_animators[i] is { } animator)
                {
                    animator.Advance(deltaTime, view.Shows(animator.Transform.Position));
                }
            }
        }
        finally
        {
            _walking = false;
        }

        if (_hasHoles)
        {
            _animators.RemoveAll(static a => a is null);
            _hasHoles = false;
        }
    }

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Remove(Animator animator)
    {
        var index = _animators.IndexOf(animator);
        if (index < 0)
        {
            return;
        }

        if (_walking)
        {
            _animators[index] = null;
            _hasHoles = true;
        }
        else
        {
            _animators.RemoveAt(index);
        }
    }
}
