using System.Numerics;
using Autoplay;
using Content;
using Platform.Input;

namespace Game.Tests.Flow;

public class AttractModeTests
{
    [Fact]
    public void After_twenty_quiet_seconds_on_the_menu_the_game_plays_itself_until_any_input_returns_control()
    {
        var player = new ScriptedInput(1080, 1920);
        var attract = new AttractMode(player);
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 4, Input = attract });

        host.RunSeconds(19);
        Assert.False(attract.IsDemonstrating);
        Assert.IsType<MainMenuState>(GameManager.instance.topState);

        Assert.True(host.RunUntil(() => GameManager.instance.topState is CoreGameState, 60 * 5));
        Assert.True(attract.IsDemonstrating);

        var now = host.Engine.Time.FrameCount;
        player.Key(now + 2, "Space");
        host.RunFrames(4);
        Assert.False(attract.IsDemonstrating);
    }

    [Fact]
    public void A_player_who_keeps_touching_is_never_taken_over()
    {
        var player = new ScriptedInput(1080, 1920);
        for (var f = 100; f < 60 * 30; f += 300)
        {
            player.Key(f, "Tab");
        }

        var attract = new AttractMode(player);
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 4, Input = attract });
        host.RunSeconds(30);

        Assert.False(attract.IsDemonstrating);
        Assert.IsType<MainMenuState>(GameManager.instance.topState);
    }
}
