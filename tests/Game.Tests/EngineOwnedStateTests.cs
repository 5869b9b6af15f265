/*
 * Checks that state reached through static members, such as the manager singletons, the profile,
 * the rope side and the segment settings, belongs to the running engine rather than to the
 * process. One test runs two games on two threads and lets both write before either reads. The
 * others reload the base scene inside one engine, where these values must survive, and start a
 * second engine after the first is disposed, where they must be back at their starting values.
 */
using System.Numerics;
using Platform.Particles;
using Prefabs.Victims;

namespace Game.Tests;

/// <summary>The game's singletons and shared flags are held by the engine they live in.</summary>
public class EngineOwnedStateTests
{
    /// <summary>
    /// The accessors are static and resolve to the engine of the calling thread, so call this on
    /// the thread that created the host, while the host is open.
    /// </summary>
    private static Component[] SceneSingletons() => new Component[]
    {
        GameManager.instance, TrackManager.instance, WorldParametersManager.Instance, VibrationManager.instance,
        SemiStaticElementsManager.Instance, FinishManager.instance, EmojisSpawnerHelper.instance,
    };

    private sealed record Seen(Engine Engine, Component[] Singletons, PlayerData Profile, bool LeftSide, int Segments, int OwnPuffs, int OtherEnginesPuffs);

    [Fact]
    public async Task Two_games_on_two_threads_at_once_each_see_only_their_own_state()
    {
        using var together = new Barrier(2);
        var puffs = new SceneObject[2];
        // Game 0 writes false and 10, game 1 writes true and 11, so a value that leaks between the
        // threads shows up in the asserts below.
        Seen Play(int game)
        {
            using var host = GameHosts.Base();
            VictimController.isAttachToLeftSide = game == 1;
            RockSegmentsSpawnHelper.segmentsCount = 10 + game;
            // Each game fills its own slot before the barrier, so the other slot is set by the
            // time both are counted for the record.
            puffs[game] = WorldParametersManager.Instance.ParticlePuffTemplate;
            together.SignalAndWait();
            host.RunFrames(90);
            // Both games have run and written before either looks.
            together.SignalAndWait();
            return new Seen(host.Engine, SceneSingletons(), PlayerData.Instance, VictimController.isAttachToLeftSide,
                RockSegmentsSpawnHelper.segmentsCount, EffectPool.CountOf(puffs[game]), EffectPool.CountOf(puffs[1 - game]));
        }

        // Each game blocks at the barrier until the other arrives, so both need a thread at once;
        // LongRunning asks for dedicated ones.
        var seen = await Task.WhenAll(
            Task.Factory.StartNew(() => Play(0), TaskCreationOptions.LongRunning),
            Task.Factory.StartNew(() => Play(1), TaskCreationOptions.LongRunning));

        for (var game = 0; game < 2; game++)
        {
            var own = seen[game];
            Assert.All(own.Singletons, s => Assert.Same(own.Engine, s.SceneObject.Engine));
            Assert.Equal(game == 1, own.LeftSide);
            Assert.Equal(10 + game, own.Segments);
            Assert.Equal(WorldParametersManager.WarmPuffs, own.OwnPuffs);
            Assert.Equal(0, own.OtherEnginesPuffs);
        }

        Assert.NotSame(seen[0].Profile, seen[1].Profile);
        Assert.NotSame(puffs[0], puffs[1]);
    }

    [Fact]
    public void Within_one_engine_the_profile_the_rope_side_and_the_generator_settings_outlive_a_base_scene_reload()
    {
        using var host = GameHosts.Base();
        var profile = PlayerData.Instance;
        var manager = GameManager.instance;
        VictimController.isAttachToLeftSide = true;
        RockSegmentsSpawnHelper.segmentsCount = 8;
        RockSegmentsSpawnHelper.environment = Enums.Environments.Forest;

        host.Engine.Scenes.LoadSingle(0);
        host.RunFrames(2);

        Assert.Same(profile, PlayerData.Instance);
        Assert.True(VictimController.isAttachToLeftSide);
        Assert.Equal(8, RockSegmentsSpawnHelper.segmentsCount);
        Assert.Equal(Enums.Environments.Forest, RockSegmentsSpawnHelper.environment);
        // A different manager shows that the scene really was rebuilt, without which the checks
        // above would prove little.
        Assert.NotSame(manager, GameManager.instance);
        Assert.True(GameManager.instance.IsActiveAndEnabled);
    }

    [Fact]
    public void A_new_engine_starts_from_the_first_values_whatever_the_last_one_left()
    {
        using (GameHosts.Base())
        {
            VictimController.isAttachToLeftSide = true;
            RockSegmentsSpawnHelper.segmentsCount = 8;
            RockSegmentsSpawnHelper.spawnStartPosition = Vector3.UnitY;
        }

        using var next = GameHosts.Base();

        Assert.False(VictimController.isAttachToLeftSide);
        Assert.Equal(5, RockSegmentsSpawnHelper.segmentsCount);
        Assert.Equal(Vector3.Zero, RockSegmentsSpawnHelper.spawnStartPosition);
        Assert.Equal(Enums.Environments.Desert, RockSegmentsSpawnHelper.environment);
    }
}
