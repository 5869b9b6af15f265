public static partial class Enums
{
    /// <summary>The sky looks a level can have.</summary>
    public enum Skybox
    {
        Desert1 = 0,
        Forest1 = 1,
    }
}
