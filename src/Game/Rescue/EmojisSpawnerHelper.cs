using Platform.UI;

/// <summary>The scene's store of emoji pictures by mood; the bubbles draw from it.</summary>
public class EmojisSpawnerHelper : Component
{
    private static readonly EngineLocal<EmojisSpawnerHelper?> Singleton = new();

    /// <summary>The scene's single helper, set on creation (a later one replaces it).</summary>
    public static EmojisSpawnerHelper instance
    {
        get => Singleton.Value!;
        set => Singleton.Value = value;
    }

    public List<Picture> happyEmojis = new();

    public List<Picture> angryEmojis = new();

    public List<Picture> sadEmojis = new();

    public List<Picture> tiredEmojis = new();

    public List<Picture> sosEmojis = new();

    protected override void OnCreate()
    {
        instance = this;
    }

    /// <summary>A picture of the category drawn uniformly from its list; nothing for an empty list or an unknown category.</summary>
    public Picture? GetRandomEmojiFromCategory(Enums.EmojiCategories emojiCategory)
    {
        var list = emojiCategory switch
        {
            Enums.EmojiCategories.Happy => happyEmojis,
            Enums.EmojiCategories.Angry => angryEmojis,
            Enums.EmojiCategories.Sad => sadEmojis,
            Enums.EmojiCategories.Tired => tiredEmojis,
            Enums.EmojiCategories.Sos => sosEmojis,
            _ => null,
        };

        if (list is null || list.Count == 0)
        {
            return null;
        }

        return list[Chance.Range(0, list.Count)];
    }
}
