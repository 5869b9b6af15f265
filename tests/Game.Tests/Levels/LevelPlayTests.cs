using Autoplay;
using Content;
using Content.Levels;

namespace Game.Tests.Levels;

/// <summary>Each shipped level played from the main menu to the helicopter by the autoplay player.</summary>
public class LevelPlayTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, 12));

    [Theory]
    [MemberData(nameof(Levels))]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void The_autoplay_player_climbs_each_level_to_the_finish_saving_people_on_the_way(int number)
    {
        var path = Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(number));
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 7, Input = new AutoplayPlayer() }, engine =>
        {
            // The level under test stands in for the first one, which the main menu loads on a new profile.
            var list = SceneCatalog.BuildList().ToArray();
            list[1] = LevelScene.Definition("Level1", path);
            engine.Scenes.SetBuildList(list);
        });
        var saved = 0;
        var ended = host.RunUntil(() =>
        {
            saved = 0;
            foreach (var ledge in FindAll<DropOffPoint>())
            {
                saved += ledge.lastUsedSlot;
            }

            return GameManager.instance?.topState?.GetName() is "FinishMenuState" or "DeathMenuState";
        }, 120 * 60);

        Assert.True(ended);
        Assert.Equal("FinishMenuState", GameManager.instance.topState!.GetName());
        Assert.True(saved > 0);
    }

    private static List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        World.Scenes.FindAll(found);
        return found;
    }
}
