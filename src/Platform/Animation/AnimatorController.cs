namespace Platform.Animation;

public enum AnimatorParameterType
{
    /// <summary>Set until a transition consumes it or it is reset.</summary>
    Trigger,
    Float,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Id = Animator.NameId(name);
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }

    public int Id { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>A float's value after a rebind; unused for triggers.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}

/// <summary>
/// The animation of one kind of model: its parameters, and layers of state machines whose states play procedural
/// clips. Layer 0 is the base; later layers are overlays blended over it by their weight, on the bones their clips
/// drive. A controller is shared by every animator that plays it and is frozen once one of them first plays it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();
    private readonly Dictionary<int, int> _parameterById = new();
    private readonly List<string> _boneNames = new();
    private readonly Lock _freezing = new();
    private volatile bool _frozen;

    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Names of every bone some clip of this controller drives; filled when the controller is frozen.</summary>
    public IReadOnlyList<string> BoneNames => _boneNames;

    public bool IsFrozen => _frozen;

    public AnimatorController AddTrigger(string name)
    {
        Declare(name, AnimatorParameterType.Trigger, 0f);
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        Declare(name, AnimatorParameterType.Float, defaultValue);
        return this;
    }

    /// <summary>Adds a layer; the first one is the base layer, whose weight is always taken as 1.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        ThrowIfFrozen();
        var layer = new AnimatorLayer(this, name, _layers.Count, defaultWeight);
        _layers.Add(layer);
        return layer;
    }

    public AnimatorParameter? FindParameter(string name) => FindParameter(Animator.NameId(name));

    public AnimatorParameter? FindParameter(int id) => _parameterById.TryGetValue(id, out var index) ? _parameters[index] : null;

    internal int ParameterIndex(int id) => _parameterById.TryGetValue(id, out var index) ? index : -1;

    /// <summary>Declares <paramref name="name"/> if it is new; a name declared with another type is an authoring error.</summary>
    internal AnimatorParameter Declare(string name, AnimatorParameterType type, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        var existing = FindParameter(name);
        if (existing is not null)
        {
            if (existing.Type != type)
            {
                throw new InvalidOperationException($"Parameter '{name}' of '{Name}' is a {existing.Type}, not a {type}.");
            }

            return existing;
        }

        ThrowIfFrozen();
        var parameter = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        if (_parameterById.ContainsKey(parameter.Id))
        {
            throw new InvalidOperationException($"Parameter '{name}' of '{Name}' has the same id as '{FindParameter(parameter.Id)!.Name}'.");
        }

        _parameterById.Add(parameter.Id, parameter.Index);
        _parameters.Add(parameter);
        return parameter;
    }

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException($"Controller '{Name}' is in use by an animator and can no longer be changed.");
        }
    }

    /// <summary>
    /// Fixes the layout animators rely on: bone indices of every track, and no more edits. Engines on other threads
    /// may play the same controller first at the same moment: one of them lays it out, and the others wait for it,
    /// as an animator reads the layout as soon as this returns.
    /// </summary>
    internal void Freeze()
    {
        if (_frozen)
        {
            return;
        }

        lock (_freezing)
        {
            if (!_frozen)
            {
                LayOut();
                _frozen = true;
            }
        }
    }

    private void LayOut()
    {
        if (_layers.Count == 0)
        {
            throw new InvalidOperationException($"Controller '{Name}' has no layer.");
        }

        foreach (var layer in _layers)
        {
            if (layer.States.Count == 0)
            {
                throw new InvalidOperationException($"Layer '{layer.Name}' of '{Name}' has no state.");
            }

            foreach (var transition in layer.AnyStateTransitions)
            {
                transition.Freeze();
            }

            var anyTimed = false;
            foreach (var transition in layer.AnyStateTransitions)
            {
                anyTimed |= transition.ExitTime is not null;
            }

            foreach (var state in layer.States)
            {
                state.HasTimedTransitions = anyTimed;
                foreach (var transition in state.Transitions)
                {
                    transition.Freeze();
                    state.HasTimedTransitions |= transition.ExitTime is not null;
                }

                if (state.Clip is not { } clip)
                {
                    state.TrackBones = Array.Empty<int>();
                    continue;
                }

                clip.Freeze();
                var bones = new int[clip.Tracks.Count];
                for (var t = 0; t < bones.Length; t++)
                {
                    var name = clip.Tracks[t].BoneName;
                    var index = _boneNames.IndexOf(name);
                    if (index < 0)
                    {
                        index = _boneNames.Count;
                        _boneNames.Add(name);
                    }

                    bones[t] = index;
                }

                state.TrackBones = bones;
            }
        }
    }

    public override string ToString() => Name;
}

/// <summary>One layer: a state machine with a default state, transitions from any state and from given states.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();

    internal AnimatorLayer(AnimatorController controller, string name, int index, float defaultWeight)
    {
        ArgumentNullException.ThrowIfNull(name);
        Controller = controller;
        Name = name;
        Index = index;
        DefaultWeight = defaultWeight;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public int Index { get; }

    public float DefaultWeight { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state the layer starts in and returns to on a rebind: the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; private set; }

    /// <summary>Checked before the current state's own transitions, in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>Adds a state; without a clip it poses nothing (an empty overlay state, say).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        Controller.ThrowIfFrozen();
        if (FindState(name) is not null)
        {
            throw new InvalidOperationException($"Layer '{Name}' already has a state '{name}'.");
        }

        var state = new AnimatorState(this, name, clip, speed, _states.Count);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorLayer SetDefaultState(AnimatorState state)
    {
        Controller.ThrowIfFrozen();
        DefaultState = Own(state);
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>A transition into <paramref name="to"/> that may be taken from whatever state the layer is in.</summary>
    public AnimatorTransition FromAnyState(AnimatorState to)
    {
        Controller.ThrowIfFrozen();
        var transition = new AnimatorTransition(this, null, Own(to));
        _anyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public AnimatorTransition Transition(AnimatorState from, AnimatorState to)
    {
        Controller.ThrowIfFrozen();
        var transition = new AnimatorTransition(this, Own(from), Own(to));
        from.AddTransition(transition);
        return transition;
    }

    private AnimatorState Own(AnimatorState state) =>
        state.Layer == this ? state : throw new ArgumentException($"State '{state.Name}' belongs to another layer.", nameof(state));

    public override string ToString() => Name;
}

public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, float speed, int index)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(speed >= 0f) || !float.IsFinite(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "State speed must be finite and not negative.");
        }

        Layer = layer;
        Name = name;
        NameId = Animator.NameId(name);
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    public int NameId { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's playback speed while this state plays.</summary>
    public float Speed { get; }

    /// <summary>Transitions leaving this state, checked after the layer's any-state transitions.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int Index { get; }

    /// <summary>Cycle length in seconds; a state without a clip counts one second per cycle.</summary>
    internal float Duration => Clip?.Duration ?? 1f;

    // Controller bone index of each track of the clip; set when the controller is frozen.
    internal int[] TrackBones = Array.Empty<int>();

    // Whether a transition that may leave this state (its own or the layer's any-state ones) waits for an exit
    // time, so becomes ready as time passes; set when the controller is frozen.
    internal bool HasTimedTransitions;

    internal void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    public override string ToString() => Name;
}
