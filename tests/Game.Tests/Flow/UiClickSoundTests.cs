/*
 * Clicks the base scene's settings button in code and compares the number of "Click" clips in the
 * audio recorder before and after.
 */
using Platform.Audio;
using Platform.UI;

namespace Game.Tests.Flow;

public class UiClickSoundTests
{
    [Fact]
    public void Pressing_a_button_of_the_base_scene_plays_the_click()
    {
        using var host = GameHosts.Base();
        host.RunFrames(2);
        var buttons = new List<UiButton>();
        World.Scenes.FindAll(buttons, includeInactive: true);
        var recorder = AudioSystem.Of(host.Engine)!.Recorder;
        // A count taken beforehand, so clicks already recorded while the scene started do not
        // matter.
        var before = recorder.Played.Count(p => p.Clip.Name == "Click");

        buttons.First(b => b.Name == "SettingsButton").Click();

        Assert.Equal(before + 1, recorder.Played.Count(p => p.Clip.Name == "Click"));
    }
}
