/*
 * Feeds scripted pad states through GamepadControls and checks the keys and pointers it writes
 * into each InputFrame. The helper polls the controls by hand once per host frame, while the host
 * itself runs on NoInput, so the pad reaches only the controls under test. Scripts count frames
 * from 1 and the returned list from 0, so script frame n is found at index n - 1.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;

namespace Platform.Tests.Input;

/// <summary>A scripted pad through the pad's controls, with no UI: what the engine gets each frame.</summary>
public class GamepadControlsTests
{
    private static List<InputFrame> Frames(ScriptedInput script, int count)
    {
        var controls = new GamepadControls(script);
        using var host = new GameHost(new EngineOptions { Input = new NoInput() });
        var frames = new List<InputFrame>();
        for (var i = 1; i <= count; i++)
        {
            host.RunFrames(1);
            // Each poll gets a new InputFrame, so the list keeps every frame's input apart.
            var frame = new InputFrame();
            controls.Poll(i, frame);
            frames.Add(frame);
        }

        return frames;
    }

    [Theory]
    [InlineData(GamepadButtons.B, "Escape")]
    [InlineData(GamepadButtons.Start, "Pause")]
    public void Back_and_start_are_one_key_each_press(GamepadButtons button, string key)
    {
        // The button stays down from frame 2 until frame 10, yet only frame 2 may report the key:
        // unlike a direction, it does not repeat.
        var frames = Frames(new ScriptedInput().Pad(2, button).Pad(10, GamepadButtons.None), 12);

        Assert.Equal(new[] { 2 }, frames.Select((f, i) => (f, i + 1)).Where(x => x.f.KeysPressed.Contains(key)).Select(x => x.Item2));
    }

    [Fact]
    public void A_held_direction_moves_the_focus_once_then_again_after_a_delay_and_on_repeat()
    {
        // The last firing expected is at index delay + 2 * repeat, so one frame more than that has
        // to be run to include it.
        var frames = Frames(new ScriptedInput().Pad(1, GamepadButtons.DpadDown), GamepadControls.RepeatDelayFrames + (2 * GamepadControls.RepeatFrames) + 1);

        var fired = frames.Select((f, i) => (f, i)).Where(x => x.f.KeysPressed.Contains("Tab")).Select(x => x.i).ToArray();
        Assert.Equal(new[] { 0, GamepadControls.RepeatDelayFrames, GamepadControls.RepeatDelayFrames + GamepadControls.RepeatFrames, GamepadControls.RepeatDelayFrames + (2 * GamepadControls.RepeatFrames) }, fired);
    }

    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.625f, -0.5f)]
    public void The_stick_steers_past_its_dead_zone_in_proportion(float stickX, float share)
    {
        // The cases lie on one line beyond the dead zone: 1 gives 1 and 0.625 gives 0.5, which
        // puts the zero at 0.25. So 0.2 gives nothing, and the negative side mirrors the positive.
        var frames = Frames(new ScriptedInput().Pad(1, GamepadButtons.None, new Vector2(stickX, 0f)), 3);

        var steering = frames.Select(f => f.Pointers.Where(p => p.FingerId == GamepadControls.SteeringFingerId).ToList()).ToList();
        // Inside the dead zone there is no steering finger at all, so there are no positions to
        // compare.
        if (share == 0f)
        {
            Assert.All(steering, Assert.Empty);
            return;
        }

        // Measured between the second and third frames, so that the frame in which the finger
        // first appears is left out.
        var moved = steering[2][0].Position.X - steering[1][0].Position.X;
        Assert.Equal(SteeringFinger.Step(share, 1080f, 1f / 60f), moved, 2);
    }

    [Fact]
    public void A_without_a_focused_control_taps_the_play_area()
    {
        var frames = Frames(new ScriptedInput().PadPress(2, GamepadButtons.A), 4);

        // A frame without the tap finger joins to an empty string. The press in frame 2 therefore
        // reads as down, the lift in frame 3 as up, and the frames around them as empty.
        var taps = frames.Select(f => string.Join(",", f.Pointers.Where(p => p.FingerId == GamepadControls.TapFingerId).Select(p => p.IsDown ? "down" : "up"))).ToArray();
        Assert.Equal(new[] { string.Empty, "down", "up", string.Empty }, taps);
    }
}
