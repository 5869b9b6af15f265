using System.Numerics;
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones under its scene object: parameters by name id
/// (triggers and floats), a weight per layer, a playback speed, and key-frame events delivered to the
/// <see cref="IAnimationEventReceiver"/> components of its object. Each frame it takes at most one transition per
/// layer, advances by the frame's delta times <see cref="Speed"/>, raises the events passed, and poses the bones.
/// A disabled animator neither advances nor poses (the bones keep their last pose, for a ragdoll to take over);
/// its parameters can still be set. Out of the camera's view it advances without posing (see <see cref="AnimationSystem"/>),
/// and poses once more when it is disabled, so the bones it leaves show its current state.
/// Bones are looked up by name under the object at the first update after the controller is set, and again on
/// <see cref="Rebind"/> (call it when a model's bones appear later). Clips rotate bones on top of the rest pose
/// found then; every bound bone is written each update, so a bone no clip drives goes back to rest.
/// Events of an overlay layer are raised only while its weight is above 0. A transition taken during a
/// cross-fade starts from the current state; the state it was fading out of is dropped.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private float _speed = 1f;

    // Runtime state: a clone starts afresh from the controller's defaults.
    [NotCloned]
    private bool _initialised;

    [NotCloned]
    private bool _bound;

    [NotCloned]
    private int _runtimeVersion;

    // Counts changes of triggers and floats: a layer whose transitions all failed since the last change, and none
    // of which waits for an exit time, need not be checked again.
    [NotCloned]
    private int _parameterChanges;

    [NotCloned]
    private float[]? _floats;

    [NotCloned]
    private bool[]? _triggers;

    [NotCloned]
    private float[]? _layerWeights;

    [NotCloned]
    private LayerPlayback[]? _layers;

    [NotCloned]
    private Transform?[]? _bones;

    [NotCloned]
    private BonePose[]? _rest;

    // The bones' hierarchy at binding, for marking a posed skeleton moved once per subtree (see Apply).
    [NotCloned]
    private int[]? _parentBone;

    [NotCloned]
    private int[]? _parentFirst;

    [NotCloned]
    private bool[]? _moved;

    [NotCloned]
    private bool[]? _underMoved;

    [NotCloned]
    private BonePose[]? _result;

    [NotCloned]
    private BonePose[]? _sampleA;

    [NotCloned]
    private BonePose[]? _sampleB;

    [NotCloned]
    private int[]? _visited;

    // Bones whose entry in _result belongs to the current pose; every other bone is at rest. Saves copying the whole
    // rest pose into _result before each pose.
    [NotCloned]
    private int[]? _posed;

    [NotCloned]
    private int _poseStamp;

    [NotCloned]
    private bool _hasPosed;

    [NotCloned]
    private AnimationSystem? _system;

    [NotCloned]
    private int _stamp;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value)
            {
                return;
            }

            RestoreRestPose();
            _controller = value;
            _initialised = false;
            _bound = false;
            _runtimeVersion++;
        }
    }

    /// <summary>Playback speed: 1 is normal, 0 holds; below 0 counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Speed must be finite.");
    }

    public int LayerCount => _controller?.Layers.Count ?? 0;

    /// <summary>Bones of the controller found under this object at the last binding.</summary>
    public int BoundBoneCount
    {
        get
        {
            var n = 0;
            if (_bones is not null)
            {
                foreach (var bone in _bones)
                {
                    if (bone is not null)
                    {
                        n++;
                    }
                }
            }

            return n;
        }
    }

    /// <summary>The id of a parameter or state name: 32-bit FNV-1a over its UTF-16 code units. Pure; compute it once and keep it.</summary>
    public static int NameId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = (hash ^ (byte)c) * 16777619u;
                hash = (hash ^ (byte)(c >> 8)) * 16777619u;
            }

            return (int)hash;
        }
    }

    public bool HasParameter(int id) => _controller is not null && _controller.ParameterIndex(id) >= 0;

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset. Unknown ids are ignored.</summary>
    public void SetTrigger(int id)
    {
        var index = ParameterIndex(id, AnimatorParameterType.Trigger);
        if (index >= 0)
        {
            _triggers![index] = true;
            _parameterChanges++;
        }
    }

    public void SetTrigger(string name) => SetTrigger(NameId(name));

    public void ResetTrigger(int id)
    {
        var index = ParameterIndex(id, AnimatorParameterType.Trigger);
        if (index >= 0)
        {
            _triggers![index] = false;
            _parameterChanges++;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(NameId(name));

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(int id)
    {
        var index = ParameterIndex(id, AnimatorParameterType.Trigger);
        return index >= 0 && _triggers![index];
    }

    public bool IsTriggerSet(string name) => IsTriggerSet(NameId(name));

    public void SetFloat(int id, float value)
    {
        var index = ParameterIndex(id, AnimatorParameterType.Float);
        if (index >= 0)
        {
            _floats![index] = value;
            _parameterChanges++;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(NameId(name), value);

    public float GetFloat(int id)
    {
        var index = ParameterIndex(id, AnimatorParameterType.Float);
        return index >= 0 ? _floats![index] : 0f;
    }

    public float GetFloat(string name) => GetFloat(NameId(name));

    /// <summary>The weight as set (any value is kept); blending clamps it to 0..1. Layer 0 always blends fully.</summary>
    public float GetLayerWeight(int layer)
    {
        EnsureInitialised();
        return _layerWeights![CheckLayer(layer)];
    }

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureInitialised();
        _layerWeights![CheckLayer(layer)] = float.IsFinite(weight) ? weight : throw new ArgumentOutOfRangeException(nameof(weight), weight, "Weight must be finite.");
    }

    /// <summary>The state the layer plays (the destination while it cross-fades).</summary>
    public AnimatorState GetCurrentState(int layer)
    {
        var index = CheckLayer(layer);
        EnsureInitialised();
        return _controller!.Layers[index].States[_layers![index].State];
    }

    public string GetCurrentStateName(int layer) => GetCurrentState(layer).Name;

    public bool IsInState(int layer, string stateName) => GetCurrentState(layer).Name == stateName;

    /// <summary>Normalised time of the layer's current state: cycles played since it was entered (1.5 is halfway through the second).</summary>
    public float GetNormalizedTime(int layer)
    {
        EnsureInitialised();
        return _layers![CheckLayer(layer)].Time;
    }

    public bool IsInTransition(int layer)
    {
        EnsureInitialised();
        return _layers![CheckLayer(layer)].FromState >= 0;
    }

    /// <summary>
    /// Back to the start: bones to their rest pose and found again by name, every layer in its default state at
    /// time 0, weights and parameters at the controller's defaults, triggers cleared.
    /// </summary>
    public void Rebind()
    {
        RestoreRestPose();
        _initialised = false;
        _bound = false;
        _runtimeVersion++;
        EnsureInitialised();
        EnsureBound();
    }

    protected internal override void OnActivate()
    {
        _system ??= Engine.GetSystem<AnimationSystem>();
        _system?.Add(this);
    }

    protected internal override void OnDeactivate()
    {
        // Whatever takes the bones over next (a ragdoll, a hand-set pose) starts from where the animation is now,
        // seen or not.
        if (!SceneObject.IsBeingDestroyed)
        {
            CatchUpPose();
        }

        _system?.Remove(this);
    }

    /// <summary>Whether the bones show the animator's current state (false after updates that skipped posing).</summary>
    public bool IsPoseCurrent { get; private set; }

    /// <summary>
    /// One animation update of <paramref name="deltaTime"/> seconds (before the speed is applied). Without
    /// <paramref name="pose"/> it moves on (transitions, time, events) but leaves the bones as they are, for an
    /// animator nobody sees; the first update of a binding always poses.
    /// </summary>
    internal void Advance(float deltaTime, bool pose = true)
    {
        if (_controller is null || !IsActiveAndEnabled)
        {
            return;
        }

        EnsureInitialised();
        EnsureBound();
        var version = _runtimeVersion;
        var step = MathF.Max(0f, deltaTime) * MathF.Max(0f, _speed);
        var layers = _controller.Layers;

        for (var l = 0; l < layers.Count; l++)
        {
            ref var playback = ref _layers![l];
            TakeTransition(layers[l], ref playback);
            var state = layers[l].States[playback.State];
            var from = playback.Time;
            playback.Time += step * state.Speed / state.Duration;
            if (playback.FromState >= 0)
            {
                var leaving = layers[l].States[playback.FromState];
                playback.FromTime += step * leaving.Speed / leaving.Duration;
                playback.FadeElapsed += step;
                if (playback.FadeElapsed >= playback.FadeDuration)
                {
                    playback.FromState = -1;
                }
            }

            var fresh = playback.Fresh;
            playback.Fresh = false;
            if (state.Clip is { Events.Count: > 0 } clip && (l == 0 || _layerWeights![l] > 0f))
            {
                RaiseEvents(clip, from, playback.Time, fresh);

                // A receiver may have switched this animator off, destroyed it or rebound it.
                if (version != _runtimeVersion || !IsActiveAndEnabled)
                {
                    return;
                }
            }
        }

        if (pose || !_hasPosed)
        {
            Pose(layers);
            _hasPosed = true;
            IsPoseCurrent = true;
        }
        else
        {
            IsPoseCurrent = false;
        }
    }

    // Poses the bones for the state the animator is in now, if updates out of view left them behind.
    private void CatchUpPose()
    {
        if (IsPoseCurrent || !_bound || !_initialised || _controller is null || IsDestroyed)
        {
            return;
        }

        Pose(_controller.Layers);
        IsPoseCurrent = true;
    }

    private void TakeTransition(AnimatorLayer layer, ref LayerPlayback playback)
    {
        var current = layer.States[playback.State];
        if (playback.Checked && playback.CheckedChanges == _parameterChanges && !current.HasTimedTransitions)
        {
            return;
        }

        var chosen = FirstReady(layer.AnyStateTransitions, current, playback.Time) ?? FirstReady(current.Transitions, current, playback.Time);
        if (chosen is null)
        {
            playback.Checked = true;
            playback.CheckedChanges = _parameterChanges;
            return;
        }

        playback.Checked = false;

        // By index: a foreach over the read-only list interface would box its enumerator on every transition.
        var conditions = chosen.Conditions;
        var indices = chosen.ParameterIndices;
        for (var c = 0; c < conditions.Count; c++)
        {
            if (conditions[c].Kind == AnimatorConditionKind.Trigger)
            {
                _triggers![indices[c]] = false;
                _parameterChanges++;
            }
        }

        if (chosen.Duration > 0f)
        {
            playback.FromState = playback.State;
            playback.FromTime = playback.Time;
            playback.FadeElapsed = 0f;
            playback.FadeDuration = chosen.Duration;
        }
        else
        {
            playback.FromState = -1;
        }

        playback.State = chosen.To.Index;
        playback.Time = 0f;
        playback.Fresh = true;
    }

    private AnimatorTransition? FirstReady(IReadOnlyList<AnimatorTransition> transitions, AnimatorState current, float time)
    {
        for (var t = 0; t < transitions.Count; t++)
        {
            var transition = transitions[t];
            if (transition.To == current && !transition.CanTransitionToSelf)
            {
                continue;
            }

            if (transition.ExitTime is { } exit && time < exit)
            {
                continue;
            }

            if (ConditionsHold(transition))
            {
                return transition;
            }
        }

        return null;
    }

    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        var indices = transition.ParameterIndices;
        for (var c = 0; c < conditions.Count; c++)
        {
            var condition = conditions[c];
            var index = indices[c];
            var holds = condition.Kind switch
            {
                AnimatorConditionKind.Trigger => _triggers![index],
                AnimatorConditionKind.Greater => _floats![index] > condition.Threshold,
                _ => _floats![index] < condition.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    // Raises each event whose time lies in (from, to], or [from, to] right after the state was entered; a looping
    // clip passes an event once per cycle, a clip that does not loop only during its single play.
    private void RaiseEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        for (var e = 0; e < events.Count; e++)
        {
            var at = events[e].NormalizedTime;
            if (!clip.Loop)
            {
                if ((includeStart ? at >= from : at > from) && at <= to)
                {
                    Deliver(events[e].Name);
                }

                continue;
            }

            // Cycles count from 0: an event at 1 marks the end of each cycle, not the start of the first.
            var cycle = MathF.Max(0f, includeStart ? MathF.Ceiling(from - at) : MathF.Floor(from - at) + 1f);
            for (; at + cycle <= to; cycle++)
            {
                Deliver(events[e].Name);
            }
        }
    }

    private void Deliver(string name)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not IAnimationEventReceiver receiver || !component.IsActiveAndEnabled)
            {
                continue;
            }

            if (Engine.Options.RethrowComponentExceptions)
            {
                receiver.OnAnimationEvent(name);
                continue;
            }

            try
            {
                receiver.OnAnimationEvent(name);
            }
            catch (Exception ex)
            {
                Engine.Log.Error($"{component.GetType().Name}.OnAnimationEvent(\"{name}\") on '{SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private void Pose(IReadOnlyList<AnimatorLayer> layers)
    {
        var pose = ++_poseStamp;
        for (var l = 0; l < layers.Count; l++)
        {
            var weight = l == 0 ? 1f : Math.Clamp(_layerWeights![l], 0f, 1f);
            if (weight <= 0f)
            {
                continue;
            }

            var playback = _layers![l];
            var states = layers[l].States;
            var to = states[playback.State];
            AnimatorState? from = null;
            var fade = 1f;
            if (playback.FromState >= 0)
            {
                from = states[playback.FromState];
                fade = Math.Clamp(playback.FadeElapsed / playback.FadeDuration, 0f, 1f);
            }

            var stampA = ++_stamp;
            var stampB = ++_stamp;
            var visit = ++_stamp;
            if (from is not null)
            {
                Sample(from, playback.FromTime, _sampleA!, stampA);
            }

            Sample(to, playback.Time, _sampleB!, stampB);
            if (from is not null)
            {
                BlendBones(from.TrackBones, fade, weight, stampA, stampB, visit, pose);
            }

            BlendBones(to.TrackBones, fade, weight, stampA, stampB, visit, pose);
        }

        Apply(pose);
    }

    private void Sample(AnimatorState state, float time, BonePose[] into, int stamp)
    {
        if (state.Clip is not { } clip)
        {
            return;
        }

        var t = clip.Loop ? time - MathF.Floor(time) : Math.Clamp(time, 0f, 1f);
        var tracks = clip.Tracks;
        var bones = state.TrackBones;
        var rest = _rest!;
        for (var i = 0; i < tracks.Count; i++)
        {
            var b = bones[i];
            var track = tracks[i];
            ref var pose = ref into[b];
            if (track.HasRotation)
            {
                pose.Rotation = rest[b].Rotation * track.EvaluateRotation(t);
                pose.RotationStamp = stamp;
            }

            if (track.HasPosition)
            {
                pose.Position = rest[b].Position + track.EvaluateOffset(t);
                pose.PositionStamp = stamp;
            }
        }
    }

    // For each bone either state drives: cross-fade the leaving state's sample (A) into the current one's (B),
    // using what lies underneath for a channel only one of them drives, then lay the layer over the result by its weight.
    private void BlendBones(int[] bones, float fade, float weight, int stampA, int stampB, int visit, int pose)
    {
        var result = _result!;
        var visited = _visited!;
        var posed = _posed!;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (visited[bone] == visit)
            {
                continue;
            }

            visited[bone] = visit;
            ref var below = ref result[bone];
            if (posed[bone] != pose)
            {
                // The first layer of this pose to reach the bone lays it over the rest pose.
                below = _rest![bone];
                posed[bone] = pose;
            }

            ref var a = ref _sampleA![bone];
            ref var b = ref _sampleB![bone];

            var rotationA = a.RotationStamp == stampA;
            var rotationB = b.RotationStamp == stampB;
            if (rotationA || rotationB)
            {
                var from = rotationA ? a.Rotation : below.Rotation;
                var to = rotationB ? b.Rotation : below.Rotation;
                var layer = fade >= 1f ? to : Quaternion.Slerp(from, to, fade);
                below.Rotation = weight >= 1f ? layer : Quaternion.Slerp(below.Rotation, layer, weight);
            }

            var positionA = a.PositionStamp == stampA;
            var positionB = b.PositionStamp == stampB;
            if (positionA || positionB)
            {
                var from = positionA ? a.Position : below.Position;
                var to = positionB ? b.Position : below.Position;
                var layer = Vector3.Lerp(from, to, fade);
                below.Position = Vector3.Lerp(below.Position, layer, weight);
            }
        }
    }

    private void Apply(int pose)
    {
        var bones = _bones!;
        var result = _result!;
        var rest = _rest!;
        var posed = _posed!;
        var moved = _moved!;
        for (var b = 0; b < bones.Length; b++)
        {
            moved[b] = false;
            var bone = bones[b];
            if (bone is null || bone.SceneObject.IsDestroyed)
            {
                continue;
            }

            ref readonly var target = ref posed[b] == pose ? ref result[b] : ref rest[b];
            if (bone.LocalRotation != target.Rotation)
            {
                bone.SetLocalRotationUnmarked(target.Rotation);
                moved[b] = true;
            }

            if (bone.LocalPosition != target.Position)
            {
                bone.SetLocalPositionUnmarked(target.Position);
                moved[b] = true;
            }
        }

        // Parents first: a bone under a moved bone is marked with it. A bone whose parent is not the one it had
        // at binding is marked on its own.
        var order = _parentFirst!;
        var parents = _parentBone!;
        var under = _underMoved!;
        for (var k = 0; k < order.Length; k++)
        {
            var b = order[k];
            var bone = bones[b];
            var p = parents[b];
            under[b] = p >= 0 && (moved[p] || under[p]) && ReferenceEquals(bone!.Parent, bones[p]);
            if (moved[b] && !under[b])
            {
                bone!.MarkMoved();
            }
        }
    }

    // Each bone's parent among the bones (or -1), and the bones in an order that has every parent before its children.
    private void FindBoneParents()
    {
        var bones = _bones!;
        _parentBone = new int[bones.Length];
        _moved = new bool[bones.Length];
        _underMoved = new bool[bones.Length];
        for (var b = 0; b < bones.Length; b++)
        {
            _parentBone[b] = bones[b]?.Parent is { } parent ? Array.IndexOf(bones, parent) : -1;
        }

        var order = new List<int>(bones.Length);
        var placed = new bool[bones.Length];
        void Place(int b)
        {
            if (placed[b])
            {
                return;
            }

            placed[b] = true;
            if (_parentBone[b] >= 0)
            {
                Place(_parentBone[b]);
            }

            order.Add(b);
        }

        for (var b = 0; b < bones.Length; b++)
        {
            Place(b);
        }

        _parentFirst = order.ToArray();
    }

    private void EnsureInitialised()
    {
        if (_initialised || _controller is null)
        {
            return;
        }

        _controller.Freeze();
        var parameters = _controller.Parameters;
        _floats = new float[parameters.Count];
        _triggers = new bool[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            _floats[i] = parameters[i].DefaultValue;
        }

        var layers = _controller.Layers;
        _layerWeights = new float[layers.Count];
        _layers = new LayerPlayback[layers.Count];
        for (var l = 0; l < layers.Count; l++)
        {
            _layerWeights[l] = layers[l].DefaultWeight;
            _layers[l] = new LayerPlayback { State = layers[l].DefaultState!.Index, FromState = -1, Fresh = true };
        }

        _initialised = true;
    }

    private void EnsureBound()
    {
        if (_bound || _controller is null)
        {
            return;
        }

        var names = _controller.BoneNames;
        _bones = new Transform?[names.Count];
        _rest = new BonePose[names.Count];
        _result = new BonePose[names.Count];
        _sampleA = new BonePose[names.Count];
        _sampleB = new BonePose[names.Count];
        _visited = new int[names.Count];
        _posed = new int[names.Count];
        for (var b = 0; b < names.Count; b++)
        {
            var bone = SceneObject.Name == names[b] ? Transform : Transform.FindDeep(names[b]);
            _bones[b] = bone;
            _rest[b] = bone is null
                ? new BonePose { Rotation = Quaternion.Identity }
                : new BonePose { Rotation = bone.LocalRotation, Position = bone.LocalPosition };
        }

        FindBoneParents();
        _stamp = 0;
        _poseStamp = 0;
        _hasPosed = false;
        IsPoseCurrent = false;
        _bound = true;
    }

    private void RestoreRestPose()
    {
        if (!_bound || _bones is null || _rest is null)
        {
            return;
        }

        for (var b = 0; b < _bones.Length; b++)
        {
            if (_bones[b] is { } bone && !bone.SceneObject.IsDestroyed)
            {
                bone.LocalRotation = _rest[b].Rotation;
                bone.LocalPosition = _rest[b].Position;
            }
        }
    }

    private int ParameterIndex(int id, AnimatorParameterType type)
    {
        if (_controller is null)
        {
            return -1;
        }

        EnsureInitialised();
        var index = _controller.ParameterIndex(id);
        return index >= 0 && _controller.Parameters[index].Type == type ? index : -1;
    }

    private int CheckLayer(int layer) =>
        (uint)layer < (uint)LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The controller has {LayerCount} layers.");

    private struct LayerPlayback
    {
        public int State;
        public float Time;
        public bool Fresh;
        public int FromState;
        public float FromTime;
        public float FadeElapsed;
        public float FadeDuration;

        // The transitions were checked and none was ready, with the parameters as they were at CheckedChanges.
        public bool Checked;
        public int CheckedChanges;
    }

    private struct BonePose
    {
        public Quaternion Rotation;
        public Vector3 Position;
        public int RotationStamp;
        public int PositionStamp;
    }
}
