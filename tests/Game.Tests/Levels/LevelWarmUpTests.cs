using Content;
using Content.Levels;
using Game.Tests.CommandLine;

namespace Game.Tests.Levels;

/// <summary>The level path run once before the first load, off the frame that loads the first level.</summary>
public class LevelWarmUpTests
{
    private static string Shipped(int n) => Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(n));

    [Fact]
    public void Warming_up_over_the_shipped_levels_leaves_a_running_game_exactly_as_it_was()
    {
        using var host = GameHosts.Base();
        host.RunFrames(30);
        var engine = host.Engine;
        var live = engine.Scenes.CountLiveObjects();
        var draws = engine.Random.DrawCount;
        var logged = engine.Log.LineCount;
        var kinds = new HashSet<string>();
        for (var n = 1; File.Exists(Shipped(n)); n++)
        {
            kinds.UnionWith(LevelFileReader.Read(Shipped(n)).Level!.Objects.Select(o => o.Kind));
        }

        // The game's engine is current: a builder reaching for the ambient engine (a random draw, a log line, a
        // live object) would show in its counts.
        engine.MakeCurrent();
        var made = LevelWarmUp.Run(SceneCatalog.DefaultLevelDirectory);

        Assert.True(made >= kinds.Count, $"{made} objects made for {kinds.Count} kinds");
        Assert.Equal(live, engine.Scenes.CountLiveObjects());
        Assert.Equal(draws, engine.Random.DrawCount);
        Assert.Equal(logged, engine.Log.LineCount);
    }

    [Fact]
    public void Damaged_files_are_passed_over_and_the_good_ones_still_warmed()
    {
        using var good = new TempDirectory();
        File.Copy(Shipped(4), good.Combine("Level1.json"));
        using var mixed = new TempDirectory();
        File.WriteAllBytes(mixed.Combine("Level1.json"), new byte[] { 0xFF, 0x00, 0x7B });
        File.WriteAllText(mixed.Combine("Level2.json"), """{"format":"summit-haul-level","version":1,"objects":[{"kind":"volcano"}]}""");
        File.Copy(Shipped(4), mixed.Combine("Level3.json"));

        var fromGood = LevelWarmUp.Run(good.Path);

        Assert.True(fromGood > 0);
        Assert.Equal(fromGood, LevelWarmUp.Run(mixed.Path));
    }
}
