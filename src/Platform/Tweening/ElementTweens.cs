using System.Numerics;
using Platform.Mathematics;
using Platform.Rendering;

namespace Platform.Tweening;

/// <summary>
/// Tweens of materials and UI elements. The target is the element itself (its scene object when the element is a
/// component), so kill-by-target and destroyed objects work as for transforms.
/// </summary>
public static class ElementTweens
{
    /// <summary>Tweens the material's main colour.</summary>
    public static TweenHandle TweenColor(this Material material, Color end, float duration)
    {
        // Refused here, where the caller can see it, not later inside a frame's update.
        ArgumentNullException.ThrowIfNull(material);
        var core = Engine.Current.Tweens.Rent(TweenProperty.MaterialColor, material);
        core.Material = material;
        core.End = TweenCore.ToVector4(end);
        return Tween.Begin(core, duration);
    }

    public static TweenHandle TweenAlpha(this IFadeable element, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(element);
        var core = Engine.Current.Tweens.Rent(TweenProperty.Alpha, element);
        core.Fadeable = element;
        core.End.X = end;
        return Tween.Begin(core, duration);
    }

    public static TweenHandle TweenAnchorPosition(this IAnchoredElement element, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(element);
        var core = Engine.Current.Tweens.Rent(TweenProperty.AnchoredPosition, element);
        core.Anchored = element;
        core.End = TweenCore.ToVector4(end);
        return Tween.Begin(core, duration);
    }

    /// <summary>Tweens the horizontal anchored position alone.</summary>
    public static TweenHandle TweenAnchorX(this IAnchoredElement element, float end, float duration) => Axis(element, 0, end, duration);

    /// <summary>Tweens the vertical anchored position alone.</summary>
    public static TweenHandle TweenAnchorY(this IAnchoredElement element, float end, float duration) => Axis(element, 1, end, duration);

    private static TweenHandle Axis(IAnchoredElement element, int axis, float end, float duration)
    {
        var core = Engine.Current.Tweens.Rent(TweenProperty.AnchoredAxis, element);
        core.Anchored = element;
        core.Axis = axis;
        core.End.X = end;
        return Tween.Begin(core, duration);
    }
}
