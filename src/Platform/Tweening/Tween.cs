using System.Numerics;
using Platform.Mathematics;

namespace Platform.Tweening;

/// <summary>
/// Starting tweens of plain values on the current engine, sequences, and tween-wide operations.
/// Every tween runs from the value its getter returns when it starts to <c>end</c>, with the default ease (out-quad).
/// </summary>
public static class Tween
{
    private static TweenManager Manager => Engine.Current.Tweens;

    /// <summary>The global time scale of every tween of the current engine.</summary>
    public static float TimeScale
    {
        get => Manager.TimeScale;
        set => Manager.TimeScale = value;
    }

    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var core = Manager.Rent(TweenProperty.Float, null);
        core.FloatGetter = getter;
        core.FloatSetter = setter;
        core.End.X = end;
        return Begin(core, duration);
    }

    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var core = Manager.Rent(TweenProperty.Vector2, null);
        core.Vector2Getter = getter;
        core.Vector2Setter = setter;
        core.End = TweenCore.ToVector4(end);
        return Begin(core, duration);
    }

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var core = Manager.Rent(TweenProperty.Vector3, null);
        core.Vector3Getter = getter;
        core.Vector3Setter = setter;
        core.End = new Vector4(end, 0f);
        return Begin(core, duration);
    }

    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var core = Manager.Rent(TweenProperty.Color, null);
        core.ColorGetter = getter;
        core.ColorSetter = setter;
        core.End = TweenCore.ToVector4(end);
        return Begin(core, duration);
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> on every step.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onValue)
    {
        var core = Manager.Rent(TweenProperty.FloatFrom, null);
        core.FloatSetter = onValue;
        core.Start.X = from;
        core.End.X = to;
        return Begin(core, duration);
    }

    /// <summary>An empty sequence to lay out.</summary>
    public static TweenSequence Sequence() => Manager.Sequence();

    /// <summary>Ends every tween of the current engine.</summary>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <summary>Ends every tween of <paramref name="target"/> (see <see cref="TweenManager.KillTweensOf"/>).</summary>
    public static int KillTweensOf(object? target, bool complete = false) => Manager.KillTweensOf(target, complete);

    public static bool IsTweening(object? target) => Manager.IsTweening(target);

    internal static TweenHandle Begin(TweenCore core, float duration)
    {
        core.Duration = Math.Max(0f, duration);
        return new TweenHandle(core);
    }
}
