/*
 * Feeds scripted key, character, mouse and focus events through DesktopInput and checks what comes
 * out. Typing and clicking run in a hosted engine whose only scene is a canvas with one button and
 * one text field, made by Screen. Quick clicks and focus loss are polled straight into an
 * InputFrame, without an engine, to see the exact result of each poll. FakeDevices gives positions
 * with y down from the top, while the engine's y goes up, so positions are flipped against the
 * render height.
 */
using System.Numerics;
using Content;
using Desktop.Input;
using Platform.Input;
using Platform.UI;
using Raylib_cs;

namespace Game.Tests.Input;

/// <summary>The window's input as the engine gets it, with the window's devices scripted.</summary>
public sealed class DesktopInputTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it; the button and field live only as
    /// long as it does.
    /// </summary>
    private static (GameHost Host, UiButton Button, UiTextInput Field) Screen(FakeDevices devices)
    {
        var input = new DesktopInput(devices);
        var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 1, RethrowComponentExceptions = true, Input = input }, engine =>
            engine.Scenes.SetBuildList(new[]
            {
                new SceneDefinition("Fixture", scene =>
                {
                    var root = scene.Create("Canvas");
                    UiFactory.CreateCanvas(root);
                    UiFactory.Button(root, "Button", "Press", new Vector2(0.5f, 0.75f), new Vector2(400, 200), Vector2.Zero, Platform.Mathematics.Color.White);
                    UiFactory.TextField(root, "Field", "Name", new Vector2(0.5f, 0.25f), new Vector2(600, 150), Vector2.Zero);
                }),
            }));
        host.RunFrames(2);
        var button = host.Engine.Scenes.FindFirst<UiButton>()!;
        var field = host.Engine.Scenes.FindFirst<UiTextInput>()!;
        return (host, button, field);
    }

    // The button's middle in window pixels, y down from the top, as the window system gives positions.
    private static Vector2 WindowPoint(UiRect rect, float height) => new(rect.Rect.Center.X, height - rect.Rect.Center.Y);

    /// <summary>
    /// Six Backspaces take "abcdefgh" down to "ab", then the three characters make "abxyz". Keys
    /// and characters wait in separate queues, so this also fixes their order: characters first
    /// would leave "abcde".
    /// </summary>
    [Fact]
    public void Every_key_pressed_between_two_frames_counts_so_fast_typing_loses_nothing()
    {
        var devices = new FakeDevices();
        var (host, _, field) = Screen(devices);
        using var _ = host;
        field.Text = "abcdefgh";
        UiSystem.Of(host.Engine)!.Focus(field);

        for (var i = 0; i < 6; i++)
        {
            devices.Keys.Enqueue(KeyboardKey.Backspace);
        }

        foreach (var c in "xyz")
        {
            devices.Characters.Enqueue(c);
        }

        // A single frame, so both queues must be emptied in it; taking one key per frame would
        // fail here.
        host.RunFrames(1);

        Assert.Equal("abxyz", field.Text);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void A_click_pressed_and_let_go_within_one_frame_presses_the_button(int clicks, int expected)
    {
        var devices = new FakeDevices();
        var (host, button, _) = Screen(devices);
        using var _ = host;
        var pressed = 0;
        button.Clicked += _ => pressed++;

        var at = WindowPoint(button.GetComponent<UiRect>()!, devices.RenderSize.Y);
        for (var i = 0; i < clicks; i++)
        {
            devices.QuickClick(at);
        }

        // Each click needs a frame for the press and one for the lift, with one to spare: two
        // clicks get five frames.
        host.RunFrames(2 * clicks + 1);

        Assert.Equal(expected, pressed);
    }

    /// <summary>
    /// The expected y is 960 - 200 = 760. The position must come from the mouse event, since the
    /// mouse itself has already moved on to (500, 900). The third poll must add no pointer at all.
    /// </summary>
    [Fact]
    public void A_quick_click_is_a_touch_in_one_frame_and_a_lift_in_the_next_where_it_happened()
    {
        var devices = new FakeDevices { MousePosition = new Vector2(500, 900) };
        var input = new DesktopInput(devices);
        var frame = new InputFrame();
        devices.QuickClick(new Vector2(100, 200));

        var seen = new List<PointerState>();
        for (var i = 0; i < 3; i++)
        {
            frame.Clear();
            input.Poll(i + 1, frame);
            seen.AddRange(frame.Pointers);
        }

        Assert.Equal(new[] { new PointerState(0, true, new Vector2(100, 760)), new PointerState(0, false, new Vector2(100, 760)) }, seen);
    }

    [Fact]
    public void Losing_the_focus_it_had_is_told_once()
    {
        var devices = new FakeDevices { IsFocused = true };
        var input = new DesktopInput(devices);
        var frame = new InputFrame();
        var lost = new List<int>();
        for (var i = 1; i <= 5; i++)
        {
            // Focused in polls 1 and 2, away in 3 and 4, back in 5: only the change at 3 is
            // reported, neither the continued absence nor the return.
            devices.IsFocused = i is not (3 or 4);
            frame.Clear();
            input.Poll(i, frame);
            if (frame.KeysPressed.Contains(KeyNames.FocusLost))
            {
                lost.Add(i);
            }
        }

        Assert.Equal(new[] { 3 }, lost);
    }

    /// <summary>
    /// P and Space give characters, so while typing they have no name, whereas the Pause key and
    /// the keypad's Enter keep theirs. Q has no name even when nobody is typing.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.P, false, "Pause")]
    [InlineData(KeyboardKey.P, true, null)]
    [InlineData(KeyboardKey.Pause, true, "Pause")]
    [InlineData(KeyboardKey.Space, false, "Space")]
    [InlineData(KeyboardKey.Space, true, null)]
    [InlineData(KeyboardKey.KpEnter, true, "Enter")]
    [InlineData(KeyboardKey.Q, false, null)]
    public void Keys_that_are_text_while_typing_are_only_text_then(KeyboardKey key, bool typing, string? expected) =>
        Assert.Equal(expected, DesktopInput.NameOf(key, shift: false, typing));
}
