/*
 * Starts the whole game through GameBootstrap.CreateHost and checks that it runs cleanly and that
 * disposing one host leaves nothing behind for the next.
 */
using Content;

namespace Game.Tests;

public sealed class BootstrapTests
{
    [Fact]
    public void The_game_host_runs_two_seconds_of_the_base_scene_without_an_error()
    {
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 5 });

        // At the target rate of 60 asserted below, 120 frames make the two seconds.
        host.RunFrames(120);

        var engine = host.Engine;
        Assert.Equal(120, host.Frames);
        Assert.Contains(engine.Scenes.Loaded, scene => scene.BuildIndex == 0 && scene.IsLoaded);
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.Equal(0, engine.Log.WarningCount);
        Assert.Equal(60, engine.Time.TargetFrameRate);
        Assert.True(GameManager.instance.IsActiveAndEnabled);
        Assert.True(WorldParametersManager.Instance.IsActiveAndEnabled);
        Assert.True(VibrationManager.instance.IsActiveAndEnabled);
    }

    [Fact]
    public void A_new_host_starts_without_the_previous_hosts_singletons()
    {
        // Kept past the first host's disposal so that the next host's instance can be compared
        // with it by reference.
        PlayerData first;
        using (var host = GameHosts.Base())
        {
            first = PlayerData.Instance;
        }

        using var next = GameBootstrap.CreateHost(new EngineOptions());

        // No frame has run yet, so a manager found here could only be left over.
        Assert.Null(GameManager.instance);
        Assert.Null(WorldParametersManager.Instance);
        Assert.Null(VibrationManager.instance);
        Assert.NotSame(first, PlayerData.Instance);
    }
}
