using System.Numerics;
using Desktop.UiDrawing;
using Game.Tests.Windowing;
using Platform;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;
using Raylib_cs;

namespace Game.Tests.Drawing;

/// <summary>
/// A window starts on small font atlases of the first frame's characters: they draw what the full atlases draw, and
/// text they lack brings the full ones in at once instead of drawing "?" (needs a display).
/// </summary>
[Collection(WindowAndDirectory.Name)]
public class FirstFrameFontTests
{
    private const int Width = 270;
    private const int Height = 480;

    // The window is a quarter of the reference width: 440 lands on the large atlas, 120 on the small one.
    [DisplayTheory]
    [InlineData("Haul", 440f, true)]
    [InlineData("Loading...", 120f, true)]
    [InlineData("Ψήφος", 440f, false)]
    [InlineData("Привет", 120f, false)]
    public void The_first_frame_atlases_draw_as_the_full_ones_and_give_way_to_them_for_other_text(string text, float fontSize, bool firstFrameAtlasesEnough)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "first frame font test");
        var full = new UiRenderer();
        var starting = new UiRenderer();
        try
        {
            using var host = new GameHost(new EngineOptions { Seed = 1, Input = new NoInput(Width, Height) });
            host.Engine.Scenes.SetBuildList(
            [
                new SceneDefinition("Text", b =>
                {
                    var root = b.Create("Canvas");
                    UiFactory.CreateCanvas(root);
                    UiFactory.Label(root, "Label", text, fontSize, new Vector2(0.5f, 0.5f), new Vector2(1080f, 600f));
                }),
            ]);
            host.Engine.Scenes.LoadNow(0);
            host.RunFrames(1);
            full.Load(host.Engine);
            starting.Load(host.Engine, UiRenderer.RasteriseFirstFrameFont(), UiRenderer.RasteriseFont());

            var expected = ScreenPixels.Capture(Width, Height, () => full.Draw(host.Engine, Width, Height), clear: true);
            var drawn = ScreenPixels.Capture(Width, Height, () => starting.Draw(host.Engine, Width, Height), clear: true);

            var painted = expected.Count(c => c.R + c.G + c.B > 0);
            Assert.True(painted > 200, $"'{text}' painted only {painted} pixels");
            Assert.True(ScreenPixels.Differing(expected, drawn) < 5, $"'{text}' differs in {ScreenPixels.Differing(expected, drawn)} pixels");
            Assert.Equal(firstFrameAtlasesEnough, starting.FullFontPending);
        }
        finally
        {
            full.Unload();
            starting.Unload();
            Raylib.CloseWindow();
        }
    }
}
