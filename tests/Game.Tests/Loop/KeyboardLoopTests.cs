/*
 * Plays the menus through a LoopSession with autoplay off, so the scripted keys alone steer the
 * game. The test goes from the main menu into the settings and back, and each stage needs the one
 * before it: Tab until the wanted control has the focus, a press on it, then Escape. Focus is
 * checked by the control's scale as well as through the UI system.
 */
using Content.Screens;
using Platform.UI;

namespace Game.Tests.Loop;

/// <summary>The menus by keyboard alone: Tab moves a focus the player can see, Enter presses, Escape goes back.</summary>
public sealed class KeyboardLoopTests
{
    [Fact]
    public void Tab_Enter_and_Escape_open_the_settings_flip_a_toggle_and_come_back_with_the_focus_in_view()
    {
        using var game = new LoopSession();
        game.Autoplay = false;
        game.Host.RunFrames(30);
        var ui = UiSystem.Of(game.Host.Engine)!;

        // Tab until the settings button has the focus; it grows while it has it.
        var settings = game.Control("SettingsButton");
        // Eight presses cap the search, so a button that Tab cannot reach fails the assertion
        // below instead of looping for ever.
        for (var i = 0; i < 8 && ui.Focused?.SceneObject != settings; i++)
        {
            Press(game, "Tab");
        }

        Assert.Same(settings, ui.Focused?.SceneObject);
        Assert.Equal(FocusPop.FocusedScale, settings.Transform.LocalScale.X, 3);
        Press(game, "Enter");
        Assert.True(((MainMenuState)GameManager.instance.topState!).isSettingsMenuActive);
        Assert.Equal(1f, settings.Transform.LocalScale.X, 3);

        var sound = game.Control("SoundToggle");
        for (var i = 0; i < 8 && ui.Focused?.SceneObject != sound; i++)
        {
            Press(game, "Tab");
        }

        Assert.Equal(FocusPop.FocusedScale, sound.Transform.LocalScale.X, 3);
        Press(game, "Space");
        Assert.False(PlayerData.Instance.IsSoundsActive);

        Press(game, "Escape");
        Assert.False(((MainMenuState)GameManager.instance.topState!).isSettingsMenuActive);
        Assert.Equal("MainMenuState", game.State);
        Assert.True(game.Control("SettingsButton").ActiveInHierarchy);
    }

    private static void Press(LoopSession game, string key)
    {
        // The key is set for the next frame, so the two frames run here are the one that takes it
        // and one more.
        game.Script.Key(game.Host.Frames + 1, key);
        game.Host.RunFrames(2);
    }
}
