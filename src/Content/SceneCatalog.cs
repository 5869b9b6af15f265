using Content.Levels;

namespace Content;

/// <summary>The game's build list: index 0 is the base scene, then "Level1", "Level2", ... from the level files present.</summary>
public static class SceneCatalog
{
    /// <summary>Where the level files ship: beside the game's assemblies.</summary>
    public static string DefaultLevelDirectory => Path.Combine(AppContext.BaseDirectory, "Levels");

    public static string LevelFileName(int number) => $"Level{number}.json";

    public static IReadOnlyList<SceneDefinition> BuildList() => BuildList(DefaultLevelDirectory);

    /// <summary>The base scene's entry, index 0 of every build list.</summary>
    public static SceneDefinition Base => new("Base", Scenes.BaseScene.Build);

    /// <summary>A build list whose one level is the file at <paramref name="path"/>: a level of the player's own, played as Level1.</summary>
    public static IReadOnlyList<SceneDefinition> OneLevel(string path) => [Base, LevelScene.Definition("Level1", path)];

    /// <summary>
    /// The base scene, then one scene per level file from Level1.json up to the first number without a file:
    /// the menu expects a scene for every number below the scene count, so a gap ends the list.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> BuildList(string levelDirectory)
    {
        var list = new List<SceneDefinition> { Base };
        for (var n = 1; File.Exists(Path.Combine(levelDirectory, LevelFileName(n))); n++)
        {
            list.Add(LevelScene.Definition($"Level{n}", Path.Combine(levelDirectory, LevelFileName(n))));
        }

        return list;
    }
}
