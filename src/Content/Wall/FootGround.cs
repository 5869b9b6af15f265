namespace Content.Wall;

/// <summary>
/// Marks the ground at the foot of the wall, so what lies on it (a character's shadow while it stands there) can
/// find its height.
/// </summary>
public sealed class FootGround : Component
{
    /// <summary>The height of the ground's top in the world.</summary>
    public float TopY => Transform.Position.Y + WallSurroundings.GroundY;
}
