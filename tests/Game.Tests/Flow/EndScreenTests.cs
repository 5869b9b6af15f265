using System.Numerics;
using Content.Rescue;
using Game.Tests.Loop;

namespace Game.Tests.Flow;

/// <summary>What the death and finish screens of the real game say about the run that just ended.</summary>
public sealed class EndScreenTests : IDisposable
{
    private readonly LoopSession _game = new() { Autoplay = false };

    public void Dispose() => _game.Dispose();

    private static DeathMenuState Death => World.Scenes.FindFirst<DeathMenuState>()!;

    [Fact]
    public void The_death_screen_names_what_killed_the_climber_each_time()
    {
        _game.StartClimb();
        LoopSession.ClearLevel();
        _game.BarTheWay();
        _game.RunUntilState("DeathMenuState", 60 * 5);
        Assert.Equal(("Hit a bar of spikes.", "Steer around the red spikes."), (Death.causeText!.Text, Death.tipText!.Text));

        // Again, dying of another cause: the screen is not left with the first one's words.
        _game.Tap("RetryButton");
        _game.StartClimb();
        LoopSession.ClearLevel();
        var man = TrackManager.instance.manCharacter!;
        for (var i = 0; i < 5; i++)
        {
            World.Instantiate(PersonFactory.Create(man.Transform.Position + new Vector3(0f, 2.5f + 0.6f * i, 0f)));
        }

        _game.RunUntilState("DeathMenuState", 60 * 6);
        Assert.Equal(("The rope got too heavy.", "Drop people at a ledge before it is full."), (Death.causeText!.Text, Death.tipText!.Text));
    }
}
