/*
 * Draws the main menu once through `UiRenderer` while a `UiReplay` is attached, then has the
 * replay paint it again, and compares call counts and pixels. Both pictures come from
 * `ScreenPixels.Capture`. The replay must be attached before the first capture, since that draw is
 * what it later repeats.
 */
using Content;
using Desktop.UiDrawing;
using Game.Tests.Windowing;
using Platform;
using Platform.Input;
using Raylib_cs;

namespace Game.Tests.Drawing;

/// <summary>The benchmark's plain-Raylib replay of the UI paints what our UI drawing painted (needs a display).</summary>
[Collection(WindowAndDirectory.Name)]
public class UiReplayTests
{
    private const int Width = 270;
    private const int Height = 480;

    [DisplayFact]
    public void The_replay_of_the_main_menu_paints_the_same_picture_with_as_many_calls()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "ui replay test");
        var ui = new UiRenderer();
        try
        {
            using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 1, Input = new NoInput(Width, Height) });
            host.RunFrames(30);
            ui.Load(host.Engine);
            var replay = new UiReplay();
            ui.Replay = replay;

            // Both captures start from black; otherwise the second would be painted over what the
            // first left in the buffer.
            var ours = ScreenPixels.Capture(Width, Height, () => ui.Draw(host.Engine, Width, Height), clear: true);
            var drawn = ui.CallsLastFrame;
            var replayed = 0;
            var plain = ScreenPixels.Capture(Width, Height, () => replayed = replay.DrawPlain(), clear: true);

            Assert.True(drawn > 5, $"only {drawn} UI calls on the main menu");
            Assert.Equal(drawn, replayed);
            var painted = ours.Count(c => c.R + c.G + c.B > 0);
            // At least 6480 of the 129600 pixels must be painted, so two equally black pictures
            // cannot pass as a match.
            Assert.True(painted > Width * Height / 20, $"the menu painted only {painted} pixels");
            var differing = ScreenPixels.Differing(ours, plain);
            Assert.True(differing < 20, $"{differing} pixels differ");
        }
        finally
        {
            ui.Unload();
            Raylib.CloseWindow();
        }
    }
}
