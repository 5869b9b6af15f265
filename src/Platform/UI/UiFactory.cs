using System.Numerics;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Short-hands for building UI trees in scene code: each makes a child object with a rectangle and the parts of one
/// widget. They work on templates (scene builders) and on live objects alike. Positions are in reference units,
/// anchors 0..1 from the parent's bottom left.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen canvas (or world panel) object.</summary>
    public static Canvas CreateCanvas(SceneObject owner, int sortOrder = 0, CanvasMode mode = CanvasMode.ScreenSpace)
    {
        var canvas = owner.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Mode = mode;
        return canvas;
    }

    /// <summary>An empty element placed at <paramref name="anchor"/> with its pivot there too, unless given.</summary>
    public static UiRect Element(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var obj = parent.CreateChild(name);
        return obj.AddComponent<UiRect>().Place(anchor, size, position, pivot);
    }

    /// <summary>An element filling its parent.</summary>
    public static UiRect Fill(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        return obj.AddComponent<UiRect>().Stretch();
    }

    /// <summary>A coloured (optionally rounded) rectangle, or a picture.</summary>
    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, float roundness = 0f, Picture? picture = null)
    {
        var image = Element(parent, name, anchor, size, position).SceneObject.AddComponent<UiImage>();
        image.Color = color;
        image.Roundness = roundness;
        image.Picture = picture;
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 position = default, Color? color = null)
    {
        var label = Element(parent, name, anchor, size, position).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position, Color color, float fontSize = 64f)
    {
        var image = Image(parent, name, anchor, size, position, color, roundness: 0.5f);
        var button = image.SceneObject.AddComponent<UiButton>();
        var label = Fill(image.SceneObject, "Caption").SceneObject.AddComponent<TextLabel>();
        label.Text = caption;
        label.FontSize = fontSize;
        return button;
    }

    /// <summary>A toggle: a rounded box with a check mark inside and a caption to its right.</summary>
    public static UiToggle Toggle(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, bool isOn, float boxSize = 110f, float fontSize = 56f)
    {
        var root = Element(parent, name, anchor, new Vector2(boxSize * 6f, boxSize), position);
        var box = Image(root.SceneObject, "Box", new Vector2(0f, 0.5f), new Vector2(boxSize, boxSize), Vector2.Zero, Color.White, roundness: 0.4f);
        var check = Image(box.SceneObject, "Check", new Vector2(0.5f, 0.5f), new Vector2(boxSize * 0.6f, boxSize * 0.6f), Vector2.Zero, Color.ParseHex("#20BF6B"), roundness: 0.5f);
        check.RaycastTarget = false;
        var label = Label(root.SceneObject, "Caption", caption, fontSize, new Vector2(0f, 0.5f), new Vector2(boxSize * 5f, boxSize), new Vector2(boxSize * 1.2f, 0f));
        label.Alignment = TextAlignment.Left;

        // The whole row takes presses, the box shows the state.
        var hit = root.SceneObject.AddComponent<UiImage>();
        hit.Color = Color.Clear;
        var toggle = root.SceneObject.AddComponent<UiToggle>();
        toggle.TargetGraphic = box;
        toggle.CheckMark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A one-line text field with a placeholder shown while it is empty.</summary>
    public static UiTextInput TextField(SceneObject parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 position, int characterLimit = 0, float fontSize = 56f)
    {
        var background = Image(parent, name, anchor, size, position, Color.White, roundness: 0.3f);
        var text = Fill(background.SceneObject, "Text").SceneObject.AddComponent<TextLabel>();
        text.FontSize = fontSize;
        text.Color = Color.ParseHex("#2D3436");
        var hint = Fill(background.SceneObject, "Placeholder").SceneObject.AddComponent<TextLabel>();
        hint.Text = placeholder;
        hint.FontSize = fontSize;
        hint.Color = Color.ParseHex("#2D3436").WithAlpha(0.45f);
        var field = background.SceneObject.AddComponent<UiTextInput>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>A progress bar: a rounded track and a fill image whose fill amount is the progress.</summary>
    public static UiImage FillBar(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color track, Color fill, float amount = 0f)
    {
        var back = Image(parent, name, anchor, size, position, track, roundness: 1f);
        var bar = Fill(back.SceneObject, "Fill").SceneObject.AddComponent<UiImage>();
        bar.Color = fill;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = amount;
        return bar;
    }
}
