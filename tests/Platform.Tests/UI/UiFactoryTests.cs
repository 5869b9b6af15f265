/*
 * Builds a canvas, a toggle and a text field on a template outside the scene, clones it and drives
 * the clone with scripted input, to show that the references between widget parts work in the
 * copy.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiFactoryTests
{
    [Fact]
    public void Widgets_built_on_a_template_work_once_cloned_into_the_scene()
    {
        using var f = new UiFixture();
        var template = new SceneObject("Settings");
        UiFactory.CreateCanvas(template);
        UiFactory.Toggle(template, "Sound", "Sound", Vector2.Zero, new Vector2(400, 1500), isOn: true);
        UiFactory.TextField(template, "Name", "Your name", Vector2.Zero, new Vector2(600, 120), new Vector2(540, 1000), characterLimit: 12);

        var live = f.Engine.Scenes.Instantiate(template);
        var toggle = live.GetComponentInChildren<UiToggle>()!;
        var field = live.GetComponentInChildren<UiTextInput>()!;
        Assert.True(field.Placeholder!.Enabled);

        // The field is tapped before the typing so that it receives the text. Five frames cover
        // the script from f.Next to f.Next + 4.
        f.Input.Tap(f.Next, new Vector2(400, 1500)).Tap(f.Next + 2, new Vector2(540, 1000)).Type(f.Next + 4, "Ада");
        f.Host.RunFrames(5);

        Assert.False(toggle.IsOn);
        Assert.False(toggle.CheckMark!.Enabled);
        Assert.Equal("Ада", field.Text);
        // The placeholder was visible while the field was empty and has to hide once there is
        // text.
        Assert.False(field.Placeholder.Enabled);
    }
}
