using Platform.Hosting;

namespace Content;

/// <summary>Builds a host for the game: the build list (base scene, then the levels) and the first load.</summary>
public static class GameBootstrap
{
    /// <summary>The game's folder in the player's per-user data folder (~/.local/share/summit-haul on Linux).</summary>
    public const string DataFolderName = "summit-haul";

    /// <summary>Where the game keeps its files when the command line names no data directory.</summary>
    public static string DefaultDataDirectory() => Platform.Services.DataDirectory.ResolveDefault(DataFolderName);

    public static GameHost CreateHost(EngineOptions options, Action<Engine>? configure = null)
    {
        var host = new GameHost(options, engine =>
        {
            var scenes = SceneCatalog.BuildList();
            engine.Scenes.SetBuildList(scenes);
            if (scenes.Count == 1)
            {
                // The menu's no-level screen points here: say where the files were looked for.
                engine.Log.Error($"No level files in {SceneCatalog.DefaultLevelDirectory}: the game looks for {SceneCatalog.LevelFileName(1)}, {SceneCatalog.LevelFileName(2)} and on.");
            }

            GameContent.RegisterResources(engine);
            configure?.Invoke(engine);
            // The first frame loads the base scene.
            engine.Scenes.LoadSingle(0);
        });
        return host;
    }
}
