/*
 * Holds the state of one pooled tween and turns elapsed time into a value written to its target.
 * After Reset, TweenManager advances Time and calls Drive, which captures the start value on the
 * first step past the delay, finds the pass and fraction with Locate, eases the fraction and
 * writes through Apply. A sequence is a core too: DriveSequence and DriveParts give parts their
 * local time and drive them by the same method. TweenManager runs callbacks for top-level tweens,
 * DriveParts for parts. Die ends a tween but keeps its references until Release.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>
/// A core goes from Free to Running in Reset, to Dead in Die and back to Free in Release. Dead
/// cores stay in the manager's lists until its outermost walk ends, so code reading those lists
/// must check the state.
/// </summary>
internal enum TweenState : byte
{
    Free,
    Running,
    Dead,
}

/// <summary>What a tween reads and writes.</summary>
internal enum TweenProperty : byte
{
    Sequence,
    Callback,
    Float,
    FloatFrom,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    LocalScale,
    Rotation,
    LocalRotation,
    MaterialColor,
    Alpha,
    AnchoredPosition,
    AnchoredAxis,

    // Blendable kinds: each applies only its own change since its last step, so several add up on one object.
    MoveBy,
    LocalMoveBy,
    RotateBy,
    PunchScale,
}

/// <summary>
/// One pooled tween (or sequence). Its value at any time is a pure function of its elapsed time, which is what lets
/// a sequence rewind and replay its parts. Values of every kind are kept in a <see cref="Vector4"/>
/// (float in X, vectors in XY/XYZ, colours in XYZW, quaternions as XYZW) so stepping never boxes.
/// </summary>
internal sealed class TweenCore
{
    // Finishing tolerance: n steps of 1/n s sum a little short of 1 in floating point.
    private const double Epsilon = 1e-5;

    internal TweenManager Manager = null!;
    /// <summary>
    /// Raised by both Die and Release and left alone by Reset. A handle taken at generation 4 is
    /// stale at 5 after Die, and still stale when the core is reused at 6.
    /// </summary>
    internal int Generation;
    internal TweenState State;
    internal TweenProperty Property;
    internal TweenClock Clock;
    internal Ease Ease;
    internal LoopType LoopType;
    internal RotateMode RotateMode;
    /// <summary>
    /// Negative means endless. Zero counts as one pass wherever the number is used.
    /// </summary>
    internal int Loops;
    internal int Axis;
    internal float Duration;
    internal float Delay;
    /// <summary>
    /// Seconds including the delay. TweenManager adds to it for a top-level tween, while DriveParts
    /// overwrites it with the parent's local time for a part.
    /// </summary>
    internal double Time;
    internal bool Paused;
    internal bool Started;
    internal bool Relative;
    /// <summary>
    /// Tells whether End holds Euler angles or a quaternion; CaptureRotation sets it when it
    /// converts the angles.
    /// </summary>
    internal bool EndIsQuaternion;
    /// <summary>
    /// True while Drive is on the stack. A kill with completion arriving then only sets
    /// CompleteRequested, so Drive is not entered again from its own getter or setter.
    /// </summary>
    internal bool Driving;
    internal bool CompleteRequested;

    /// <summary>The kill-by-target key: a scene object for anything on one, else the object itself.</summary>
    internal object? Target;

    /// <summary>The scene object written to (a transform's owner); its destruction ends the tween silently.</summary>
    internal SceneObject? Subject;

    internal Transform? Transform;
    internal Material? Material;
    internal IFadeable? Fadeable;
    internal IAnchoredElement? Anchored;
    internal Func<float>? FloatGetter;
    internal Action<float>? FloatSetter;
    internal Func<Vector2>? Vector2Getter;
    internal Action<Vector2>? Vector2Setter;
    internal Func<Vector3>? Vector3Getter;
    internal Action<Vector3>? Vector3Setter;
    internal Func<Color>? ColorGetter;
    internal Action<Color>? ColorSetter;

    internal Vector4 Start;
    /// <summary>
    /// Meaning depends on Property: a final value for most kinds, but the whole offset for the move
    /// kinds, Euler angles for RotateBy and the amplitude for PunchScale. A relative tween has its
    /// end rewritten as an absolute value during capture.
    /// </summary>
    internal Vector4 End;

    /// <summary>Blendable kinds: the offset already applied to the object.</summary>
    internal Vector4 Applied;

    internal int Vibrato;
    internal float Elasticity;

    internal Action? UpdateCallback;
    internal Action? CompleteCallback;

    // Sequences.
    internal List<TweenCore>? Children;
    internal TweenCore? Parent;
    internal float Offset;
    internal float LastAppendOffset;
    /// <summary>
    /// Pass and direction of the previous step. DriveSequence needs both to finish the old pass at
    /// the correct end before entering a new one.
    /// </summary>
    internal int LastLoop;
    internal bool LastForward;
    internal float LastPosition;
    /// <summary>
    /// Set on a part once its completion has run, because a finished part is still driven on later
    /// steps and would otherwise complete again each time.
    /// </summary>
    internal bool EndReached;

    internal bool IsSequence => Property == TweenProperty.Sequence;

    /// <summary>
    /// Target is checked beside Subject because SetTarget changes only Target, so the destruction
    /// of a scene object used purely as a key ends the tween too.
    /// </summary>
    internal bool IsSubjectGone => Subject is { IsDestroyed: true } || Target is SceneObject { IsDestroyed: true };

    /// <summary>Delay plus every pass; inside a sequence an endless tween counts as one pass.</summary>
    internal float TotalTime => Delay + Duration * (Loops < 0 ? 1 : Math.Max(1, Loops));

    /// <summary>
    /// Keys are compared by reference, so tweens and kill requests must both pass through here; a
    /// kill by transform then finds a tween started on a component of the same object. Null stays
    /// null.
    /// </summary>
    internal static object? NormalizeTarget(object? target) => target switch
    {
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        _ => target,
    };

    /// <summary>
    /// Accessors, setters and callbacks are not cleared here: the core must be new or have passed
    /// through Release, or it would keep those of its previous use.
    /// </summary>
    internal void Reset(TweenManager manager, TweenProperty property, object? target)
    {
        Manager = manager;
        State = TweenState.Running;
        Property = property;
        Clock = TweenClock.Frame;
        // PunchCurve already shapes the motion over time, so a punch starts without a further
        // ease.
        Ease = property is TweenProperty.PunchScale ? Ease.Linear : Eases.Default;
        LoopType = LoopType.Restart;
        RotateMode = RotateMode.Fastest;
        Loops = 1;
        Axis = 0;
        Duration = 0f;
        Delay = 0f;
        Time = 0;
        Paused = false;
        Started = false;
        Relative = false;
        EndIsQuaternion = false;
        Driving = false;
        CompleteRequested = false;
        Target = NormalizeTarget(target);
        Subject = Target as SceneObject;
        Start = End = Applied = Vector4.Zero;
        Vibrato = 0;
        Elasticity = 1f;
        Parent = null;
        Offset = 0f;
        LastAppendOffset = 0f;
        LastLoop = 0;
        LastForward = true;
        LastPosition = 0f;
        EndReached = false;
        if (property == TweenProperty.Sequence)
        {
            // The list outlives a sequence and is only emptied on release. A later plain tween may
            // therefore have an empty, non-null Children, so use IsSequence to tell the kinds
            // apart.
            Children ??= new List<TweenCore>();
            Ease = Ease.Linear;
        }
    }

    /// <summary>Ends the tween at once: every handle to it goes stale. No callback runs.</summary>
    internal void Die()
    {
        // The core is not removed from any list here, which makes this usable in the middle of a
        // walk.
        State = TweenState.Dead;
        Generation++;
    }

    /// <summary>Back to the pool: drops every reference so nothing is kept alive by a pooled tween.</summary>
    internal void Release()
    {
        // Parent is cleared below, so this state is what lets TweenManager.Keep drop a part that
        // was recycled through its sequence while still listed.
        State = TweenState.Free;
        Generation++;
        Manager = null!;
        Target = null;
        Subject = null;
        Transform = null;
        Material = null;
        Fadeable = null;
        Anchored = null;
        FloatGetter = null;
        FloatSetter = null;
        Vector2Getter = null;
        Vector2Setter = null;
        Vector3Getter = null;
        Vector3Setter = null;
        ColorGetter = null;
        ColorSetter = null;
        UpdateCallback = null;
        CompleteCallback = null;
        Parent = null;
        Children?.Clear();
    }

    internal bool HasTarget(object key)
    {
        // A reference comparison, so the key must already be normalized. The state of this core is
        // left to the caller, while ended parts are skipped below.
        if (Target == key)
        {
            return true;
        }

        if (Children is not null)
        {
            foreach (var child in Children)
            {
                if (child.State == TweenState.Running && child.HasTarget(key))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Searches all nesting levels and counts ended parts too, as no state is checked. A core is
    /// not its own descendant unless the tree contains a cycle.
    /// </summary>
    internal bool HasDescendant(TweenCore other)
    {
        if (Children is null)
        {
            return false;
        }

        foreach (var child in Children)
        {
            if (child == other || child.HasDescendant(other))
            {
                return true;
            }
        }

        return false;
    }

    internal string DescribeTarget() => Target?.ToString() ?? Property.ToString();

    /// <summary>The time at which a kill-with-completion lands: the last pass's end, or this pass's end when endless.</summary>
    internal double EndTime()
    {
        if (Loops >= 0 || Duration <= 0f)
        {
            return Delay + (double)Duration * Math.Max(1, Loops);
        }

        // With a delay of 1, a duration of 2 and Time at 6, five active seconds give pass 2, so
        // the result is 1 + 2 * 3 = 7. Epsilon counts a time just short of a boundary as the next
        // pass.
        var pass = Math.Floor(Math.Max(0.0, Time - Delay) / Duration + Epsilon);
        return Delay + Duration * (pass + 1);
    }

    /// <summary>Puts the tween at <paramref name="time"/> (delay included); true once it has reached its end.</summary>
    internal bool Drive(double time)
    {
        var active = time - Delay;
        if (active < 0)
        {
            // Leaving before Started is set keeps the start value unread and makes
            // TweenManager.Advance skip the update callback during the delay.
            if (!Started)
            {
                return false;
            }

            // A rewinding sequence puts a started part back at its start.
            active = 0;
        }

        Driving = true;
        try
        {
            if (!Started)
            {
                // Capture must run once per use: a second run would add the start value to a
                // relative End again.
                Started = true;
                Capture();
            }

            var finished = Locate(active, out var pass, out var fraction, out var forward);
            if (IsSequence)
            {
                // A returning yoyo pass mirrors the position: a fraction of 0.25 in a 2 second
                // sequence gives 1.5 seconds.
                DriveSequence(pass, forward ? fraction * Duration : (1f - fraction) * Duration, forward);
            }
            else if (Property != TweenProperty.Callback)
            {
                // The fraction is mirrored before easing, so a yoyo return retraces the outward
                // curve in reverse. Only incremental loops pass the pass number on; for others
                // each pass covers the same range.
                var eased = Eases.Evaluate(Ease, forward ? fraction : 1f - fraction);
                Apply(eased, LoopType == LoopType.Incremental ? pass : 0);
            }

            return finished;
        }
        finally
        {
            // Cleared even when a getter or setter throws; if left set, Kill would postpone a
            // completion with no step in progress.
            Driving = false;
        }
    }

    /// <summary>Which pass <paramref name="active"/> falls in and how far through it.</summary>
    private bool Locate(double active, out int pass, out float fraction, out bool forward)
    {
        var passes = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
        bool finished;
        if (Duration <= 0f)
        {
            // Without a duration the last pass is taken as done at once. Two yoyo loops give pass
            // 1, which runs backward and lands on the start value; three incremental loops give
            // pass 2 at fraction 1, three times the change.
            pass = passes == int.MaxValue ? 0 : passes - 1;
            fraction = 1f;
            finished = true;
        }
        else
        {
            var position = active / Duration;
            // The tolerance is a share of one pass, not seconds: for a 10 second pass it is 0.1
            // ms.
            if (Loops >= 0 && position >= passes - Epsilon)
            {
                pass = passes - 1;
                fraction = 1f;
                finished = true;
            }
            else
            {
                var whole = Math.Floor(position + Epsilon);
                // Capped below int.MaxValue so a huge position cannot overflow the cast.
                pass = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
                // Rounding up by Epsilon can make whole exceed position: 1.999995 gives pass 2 and
                // a difference of -0.000005, which the clamp turns into 0.
                fraction = (float)Math.Clamp(position - whole, 0.0, 1.0);
                finished = false;
            }
        }

        forward = LoopType != LoopType.Yoyo || (pass & 1) == 0;
        return finished;
    }

    /// <summary>
    /// In a 2 second restarting sequence, a step from 1.9 to 0.1 of the next pass first drives the
    /// parts at 2, so one ending at 1.95 still completes, then clears EndReached and drives them at
    /// 0.1.
    /// </summary>
    private void DriveSequence(int pass, float position, bool forward)
    {
        if (pass != LastLoop)
        {
            // A new pass: finish the old one where it ended, then every part may complete again.
            DriveParts(LastForward ? Duration : 0f, LastForward);
            foreach (var child in Children!)
            {
                child.EndReached = false;
            }
        }

        DriveParts(position, forward);
        LastLoop = pass;
        LastForward = forward;
    }

    private void DriveParts(float position, bool forward)
    {
        var children = Children!;
        // Compared with the previous step rather than taken from forward, so a restart jumping
        // from the end to the beginning also counts as rewinding.
        var backward = position < LastPosition;
        LastPosition = position;
        // Fixed before the walk: parts added by a callback wait for the next step.
        var count = children.Count;
        for (var n = 0; n < count; n++)
        {
            // Rewinding walks the parts last to first so earlier parts have the final say, as when playing forward.
            var child = children[backward ? count - 1 - n : n];
            if (child.State != TweenState.Running)
            {
                continue;
            }

            var local = position - child.Offset;
            // A part not yet reached is left alone, but a started one goes on to be driven at 0.
            // Rewinding to 0.4 with an offset of 1 gives -0.6, clamped to 0, which restores its
            // start value.
            if (local < 0f && !child.Started)
            {
                continue;
            }

            if (child.IsSubjectGone)
            {
                child.Die();
                continue;
            }

            // A part behind the position is held at its total time and writes its end value again
            // on each step, so where two parts write the same property, the later one in the list
            // wins when playing forward.
            child.Time = Math.Clamp(local, 0f, child.TotalTime);
            var done = child.Drive(child.Time);
            if (child.State != TweenState.Running)
            {
                continue;
            }

            if (child.Property != TweenProperty.Callback)
            {
                Manager.Invoke(child.UpdateCallback, child);
            }

            // The part stays Running after completing, unlike a top-level tween, because a rewind
            // or another pass may need it again. State is checked once more since the update
            // callback may have killed it.
            if (done && forward && !child.EndReached && child.State == TweenState.Running)
            {
                child.EndReached = true;
                Manager.Invoke(child.CompleteCallback, child);
            }
            else if (!done)
            {
                child.EndReached = false;
            }

            if (State != TweenState.Running)
            {
                // A callback ended this sequence.
                return;
            }
        }
    }

    /// <summary>Reads the start value when the tween starts (after its delay), so it runs from wherever the object is then.</summary>
    private void Capture()
    {
        switch (Property)
        {
            case TweenProperty.Float:
                Start.X = FloatGetter!();
                break;
            case TweenProperty.Vector2:
                Start = ToVector4(Vector2Getter!());
                break;
            case TweenProperty.Vector3:
                Start = new Vector4(Vector3Getter!(), 0f);
                break;
            case TweenProperty.Color:
                Start = ToVector4(ColorGetter!());
                break;
            case TweenProperty.Position:
                Start = new Vector4(Transform!.Position, 0f);
                break;
            case TweenProperty.LocalPosition:
                Start = new Vector4(Transform!.LocalPosition, 0f);
                break;
            case TweenProperty.PositionAxis:
                Start.X = GetAxis(Transform!.Position, Axis);
                break;
            case TweenProperty.LocalPositionAxis:
                Start.X = GetAxis(Transform!.LocalPosition, Axis);
                break;
            case TweenProperty.LocalScale:
                Start = new Vector4(Transform!.LocalScale, 0f);
                break;
            case TweenProperty.Rotation:
            case TweenProperty.LocalRotation:
                CaptureRotation(Property == TweenProperty.Rotation ? Transform!.Rotation : Transform!.LocalRotation);
                return;
            case TweenProperty.MaterialColor:
                Start = ToVector4(Material!.MainColor);
                break;
            case TweenProperty.Alpha:
                Start.X = Fadeable!.Alpha;
                break;
            case TweenProperty.AnchoredPosition:
                Start = ToVector4(Anchored!.AnchoredPosition);
                break;
            case TweenProperty.AnchoredAxis:
                Start.X = Axis == 0 ? Anchored!.AnchoredPosition.X : Anchored!.AnchoredPosition.Y;
                break;
            case TweenProperty.MoveBy:
            case TweenProperty.LocalMoveBy:
            case TweenProperty.PunchScale:
                Applied = Vector4.Zero;
                // End is already an offset for these kinds, so Relative has no effect on them.
                return;
            case TweenProperty.RotateBy:
                // Starts from identity rather than zero because Apply inverts Applied, and a zero
                // quaternion has no inverse.
                Applied = ToVector4(Quaternion.Identity);
                return;
            // FloatFrom ends up here as well: it keeps the Start it already has, and Relative is
            // not applied.
            default:
                return;
        }

        if (Relative)
        {
            End += Start;
        }
    }

    private void CaptureRotation(Quaternion current)
    {
        // Angles stay as angles in this mode because a quaternion cannot tell a full turn from
        // none, so turns beyond one would be lost.
        if (RotateMode == RotateMode.FullAngle && !EndIsQuaternion)
        {
            Start = new Vector4(Rotations.ToEuler(current), 0f);
            if (Relative)
            {
                End += Start;
            }

            return;
        }

        Start = ToVector4(current);
        if (!EndIsQuaternion)
        {
            var end = Rotations.Euler(End.X, End.Y, End.Z);
            // The order matters: multiplying on the right turns about the object's own axes.
            End = ToVector4(Relative ? current * end : end);
            EndIsQuaternion = true;
        }
        else if (Relative)
        {
            End = ToVector4(current * ToQuaternion(End));
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of pass <paramref name="pass"/> (non-zero only for incremental loops).</summary>
    private void Apply(float eased, int pass)
    {
        // An incremental loop continues past End: from 0 to 10, pass 2 at 0.5 gives progress 2.5
        // and the value 25.
        var progress = eased + pass;
        switch (Property)
        {
            case TweenProperty.Float:
            case TweenProperty.FloatFrom:
                FloatSetter!(Scalar(progress));
                break;
            case TweenProperty.Vector2:
                Vector2Setter!(Vector2At(progress));
                break;
            case TweenProperty.Vector3:
                Vector3Setter!(Vector3At(progress));
                break;
            case TweenProperty.Color:
                ColorSetter!(ToColor(Vector4.Lerp(Start, End, progress)));
                break;
            case TweenProperty.Position:
                Transform!.Position = Vector3At(progress);
                break;
            case TweenProperty.LocalPosition:
                Transform!.LocalPosition = Vector3At(progress);
                break;
            case TweenProperty.PositionAxis:
                // The position is read again on each step, so changes made elsewhere to the other
                // two axes survive.
                Transform!.Position = WithAxis(Transform.Position, Axis, Scalar(progress));
                break;
            case TweenProperty.LocalPositionAxis:
                Transform!.LocalPosition = WithAxis(Transform.LocalPosition, Axis, Scalar(progress));
                break;
            case TweenProperty.LocalScale:
                Transform!.LocalScale = Vector3At(progress);
                break;
            case TweenProperty.Rotation:
                Transform!.Rotation = RotationAt(eased, pass);
                break;
            case TweenProperty.LocalRotation:
                Transform!.LocalRotation = RotationAt(eased, pass);
                break;
            case TweenProperty.MaterialColor:
                Material!.MainColor = ToColor(Vector4.Lerp(Start, End, progress));
                break;
            case TweenProperty.Alpha:
                Fadeable!.Alpha = Scalar(progress);
                break;
            case TweenProperty.AnchoredPosition:
                Anchored!.AnchoredPosition = Vector2At(progress);
                break;
            case TweenProperty.AnchoredAxis:
            {
                var p = Anchored!.AnchoredPosition;
                Anchored.AnchoredPosition = Axis == 0 ? new Vector2(Scalar(progress), p.Y) : new Vector2(p.X, Scalar(progress));
                break;
            }

            case TweenProperty.MoveBy:
            case TweenProperty.LocalMoveBy:
            {
                var offset = End * progress;
                // Only the difference is added: with End.X at 10, going from progress 0.3 to 0.5
                // adds 5 - 3 = 2, and movement from other sources is kept.
                var change = new Vector3(offset.X - Applied.X, offset.Y - Applied.Y, offset.Z - Applied.Z);
                if (Property == TweenProperty.MoveBy)
                {
                    Transform!.Position += change;
                }
                else
                {
                    Transform!.LocalPosition += change;
                }

                Applied = offset;
                break;
            }

            case TweenProperty.RotateBy:
            {
                // Turns about the object's own axes; the change since the last step composes with other turns.
                var turn = RelativeTurn(eased, pass);
                // This is the turn that, multiplied onto the right of Applied, yields the new
                // total.
                var change = Quaternion.Inverse(ToQuaternion(Applied)) * turn;
                Transform!.LocalRotation = Transform.LocalRotation * change;
                Applied = ToVector4(turn);
                break;
            }

            case TweenProperty.PunchScale:
            {
                // The curve is zero at both ends, so the added changes cancel out over a pass. The
                // pass number is not used, and incremental loops do not build up.
                var offset = End * PunchCurve(eased);
                Transform!.LocalScale += new Vector3(offset.X - Applied.X, offset.Y - Applied.Y, offset.Z - Applied.Z);
                Applied = offset;
                break;
            }
        }
    }

    /// <summary>
    /// Not clamped, so progress outside 0 to 1 extrapolates beyond Start or End.
    /// </summary>
    private float Scalar(float progress) => Start.X + (End.X - Start.X) * progress;

    private Vector2 Vector2At(float progress) => new(Start.X + (End.X - Start.X) * progress, Start.Y + (End.Y - Start.Y) * progress);

    private Vector3 Vector3At(float progress)
    {
        var v = Start + (End - Start) * progress;
        return new Vector3(v.X, v.Y, v.Z);
    }

    private Quaternion RotationAt(float eased, int pass)
    {
        if (RotateMode == RotateMode.FullAngle && !EndIsQuaternion)
        {
            var angles = Start + (End - Start) * (eased + pass);
            return Rotations.Euler(angles.X, angles.Y, angles.Z);
        }

        var start = ToQuaternion(Start);
        var end = ToQuaternion(End);
        var q = Quaternion.Slerp(start, end, eased);
        if (pass > 0)
        {
            // Incremental: each earlier pass has already turned by start-to-end once.
            q = Power(end * Quaternion.Inverse(start), pass) * q;
        }

        return q;
    }

    private Quaternion RelativeTurn(float eased, int pass)
    {
        if (RotateMode == RotateMode.FullAngle)
        {
            // Scaling the angles before conversion keeps turns longer than half a circle, which
            // the Slerp below would replace by the shorter way round.
            var angles = End * (eased + pass);
            return Rotations.Euler(angles.X, angles.Y, angles.Z);
        }

        var whole = Rotations.Euler(End.X, End.Y, End.Z);
        var q = Quaternion.Slerp(Quaternion.Identity, whole, eased);
        return pass > 0 ? Power(whole, pass) * q : q;
    }

    /// <summary>Out and back: half-waves that alternate sides (the far side scaled by elasticity) and fade out.</summary>
    private float PunchCurve(float t)
    {
        // The ends return an exact zero, which the sine of a rounded multiple of pi would not.
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        var halfWaves = 1 + Math.Max(0, Vibrato);
        var wave = MathF.Sin(MathF.PI * halfWaves * t);
        if (wave < 0f)
        {
            wave *= Math.Clamp(Elasticity, 0f, 1f);
        }

        // With a Vibrato of 1 there are two half-waves: t = 0.25 gives 1 * 0.75 = 0.75, and t =
        // 0.75 with an Elasticity of 0.5 gives -0.5 * 0.25 = -0.125. A lone half-wave is not faded
        // and peaks at 1.
        return halfWaves == 1 ? wave : wave * (1f - t);
    }

    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f)
        {
            // Both signs describe the same rotation; a non-negative W selects the turn of at most
            // half a circle, and that angle is what gets multiplied.
            q = Quaternion.Negate(q);
        }

        var half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        var s = MathF.Sin(half);
        // Almost no rotation leaves the axis undefined, and dividing by s would blow up.
        if (s < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        // A quarter turn has a half angle of 45 degrees, so n = 3 gives 270 degrees about the same
        // axis.
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }

    internal static float GetAxis(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// Must number the axes as GetAxis does, or a tween would read one axis and write another.
    /// </summary>
    private static Vector3 WithAxis(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    internal static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Vector4 ToVector4(Vector2 v) => new(v.X, v.Y, 0f, 0f);

    internal static Vector4 ToVector4(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// The component order must mirror ToVector4. Nothing is normalized here; Power does that for
    /// itself.
    /// </summary>
    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
