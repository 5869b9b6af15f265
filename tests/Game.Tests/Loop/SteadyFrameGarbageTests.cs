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
}
