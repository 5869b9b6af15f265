/*
 * Loads each of levels 1 to 12 behind the main menu and checks, over 120 successive frames, that
 * the climber stays large and that no menu graphic overlaps a figure. Figure boxes come from
 * ScreenBoxes and control boxes from MenuGraphics, both as screen rectangles that can be compared
 * directly. The host must reach the menu state with its level loaded before the camera, people and
 * climber are looked up.
 */
using Content;
using Platform.Rendering;
using Platform.UI;
using Prefabs.Victims;

namespace Game.Tests.Cameras;

/// <summary>The main menu over each shipped level: the climber shown large, and the menu's controls around the figures.</summary>
public class MenuViewTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, 12));

    [Theory]
    [MemberData(nameof(Levels))]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void The_menu_shows_the_climber_large_and_keeps_its_controls_off_every_figure(int level)
    {
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 3 }, engine => engine.Preferences.SetInt("CurrentLevel", level));
        Assert.True(host.RunUntil(() => GameManager.instance?.topState is MainMenuState { IsLevelLoaded: true }, 600));
        var camera = Camera.Main!;
        // People are gathered once, but their boxes are measured again on each frame because the
        // figures and camera can move.
        var people = new List<VictimController>();
        World.Scenes.FindAll(people);
        var screen = new ScreenRect(0, 0, camera.PixelWidth, camera.PixelHeight);

        // Two seconds: the swipe hint sweeps from one side to the other and back.
        for (var frame = 0; frame < 120; frame++)
        {
            host.RunFrames(1);
            var controls = MenuGraphics();
            // A climber with nothing drawn in front of the camera gives null here, so reading
            // Value throws and fails the test.
            var climber = ScreenBoxes.Of(camera, TrackManager.instance.manCharacter!.SceneObject)!.Value;
            Assert.True(climber.Height >= 0.3f * camera.PixelHeight, $"the climber is {climber.Height / camera.PixelHeight:P0} of the screen's height");
            var figures = new List<(string Name, ScreenRect Box)> { ("the climber", climber) };
            foreach (var person in people)
            {
                // People wholly off the screen are left out, since no control could cover them.
                if (ScreenBoxes.Of(camera, person.SceneObject) is { } box && ScreenBoxes.Overlap(box, screen))
                {
                    figures.Add((person.Name, box));
                }
            }

            foreach (var (figure, box) in figures)
            {
                foreach (var (control, rect) in controls)
                {
                    Assert.False(ScreenBoxes.Overlap(box, rect), $"{control} ({ScreenBoxes.Describe(rect)}) covers {figure} ({ScreenBoxes.Describe(box)}) on level {level}");
                }
            }
        }
    }

    // What the menu draws over the world: its own canvas and the points counter.
    private static List<(string Name, ScreenRect Rect)> MenuGraphics()
    {
        var graphics = new List<UiGraphic>();
        World.Scenes.FindAll(graphics);
        var shown = new List<(string, ScreenRect)>();
        foreach (var graphic in graphics)
        {
            // The "or" belongs to the name pattern, so the active and enabled conditions apply to
            // both canvases.
            if (graphic.IsActiveAndEnabled && graphic.Canvas is { Enabled: true } canvas && canvas.SceneObject.Name is "MainMenuCanvas" or "Hud")
            {
                shown.Add((graphic.SceneObject.Name, graphic.Rect));
            }
        }

        // Without this check an empty list would let the overlap loop pass with nothing compared.
        Assert.NotEmpty(shown);
        return shown;
    }
}
