/*
 * Checks that progress survives a level change and a restart, by playing the real game on a data
 * directory the test owns. One test seeds the stored skin progress, lets autoplay climb to the
 * finish, then follows the unlocked skin from the showcase to the climber of the next level. The
 * other changes settings in a first session, closes it and reads them back in a second session on
 * the same directory. The order matters: values are stored before a session starts, and the first
 * session ends before the second begins.
 */
using Content.Screens;
using Platform.Audio;
using Platform.UI;

namespace Game.Tests.Loop;

/// <summary>What lasts between levels and between starts of the game: the skin won, settings and the nickname.</summary>
public sealed class ProgressLoopTests
{
    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void A_full_skin_bar_unlocks_the_next_skin_and_the_next_level_wears_it()
    {
        // Declared before the game, so it is disposed after it: a session does not delete a
        // directory it was handed, and shutting down still writes there.
        using var temp = new CommandLine.TempDirectory();
        // Two of the three finishes the second skin needs are behind the player.
        LoopSession.Store(temp.Path, prefs => prefs.SetFloat("SkinProgress", 2f / 3f));
        using var game = new LoopSession(temp.Path);
        var loader = TrackManager.instance.manCharacter!.GetComponent<SkinLoader>()!;
        Assert.Equal(loader.skinDefinitions[0].BodyMaterial!.Name, loader.body!.SharedMaterial!.Name);

        game.RunUntilState("FinishMenuState", 60 * 120);
        // Autoplay would press on through the finish screen, so it stops before the showcase is
        // inspected.
        game.Autoplay = false;
        var finish = (FinishMenuState)GameManager.instance.topState!;
        var showcase = finish.rewardManager!.showcase3d;
        game.Host.RunSeconds(3.2);

        // The bar is gone, the showcase holds the unlocked skin's model, and the stored progress starts again.
        Assert.Equal(1, PlayerData.Instance.SkinNumber);
        Assert.Equal(0f, PlayerData.Instance.SkinProgress);
        Assert.True(finish._rewardProgressScript!.SceneObject.IsDestroyed);
        var anchor = showcase.SceneObject.Transform.Find(Showcase3d.AnchorChildName)!;
        Assert.Equal(1, anchor.ChildCount);
        Assert.True(showcase.SceneObject.ActiveInHierarchy);
        // It is the skin just won that is shown, not the one the climber wore.
        var shownColours = anchor.GetChild(0).SceneObject.GetComponentsInChildren<Platform.Rendering.MeshRenderer>()
            .Select(r => r.SharedMaterial?.MainColor).ToList();
        Assert.Contains(loader.skinDefinitions[1].BodyMaterial!.MainColor, shownColours);
        Assert.DoesNotContain(loader.skinDefinitions[0].BodyMaterial!.MainColor, shownColours);

        // The next control waits for the showcase, then leaves for Level2 in the new skin.
        game.Tap("NextButton");
        // The tap above ran four frames and must not have left the screen; after one more second
        // the same tap does.
        Assert.Equal("FinishMenuState", game.State);
        game.Host.RunSeconds(1);
        game.Tap("NextButton");
        Assert.True(game.Host.RunUntil(() => GameManager.instance.topState is MainMenuState { IsLevelLoaded: true }, 300));
        // The loader is fetched again, because the one held so far belongs to the climber of the
        // level just left.
        loader = TrackManager.instance.manCharacter!.GetComponent<SkinLoader>()!;
        var worn = loader.body!.SharedMaterial!;
        var skin = loader.skinDefinitions[1].BodyMaterial!;
        Assert.Equal(skin.Name, worn.Name);
        Assert.Equal(skin.MainColor, worn.MainColor);
        // The load tint works on its own copy of the new skin's material.
        var tint = TrackManager.instance.manCharacter!.characterLoadColorChanger!;
        Assert.Same(tint.mainCharNewMaterial, worn);
        Assert.NotSame(skin, worn);
        Assert.Equal(skin.MainColor, tint.originalColor);
    }

    [Fact]
    public void Settings_and_the_nickname_outlast_a_restart_and_the_name_stays_within_its_limit()
    {
        using var temp = new CommandLine.TempDirectory();
        // The limit is checked in text elements, not chars: the climber emoji is two chars but one
        // element. The prefix expected below is 16 elements long, 13 for "Ridge Runner " and 3 for
        // "Éow".
        const string typed = "Ridge Runner Éowyn 🧗 of the North";
        // The block disposes the first session before the second opens the same directory, which
        // makes this a restart and not two games at once.
        using (var first = new LoopSession(temp.Path))
        {
            first.Autoplay = false;
            first.Host.RunFrames(30);
            first.Tap("SettingsButton");
            first.Tap("SoundToggle");
            Assert.Equal(0f, AudioListener.Volume);

            var field = first.Control("NicknameField").GetComponent<UiTextInput>()!;
            first.Tap("NicknameField");
            // The frame count stands still while the keys are scripted, so i spreads the presses
            // over the next six frames. The text follows on the eighth and Enter on the ninth, all
            // inside the twelve frames run below.
            for (var i = 0; i < 6; i++)
            {
                first.Script.Key(first.Host.Frames + 1 + i, "Backspace");
            }

            first.Script.Type(first.Host.Frames + 8, typed).Key(first.Host.Frames + 9, "Enter");
            first.Host.RunFrames(12);
            Assert.Equal(SettingsScreen.NicknameLimit, new System.Globalization.StringInfo(field.Text).LengthInTextElements);
            Assert.StartsWith("Ridge Runner Éow", field.Text, StringComparison.Ordinal);
            Assert.Equal(field.Text, PlayerData.Instance.PlayerName);
            first.Tap("BackButton");
        }

        using var second = new LoopSession(temp.Path);
        second.Autoplay = false;
        second.Host.RunFrames(30);
        Assert.False(PlayerData.Instance.IsSoundsActive);
        Assert.True(PlayerData.Instance.IsVibrationActive);
        Assert.Equal(0f, AudioListener.Volume);
        second.Tap("SettingsButton");
        var shown = second.Control("NicknameField").GetComponent<UiTextInput>()!.Text;
        Assert.StartsWith("Ridge Runner Éow", shown, StringComparison.Ordinal);
        Assert.Equal(shown, PlayerData.Instance.PlayerName);
        Assert.False(second.Control("SoundToggle").GetComponent<UiToggle>()!.IsOn);
        Assert.True(second.Control("HapticsToggle").GetComponent<UiToggle>()!.IsOn);
    }
}
