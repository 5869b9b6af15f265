namespace Platform.Animation;

public enum AnimatorConditionKind
{
    /// <summary>The trigger is set; taking the transition consumes it.</summary>
    Trigger,

    /// <summary>The float is greater than the threshold.</summary>
    Greater,

    /// <summary>The float is less than the threshold.</summary>
    Less,
}

public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, int ParameterId, float Threshold);

/// <summary>
/// A move from one state (or any state) to another, taken when every condition holds and, if it has one, once
/// the current state has played up to its exit time. It cross-fades over <see cref="Duration"/> seconds of playback.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorLayer _layer;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorLayer layer, AnimatorState? from, AnimatorState to)
    {
        _layer = layer;
        From = from;
        To = to;
        CanTransitionToSelf = from is not null && from == to;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    // The controller's index of each condition's parameter, in condition order; set when the controller is frozen,
    // so checking a transition every frame reads arrays instead of looking names up.
    internal int[] ParameterIndices = Array.Empty<int>();

    internal void Freeze()
    {
        var indices = new int[_conditions.Count];
        for (var c = 0; c < indices.Length; c++)
        {
            indices[c] = _layer.Controller.ParameterIndex(_conditions[c].ParameterId);
        }

        ParameterIndices = indices;
    }

    /// <summary>Cross-fade time in seconds of playback; 0 cuts at once.</summary>
    public float Duration { get; private set; }

    /// <summary>Normalised time of the current state before which the transition is not taken; null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Whether a transition from any state may restart the state the layer is already in.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition OnTrigger(string trigger)
    {
        var parameter = _layer.Controller.Declare(trigger, AnimatorParameterType.Trigger, 0f);
        return Add(new AnimatorCondition(AnimatorConditionKind.Trigger, parameter.Id, 0f));
    }

    public AnimatorTransition WhenGreater(string floatName, float threshold) => AddFloat(floatName, AnimatorConditionKind.Greater, threshold);

    public AnimatorTransition WhenLess(string floatName, float threshold) => AddFloat(floatName, AnimatorConditionKind.Less, threshold);

    public AnimatorTransition Fade(float seconds)
    {
        _layer.Controller.ThrowIfFrozen();
        Duration = seconds >= 0f && float.IsFinite(seconds) ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Fade time must be finite and not negative.");
        return this;
    }

    /// <summary>Waits until the current state has played to <paramref name="normalizedTime"/> (1 = the end of its first cycle).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        _layer.Controller.ThrowIfFrozen();
        ExitTime = normalizedTime >= 0f && float.IsFinite(normalizedTime) ? normalizedTime : throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit time must be finite and not negative.");
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        _layer.Controller.ThrowIfFrozen();
        CanTransitionToSelf = allow;
        return this;
    }

    private AnimatorTransition AddFloat(string name, AnimatorConditionKind kind, float threshold)
    {
        var parameter = _layer.Controller.Declare(name, AnimatorParameterType.Float, 0f);
        return Add(new AnimatorCondition(kind, parameter.Id, threshold));
    }

    private AnimatorTransition Add(AnimatorCondition condition)
    {
        _layer.Controller.ThrowIfFrozen();
        _conditions.Add(condition);
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any"} -> {To.Name}";
}
