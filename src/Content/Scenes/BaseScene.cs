namespace Content.Scenes;

/// <summary>The base scene, built in code: the game manager and everything that lives across levels.</summary>
public static class BaseScene
{
    public static void Build(SceneBuilder scene)
    {
        scene.Create("Game");
    }
}
