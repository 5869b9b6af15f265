using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Loop;

/// <summary>The whole game with a gamepad alone: the d-pad moves the focus, A presses, B goes back, Start pauses, the stick steers.</summary>
public sealed class GamepadLoopTests
{
    private static void Pad(LoopSession game, GamepadButtons button)
    {
        game.Script.PadPress(game.Host.Frames + 1, button);
        game.Host.RunFrames(3);
    }

    private static void FocusOn(LoopSession game, string control, GamepadButtons direction = GamepadButtons.DpadDown)
    {
        var ui = UiSystem.Of(game.Host.Engine)!;
        for (var i = 0; i < 12 && ui.Focused?.SceneObject.Name != control; i++)
        {
            Pad(game, direction);
        }

        Assert.Equal(control, ui.Focused?.SceneObject.Name);
    }

    [Fact]
    public void Menu_settings_climb_pause_death_and_quit_are_all_reached_with_a_pad()
    {
        using var game = new LoopSession();
        game.Autoplay = false;
        game.Host.RunFrames(30);

        // The menu's settings: a toggle flipped with A, back with B.
        FocusOn(game, "SettingsButton");
        Pad(game, GamepadButtons.A);
        Assert.True(((MainMenuState)GameManager.instance.topState!).isSettingsMenuActive);
        FocusOn(game, "SoundToggle");
        Pad(game, GamepadButtons.A);
        Assert.False(PlayerData.Instance.IsSoundsActive);
        Pad(game, GamepadButtons.B);
        Assert.False(((MainMenuState)GameManager.instance.topState!).isSettingsMenuActive);

        // A with nothing focused taps the play area: the climb starts; the stick steers right.
        Pad(game, GamepadButtons.A);
        Assert.Equal("CoreGameState", game.State);
        var x = TrackManager.instance.manCharacter!.Transform.Position.X;
        game.Script.Pad(game.Host.Frames + 1, GamepadButtons.None, new Vector2(1f, 0f)).Pad(game.Host.Frames + 40, GamepadButtons.None);
        game.Host.RunFrames(45);
        Assert.True(TrackManager.instance.manCharacter!.Transform.Position.X > x + 0.2f);

        // Start pauses; the settings open from the pause and B brings the pause back; A on Resume goes on.
        Pad(game, GamepadButtons.Start);
        var pause = World.Scenes.FindFirst<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        FocusOn(game, "SettingsButton");
        Pad(game, GamepadButtons.A);
        Assert.True(game.Control("HapticsToggle").ActiveInHierarchy);
        Pad(game, GamepadButtons.B);
        Assert.True(pause.IsPaused);
        FocusOn(game, "ResumeButton", GamepadButtons.DpadUp);
        Pad(game, GamepadButtons.A);
        Assert.False(pause.IsPaused);

        // The death screen's retry with A, once the d-pad has given it the focus.
        game.BarTheWay();
        game.RunUntilState("DeathMenuState", 600);
        FocusOn(game, "RetryButton");
        Pad(game, GamepadButtons.A);
        game.RunUntilState("MainMenuState", 60);
        game.Host.RunFrames(30);

        // B on the menu asks; A on the focused Quit quits.
        Pad(game, GamepadButtons.B);
        Assert.True(World.Scenes.FindFirst<QuitPrompt>()!.IsShown);
        Pad(game, GamepadButtons.A);
        Assert.True(game.Host.Engine.QuitRequested);
    }
}
