public static partial class Enums
{
    /// <summary>Moods of the emoji bubbles; each has its list of pictures in <see cref="EmojisSpawnerHelper"/>.</summary>
    public enum EmojiCategories
    {
        Happy = 0,
        Angry = 1,
        Sad = 2,
        Tired = 3,
        Sos = 4,
    }
}
