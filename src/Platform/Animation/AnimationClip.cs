using System.Numerics;
using Platform.Mathematics;

namespace Platform.Animation;

/// <summary>A named moment of a clip, in normalised time (0 is the start, 1 the end of one cycle).</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Name);

/// <summary>
/// A procedural clip: per-bone local rotations (Euler degrees, on top of the bone's rest pose) and optional
/// position offsets, each a function of normalised time, plus events at key frames. Built in code:
/// <code>clip.Bone("TP L UpperArm").RotateX(ClipCurves.Sine(30f)).RotateZ(-10f);</code>
/// A clip is frozen once a controller that uses it is first played; edits after that throw.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float duration, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A clip lasts a positive, finite time.");
        }

        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle at playback speed 1.</summary>
    public float Duration { get; }

    /// <summary>A looping clip starts over after each cycle; another holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>Events in the order they were added.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal bool IsFrozen { get; private set; }

    /// <summary>The track of <paramref name="boneName"/>, created on first use.</summary>
    public BoneTrack Bone(string boneName)
    {
        ArgumentNullException.ThrowIfNull(boneName);
        foreach (var track in _tracks)
        {
            if (track.BoneName == boneName)
            {
                return track;
            }
        }

        ThrowIfFrozen();
        var created = new BoneTrack(this, boneName);
        _tracks.Add(created);
        return created;
    }

    /// <summary>Raises <paramref name="name"/> to the receivers each time playback passes <paramref name="normalizedTime"/> (0 to 1).</summary>
    public AnimationClip AddEvent(float normalizedTime, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(normalizedTime >= 0f && normalizedTime <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Event times are normalised, from 0 to 1.");
        }

        ThrowIfFrozen();
        _events.Add(new AnimationEvent(normalizedTime, name));
        return this;
    }

    internal void Freeze() => IsFrozen = true;

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException($"Clip '{Name}' is in use by an animator and can no longer be changed.");
        }
    }

    public override string ToString() => Name;
}

/// <summary>The channels one clip drives on one bone. Unset rotation channels are 0; unset position channels leave the bone's rest position.</summary>
public sealed class BoneTrack
{
    private readonly AnimationClip _clip;
    private Func<float, float>? _rotateX;
    private Func<float, float>? _rotateY;
    private Func<float, float>? _rotateZ;
    private Func<float, float>? _moveX;
    private Func<float, float>? _moveY;
    private Func<float, float>? _moveZ;

    internal BoneTrack(AnimationClip clip, string boneName)
    {
        _clip = clip;
        BoneName = boneName;
    }

    public string BoneName { get; }

    public bool HasRotation => _rotateX is not null || _rotateY is not null || _rotateZ is not null;

    public bool HasPosition => _moveX is not null || _moveY is not null || _moveZ is not null;

    /// <summary>Rotation about the bone's X axis, in degrees, as a function of normalised time.</summary>
    public BoneTrack RotateX(Func<float, float> degrees) => Set(ref _rotateX, degrees);

    public BoneTrack RotateY(Func<float, float> degrees) => Set(ref _rotateY, degrees);

    public BoneTrack RotateZ(Func<float, float> degrees) => Set(ref _rotateZ, degrees);

    public BoneTrack RotateX(Curve degrees) => RotateX(degrees.Evaluate);

    public BoneTrack RotateY(Curve degrees) => RotateY(degrees.Evaluate);

    public BoneTrack RotateZ(Curve degrees) => RotateZ(degrees.Evaluate);

    public BoneTrack RotateX(float degrees) => RotateX(ClipCurves.Constant(degrees));

    public BoneTrack RotateY(float degrees) => RotateY(ClipCurves.Constant(degrees));

    public BoneTrack RotateZ(float degrees) => RotateZ(ClipCurves.Constant(degrees));

    /// <summary>Offset from the rest position along the parent's X axis, as a function of normalised time.</summary>
    public BoneTrack MoveX(Func<float, float> offset) => Set(ref _moveX, offset);

    public BoneTrack MoveY(Func<float, float> offset) => Set(ref _moveY, offset);

    public BoneTrack MoveZ(Func<float, float> offset) => Set(ref _moveZ, offset);

    /// <summary>Key frames of Euler angles (degrees), eased between keys: <c>Rotate((0f, a), (0.5f, b), (1f, a))</c>.</summary>
    public BoneTrack Rotate(params (float Time, Vector3 Degrees)[] keys)
    {
        var (x, y, z) = SplitKeys(keys);
        return RotateX(x).RotateY(y).RotateZ(z);
    }

    /// <summary>Key frames of position offsets, eased between keys.</summary>
    public BoneTrack Move(params (float Time, Vector3 Offset)[] keys)
    {
        var (x, y, z) = SplitKeys(keys);
        return MoveX(x).MoveY(y).MoveZ(z);
    }

    /// <summary>Another bone of the same clip, for chaining.</summary>
    public BoneTrack Bone(string boneName) => _clip.Bone(boneName);

    /// <summary>The local rotation offset at normalised time <paramref name="t"/>.</summary>
    public Quaternion EvaluateRotation(float t) =>
        Rotations.Euler(_rotateX?.Invoke(t) ?? 0f, _rotateY?.Invoke(t) ?? 0f, _rotateZ?.Invoke(t) ?? 0f);

    /// <summary>The position offset at normalised time <paramref name="t"/>.</summary>
    public Vector3 EvaluateOffset(float t) =>
        new(_moveX?.Invoke(t) ?? 0f, _moveY?.Invoke(t) ?? 0f, _moveZ?.Invoke(t) ?? 0f);

    private BoneTrack Set(ref Func<float, float>? channel, Func<float, float> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        _clip.ThrowIfFrozen();
        channel = function;
        return this;
    }

    private static (Func<float, float> X, Func<float, float> Y, Func<float, float> Z) SplitKeys((float Time, Vector3 Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("At least one key.", nameof(keys));
        }

        var xs = new (float, float)[keys.Length];
        var ys = new (float, float)[keys.Length];
        var zs = new (float, float)[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            xs[i] = (keys[i].Time, keys[i].Value.X);
            ys[i] = (keys[i].Time, keys[i].Value.Y);
            zs[i] = (keys[i].Time, keys[i].Value.Z);
        }

        return (ClipCurves.Keys(xs), ClipCurves.Keys(ys), ClipCurves.Keys(zs));
    }
}
