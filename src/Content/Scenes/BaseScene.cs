using Platform.Rendering;

namespace Content.Scenes;

/// <summary>The base scene, built in code: the game manager and everything that lives across levels.</summary>
public static class BaseScene
{
    /// <summary>Sky of the green forest levels: a soft, slightly green-tinted daylight blue.</summary>
    public static readonly Color ForestSky = Color.ParseHex("#A9DCC4");

    /// <summary>Sky of the warm desert levels: a pale apricot haze.</summary>
    public static readonly Color DesertSky = Color.ParseHex("#FBD9A0");

    public static void Build(SceneBuilder scene) => Build(scene, Vector3.Zero);

    /// <summary>The base scene with the climber starting at <paramref name="climberStart"/> (a play-test from part way up).</summary>
    public static void Build(SceneBuilder scene, Vector3 climberStart)
    {
        // The world parameters come first: levels' sky components and upgrade prices read them.
        AddWorldParameters(scene.Create("WorldParameters"));

        var game = scene.Create("Game");
        var manager = game.AddComponent<GameManager>();
        scene.Create("Vibration").AddComponent<VibrationManager>();
        Art.Emojis.EmojiPictures.Fill(scene.Create("Emojis").AddComponent<EmojisSpawnerHelper>());

        var stage = ClimbStage.Add(scene, climberStart: climberStart);
        manager.states = FlowStates.Add(scene, stage);
        scene.Add(Screens.DemoCaptionScreen.Build());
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

        parameters.ParticleConfettiTemplate = Art.ParticleTemplates.CreateConfetti();
        parameters.ParticlePuffTemplate = Art.ParticleTemplates.CreatePuff();
    }
}
