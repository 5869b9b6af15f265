using System.Numerics;
using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>
/// Tweens of a transform. Their target is the transform's scene object: kill them with
/// <see cref="KillTweens(Transform, bool)"/> or <see cref="TweenManager.KillTweensOf"/>, and they end silently when
/// the object is destroyed. The "By" tweens are blendable: each applies only its own change per step, so several
/// running on one object add up.
/// </summary>
public static class TransformTweens
{
    public static TweenHandle TweenMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenProperty.Position, end, duration);

    public static TweenHandle TweenMoveX(this Transform transform, float end, float duration) =>
        Axis(transform, TweenProperty.PositionAxis, 0, end, duration);

    public static TweenHandle TweenMoveY(this Transform transform, float end, float duration) =>
        Axis(transform, TweenProperty.PositionAxis, 1, end, duration);

    public static TweenHandle TweenMoveZ(this Transform transform, float end, float duration) =>
        Axis(transform, TweenProperty.PositionAxis, 2, end, duration);

    public static TweenHandle TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenProperty.LocalPosition, end, duration);

    public static TweenHandle TweenLocalMoveX(this Transform transform, float end, float duration) =>
        Axis(transform, TweenProperty.LocalPositionAxis, 0, end, duration);

    public static TweenHandle TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Axis(transform, TweenProperty.LocalPositionAxis, 1, end, duration);

    public static TweenHandle TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        Axis(transform, TweenProperty.LocalPositionAxis, 2, end, duration);

    /// <summary>Turns the world rotation to Euler angles <paramref name="endEuler"/> (degrees).</summary>
    public static TweenHandle TweenRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fastest) =>
        Rotation(transform, TweenProperty.Rotation, endEuler, duration, mode);

    public static TweenHandle TweenRotate(this Transform transform, Quaternion end, float duration) =>
        Rotation(transform, TweenProperty.Rotation, end, duration);

    /// <summary>Turns the local rotation to Euler angles <paramref name="endEuler"/> (degrees).</summary>
    public static TweenHandle TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fastest) =>
        Rotation(transform, TweenProperty.LocalRotation, endEuler, duration, mode);

    public static TweenHandle TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Rotation(transform, TweenProperty.LocalRotation, end, duration);

    /// <summary>Tweens the local scale.</summary>
    public static TweenHandle TweenScale(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenProperty.LocalScale, end, duration);

    /// <summary>Tweens the local scale to <paramref name="end"/> on every axis.</summary>
    public static TweenHandle TweenScale(this Transform transform, float end, float duration) =>
        Vector(transform, TweenProperty.LocalScale, new Vector3(end), duration);

    /// <summary>
    /// Pushes the local scale by <paramref name="punch"/> and springs back to where it was: <paramref name="vibrato"/>
    /// extra swings (0: a single out-and-back), <paramref name="elasticity"/> 0..1 how far each swing goes past the
    /// start. Blendable, linear unless eased otherwise.
    /// </summary>
    public static TweenHandle TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var core = Rent(transform, TweenProperty.PunchScale);
        core.End = new Vector4(punch, 0f);
        core.Vibrato = Math.Max(0, vibrato);
        core.Elasticity = elasticity;
        return Tween.Begin(core, duration);
    }

    /// <summary>Moves the world position by <paramref name="offset"/>. Blendable.</summary>
    public static TweenHandle TweenMoveBy(this Transform transform, Vector3 offset, float duration) =>
        Vector(transform, TweenProperty.MoveBy, offset, duration);

    /// <summary>Moves the local position by <paramref name="offset"/>. Blendable.</summary>
    public static TweenHandle TweenLocalMoveBy(this Transform transform, Vector3 offset, float duration) =>
        Vector(transform, TweenProperty.LocalMoveBy, offset, duration);

    /// <summary>
    /// Turns by Euler angles <paramref name="eulerBy"/> (degrees) about the object's own axes. Blendable. In
    /// <see cref="RotateMode.FullAngle"/> (0, 360, 0) is a whole turn; fastest-path takes the shortest way to the end.
    /// </summary>
    public static TweenHandle TweenRotateBy(this Transform transform, Vector3 eulerBy, float duration, RotateMode mode = RotateMode.Fastest)
    {
        var core = Rent(transform, TweenProperty.RotateBy);
        core.End = new Vector4(eulerBy, 0f);
        core.RotateMode = mode;
        return Tween.Begin(core, duration);
    }

    /// <summary>Ends every tween of this transform's scene object.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        ManagerOf(transform).KillTweensOf(transform.SceneObject, complete);

    public static bool IsTweening(this Transform transform) => ManagerOf(transform).IsTweening(transform.SceneObject);

    /// <summary>Ends every tween of this scene object.</summary>
    public static int KillTweens(this SceneObject sceneObject, bool complete = false) =>
        (sceneObject.Engine?.Tweens ?? Engine.Current.Tweens).KillTweensOf(sceneObject, complete);

    private static TweenHandle Vector(Transform transform, TweenProperty property, Vector3 end, float duration)
    {
        var core = Rent(transform, property);
        core.End = new Vector4(end, 0f);
        return Tween.Begin(core, duration);
    }

    private static TweenHandle Axis(Transform transform, TweenProperty property, int axis, float end, float duration)
    {
        var core = Rent(transform, property);
        core.Axis = axis;
        core.End.X = end;
        return Tween.Begin(core, duration);
    }

    private static TweenHandle Rotation(Transform transform, TweenProperty property, Vector3 endEuler, float duration, RotateMode mode)
    {
        var core = Rent(transform, property);
        core.End = new Vector4(endEuler, 0f);
        core.RotateMode = mode;
        return Tween.Begin(core, duration);
    }

    private static TweenHandle Rotation(Transform transform, TweenProperty property, Quaternion end, float duration)
    {
        var core = Rent(transform, property);
        core.End = TweenCore.ToVector4(Quaternion.Normalize(end));
        core.EndIsQuaternion = true;
        return Tween.Begin(core, duration);
    }

    private static TweenCore Rent(Transform transform, TweenProperty property)
    {
        var core = ManagerOf(transform).Rent(property, transform.SceneObject);
        core.Transform = transform;
        return core;
    }

    private static TweenManager ManagerOf(Transform transform) => transform.SceneObject.Engine?.Tweens ?? Engine.Current.Tweens;
}
