using Content;

namespace Game.Tests;

/// <summary>Hosts for game tests, all made by the game's own bootstrap.</summary>
internal static class GameHosts
{
    private static EngineOptions Options() => new() { Seed = 11, RethrowComponentExceptions = true };

    /// <summary>The game's host after its first frame: the base scene is loaded and its components are live.</summary>
    public static GameHost Base(Action<Engine>? configure = null)
    {
        var host = GameBootstrap.CreateHost(Options(), configure);
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// The spine alone: world parameters, a game manager without states and the haptics manager, with nothing
    /// of the flow that would touch the profile on its own.
    /// </summary>
    public static GameHost Spine() => Fixture(b =>
    {
        b.Create("WorldParameters").AddComponent<WorldParametersManager>();
        b.Create("Game").AddComponent<GameManager>();
        b.Create("Vibration").AddComponent<VibrationManager>();
    });

    /// <summary>The game's host with a fixture scene in place of the base scene, after the frame that loads it.</summary>
    public static GameHost Fixture(Action<SceneBuilder> build, Action<Engine>? configure = null)
    {
        var host = GameBootstrap.CreateHost(Options(), engine =>
        {
            engine.Scenes.SetBuildList(new[] { new SceneDefinition("Fixture", build) });
            configure?.Invoke(engine);
        });
        host.RunFrames(1);
        return host;
    }

    /// <summary>Makes a live copy of a one-component template, so the component's fields are set before it is created.</summary>
    public static T Spawn<T>(Action<T>? setUp = null) where T : Component, new()
    {
        var template = new SceneObject(typeof(T).Name);
        var component = template.AddComponent<T>();
        setUp?.Invoke(component);
        return World.Instantiate(template).GetComponent<T>()!;
    }

    public static string LastLine(this GameHost host) => host.Engine.Log.Entries[^1].Message;
}
