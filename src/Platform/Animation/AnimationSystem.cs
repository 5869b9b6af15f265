namespace Platform.Animation;

/// <summary>
/// Advances every active, enabled animator once per frame, after the frame calls, routines and frame tweens,
/// by the frame's scaled delta. Animators switched off during the walk (by an event receiver, say) leave a hole
/// that is closed after it; those switched on join the next frame.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _walking;
    private bool _hasHoles;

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
        _walking = true;
        var count = _animators.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                _animators[i]?.Advance(deltaTime);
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
