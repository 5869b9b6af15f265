public static partial class Enums
{
    /// <summary>
    /// Values are not list positions: DesertRock1 is 0 here but entry 1 in the controller's
    /// obstacles.
    /// </summary>
    public enum FallingObstacle
    {
        DesertRock1 = 0,
        Weights = 1,
        Anvil = 2,
        ForestRock1 = 3,
        Anchor = 4,
    }
}
