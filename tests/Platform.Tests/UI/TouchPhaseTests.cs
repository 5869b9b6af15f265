/*
 * Drives scripted pointer input through a UI fixture and checks what the engine reports for each
 * frame. One test follows a single touch through its phases, the other checks the averaged
 * movement of two fingers as a component sees it in a physics step.
 */
using System.Numerics;
using Platform.Input;

namespace Platform.Tests.UI;

public class TouchPhaseTests
{
    [Fact]
    public void Scripted_mouse_gives_began_moved_stationary_and_ended_with_deltas()
    {
        using var f = new UiFixture();
        var seen = new List<(TouchPhase Phase, Vector2 Position, Vector2 Delta)>();
        f.Input.Down(f.Next, new Vector2(100, 100))
            .Move(f.Next + 1, new Vector2(130, 90))
            .Up(f.Next + 3);

        // The script leaves the third frame without an event, which gives Stationary, and the
        // fifth frame comes after the release and must add no touch.
        for (var i = 0; i < 5; i++)
        {
            f.Host.RunFrames(1);
            foreach (var touch in f.Engine.Touches.Touches)
            {
                seen.Add((touch.Phase, touch.Position, touch.Delta));
            }
        }

        Assert.Equal(
            new[]
            {
                (TouchPhase.Began, new Vector2(100, 100), Vector2.Zero),
                (TouchPhase.Moved, new Vector2(130, 90), new Vector2(30, -10)),
                (TouchPhase.Stationary, new Vector2(130, 90), Vector2.Zero),
                (TouchPhase.Ended, new Vector2(130, 90), Vector2.Zero),
            },
            seen);
    }

    [Fact]
    public void Gesture_service_averages_the_movement_of_its_fingers_until_a_physics_step_uses_it()
    {
        using var f = new UiFixture();
        // Fetched before any finger is down yet expected to count 2 later, so the list has to be
        // live.
        var fingers = f.Engine.Gestures.ActiveFingers;
        // The fingers move by (60, 0) and (20, 40), so the average is (40, 20).
        f.Input.Down(f.Next, new Vector2(100, 500), finger: 0)
            .Down(f.Next, new Vector2(600, 500), finger: 1)
            .Move(f.Next + 1, new Vector2(160, 500), finger: 0)
            .Move(f.Next + 1, new Vector2(620, 540), finger: 1);

        // Read the movement between input and the physics step, where steering reads it.
        var deltas = new List<Vector2>();
        f.Engine.Scenes.CreateObject("Reader").AddComponent<DeltaReader>().Deltas = deltas;
        f.Host.RunFrames(2);

        Assert.Equal(2, fingers.Count);
        Assert.Contains(new Vector2(40, 20), deltas);
        Assert.Equal(Vector2.Zero, f.Engine.Gestures.GetScreenDelta(fingers)); // consumed by the step
        // Without fingers there is nothing to average, and the result must be zero.
        Assert.Equal(Vector2.Zero, f.Engine.Gestures.GetScreenDelta(Array.Empty<Finger>()));
    }

    private sealed class DeltaReader : Platform.Scenes.Component
    {
        public List<Vector2> Deltas = new();

        protected internal override void OnPhysicsStep() => Deltas.Add(Engine.Gestures.GetScreenDelta(Engine.Gestures.ActiveFingers));
    }
}
