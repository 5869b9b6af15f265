using Platform.Hosting;

namespace Content;

/// <summary>Builds a host for the game: the build list (base scene, then the levels) and the first load.</summary>
public static class GameBootstrap
{
    public static GameHost CreateHost(EngineOptions options, Action<Engine>? configure = null)
    {
        var host = new GameHost(options, engine =>
        {
            engine.Scenes.SetBuildList(SceneCatalog.BuildList());
            GameContent.RegisterResources(engine);
            configure?.Invoke(engine);
            // The first frame loads the base scene.
            engine.Scenes.LoadSingle(0);
        });
        return host;
    }
}
