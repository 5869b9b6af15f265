/*
 * Checks the wording of the death and finish screens. The death test plays one session through two
 * deaths, first on spikes and then by overloading the rope, and reads the cause and tip after
 * each; the finish test calls the subtitle method directly with rescue counts.
 */
using System.Numerics;
using Content.Rescue;
using Game.Tests.Loop;

namespace Game.Tests.Flow;

/// <summary>What the death and finish screens of the real game say about the run that just ended.</summary>
public sealed class EndScreenTests
{
    [Fact]
    public void The_death_screen_names_what_killed_the_climber_each_time()
    {
        using var game = new LoopSession { Autoplay = false };
        var death = World.Scenes.FindFirst<DeathMenuState>()!;
        game.StartClimb();
        LoopSession.ClearLevel();
        game.BarTheWay();
        game.RunUntilState("DeathMenuState", 60 * 5);
        Assert.Equal(("Hit a bar of spikes.", "Steer around the red spikes."), (death.causeText!.Text, death.tipText!.Text));

        // Again, dying of another cause: the screen is not left with the first one's words.
        game.Tap("RetryButton");
        game.StartClimb();
        LoopSession.ClearLevel();
        var man = TrackManager.instance.manCharacter!;
        // Five people at 2.5, 3.1, 3.7, 4.3 and 4.9 above the climber, enough to overload the
        // rope.
        for (var i = 0; i < 5; i++)
        {
            World.Instantiate(PersonFactory.Create(man.Transform.Position + new Vector3(0f, 2.5f + 0.6f * i, 0f)));
        }

        game.RunUntilState("DeathMenuState", 60 * 6);
        death = World.Scenes.FindFirst<DeathMenuState>()!;
        Assert.Equal(("The rope got too heavy.", "Drop people at a ledge before it is full."), (death.causeText!.Text, death.tipText!.Text));
    }

    /// <summary>
    /// Equal counts give the safe text and zero saved the nobody text; 9 of 10 is the near miss
    /// that must still show the numbers.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "Everyone is safe. Keep climbing!")]
    [InlineData(9, 10, "9 of 10 people saved. Keep climbing!")]
    [InlineData(1, 21, "1 of 21 people saved. Keep climbing!")]
    [InlineData(0, 10, "Nobody saved this time. Keep climbing!")]
    public void The_finish_screen_says_everyone_is_safe_only_when_everyone_is(int saved, int inLevel, string subtitle) =>
        Assert.Equal(subtitle, FinishMenuState.Subtitle(saved, inLevel));
}
