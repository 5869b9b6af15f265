using Platform.Tests;

namespace Game.Tests.Loop;

/// <summary>
/// Frames that repeat make no garbage once the screen is warm: the bytes this thread allocates over a few rounds of
/// such frames, the least round counted, are none. (The finish payout is checked with its fixture.)
/// </summary>
public sealed class SteadyFrameGarbageTests
{
    [Fact]
    public void The_main_menu_left_alone_makes_no_garbage_once_its_level_is_in()
    {
        using var host = GameHosts.Base();
        host.RunSeconds(4);
        Assert.Equal("MainMenuState", GameManager.instance.topState!.GetName());

        Assert.Equal(0, Garbage.LeastPerRound(() => host.RunFrames(120)));
    }

    public static TheoryData<string> Overlays => new() { "quit prompt", "settings over the menu", "pause", "settings over the pause" };

    /// <summary>The screens laid over the menu or a climb, reached as a player reaches them.</summary>
    [Theory]
    [MemberData(nameof(Overlays))]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void A_screen_over_the_menu_or_a_climb_makes_no_garbage_while_it_waits(string screen)
    {
        using var game = new LoopSession();
        if (screen.EndsWith("pause", StringComparison.Ordinal))
        {
            game.RunUntilState("CoreGameState");
            game.Host.RunFrames(60);
        }
        else
        {
            game.Autoplay = false;
            game.Host.RunUntil(() => GameManager.instance?.topState is MainMenuState { IsLevelLoaded: true }, 600);

            // Past the level's first seconds, whose people call for help once each (pools grow to their first high).
            game.Host.RunSeconds(6);
        }

        game.Autoplay = false;
        if (screen != "settings over the menu")
        {
            game.Script.Key(game.Host.Frames + 1, "Escape");
            game.Host.RunFrames(3);
        }

        if (screen.StartsWith("settings", StringComparison.Ordinal))
        {
            game.Tap("SettingsButton");
        }

        game.Host.RunFrames(60);
        Assert.Equal(0, Garbage.LeastPerRound(() => game.Host.RunFrames(60)));
        Assert.True(screen switch
        {
            "quit prompt" => World.Scenes.FindFirst<QuitPrompt>()!.IsShown,
            "settings over the menu" => GameManager.instance.topState is MainMenuState { isSettingsMenuActive: true },
            "pause" => World.Scenes.FindFirst<PauseMenu>() is { IsPaused: true, pauseScreen.ActiveSelf: true },
            _ => World.Scenes.FindFirst<PauseMenu>() is { IsPaused: true, pauseScreen.ActiveSelf: false } && game.Control("SoundToggle").ActiveInHierarchy,
        }, $"the {screen} is not up");
    }
}
