public static partial class Enums
{
    /// <summary>
    /// Explicit numbers keep each name's value when the members are reordered.
    /// </summary>
    public enum SlickObstacles
    {
        Ice = 0,
        Water = 1,
    }
}
