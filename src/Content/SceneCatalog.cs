namespace Content;

/// <summary>The game's build list: index 0 is the base scene, then "Level1", "Level2", ...</summary>
public static class SceneCatalog
{
    public static IReadOnlyList<SceneDefinition> BuildList() => new[]
    {
        new SceneDefinition("Base", Scenes.BaseScene.Build),
    };
}
