/*
 * Plays a real climb until the finish screen opens, then watches it for five seconds of frames and
 * checks in screen space that nothing drawn in the scene hides its text. ClimbThenWatch supplies
 * the input and goes quiet once Watching is set. For every frame ShownTexts and FlyingCoins
 * collect the current rectangles, which are compared with the boxes of the helicopter, the climber
 * and the coins.
 */
using Autoplay;
using Content;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Cameras;

/// <summary>The finish screen over the departing helicopter, from a real climb of the first level.</summary>
public class FinishScreenViewTests
{
    // The autoplay player climbs; once the finish screen is up nobody touches anything, so the screen stays.
    private sealed class ClimbThenWatch : IInputSource
    {
        private readonly AutoplayPlayer _player = new();

        public bool Watching { get; set; }

        public void Poll(long frameNumber, InputFrame frame)
        {
            // While watching, the frame is left as it came, so no press can dismiss the screen.
            if (!Watching)
            {
                _player.Poll(frameNumber, frame);
            }
        }
    }

    /// <summary>
    /// Scene object names, matched exactly; renaming one in the game would silently drop that text
    /// from the check.
    /// </summary>
    private static readonly string[] Texts = { "Victory", "KeepGoing", "Caption", "Percent", "NewSkin", "NextButton" };

    /// <summary>
    /// A finish adds a third to the stored progress: 0 stays below 1, while 0.7 passes it and
    /// unlocks the skin.
    /// </summary>
    [Theory]
    [InlineData(0f)]     // the bar fills a third
    [InlineData(0.7f)]   // this finish unlocks the next skin
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void The_helicopter_and_the_coins_stay_clear_of_the_screen_s_text(float storedProgress)
    {
        var input = new ClimbThenWatch();
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 7, Input = input }, engine =>
            engine.Preferences.SetFloat("SkinProgress", storedProgress));
        // Allows 7200 frames, two minutes at 60 per second. GameManager.instance is still null
        // before the first frame, hence the null-conditional access.
        Assert.True(host.RunUntil(() => GameManager.instance?.topState is FinishMenuState, 120 * 60));
        input.Watching = true;

        var camera = Camera.Main!;
        var helicopter = World.Scenes.FindFirst<Helicopter>()!.SceneObject;
        var climber = TrackManager.instance.manCharacter!.SceneObject;
        var rope = TrackManager.instance.rope!;
        var coinsSeen = 0;
        var newSkinSeen = false;
        for (var frame = 0; frame < 5 * 60; frame++)
        {
            host.RunFrames(1);
            var texts = ShownTexts();
            newSkinSeen |= texts.ContainsKey("NewSkin");
            // The helicopter carries the climber and the rope: each is measured on its own.
            foreach (var (figure, box) in new[] { (helicopter, ScreenBoxes.Of(camera, helicopter, climber, rope)), (climber, ScreenBoxes.Of(camera, climber)) })
            {
                // Without a box on screen the figure can't cover anything in this frame.
                if (box is not { } drawn)
                {
                    continue;
                }

                foreach (var (name, rect) in texts)
                {
                    Assert.False(ScreenBoxes.Overlap(drawn, rect), $"{figure.Name} ({ScreenBoxes.Describe(drawn)}) is behind {name} ({ScreenBoxes.Describe(rect)}) {frame} frames into the finish screen");
                }
            }

            foreach (var coin in FlyingCoins())
            {
                coinsSeen++;
                foreach (var name in new[] { "Caption", "Percent" })
                {
                    // A label that isn't shown in this frame has no entry and is skipped.
                    if (texts.TryGetValue(name, out var label))
                    {
                        Assert.False(ScreenBoxes.Overlap(coin, label), $"a coin ({ScreenBoxes.Describe(coin)}) crosses {name} ({ScreenBoxes.Describe(label)}) {frame} frames into the finish screen");
                    }
                }
            }
        }

        // Without this the coin check would pass by never having run. The count is per frame, so
        // one coin adds to it repeatedly.
        Assert.True(coinsSeen > 0);
        // Ties the outcome to the row: NewSkin must appear at some point for 0.7 and in no frame
        // for 0.
        Assert.Equal(storedProgress > 0.5f, newSkinSeen);
    }

    /// <summary>
    /// Built anew for every frame, since texts can appear or move. Keyed by object name, so of two
    /// shown graphics with the same name the later one found wins.
    /// </summary>
    private static Dictionary<string, ScreenRect> ShownTexts()
    {
        var graphics = new List<UiGraphic>();
        World.Scenes.FindAll(graphics);
        var shown = new Dictionary<string, ScreenRect>();
        foreach (var graphic in graphics)
        {
            var name = graphic.SceneObject.Name;
            // An enabled graphic can still sit on a disabled canvas, or on none, so the canvas is
            // checked as well.
            if (graphic.IsActiveAndEnabled && Array.IndexOf(Texts, name) >= 0 && graphic.Canvas is { Enabled: true })
            {
                shown[name] = graphic.Rect;
            }
        }

        return shown;
    }

    private static List<ScreenRect> FlyingCoins()
    {
        var images = new List<UiImage>();
        World.Scenes.FindAll(images);
        var coins = new List<ScreenRect>();
        foreach (var image in images)
        {
            if (image.SceneObject.Name == "CoinFace" && image.IsActiveAndEnabled)
            {
                coins.Add(image.Rect);
            }
        }

        return coins;
    }
}
