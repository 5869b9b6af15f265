/*
 * Builds the smallest scene in which touch steering can be tested: one object with
 * CharacterTouchControl and CharacterMovement, and no wall, rope or people. The constructor loads
 * the scene and starts the movement, so a test only has to run frames and read the position.
 * Finger events are scripted by frame number, either up front or through Input before their frame
 * comes.
 */
using System.Numerics;
using Characters;
using Platform;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;

namespace Game.Tests.Climber;

/// <summary>A climber root with touch steering and climbing movement on an empty wall, driven by scripted input.</summary>
internal sealed class SteeringFixture : IDisposable
{
    public const float ScreenWidth = 1080;

    public SteeringFixture(Action<CharacterTouchControl>? configure = null, Action<ScriptedInput>? script = null)
    {
        Input = new ScriptedInput(ScreenWidth, 1920);
        script?.Invoke(Input);
        Host = new GameHost(new EngineOptions { Seed = 3, Input = Input, RethrowComponentExceptions = true });
        Host.Engine.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Fixture", b =>
            {
                var root = b.Create("Climber");
                var touch = root.AddComponent<CharacterTouchControl>();
                // The lane reaches 2 units to each side. The test's own settings are applied after
                // this, so they can replace it.
                touch.slideLimit = 2f;
                configure?.Invoke(touch);
                root.AddComponent<CharacterMovement>().playerUpSpeed = 4f;
            }),
        });
        Host.Engine.Scenes.LoadNow(0);
        Climber = Host.Engine.Scenes.Find("Climber")!;
        Touch = Climber.GetComponent<CharacterTouchControl>()!;
        Movement = Climber.GetComponent<CharacterMovement>()!;
        // The climb has to be switched on by hand, as no game state does it here.
        Movement.ActivateMovement();
    }

    public GameHost Host { get; }

    public ScriptedInput Input { get; }

    public SceneObject Climber { get; }

    public CharacterTouchControl Touch { get; }

    public CharacterMovement Movement { get; }

    public Vector3 Position => Climber.Transform.Position;

    /// <summary>Pixels of horizontal drag that move the climber one world unit at sensitivity 1.</summary>
    public static float PixelsPerUnit => ScreenWidth / 9f;

    public void Dispose() => Host.Dispose();
}
