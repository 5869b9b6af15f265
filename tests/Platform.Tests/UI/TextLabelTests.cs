/*
 * Covers how a text label stores its text and how it is shown. The first tests set text as strings
 * or characters and compare the UTF-8 bytes, the version number and the reuse of the buffer; the
 * last two lay out a canvas through a UI fixture to see where labels are listed and how a control
 * tints its image.
 */
using System.Numerics;
using System.Text;
using Platform.UI;

namespace Platform.Tests.UI;

public class TextLabelTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Level 6")]
    [InlineData("Уровень ёж")]
    [InlineData("Help! 🙂")]
    public void Label_keeps_its_text_as_null_terminated_utf8(string text)
    {
        var label = new Platform.Scenes.SceneObject("Label").AddComponent<TextLabel>();
        label.Text = "something longer than the rest, to leave stale bytes behind";

        label.Text = text;

        var expected = Encoding.UTF8.GetBytes(text);
        Assert.Equal(expected, label.Utf8.ToArray());
        // The buffer may be longer than the text, so the byte right after the text has to be
        // zeroed on each change; otherwise the old, longer text would run on.
        Assert.Equal(0, label.Utf8Buffer[expected.Length]);
    }

    [Fact]
    public void Bytes_are_encoded_again_only_when_the_text_changes()
    {
        var label = new Platform.Scenes.SceneObject("Label").AddComponent<TextLabel>();
        label.Text = "250";
        var version = label.TextVersion;
        var buffer = label.Utf8Buffer;

        label.Text = new string("250".ToCharArray()); // equal text, another string instance
        Assert.Equal(version, label.TextVersion);

        label.Text = "260";
        Assert.Equal(version + 1, label.TextVersion);
        Assert.Same(buffer, label.Utf8Buffer); // short texts reuse the buffer
    }

    [Fact]
    public void Text_written_from_characters_reads_and_encodes_as_the_same_string_would()
    {
        var label = new Platform.Scenes.SceneObject("Label").AddComponent<TextLabel>();
        label.SetText($"{12} saved! {0.5f} Уровень");
        // Taken after the first write, so the later version + 1 proves that the two equal writes
        // in between were not counted.
        var version = label.TextVersion;

        Assert.Equal("12 saved! 0.5 Уровень", label.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("12 saved! 0.5 Уровень"), label.Utf8.ToArray());
        Assert.Equal(0, label.Utf8Buffer[label.Utf8.Length]);

        // The same text, from a string or from characters, is no change.
        label.Text = "12 saved! 0.5 Уровень";
        label.SetText("12 saved! 0.5 Уровень".AsSpan());
        Assert.Equal(version, label.TextVersion);

        label.SetText($"{7}");
        Assert.Equal(("7", version + 1), (label.Text, label.TextVersion));
        label.SetText(ReadOnlySpan<char>.Empty);
        Assert.True(label.IsEmpty);
        Assert.Equal(string.Empty, label.Text);
    }

    [Fact]
    public void A_counter_written_from_characters_makes_no_garbage_once_its_buffers_fit()
    {
        var label = new Platform.Scenes.SceneObject("Counter").AddComponent<TextLabel>();
        var points = 1_000_000;
        // The first write lets the buffers grow. The number keeps seven digits throughout the
        // test, so they never need to grow again.
        label.SetText($"{points}");

        Assert.Equal(0, Garbage.LeastPerRound(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                points += 10;
                label.SetText($"{points}");
            }
        }));
        // One round adds 100 * 10 = 1000, so 1003000 means that the action ran for three rounds.
        Assert.Equal(Encoding.UTF8.GetBytes("1003000"), label.Utf8.ToArray());
    }

    [Fact]
    public void Labels_outside_any_canvas_are_drawn_in_the_world()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var inCanvas = f.Engine.Scenes.CreateObject("Hud", canvas.SceneObject).AddComponent<TextLabel>();
        var inWorld = f.Engine.Scenes.CreateObject("Sign").AddComponent<TextLabel>();
        var hidden = f.Engine.Scenes.CreateObject("Hidden").AddComponent<TextLabel>();
        // An inactive label must be missing from the world list, although it too is outside any
        // canvas.
        hidden.SceneObject.SetActive(false);

        f.Ui.Layout(1080, 1920);

        Assert.Equal(new[] { inWorld }, f.Ui.WorldLabels);
        Assert.Contains(inCanvas, f.Ui.DrawList);
    }

    [Fact]
    public void Control_look_follows_pressed_and_interactable()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = f.Button(canvas.SceneObject, "Buy", new Vector2(540, 500));
        var image = button.GetComponent<UiImage>()!;

        f.Input.Down(f.Next, new Vector2(540, 500));
        f.Host.RunFrames(1);
        f.Ui.Layout(1080, 1920);
        Assert.Equal(button.PressedTint, image.StateTint);

        // No release was scripted, so the button is still held down; the disabled tint has to win
        // over the pressed one.
        button.Interactable = false;
        f.Ui.Layout(1080, 1920);
        Assert.Equal(button.DisabledTint, image.StateTint);
        // The state tint multiplies the image's own colour and does not replace it.
        Assert.Equal(image.Color.A * button.DisabledTint.A, image.DrawColor.A, 4);
    }
}
