/*
 * Checks the text field: which typed characters it accepts, how an edit ends, and that its label
 * shows the same text. Build makes a field with a label and a counter that records each finished
 * edit. The typing tests tap the field first, because the text goes to the focused field, and
 * schedule the typing two frames later, once the tap's press and release have been played.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiTextInputTests
{
    private static readonly Vector2 FieldCentre = new(540, 300);

    /// <summary>
    /// A limit of 0 means no limit. The counter sits on the canvas object and receives the final
    /// text through the OnEndEdit binding.
    /// </summary>
    private static (UiTextInput Field, TextLabel Label, ClickCounter Counter) Build(UiFixture f, int limit)
    {
        var canvas = f.Canvas();
        var rect = f.Element(canvas.SceneObject, "Name", Vector2.Zero, new Vector2(600, 120), FieldCentre, new Vector2(0.5f, 0.5f));
        rect.SceneObject.AddComponent<UiImage>();
        var label = f.Engine.Scenes.CreateObject("Text", rect.SceneObject).AddComponent<TextLabel>();
        var field = rect.SceneObject.AddComponent<UiTextInput>();
        field.TextComponent = label;
        field.CharacterLimit = limit;
        var counter = canvas.SceneObject.AddComponent<ClickCounter>();
        field.OnEndEdit.Add(new UiBinding(counter, nameof(ClickCounter.OnEdited)));
        return (field, label, counter);
    }

    [Theory]
    [InlineData("Player", 0, "Player")]
    [InlineData("Привет, мир", 6, "Привет")]
    [InlineData("Zoë\u00e9", 3, "Zoë")]
    [InlineData("a\tb\u0007c", 0, "abc")] // control characters are refused
    [InlineData("🙂🙂🙂", 2, "🙂🙂")] // a character outside the basic plane counts once
    public void Typing_appends_characters_up_to_the_limit(string typed, int limit, string expected)
    {
        using var f = new UiFixture();
        var (field, label, _) = Build(f, limit);

        f.Input.Tap(f.Next, FieldCentre).Type(f.Next + 2, typed);
        f.Host.RunFrames(3);

        Assert.True(field.IsFocused);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, label.Text);
        // The label also offers its text as UTF-8, which must match Text. Two emoji count as 2
        // towards the limit but take 8 bytes here and 4 chars in the string.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), label.Utf8.ToArray());
    }

    [Fact]
    public void Backspace_removes_whole_characters_and_enter_ends_the_edit()
    {
        using var f = new UiFixture();
        var (field, _, counter) = Build(f, 10);

        // The emoji is two chars in a .NET string, and a single Backspace must remove both, or
        // half a surrogate pair would stay behind.
        f.Input.Tap(f.Next, FieldCentre).Type(f.Next + 2, "Ёж🙂").Key(f.Next + 3, "Backspace").Key(f.Next + 4, "Enter");
        f.Host.RunFrames(5);

        Assert.Equal("Ёж", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Ёж" }, counter.Texts);
    }

    [Fact]
    public void Glyph_filter_refuses_what_the_font_cannot_draw_and_a_press_elsewhere_ends_typing()
    {
        using var f = new UiFixture();
        var (field, _, counter) = Build(f, 0);
        // 漢 is U+6F22, above the bound, so it is dropped while the c typed after it is still
        // accepted.
        f.Ui.GlyphFilter = c => c < 0x3000;

        // The second tap lands outside the field and ends the edit, so the "zz" typed afterwards
        // goes nowhere and OnEndEdit has fired once, with "abc".
        f.Input.Tap(f.Next, FieldCentre).Type(f.Next + 2, "ab漢c").Tap(f.Next + 3, new Vector2(540, 1500)).Type(f.Next + 5, "zz");
        f.Host.RunFrames(6);

        Assert.Equal("abc", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "abc" }, counter.Texts);
    }

    [Fact]
    public void Setting_text_in_code_respects_the_limit()
    {
        using var f = new UiFixture();
        var (field, label, _) = Build(f, 4);

        // No frame or layout runs here: the setter itself cuts the text to 4 characters and
        // updates the label at once.
        field.Text = "Summit";

        Assert.Equal("Summ", field.Text);
        Assert.Equal("Summ", label.Text);
    }
}
