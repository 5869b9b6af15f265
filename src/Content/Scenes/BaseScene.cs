using Platform.Rendering;

namespace Content.Scenes;

/// <summary>The base scene, built in code: the game manager and everything that lives across levels.</summary>
public static class BaseScene
{
    /// <summary>Sky of the green forest levels: a soft, slightly green-tinted daylight blue.</summary>
    public static readonly Color ForestSky = Color.ParseHex("#A9DCC4");

    /// <summary>Sky of the warm desert levels: a pale apricot haze.</summary>
    public static readonly Color DesertSky = Color.ParseHex("#FBD9A0");

    public static void Build(SceneBuilder scene)
    {
        // The world parameters come first: levels' sky components and upgrade prices read them.
        AddWorldParameters(scene.Create("WorldParameters"));

        var game = scene.Create("Game");
        var manager = game.AddComponent<GameManager>();
        // The four states join as they are built; with none the manager enters nothing and ticks nothing.
        manager.states = Array.Empty<AState>();

        scene.Create("Vibration").AddComponent<VibrationManager>();

        AddProgressionScreens(scene);
    }

    /// <summary>
    /// The HUD with its points counter, the finish points that fly coins to it, and the settings screen (hidden
    /// until the main menu opens it). The upgrade panel, the skin reward and the showcase join with the menus.
    /// </summary>
    private static void AddProgressionScreens(SceneBuilder scene)
    {
        scene.Add(Screens.HudScreen.Build());
        scene.Create("FinishPoints").AddComponent<FinishManager>();
        scene.Add(Screens.SettingsScreen.Build());
    }

    private static void AddWorldParameters(SceneObject holder)
    {
        var parameters = holder.AddComponent<WorldParametersManager>();
        // The upgrade tuning values keep the component's defaults.
        parameters.skyboxes = new List<Material>
        {
            new("SkyForest1", ForestSky),
            new("SkyDesert1", DesertSky),
        };

        // Templates stay outside every scene; the particle effects fill them in once particles exist.
        parameters.ParticleConfettiTemplate = new SceneObject("ParticleConfetti");
        parameters.ParticlePuffTemplate = new SceneObject("ParticlePuff");
    }
}
