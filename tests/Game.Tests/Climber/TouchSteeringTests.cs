/*
 * Checks how finger drags become sideways movement of the climber, using SteeringFixture with
 * events scripted by frame. With 120 pixels to a unit, the expected X follows from the drag
 * length, the sensitivity and the lane edge at 2 units. The tests also cover which fingers are
 * allowed to steer: ones that start on a button, remain after another is lifted, or come down
 * after StopInput.
 */
using System.Numerics;

namespace Game.Tests.Climber;

public class TouchSteeringTests
{
    private static readonly Vector2 Centre = new(540, 1200);

    [Fact]
    public void Without_a_finger_the_climber_only_climbs()
    {
        using var f = new SteeringFixture();
        f.Host.RunFrames(61);

        Assert.Equal(0f, f.Position.X);
        // One frame passes before the first physics step of a new scene; then 60 steps at 4 units/s.
        Assert.Equal(4f, f.Position.Y, 3);
    }

    /// <summary>
    /// The drag is 120 pixels, so sensitivity 1 gives 1 unit, 0.5 gives half a unit, and the
    /// inverse setting flips the sign.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(1f, true, -1f)]
    [InlineData(0.5f, false, 0.5f)]
    public void A_drag_across_a_ninth_of_the_screen_moves_sensitivity_units(float sensitivity, bool inverse, float expectedX)
    {
        using var f = new SteeringFixture(
            t =>
            {
                t.sensitivity = sensitivity;
                t.isInverse = inverse;
            },
            s => s.Drag(5, Centre, Centre + new Vector2(SteeringFixture.PixelsPerUnit, 0), frames: 10, lift: false));
        f.Host.RunFrames(20);

        Assert.Equal(expectedX, f.Position.X, 3);
    }

    [Fact]
    public void A_drag_past_the_lane_stops_at_its_edge_and_leaves_no_pull_behind()
    {
        // With damping the movement is spread over frames. The drag asks for 5 units where the
        // lane allows 2, and the move at frame 40 goes back by one unit.
        using var f = new SteeringFixture(
            t => t.damping = 4f,
            s => s.Drag(5, Centre, Centre + new Vector2(SteeringFixture.PixelsPerUnit * 5, 0), frames: 5, lift: false)
                  .Move(40, Centre + new Vector2(SteeringFixture.PixelsPerUnit * 4, 0)));
        f.Host.RunFrames(39);
        Assert.Equal(2f, f.Position.X, 3);
        // Any translation still waiting here would hold the climber at the edge when the finger
        // turns back.
        Assert.Equal(Vector3.Zero, f.Touch.remainingTranslation);

        // The drag beyond the edge was dropped: one unit back from the edge lands one unit in, not at the edge.
        f.Host.RunFrames(200);
        Assert.Equal(1f, f.Position.X, 2);
    }

    [Fact]
    public void A_finger_that_starts_on_a_button_never_steers()
    {
        using var f = new SteeringFixture(script: s => s.Drag(5, new Vector2(540, 100), new Vector2(900, 1200), frames: 10, lift: false));
        // The first 200 pixels count as a button. The drag starts at 100 and ends far outside, so
        // only where the finger came down can decide.
        f.Host.Engine.Gestures.IsOverUi = (_, p) => p.Y < 200;
        f.Host.RunFrames(20);

        Assert.Equal(0f, f.Position.X);
        Assert.Empty(f.Touch.activeFingers);
    }

    /// <summary>
    /// Finger 0 is still down when it moves at frame 7, but the lift of finger 1 at frame 6 has
    /// already ended its steering.
    /// </summary>
    [Fact]
    public void Lifting_one_of_two_fingers_stops_all_steering()
    {
        using var f = new SteeringFixture(script: s => s
            .Down(5, Centre, finger: 0)
            .Down(5, Centre, finger: 1)
            .Up(6, finger: 1)
            .Move(7, Centre + new Vector2(SteeringFixture.PixelsPerUnit, 0), finger: 0));
        f.Host.RunFrames(15);

        Assert.Equal(0f, f.Position.X);
    }

    [Fact]
    public void After_StopInput_new_fingers_are_ignored_but_one_already_down_keeps_steering()
    {
        using var f = new SteeringFixture(script: s => s
            .Down(5, Centre, finger: 0)
            .Move(10, Centre + new Vector2(SteeringFixture.PixelsPerUnit, 0), finger: 0)
            .Down(12, Centre, finger: 1)
            .Move(14, Centre + new Vector2(SteeringFixture.PixelsPerUnit * 2, 0), finger: 0));
        // The stop falls between finger 0 coming down at frame 5 and its first move at frame 10.
        f.Host.RunFrames(8);
        f.Touch.StopInput();
        f.Host.RunFrames(10);

        // Finger 0 ends two units from its start, and both moves come after the stop. Finger 1
        // must not be among the active fingers.
        Assert.Equal(2f, f.Position.X, 3);
        Assert.Single(f.Touch.activeFingers);
    }
}
