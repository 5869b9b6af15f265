/*
 * Plays a climb on a made-up level with four stacked people and measures, frame by frame, where
 * the climber and the people on the rope appear on the screen. The level replaces one entry of the
 * scene list before play, a scripted tap starts the climb, and the loop then steps one frame at a
 * time until the climber is past the last person. Frames soon after a change in the rope count are
 * skipped. A tally per count shows at the end that each rope length was really checked.
 */
using System.Numerics;
using Content;
using Content.Levels;
using Platform.Input;
using Platform.Rendering;
using Prefabs.Victims;

namespace Game.Tests.Cameras;

/// <summary>What the play camera shows while the rope fills: the climber, everyone on the rope, and the wall ahead.</summary>
public class RopeFramingTests
{
    // Four people up the climbing line, two seconds apart (the rope's default limit), and nothing else in the way.
    private const string StackedPeople = """
        {"format":"summit-haul-level","version":1,"environment":"Desert","sky":"Desert1","objects":[
          {"kind":"segment","at":[0,0,0],"shape":"RegularSegment1"},
          {"kind":"segment","at":[0,19,0],"shape":"RegularSegment1"},
          {"kind":"segment","at":[0,38,0],"shape":"RegularSegment1"},
          {"kind":"segment","at":[0,57,0],"shape":"RegularSegment1"},
          {"kind":"marker","at":[0,0,0]},
          {"kind":"person","at":[0,6,0]},
          {"kind":"person","at":[0,14,0]},
          {"kind":"person","at":[0,22,0]},
          {"kind":"person","at":[0,30,0]},
          {"kind":"finish","at":[0,70,0]}
        ]}
        """;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void Everyone_on_the_rope_stays_in_view_and_the_wall_ahead_keeps_most_of_the_screen(int cameraVariant)
    {
        var level = LevelFileReader.Parse(StackedPeople, "Stacked.json").Level!;
        var input = new ScriptedInput();
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 3, Input = input, RethrowComponentExceptions = true }, engine =>
        {
            engine.Preferences.SetInt("CameraAB", cameraVariant);
            var list = SceneCatalog.BuildList().ToArray();
            // Only entry 1 of the copied list is swapped, so the other scenes stay as the catalog
            // builds them.
            list[1] = new SceneDefinition("Level1", b => LevelScene.Build(b, level));
            engine.Scenes.SetBuildList(list);
        });
        Assert.True(host.RunUntil(() => GameManager.instance?.topState is MainMenuState { IsLevelLoaded: true }, 600));
        // The tap is scheduled for the next frame, counted from the host's current one, and the
        // climb must begin within ten frames.
        input.Tap(host.Frames + 1, new Vector2(540, 1000));
        Assert.True(host.RunUntil(() => GameManager.instance.topState is CoreGameState, 10));

        var man = TrackManager.instance.manCharacter!;
        var slots = man._slotsManager!;
        var camera = Camera.Main!;
        // Indexed by the number of people on the rope, 0 to 4, which is why it has five entries.
        var checkedFrames = new int[5];
        var lastCount = 0;
        var settledAt = host.Frames;
        // Height 48 lies above the last person at 30 and below the finish at 70, so the loop
        // covers all four catches but stops before the ending.
        while (man.Transform.Position.Y < 48f)
        {
            host.RunFrames(1);
            if (slots.loadedSlots != lastCount)
            {
                lastCount = slots.loadedSlots;
                settledAt = host.Frames;
            }

            // A new catch needs a moment: the person puffs onto the rope and the framing eases to it.
            if (host.Frames - settledAt < 90)
            {
                // Catches come about 120 frames apart and 90 are skipped after each, which leaves
                // roughly 30 frames to check per count.
                continue;
            }

            var climber = ScreenSpan(camera, man.SceneObject);
            Assert.True(climber.Top <= 0.6f, $"the climber's head is {climber.Top:P0} up the screen with {lastCount} on the rope: too little wall ahead");
            Assert.True(climber.Bottom >= 0.05f, $"the climber's feet are {climber.Bottom:P0} up the screen");
            foreach (var person in slots.slots.Values)
            {
                var span = ScreenSpan(camera, person.SceneObject);
                // Nobody on the rope may dip below the screen's bottom edge or reach higher than
                // the climber's head.
                Assert.True(span.Bottom >= 0f && span.Top <= climber.Top,
                    $"a person on the rope spans {span.Bottom:P0} to {span.Top:P0} of the screen with {lastCount} on the rope");
            }

            checkedFrames[lastCount]++;
        }

        Assert.Equal(4, slots.loadedSlots);
        // Entry 0, the empty rope, is skipped; counts 1 to 4 must each have had a settled frame,
        // or the checks above proved nothing for them.
        Assert.All(checkedFrames.Skip(1), frames => Assert.True(frames > 0));
    }

    // The lowest and highest point of a figure's drawn parts, as fractions of the screen's height from its bottom.
    private static (float Bottom, float Top) ScreenSpan(Camera camera, SceneObject figure)
    {
        var box = ScreenBoxes.Of(camera, figure);
        Assert.True(box.HasValue, $"{figure.Name} has nothing drawn");
        // Pixels become fractions so the limits hold at any resolution: a box from 192 to 960 on a
        // screen 1920 high gives 0.1 and 0.5.
        return (box.Value.Y / camera.PixelHeight, box.Value.Top / camera.PixelHeight);
    }
}
