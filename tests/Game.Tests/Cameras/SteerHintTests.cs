using System.Numerics;
using Content;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Cameras;

/// <summary>The steering hint at the start of a climb, while the camera swings out of the menu's close-up and after.</summary>
public class SteerHintTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 1)]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void The_steering_hint_never_covers_the_climber(int level, int cameraVariant)
    {
        var input = new ScriptedInput();
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 3, Input = input, RethrowComponentExceptions = true }, engine =>
        {
            engine.Preferences.SetInt("CurrentLevel", level);
            engine.Preferences.SetInt("CameraAB", cameraVariant);
        });
        Assert.True(host.RunUntil(() => GameManager.instance?.topState is MainMenuState { IsLevelLoaded: true }, 600));
        input.Tap(host.Frames + 1, new Vector2(540, 1000));
        Assert.True(host.RunUntil(() => GameManager.instance.topState is CoreGameState, 10));

        var core = (CoreGameState)GameManager.instance.topState!;
        var hint = new[] { core.tapText!.SceneObject, core.tapButton!.SceneObject };
        var man = TrackManager.instance.manCharacter!.SceneObject;
        var camera = Camera.Main!;
        // Three seconds without a touch: the camera's blend out of the close-up and the climb beyond it.
        for (var frame = 0; frame < 180; frame++)
        {
            host.RunFrames(1);
            // The body, not the shadow it casts on the rock.
            var climber = ScreenBoxes.Of(camera, man, man.Transform.Find("BlobShadow")!.SceneObject)!.Value;
            foreach (var part in hint)
            {
                if (!part.ActiveInHierarchy)
                {
                    continue;
                }

                var rect = part.GetComponent<UiGraphic>()!.Rect;
                Assert.False(ScreenBoxes.Overlap(rect, climber), $"{part.Name} ({ScreenBoxes.Describe(rect)}) covers the climber ({ScreenBoxes.Describe(climber)}) {frame} frames into the climb");
            }
        }

        // No touch yet: the hint is up once the camera has settled.
        Assert.All(hint, part => Assert.True(part.ActiveInHierarchy, $"{part.Name} is not showing three seconds into the climb"));
    }
}
