using Autoplay;
using Content;
using Desktop.Replay;

namespace Game.Tests.Reliability;

/// <summary>
/// Engines in one process share the physics package's process-wide state (its id counter, its per-thread scratch) and
/// the content's shared meshes: a game played beside other games, on other threads or taking turns on one, ends
/// exactly where it ends alone.
/// </summary>
public class ConcurrentEnginesTests
{
    private const int Level = 3;
    private const ulong Seed = 7;
    private const int Frames = 2400;

    private static GameHost Start(int level, ulong seed) => GameBootstrap.CreateHost(new EngineOptions { Seed = seed, Input = new AutoplayPlayer() }, engine =>
    {
        engine.MakeCurrent();
        PlayerData.Create();
        PlayerData.Instance.CurrentLevel = level;
        PlayerData.Instance.CurrentDisplayedLevel = level;
    });

    // The digest reads the game's singletons through the current engine.
    private static string Digest(GameHost host)
    {
        host.Engine.MakeCurrent();
        return StateDigest.Of(host.Engine);
    }

    private static string Alone()
    {
        using var host = Start(Level, Seed);
        host.RunFrames(Frames);
        return Digest(host);
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void Two_games_on_two_threads_end_where_one_alone_ends()
    {
        var alone = Alone();
        var ends = new string?[2];
        using var start = new Barrier(2);
        var threads = new Thread[2];
        for (var i = 0; i < threads.Length; i++)
        {
            var k = i;
            threads[i] = new Thread(() =>
            {
                using var host = Start(Level, Seed);
                start.SignalAndWait();
                // In step, frame by frame, so their bodies, shapes and contacts are made between each other's.
                for (var f = 0; f < Frames; f++)
                {
                    host.RunFrames(1);
                    start.SignalAndWait();
                }

                ends[k] = Digest(host);
            });
            threads[i].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.Equal(new[] { alone, alone }, ends);
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void A_game_taking_turns_on_one_thread_with_another_level_ends_where_it_ends_alone()
    {
        var alone = Alone();
        using var game = Start(Level, Seed);
        using var other = Start(5, 99);
        for (var f = 0; f < Frames; f++)
        {
            game.RunFrames(1);
            other.RunFrames(1);
        }

        Assert.Equal(alone, Digest(game));
    }
}
