/*
 * Holds a session on the main menu, opens the quit prompt with Escape and checks whether the next
 * input ends the game or only closes the prompt. Menu prepares the session and Give turns the text
 * of a theory row into a tap, a typed letter, a touch or a key.
 */
using System.Numerics;
using Game.Tests.Loop;

namespace Game.Tests.Flow;

/// <summary>Escape on the main menu asks before the game ends.</summary>
public sealed class QuitPromptTests
{
    private static QuitPrompt Prompt => World.Scenes.FindFirst<QuitPrompt>()!;

    private static LoopSession Menu()
    {
        var game = new LoopSession();
        // With autoplay off nothing but the test's own input reaches the prompt, and the game
        // stays on the main menu.
        game.Autoplay = false;
        game.Host.RunFrames(30);
        return game;
    }

    /// <summary>
    /// Queues the answer for the next frame; the caller has to run frames afterwards for it to
    /// count.
    /// </summary>
    private static void Give(LoopSession game, string answer)
    {
        var next = game.Host.Frames + 1;
        switch (answer)
        {
            case "the Quit button":
                game.Tap("QuitButton");
                break;
            case "the Stay button":
                game.Tap("StayButton");
                break;
            case "a typed letter":
                game.Script.Type(next, "q");
                break;
            case "a touch beside the buttons":
                // The point has to lie outside both buttons, or this row would test one of them
                // instead.
                game.Script.Tap(next, new Vector2(540, 300));
                break;
            default:
                // The remaining answers are key names themselves and are passed on as they stand.
                game.Script.Key(next, answer);
                break;
        }
    }

    [Theory]
    [InlineData("Escape", true)]
    [InlineData("Enter", true)]
    [InlineData("the Quit button", true)]
    [InlineData("the Stay button", false)]
    [InlineData("Tab", false)]
    [InlineData("a typed letter", false)]
    [InlineData("a touch beside the buttons", false)]
    public void Escape_again_or_Enter_quits_and_anything_else_stays(string answer, bool quits)
    {
        using var game = Menu();
        game.Script.Key(game.Host.Frames + 1, "Escape");
        game.Host.RunFrames(3);
        Assert.True(Prompt.IsShown);
        Assert.False(game.Host.Engine.QuitRequested);

        Give(game, answer);
        game.Host.RunFrames(3);

        // The answer is passed as the message, so a failure names its row.
        Assert.True(quits == game.Host.Engine.QuitRequested, answer);
        // When quitting, the prompt stays up; any staying answer must also close it.
        Assert.Equal(quits, Prompt.IsShown);
        Assert.Equal("MainMenuState", game.State);
    }

    [Fact]
    public void The_Escape_that_closes_the_settings_only_closes_them()
    {
        using var game = Menu();
        game.Tap("SettingsButton");
        // One key press must not do two things: the settings use up this Escape, and the prompt
        // may not open from it as well.
        game.Script.Key(game.Host.Frames + 1, "Escape");
        game.Host.RunFrames(3);

        Assert.False(((MainMenuState)GameManager.instance.topState!).isSettingsMenuActive);
        Assert.False(Prompt.IsShown);
    }
}
