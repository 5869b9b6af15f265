using Platform.UI;

namespace Content.Art.Emojis;

/// <summary>
/// Builds the bubble that floats over a person or the climber: a small world canvas facing the camera, with an
/// emoji image and a text label (big white type with a dark outline), both hidden until the bubble is filled.
/// Put it as a child of the character at head height; while it shows it keeps clear of the character's head.
/// </summary>
public static class EmojiBubble
{
    /// <summary>A template object carrying the <see cref="EmojisSpawner"/>; clone it or hand it to a scene builder.</summary>
    public static SceneObject Build(string name = "EmojiBubble", bool isStatic = false, Enums.EmojiCategories staticCategory = Enums.EmojiCategories.Happy, string staticText = "")
    {
        var root = new SceneObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldSize = new Vector2(240, 120);
        canvas.WorldUnitsPerUnit = 0.01f;
        canvas.Interactive = false;

        var imageObject = root.CreateChild("Emoji");
        imageObject.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110));
        var image = imageObject.AddComponent<UiImage>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        imageObject.SetActive(false);

        var textObject = root.CreateChild("Text");
        textObject.AddComponent<UiRect>().Stretch();
        var label = textObject.AddComponent<TextLabel>();
        label.FontSize = 64f;
        label.Color = Color.White;
        label.OutlineColor = Color.ParseHex("#3B2410");
        label.OutlineWidth = 0.08f;
        textObject.SetActive(false);

        var spawner = root.AddComponent<EmojisSpawner>();
        spawner._emojiImage = image;
        spawner._text = label;
        spawner.isStatic = isStatic;
        spawner.staticEmojiCategory = staticCategory;
        spawner.staticText = staticText;

        // The picture is 110 of the canvas's units tall, at 0.01 world units each.
        var place = root.AddComponent<BubbleAboveHead>();
        place.halfHeight = 110 * canvas.WorldUnitsPerUnit / 2f;
        place.picture = imageObject;
        place.text = textObject;
        return root;
    }
}
