using System.Numerics;

namespace Platform.Tweening;

/// <summary>Which clock a tween advances on.</summary>
public enum TweenClock
{
    Frame,
    PhysicsStep,
}

/// <summary>What a tween does when one pass ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,

    /// <summary>Passes go forward and back in turn.</summary>
    Yoyo,

    /// <summary>Each pass carries on from where the last one ended, by the same change.</summary>
    Incremental,
}

/// <summary>How a rotation tween travels.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn between the two orientations (angles past 180° wrap).</summary>
    Fastest,

    /// <summary>Interpolates the Euler angles themselves, so (0, 360, 0) is one whole turn.</summary>
    FullAngle,
}

/// <summary>Something with an opacity a tween can fade (text labels, images).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}

/// <summary>A UI element placed by an anchored position a tween can move.</summary>
public interface IAnchoredElement
{
    Vector2 AnchoredPosition { get; set; }
}
