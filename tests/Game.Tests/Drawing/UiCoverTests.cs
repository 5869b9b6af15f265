/*
 * Opens a small Raylib window, lets a UI canvas come to life in a headless host, and asks
 * `UiRenderer.HidesWorld` whether that UI covers the 3D world. `InWindow` owns the window and the
 * renderer and passes the renderer to the test body, which builds its own host. The body has to
 * run at least one frame and then call `ui.Load` with that engine before it asks. The shared xUnit
 * collection keeps these tests from running beside others of the same collection.
 */
using System.Numerics;
using Content;
using Desktop.UiDrawing;
using Game.Tests.Windowing;
using Platform;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Mathematics.Color;

namespace Game.Tests.Drawing;

/// <summary>Which UI hides the world, so the frame skips its 3D pass (needs a display).</summary>
[Collection(WindowAndDirectory.Name)]
public class UiCoverTests
{
    /// <summary>
    /// A quarter of the 1080 reference units, so a width of 3000 becomes 750 pixels and covers the
    /// window, while 1000 becomes 250 and leaves 20 uncovered.
    /// </summary>
    private const int Width = 270;
    private const int Height = 480;

    public static TheoryData<string, float, float, float, bool> Covers => new()
    {
        // name, alpha, roundness, width in reference units (the screen is 1080 wide), hides the world
        { "opaque plain rectangle over the whole screen", 1f, 0f, 3000f, true },
        { "a shade the world shows through", 0.55f, 0f, 3000f, false },
        { "rounded corners leave the world showing", 1f, 0.2f, 3000f, false },
        { "narrower than the screen", 1f, 0f, 1000f, false },
    };

    [DisplayTheory]
    [MemberData(nameof(Covers))]
    public void Only_an_opaque_plain_rectangle_over_the_whole_screen_hides_the_world(string name, float alpha, float roundness, float width, bool hides)
    {
        InWindow(ui =>
        {
            using var host = new GameHost(new EngineOptions { Seed = 1, Input = new NoInput(Width, Height) });
            host.Engine.Scenes.SetBuildList(
            [
                new SceneDefinition("Cover", b =>
                {
                    var root = b.Create("Canvas");
                    UiFactory.CreateCanvas(root);
                    UiFactory.Image(root, "Backdrop", new Vector2(0.5f, 0.5f), new Vector2(width, 4000f), default, Color.ParseHex("#1B2A49").WithAlpha(alpha), roundness);
                }),
            ]);
            host.Engine.Scenes.LoadNow(0);
            host.RunFrames(1);
            ui.Load(host.Engine);

            // Compared by hand instead of with `Assert.Equal` so that a failure prints the row's
            // name.
            Assert.True(hides == ui.HidesWorld(host.Engine, Width, Height), name);
        });
    }

    [DisplayFact]
    public void The_splash_of_the_first_frames_hides_the_world_and_the_main_menu_shows_it()
    {
        InWindow(ui =>
        {
            using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 1, Input = new NoInput(Width, Height) });
            host.RunFrames(1);
            ui.Load(host.Engine);
            Assert.True(ui.HidesWorld(host.Engine, Width, Height));

            host.RunFrames(60);
            Assert.False(ui.HidesWorld(host.Engine, Width, Height));
        });
    }

    /// <summary>
    /// The window must exist before the renderer loads anything, and `Unload` must come before
    /// `CloseWindow`, which takes the graphics context away. The `finally` keeps a failed assertion
    /// from leaving the window open for the next test.
    /// </summary>
    private static void InWindow(Action<UiRenderer> test)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "ui cover test");
        var ui = new UiRenderer();
        try
        {
            test(ui);
        }
        finally
        {
            ui.Unload();
            Raylib.CloseWindow();
        }
    }
}
