/*
 * Pins down how tweens behave when a headless engine steps them frame by frame. Each test creates
 * a host before its first tween, starts tweens on transforms, other tweenable things or plain
 * delegates, and moves time on only through RunFrames, after which it reads values, handles and
 * the engine's tween counts. Since 60 frames make one second, a frame count converts straight to
 * tween time: 30 frames are 0.5 s. Callbacks write to captured locals, which is how a test sees
 * whether and how often they fired.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TweenTests
{
    // Headless frames last 1/60 s and run one physics step each.
    private const int FramesPerSecond = 60;

    [Fact]
    public void A_tween_runs_from_where_the_object_is_when_it_starts_with_the_default_out_quad_ease()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Mover");
        obj.Transform.Position = new Vector3(0, 2, 0);
        var completed = 0;
        var tween = obj.Transform.TweenMoveX(10f, 1f).SetDelay(0.5f).OnComplete(() => completed++);

        // Moved during the delay: the tween starts from here, not from where it was when created.
        host.RunFrames(15);
        obj.Transform.Position = new Vector3(2, 2, 0);
        // The first 15 frames use up the rest of the 0.5 s delay, and the other 30 bring the 1 s
        // tween to its half-way point.
        host.RunFrames(15 + 30);

        // Half way through: out-quad gives 0.75 of the way from 2 to 10; the other axes are untouched.
        Assert.Equal(8f, obj.Transform.Position.X, 3);
        Assert.Equal(2f, obj.Transform.Position.Y, 5);
        Assert.True(tween.IsPlaying);

        host.RunFrames(30);
        Assert.Equal(10f, obj.Transform.Position.X, 5);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        // Ten frames beyond the end show that completion is reported once and not again on later
        // frames.
        host.RunFrames(10);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below, so a kind added here needs its arm
    /// there; a name without one throws ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> PropertyKinds() => new()
    {
        "position", "localPosition", "worldY", "localZ", "scale", "uniformScale", "float", "vector2", "vector3",
        "color", "value", "material", "alpha", "anchored", "anchorX",
    };

    [Theory]
    [MemberData(nameof(PropertyKinds))]
    public void Every_property_kind_passes_its_midpoint_and_lands_on_its_end(string kind)
    {
        using var host = TestEngines.Empty();
        var parent = host.Engine.Scenes.CreateObject("Parent");
        // The offset parent keeps world and local values apart: the child's local X of 1 is a
        // world X of 101, so a tween that mixed up the two spaces would miss its expected value.
        parent.Transform.Position = new Vector3(100, 0, 0);
        var t = host.Engine.Scenes.CreateObject("Child", parent).Transform;
        t.LocalPosition = new Vector3(1, 1, 1);
        var material = new Material("m", new Color(0, 0, 0, 1));
        // The anchorX case reads X + Y of this element. Its anchor starts at (0, 0), so the sum
        // equals 185 * p only while Y stays untouched.
        var element = new FakeElement();
        var f = 0f;
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        // The colour case reads G - A, so one number covers a rising and a falling channel: at p =
        // 0.25 it is 0.25 - 0.75 = -0.5.
        var c = Color.Black;

        // Each case: start it (linear, 1 s), then read the quantity and the value expected at progress p.
        (Func<float> read, Func<float, float> expected) = kind switch
        {
            "position" => Case(t.TweenMove(new Vector3(111, 1, 1), 1f), () => t.Position.X, p => 101 + 10 * p),
            "localPosition" => Case(t.TweenLocalMove(new Vector3(1, 1, 5), 1f), () => t.LocalPosition.Z, p => 1 + 4 * p),
            "worldY" => Case(t.TweenMoveY(-3f, 1f), () => t.Position.Y, p => 1 - 4 * p),
            "localZ" => Case(t.TweenLocalMoveZ(3f, 1f), () => t.LocalPosition.Z, p => 1 + 2 * p),
            "scale" => Case(t.TweenScale(new Vector3(1, 3, 1), 1f), () => t.LocalScale.Y, p => 1 + 2 * p),
            "uniformScale" => Case(t.TweenScale(0f, 1f), () => t.LocalScale.Z, p => 1 - p),
            "float" => Case(Tween.To(() => f, x => f = x, 8f, 1f), () => f, p => 8 * p),
            "vector2" => Case(Tween.To(() => v2, x => v2 = x, new Vector2(0, 4), 1f), () => v2.Y, p => 4 * p),
            "vector3" => Case(Tween.To(() => v3, x => v3 = x, new Vector3(0, 0, -2), 1f), () => v3.Z, p => -2 * p),
            "color" => Case(Tween.To(() => c, x => c = x, new Color(0, 1, 0, 0), 1f), () => c.G - c.A, p => 2 * p - 1),
            "value" => Case(Tween.Value(5f, 7f, 1f, x => f = x), () => f, p => 5 + 2 * p),
            "material" => Case(material.TweenColor(new Color(1, 0, 0, 1), 1f), () => material.MainColor.R, p => p),
            "alpha" => Case(element.TweenAlpha(0f, 1f), () => element.Alpha, p => 1 - p),
            "anchored" => Case(element.TweenAnchorPosition(new Vector2(10, 20), 1f), () => element.AnchoredPosition.Y, p => 20 * p),
            "anchorX" => Case(element.TweenAnchorX(185f, 1f), () => element.AnchoredPosition.X + element.AnchoredPosition.Y, p => 185 * p),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        // 15 frames are 0.25 s of a 1 s linear tween, hence p = 0.25.
        host.RunFrames(FramesPerSecond / 4);
        Assert.Equal(expected(0.25f), read(), 3);
        // This makes 75 frames in all, 15 more than the tween needs, so the value must also hold
        // at its end without overshooting.
        host.RunFrames(FramesPerSecond);
        Assert.Equal(expected(1f), read(), 4);

        // The tween already exists when it is passed in, but no frame has run yet, so the ease can
        // still be changed for the whole run. Linear ease is what lets the expected functions use
        // elapsed time as p.
        static (Func<float>, Func<float, float>) Case(TweenHandle tween, Func<float> read, Func<float, float> expected)
        {
            tween.SetEase(Ease.Linear);
            return (read, expected);
        }
    }

    /// <summary>
    /// The columns hold the value after 1.5 and 2.25 passes and at the end. Incremental adds 10 for
    /// each finished pass: 10 + 5 = 15, 20 + 2.5 = 22.5, then 30. Yoyo shares Restart's numbers
    /// because the middle of its backward second pass is also 5 and its third pass runs forward
    /// again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 5f, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 5f, 2.5f, 10f)]
    [InlineData(LoopType.Incremental, 15f, 22.5f, 30f)]
    public void Loops_of_each_kind(LoopType type, float at1_5, float at2_25, float atEnd)
    {
        using var host = TestEngines.Empty();
        var value = 0f;
        var completed = 0;
        Tween.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completed++);

        host.RunFrames(90);
        Assert.Equal(at1_5, value, 3);
        host.RunFrames(45);
        Assert.Equal(at2_25, value, 3);
        Assert.Equal(0, completed);
        // 195 frames in all go past the 180 that three passes take, so the value has to rest at
        // its end and completion has to be counted once.
        host.RunFrames(60);
        Assert.Equal(atEnd, value, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_even_number_of_yoyo_passes_ends_back_at_the_start()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Swing");
        var tween = obj.Transform.TweenScale(2f, 0.5f).SetLoops(2, LoopType.Yoyo);
        // 30 frames are exactly one 0.5 s pass, so the first check falls on the turning point and
        // the second on the return to the starting scale.
        host.RunFrames(30);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 4);
        host.RunFrames(30);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Endless_loops_keep_running_and_completing_on_kill_lands_on_the_end_of_the_current_pass()
    {
        using var host = TestEngines.Empty();
        var value = 0f;
        var completed = false;
        var tween = Tween.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental)
            .OnComplete(() => completed = true);

        // 1230 frames are 20.5 s: twenty finished passes add 200 and half of the next adds 5. The
        // check uses two decimals, which leaves room for rounding gathered over that many steps.
        host.RunFrames(FramesPerSecond * 20 + 30);
        Assert.True(tween.IsActive);
        Assert.Equal(205f, value, 2);

        // The pass under way runs from 200 to 210, so completing lands on 210. The completion
        // callback fires even though endless loops would never reach it by themselves.
        tween.Kill(complete: true);
        Assert.Equal(210f, value, 3);
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false, 5f, false)]
    [InlineData(true, 10f, true)]
    public void Kill_with_or_without_completing(bool complete, float expectedValue, bool expectCompleted)
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Mover");
        var completed = false;
        var tween = obj.Transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);

        host.RunFrames(30);
        tween.Kill(complete);
        // Another second of frames shows that the killed tween no longer writes: X stays at the 5
        // it had at the kill, or at the 10 that completing gave it.
        host.RunFrames(60);

        Assert.Equal(expectedValue, obj.Transform.Position.X, 3);
        Assert.Equal(expectCompleted, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_a_tween_that_is_still_in_its_delay_reads_its_start_then_jumps_to_the_end()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Mover");
        obj.Transform.Position = new Vector3(1, 0, 0);
        // SetRelative makes (0, 4, 0) an offset from the start. The start is read only on
        // completion here, as the tween is still waiting, giving (1, 0, 0) + (0, 4, 0) = (1, 4,
        // 0).
        var tween = obj.Transform.TweenMove(new Vector3(0, 4, 0), 1f).SetRelative().SetDelay(5f);
        host.RunFrames(10);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);

        tween.Complete();
        Assert.Equal(new Vector3(1, 4, 0), obj.Transform.Position);
    }

    [Fact]
    public void Kill_by_target_ends_only_that_objects_tweens_however_the_target_is_named()
    {
        using var host = TestEngines.Empty();
        var a = host.Engine.Scenes.CreateObject("A");
        var b = host.Engine.Scenes.CreateObject("B");
        var probe = a.AddComponent<Probe>();
        var f = 0f;
        // Three ways of belonging to object A: two tweens made from its transform, and one tied to
        // it only through a component given as the target.
        var onA = new[]
        {
            a.Transform.TweenMoveX(5f, 1f),
            a.Transform.TweenScale(2f, 1f),
            Tween.To(() => f, x => f = x, 1f, 1f).SetTarget(probe),
        };
        var sequence = Tween.Sequence().Append(b.Transform.TweenMoveY(1f, 1f)).Append(a.Transform.TweenMoveZ(1f, 1f));
        var onB = b.Transform.TweenMoveX(5f, 1f);
        host.RunFrames(5);

        Assert.True(a.Transform.IsTweening());
        // The count is the three tweens in onA plus the move of A inside the sequence. The
        // sequence itself is not counted and stays active, as it still has B's move to play.
        Assert.Equal(4, a.Transform.KillTweens());

        Assert.All(onA, t => Assert.False(t.IsActive));
        Assert.False(Tween.IsTweening(a));
        Assert.True(onB.IsActive);
        Assert.True(sequence.IsActive);

        // Any key works, not only scene objects.
        var key = new object();
        var keyed = Tween.Value(0f, 1f, 1f, _ => { }).SetTarget(key);
        Assert.True(Tween.IsTweening(key));
        Assert.Equal(1, Tween.KillTweensOf(key));
        Assert.False(keyed.IsActive);
        Assert.True(onB.IsActive);
    }

    [Fact]
    public void Kill_all_with_completion_lands_everything_on_its_end()
    {
        using var host = TestEngines.Empty();
        var a = host.Engine.Scenes.CreateObject("A");
        var b = host.Engine.Scenes.CreateObject("B");
        var completions = 0;
        a.Transform.TweenMoveX(5f, 1f).OnComplete(() => completions++);
        b.Transform.TweenScale(3f, 2f).SetDelay(1f).OnComplete(() => completions++);
        // Three frames are 0.05 s, so the first tween is running while the second is still in its
        // 1 s delay. Both count as killed, and both land on their ends and report completion.
        host.RunFrames(3);

        Assert.Equal(2, Tween.KillAll(complete: true));

        Assert.Equal(5f, a.Transform.Position.X, 5);
        Assert.Equal(new Vector3(3f), b.Transform.LocalScale);
        Assert.Equal(2, completions);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_physics_clock_tween_advances_only_in_physics_steps()
    {
        using var host = TestEngines.Empty();
        // One physics step every third frame.
        host.Engine.Time.FixedDelta = 0.05f;
        var physicsSteps = new List<bool>();
        var frameSteps = new List<bool>();
        var physics = Tween.Value(0f, 1f, 10f, _ => { }).UsePhysicsStep().OnUpdate(() => physicsSteps.Add(host.Engine.Time.InPhysicsStep));
        var frame = Tween.Value(0f, 1f, 10f, _ => { }).OnUpdate(() => frameSteps.Add(host.Engine.Time.InPhysicsStep));
        // The check compares against this baseline, so steps taken before the tweens were watched
        // do not matter.
        var stepsBefore = host.Engine.Time.PhysicsStepCount;

        host.RunFrames(30);

        Assert.Equal(host.Engine.Time.PhysicsStepCount - stepsBefore, physicsSteps.Count);
        Assert.Equal(10, physicsSteps.Count);
        Assert.All(physicsSteps, Assert.True);
        Assert.Equal(30, frameSteps.Count);
        Assert.All(frameSteps, Assert.False);
        // Both clocks cover the same time in different portions: 10 steps of 0.05 s and 30 frames
        // of 1/60 s each make 0.5 s.
        Assert.Equal(0.5f, physics.Elapsed, 4);
        Assert.Equal(0.5f, frame.Elapsed, 4);
    }

    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void The_global_time_scale_speeds_every_tween(float scale, float expected)
    {
        using var host = TestEngines.Empty();
        var value = 0f;
        Tween.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        var physicsValue = 0f;
        Tween.Value(0f, 1f, 1f, v => physicsValue = v).SetEase(Ease.Linear).UsePhysicsStep();
        // Set after both tweens exist, so the scale has to act on tweens that have already been
        // created. 30 frames are 0.5 s, which a scale of 2 stretches to the full 1 s and a scale
        // of 0 holds at the start.
        Tween.TimeScale = scale;

        host.RunFrames(30);

        Assert.Equal(expected, value, 3);
        Assert.Equal(expected, physicsValue, 3);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_dies_silently()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Doomed");
        var callbacks = 0;
        var tween = obj.Transform.TweenMoveX(5f, 1f).OnUpdate(() => callbacks++).OnComplete(() => callbacks++);
        // The setter counts as a callback too. The 0.5 s delay keeps this tween waiting when the
        // object is destroyed, so the test covers a waiting tween as well as a running one.
        var keyed = Tween.Value(0f, 1f, 1f, _ => callbacks++).SetTarget(obj).SetDelay(0.5f);
        var part = host.Engine.Scenes.CreateObject("Part");
        var sequence = Tween.Sequence().Append(part.Transform.TweenMoveX(1f, 0.5f)).Append(obj.Transform.TweenMoveY(1f, 0.5f));
        host.RunFrames(5);
        // Taken just before the object is destroyed, so that any callback fired afterwards shows
        // up as a difference.
        var counted = callbacks;

        host.Engine.DestroyNow(obj);
        // Two seconds outlast every delay, duration and sequence part above, so a tween that
        // wrongly survived would have had time to call back.
        host.RunFrames(120);

        Assert.Equal(counted, callbacks);
        Assert.False(tween.IsActive);
        Assert.False(keyed.IsActive);
        // The sequence outlives its destroyed part and still completes the rest.
        Assert.Equal(1f, part.Transform.Position.X, 5);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Ended_tweens_are_reused_and_a_stale_handle_cannot_touch_the_new_tween()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Mover");
        // The pool already holds tweens before the first one is asked for. Starting one takes it
        // out of the pool and ending returns it, so the counts below are compared with this
        // number.
        var madeAhead = host.Engine.Tweens.PooledCount;
        var first = obj.Transform.TweenMoveX(1f, 0.1f);
        Assert.Equal(madeAhead - 1, host.Engine.Tweens.PooledCount);
        host.RunFrames(10);
        Assert.False(first.IsActive);
        Assert.Equal(madeAhead, host.Engine.Tweens.PooledCount);

        var firstCompleted = false;
        var second = obj.Transform.TweenMoveY(3f, 1f).SetEase(Ease.Linear);
        Assert.Equal(madeAhead - 1, host.Engine.Tweens.PooledCount);

        // Every call on the stale handle is ignored by the tween now living in the same pooled slot.
        first.SetEase(Ease.OutBounce).SetLoops(-1).SetDelay(3f).OnComplete(() => firstCompleted = true).Pause();
        first.Kill();
        first.Complete();
        Assert.False(first.IsActive);
        Assert.NotEqual(first, second);

        // A setting leaking through from the stale handle would show here: a pause or a 3 s delay
        // would leave Y at 0, and a kill would end the tween. Linear ease gives 3 * 0.5 = 1.5.
        host.RunFrames(30);
        Assert.True(second.IsPlaying);
        Assert.Equal(1.5f, obj.Transform.Position.Y, 3);
        host.RunFrames(30);
        Assert.False(second.IsActive);
        Assert.Equal(3f, obj.Transform.Position.Y, 5);
        Assert.False(firstCompleted);
        Assert.False(default(TweenHandle).IsActive);
    }

    [Fact]
    public void A_pool_of_sequences_returns_their_parts_too()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Mover");
        var madeAhead = host.Engine.Tweens.PooledCount;
        Tween.Sequence().Append(obj.Transform.TweenMoveX(1f, 0.1f)).AppendCallback(() => { }).Join(obj.Transform.TweenMoveY(1f, 0.1f));
        // The sequence, its two moves and the callback each take one entry from the pool.
        Assert.Equal(madeAhead - 4, host.Engine.Tweens.PooledCount);
        // 20 frames are a third of a second, enough for both 0.1 s moves even when one follows the
        // other.
        host.RunFrames(20);

        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
        Assert.Equal(madeAhead, host.Engine.Tweens.PooledCount);
    }

    /// <summary>
    /// FullAngle goes through the whole turn, so a quarter of 360 is 90. Fastest looks only at the
    /// end orientation: 360 is where it began, so nothing turns, while 270 is reached by going back
    /// 90, which puts the half-way point at -45, or 315.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FullAngle, 360f, 0.25f, 90f)]
    [InlineData(RotateMode.FullAngle, 360f, 0.75f, 270f)]
    [InlineData(RotateMode.Fastest, 360f, 0.5f, 0f)]
    [InlineData(RotateMode.FullAngle, 270f, 0.5f, 135f)]
    [InlineData(RotateMode.Fastest, 270f, 0.5f, 315f)]
    public void Rotations_turn_through_the_full_angle_or_the_fastest_path(RotateMode mode, float endYaw, float at, float expectedYaw)
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Spinner");
        obj.Transform.TweenLocalRotate(new Vector3(0, endYaw, 0), 1f, mode).SetEase(Ease.Linear);

        host.RunFrames((int)(at * FramesPerSecond));

        // Compares the angle between the two rotations and not their components, as one
        // orientation can be written in more than one way.
        Assert.True(Rotations.Angle(Rotations.Euler(0, expectedYaw, 0), obj.Transform.LocalRotation) < 0.1f);
    }

    [Fact]
    public void A_full_angle_spin_on_endless_restart_loops_keeps_turning_the_same_way()
    {
        using var host = TestEngines.Empty();
        var saw = host.Engine.Scenes.CreateObject("Saw");
        saw.Transform.TweenLocalRotate(new Vector3(0, 360, 0), 3f, RotateMode.FullAngle).SetEase(Ease.Linear).SetLoops(-1);

        // 3.5 s: half a pass into the second turn.
        host.RunFrames(210);
        // The second turn is 0.5 s into a 3 s pass, which is a sixth of 360, or 60 degrees.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 60, 0), saw.Transform.LocalRotation) < 0.1f);
    }

    /// <summary>
    /// The expected values follow half a sine wave over 1.2 s: the full 0.2 is reached at 0.6 s and
    /// is gone at 1.2 s. At 0.3 s the factor is sin 45° = 0.7071, so the scale is about 1.141.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 1.2f)]
    [InlineData(1.2f, 1.0f)]
    [InlineData(0.3f, 1.2f * 0.7071f + 1f * 0.2929f)]
    public void Punch_scale_without_vibrato_goes_out_once_and_back(float time, float expectedScale)
    {
        using var host = TestEngines.Empty();
        var text = host.Engine.Scenes.CreateObject("Text");
        text.Transform.TweenPunchScale(new Vector3(0.2f), 1.2f, vibrato: 0, elasticity: 1f);

        // Rounded, because a plain cast would lose a whole frame if the product came out a hair
        // below the intended number.
        host.RunFrames((int)MathF.Round(time * FramesPerSecond));

        Assert.Equal(expectedScale, text.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Punch_scale_with_vibrato_swings_both_ways_and_settles_where_it_began()
    {
        using var host = TestEngines.Empty();
        var text = host.Engine.Scenes.CreateObject("Text");
        text.Transform.LocalScale = new Vector3(2f);
        // The punch of 1 is added to a resting scale of 2, so a swing outwards goes above 2 and a
        // swing back goes below it.
        var tween = text.Transform.TweenPunchScale(new Vector3(1f), 1f, vibrato: 4, elasticity: 0.5f);
        var low = float.MaxValue;
        var high = float.MinValue;
        tween.OnUpdate(() =>
        {
            low = MathF.Min(low, text.Transform.LocalScale.X);
            high = MathF.Max(high, text.Transform.LocalScale.X);
        });

        host.RunFrames(FramesPerSecond);

        Assert.True(high > 2.5f);
        // The back swing has to be visible, at least 0.1 below rest, yet no larger than 0.5, which
        // is half the punch.
        Assert.InRange(low, 1.5f, 1.9f);
        Assert.Equal(2f, text.Transform.LocalScale.X, 5);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_an_endless_punch_leaves_the_scale_where_it_was()
    {
        using var host = TestEngines.Empty();
        var text = host.Engine.Scenes.CreateObject("Text");
        text.Transform.TweenPunchScale(new Vector3(0.2f), 1.2f, vibrato: 0).SetLoops(-1);
        // 150 frames are 2.5 s, which is two passes of 1.2 s and 0.1 s of the third. The scale is
        // then about 1 + 0.2 * sin 15° = 1.052, so the kill clearly happens away from the resting
        // scale.
        host.RunFrames(150);
        var scale = text.Transform.LocalScale;
        Assert.True(scale.X > 1.05f);

        text.Transform.KillTweens();
        host.RunFrames(30);
        Assert.Equal(scale, text.Transform.LocalScale);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_while_tweens_are_stepping()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Chain");
        var other = host.Engine.Scenes.CreateObject("Other");
        var victim = other.Transform.TweenMoveX(100f, 10f);
        var chained = default(TweenHandle);
        var killedAll = false;

        // Each move starts from the completion callback of the one before, while the engine is
        // stepping tweens. The moves use different axes, so the final (1, 2, 3) shows that all
        // three reached their ends.
        obj.Transform.TweenMoveX(1f, 0.1f).OnUpdate(() => victim.Kill()).OnComplete(() =>
        {
            chained = obj.Transform.TweenMoveY(2f, 0.1f).OnComplete(() =>
            {
                // Kills everything, itself already ended, while the walk is under way; new tweens after it survive.
                Tween.KillAll();
                killedAll = true;
                obj.Transform.TweenMoveZ(3f, 0.1f);
            });
        });

        host.RunFrames(30);

        Assert.False(victim.IsActive);
        Assert.True(killedAll);
        Assert.False(chained.IsActive);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_killing_itself_with_completion_from_its_update_completes_once()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Self");
        var completions = 0;
        // Assigned before use because the update callback captures the variable while the tween is
        // still being built. By the first update it holds the real handle.
        var tween = default(TweenHandle);
        tween = obj.Transform.TweenMoveX(4f, 1f).OnUpdate(() => tween.Kill(complete: true)).OnComplete(() => completions++);

        host.RunFrames(10);

        Assert.Equal(1, completions);
        Assert.Equal(4f, obj.Transform.Position.X, 5);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_still_ends()
    {
        using var host = new Platform.Hosting.GameHost(new EngineOptions { Seed = 1 });
        // The build list has to be set first, since LoadNow picks the scene by its index in that
        // list.
        host.Engine.Scenes.SetBuildList([new SceneDefinition("Base", _ => { })]);
        host.Engine.Scenes.LoadNow(0);
        var tween = Tween.Value(0f, 1f, 0.05f, _ => { }).OnComplete(() => throw new InvalidOperationException("boom"));

        host.RunFrames(5);

        Assert.False(tween.IsActive);
        // The exception must not leave RunFrames. It has to appear as an error entry that carries
        // its message.
        Assert.Contains(host.Engine.Log.Entries, e => e.Level == Platform.Logging.LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clone_does_not_copy_a_running_tween_handle()
    {
        using var host = TestEngines.Empty();
        var original = host.Engine.Scenes.CreateObject("Original").AddComponent<TweenHolder>();
        original.Spin = original.SceneObject.Transform.TweenRotateBy(new Vector3(0, 360, 0), 1f, RotateMode.FullAngle).SetLoops(-1);

        var clone = host.Engine.Scenes.Instantiate(original.SceneObject).GetComponent<TweenHolder>()!;

        // No frame has run, so the tween cannot have ended by itself; an inactive handle on the
        // clone means that it was not carried over. A shared handle would let the clone stop the
        // original's spin.
        Assert.True(original.Spin.IsActive);
        Assert.False(clone.Spin.IsActive);
    }

    private sealed class TweenHolder : Component
    {
        public TweenHandle Spin;
    }

    /// <summary>
    /// The starting alpha of 1 and anchor of (0, 0) are what the expected formulas of the alpha and
    /// anchor cases assume.
    /// </summary>
    private sealed class FakeElement : IFadeable, IAnchoredElement
    {
        public float Alpha { get; set; } = 1f;

        public Vector2 AnchoredPosition { get; set; }
    }
}
