/*
 * Checks relative and incremental tweens, which add their change to a transform instead of setting
 * it to a fixed path. Tests start overlapping tweens on one object, run 1/60 s frames and compare
 * the pose with the sum of what each tween should have added by then. Rotations are compared by
 * the angle between them.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class BlendableTests
{
    [Fact]
    public void Relative_moves_on_one_object_add_up_and_keep_other_changes()
    {
        using var host = TestEngines.Empty();
        var helicopter = host.Engine.Scenes.CreateObject("Helicopter");
        helicopter.Transform.Position = new Vector3(1, 2, 3);
        helicopter.Transform.TweenMoveBy(new Vector3(-6f, 60f, 0f), 1f).SetEase(Ease.Linear).UsePhysicsStep();
        helicopter.Transform.TweenMoveBy(new Vector3(0f, 0f, 50f), 0.5f).SetEase(Ease.Linear).UsePhysicsStep();

        // After 0.25 s the first tween is a quarter done, giving -1.5 and 15, and the half-second
        // one is half done, giving 25.
        host.RunFrames(15);
        TweenAssert.Near(new Vector3(1 - 1.5f, 2 + 15, 3 + 25), helicopter.Transform.Position);

        // Something else moves the object meanwhile: the tweens carry on from there.
        helicopter.Transform.Position += new Vector3(100, 0, 0);
        host.RunFrames(60);
        TweenAssert.Near(new Vector3(1 - 6 + 100, 62, 53), helicopter.Transform.Position);
    }

    [Fact]
    public void Kicks_faster_than_their_returns_add_up_and_every_kick_is_undone()
    {
        using var host = TestEngines.Empty();
        var needle = host.Engine.Scenes.CreateObject("Arrow").Transform;
        var lowest = 0f;

        for (var kick = 0; kick < 4; kick++)
        {
            // Each kick turns by -30° and, once complete, starts an opposite +30° turn, so every
            // pair sums to zero. Kicks start six frames apart but last 0.6 s, so all four overlap.
            needle.TweenRotateBy(new Vector3(0, 0, -30), 0.6f).UsePhysicsStep()
                .OnComplete(() => needle.TweenRotateBy(new Vector3(0, 0, 30), 1.5f));
            host.RunFrames(6);
            lowest = MathF.Min(lowest, RollOf(needle.LocalRotation));
        }

        // The last kick starts at 0.3 s and its return ends at about 2.4 s. The 24 frames above
        // and these 180 make 3.4 s, enough for all of them to finish.
        for (var i = 0; i < 180; i++)
        {
            host.RunFrames(1);
            lowest = MathF.Min(lowest, RollOf(needle.LocalRotation));
        }

        // Four kicks 0.1 s apart reach about -112° before the slower returns win.
        Assert.InRange(lowest, -115f, -105f);
        Assert.Equal(0f, RollOf(needle.LocalRotation), 2);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_relative_turn_combines_with_moves_and_other_turns()
    {
        using var host = TestEngines.Empty();
        var helicopter = host.Engine.Scenes.CreateObject("Helicopter").Transform;
        helicopter.TweenRotateBy(new Vector3(0, 90, 0), 1f).UsePhysicsStep();
        helicopter.TweenRotateBy(new Vector3(0, -30, 0), 0.5f).UsePhysicsStep();
        helicopter.TweenMoveBy(new Vector3(0, 10, 0), 1f).UsePhysicsStep();

        // Past the end of every tween, where the turns add up to 90 - 30 = 60° and the move is
        // unaffected by them.
        host.RunFrames(70);

        Assert.True(Rotations.Angle(Rotations.Euler(0, 60, 0), helicopter.Rotation) < 0.05f);
        Assert.Equal(10f, helicopter.Position.Y, 4);
    }

    /// <summary>
    /// One pass takes 60 frames and 360°. Frame 75 is a quarter into the second pass and must look
    /// like frame 15; frame 105 is three quarters in, at 270°.
    /// </summary>
    [Theory]
    [InlineData(15, 90f)]
    [InlineData(75, 90f)]
    [InlineData(105, 270f)]
    public void A_full_angle_relative_spin_with_restart_loops_turns_on_without_jumps(int frames, float expectedYaw)
    {
        using var host = TestEngines.Empty();
        var propeller = host.Engine.Scenes.CreateObject("Propeller").Transform;
        propeller.LocalRotation = Rotations.Euler(10, 0, 0);
        propeller.TweenRotateBy(new Vector3(0, 360, 0), 1f, RotateMode.FullAngle).SetEase(Ease.Linear).SetLoops(-1);

        host.RunFrames(frames);

        // Spins about its own (tilted) up axis.
        var expected = Rotations.Euler(10, 0, 0) * Rotations.Euler(0, expectedYaw, 0);
        Assert.True(Rotations.Angle(expected, propeller.LocalRotation) < 0.1f);
    }

    [Fact]
    public void Fastest_path_relative_turns_of_a_whole_circle_go_nowhere()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Obj").Transform;
        obj.TweenRotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);

        // Checked half way, where a full-angle turn would stand at 180°. At the end both modes
        // would look alike.
        host.RunFrames(30);

        Assert.True(Rotations.Angle(Quaternion.Identity, obj.LocalRotation) < 0.1f);
    }

    [Fact]
    public void Incremental_fastest_path_rotation_carries_on_each_pass()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Obj").Transform;
        obj.TweenLocalRotate(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);

        // 150 frames are two and a half passes of 90°, so 225°. Forty more go beyond the third and
        // last pass, and the turn must hold at 270°.
        host.RunFrames(150);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 225, 0), obj.LocalRotation) < 0.1f);
        host.RunFrames(40);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 270, 0), obj.LocalRotation) < 0.1f);
    }

    // Signed turn about Z in degrees, for a rotation about Z only.
    private static float RollOf(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * Rotations.Rad2Deg;
}
