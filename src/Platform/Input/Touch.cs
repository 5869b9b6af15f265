using System.Numerics;

namespace Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,

    Moved,

    Stationary,

    /// <summary>The finger was lifted this frame.</summary>
    Ended,
}

/// <summary>A touch as the game reads it: finger id, phase, position and movement since last frame (pixels).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta);
