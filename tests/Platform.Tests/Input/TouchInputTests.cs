/*
 * Checks the path from scripted fingers to the engine's touches and on to the gesture service.
 * ScriptedInput says what happens in which frame, counted from 1, and the host plays it one frame
 * at a time. The tests read touches after each frame, or collect gesture events and physics step
 * readings while frames run. Two further tests cover the dampening arithmetic and the average over
 * no fingers.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;

namespace Platform.Tests.Input;

public class TouchInputTests
{
    private static GameHost Host(ScriptedInput input) => new(new EngineOptions { Input = input, RethrowComponentExceptions = true });

    [Fact]
    public void Scripted_fingers_go_through_their_phases_frame_by_frame()
    {
        var input = new ScriptedInput()
            .Down(1, new Vector2(100, 200))
            .Move(3, new Vector2(130, 180))
            .Down(3, new Vector2(900, 900), finger: 1)
            .Up(4)
            .Up(5, finger: 1);
        using var host = Host(input);
        var frames = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            host.RunFrames(1);
            var touches = host.Engine.Touches;
            // Each touch is written as finger, phase and movement since the last frame: going from
            // (100, 200) to (130, 180) reads 0:Moved:30,-20. A lifted finger is still listed for
            // one frame as Ended, here after the finger that is still down.
            frames.Add(string.Join(" ", Enumerable.Range(0, touches.TouchCount).Select(t => touches.GetTouch(t)).Select(t => $"{t.FingerId}:{t.Phase}:{t.Delta.X},{t.Delta.Y}")));
        }

        Assert.Equal(
            [
                "0:Began:0,0",
                "0:Stationary:0,0",
                "0:Moved:30,-20 1:Began:0,0",
                "1:Stationary:0,0 0:Ended:0,0",
                "1:Ended:0,0",
                "",
            ],
            frames);
    }

    /// <summary>
    /// No touch or lift may be lost, so events that collide are pushed to later frames. A tap at
    /// frame 2 lifts in frame 3, so a second tap asked for at frame 3 begins in frame 4. A down and
    /// up in one frame spread over two, and a move with no finger down does nothing.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, string> Scripts => new()
    {
        // finger 0's phase in frames 1 to 6; '-' for no touch
        { "tap", s => s.Tap(2, Vector2.One), "- Began Ended - - -" },
        { "two taps in a row", s => s.Tap(2, Vector2.One).Tap(3, Vector2.One), "- Began Ended Began Ended -" },
        { "down and up in one frame", s => s.Down(2, Vector2.One).Up(2), "- Began Ended - - -" },
        { "drag over two frames", s => s.Drag(1, Vector2.Zero, new Vector2(10, 0), 2), "Began Moved Moved Ended - -" },
        { "move without a touch", s => s.Move(2, Vector2.One), "- - - - - -" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_scripted_touch_and_lift_is_seen(string name, Action<ScriptedInput> script, string expected)
    {
        var input = new ScriptedInput();
        script(input);
        using var host = Host(input);
        var phases = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            host.RunFrames(1);
            // Looking at index 0 alone is enough because these scripts use a single finger.
            phases.Add(host.Engine.Touches.TouchCount == 0 ? "-" : host.Engine.Touches.GetTouch(0).Phase.ToString());
        }

        // Compared by hand so that the failure message can carry the name of the case.
        Assert.True(expected == string.Join(" ", phases), $"{name}: {string.Join(" ", phases)}");
    }

    [Fact]
    public void The_gesture_service_raises_down_and_up_with_the_over_ui_flag_and_tracks_active_fingers()
    {
        // Finger 0 lifts in frame 2, the same frame in which finger 1 lands. The expected order
        // shows that downs are raised before ups within a frame.
        var input = new ScriptedInput().Tap(1, new Vector2(10, 10)).Down(2, new Vector2(500, 500), finger: 1);
        using var host = Host(input);
        var events = new List<string>();
        var gestures = host.Engine.Gestures;
        // A simple rule replaces a real UI: x below 100 counts as over it, so (10, 10) does and
        // (500, 500) does not.
        gestures.IsOverUi = (_, p) => p.X < 100;
        gestures.FingerDown += f => events.Add($"down {f.Index} ui={f.StartedOverGui}");
        gestures.FingerUp += f => events.Add($"up {f.Index}");

        host.RunFrames(3);

        Assert.Equal(["down 0 ui=True", "down 1 ui=False", "up 0"], events);
        // Finger 1 is never lifted, so it alone is still active after the third frame.
        Assert.Equal(1, Assert.Single(gestures.ActiveFingers).Index);
    }

    [Fact]
    public void The_average_movement_of_fingers_reaches_the_next_physics_step_once()
    {
        // Two fingers drag right by 60 and 20 pixels over frames 2 to 3; frames at 120 per second run a step every other frame.
        var input = new ScriptedInput()
            .Down(1, new Vector2(0, 0)).Down(1, new Vector2(0, 100), finger: 1)
            .Move(2, new Vector2(30, 0)).Move(2, new Vector2(10, 100), finger: 1)
            .Move(3, new Vector2(60, 0)).Move(3, new Vector2(20, 100), finger: 1);
        using var host = Host(input);
        host.Engine.Time.TargetFrameRate = 120;
        var probe = host.Engine.Scenes.CreateObject("Steer").AddComponent<ReadDelta>();

        // Six frames give three steps, in frames 2, 4 and 6. Frame 2 moves the fingers by 30 and
        // 10, average 20, and the first step takes it. Frame 3 does the same but has no step, so
        // its 20 waits for frame 4. The last step finds nothing left.
        host.RunFrames(6);

        // Each frame's movement reaches exactly one step: none is lost in frames without a step, none counted twice.
        Assert.Equal([new Vector2(20, 0), new Vector2(20, 0), Vector2.Zero], probe.Seen);
    }

    [Theory]
    [InlineData(-1f, 0.016f, 1f)]
    [InlineData(0f, 0.016f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(10f, 0.1f, 0.63212055f)]
    [InlineData(5f, 1f / 60f, 0.07995558f)]
    [InlineData(1000f, 1f, 1f)]
    public void The_dampening_factor_is_the_share_of_a_remaining_move_to_apply_this_step(float damping, float deltaTime, float expected)
    {
        // The share is 1 - e^(-damping * deltaTime): 10 * 0.1 gives 1 - e^(-1), about 0.632.
        // Negative damping means no smoothing and applies the whole move, while a zero time step
        // applies none of it.
        Assert.Equal(expected, GestureService.DampenFactor(damping, deltaTime), 5);
    }

    [Fact]
    public void The_average_of_no_fingers_is_no_movement()
    {
        using var host = Host(new ScriptedInput());
        // An average over an empty list would divide by zero, so this must come back as zero.
        Assert.Equal(Vector2.Zero, host.Engine.Gestures.GetScreenDelta(Array.Empty<Finger>()));
    }

    private sealed class ReadDelta : Platform.Scenes.Component
    {
        /// <summary>
        /// Gets one entry per physics step, so its length also tells how many steps ran.
        /// </summary>
        public List<Vector2> Seen = new();

        protected internal override void OnPhysicsStep() => Seen.Add(Engine.Gestures.GetScreenDelta(Engine.Gestures.ActiveFingers));
    }
}
