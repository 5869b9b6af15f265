public static partial class Enums
{
    /// <summary>
    /// The value indexes RockSegment.rockTemplates, and the random draw covers 0 to 2.
    /// </summary>
    public enum RockSegments
    {
        RegularSegment1 = 0,
        RegularSegment2 = 1,
        SegmentWithLeftSideHole1 = 2,
    }

    public enum Environments
    {
        Desert = 0,
        Forest = 1,
    }
}
