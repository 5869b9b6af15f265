/*
 * Checks how tweens combined into a sequence are timed, looped, completed and killed. Each test
 * builds a sequence from transform or value tweens, runs 1/60 s frames and compares poses,
 * completion callbacks and logged times with the planned schedule. Append puts a part after what
 * is already there, Join runs it beside the last appended one and Insert places it at a fixed
 * time. The handle stays in use afterwards to read the duration, ask whether the sequence is
 * active or kill it.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_follows_join_runs_alongside_and_each_part_starts_from_where_the_last_left_off()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Mover");
        var times = new Dictionary<string, float>();
        void Mark(string name) => times[name] = host.Engine.Time.Elapsed;

        var sequence = Tween.Sequence()
            .Append(obj.Transform.TweenMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => Mark("a")))
            .Join(obj.Transform.TweenScale(2f, 0.5f).OnComplete(() => Mark("b")))
            .Append(obj.Transform.TweenMoveX(3f, 1f).SetEase(Ease.Linear).OnComplete(() => Mark("c")))
            .OnComplete(() => Mark("sequence"));
        // The joined half-second scale fits inside the first one-second move and adds nothing, so
        // the total is 1 + 1.
        Assert.Equal(2f, sequence.Duration, 5);

        // At 1.5 s the second move is half done. It takes its start when its turn comes: from 1 to
        // 3 gives 2, whereas a start read at creation, when x was 0, would give 1.5.
        host.RunFrames(90);
        // Half way through the second move, which started from x = 1 where the first ended.
        Assert.Equal(2f, obj.Transform.Position.X, 3);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 5);

        host.RunFrames(40);
        Assert.Equal(3f, obj.Transform.Position.X, 5);
        Assert.Equal(0.5f, times["b"], 2);
        Assert.Equal(1f, times["a"], 2);
        Assert.Equal(2f, times["c"], 2);
        Assert.Equal(2f, times["sequence"], 2);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Intervals_callbacks_and_inserts_land_at_their_times()
    {
        using var host = TestEngines.Empty();
        var log = new List<string>();
        void Mark(string name) => log.Add($"{name}@{host.Engine.Time.Elapsed:0.00}");

        // The delay counts as part of the appended tween, which ends at 0.5 + 0.25 + 0.5 = 1.25 s.
        // The inserted one ends at 0.1 + 0.1 = 0.2 s and does not push the others back.
        Tween.Sequence()
            .AppendCallback(() => Mark("start"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("half"))
            .Append(Tween.Value(0f, 1f, 0.5f, _ => { }).SetDelay(0.25f).OnComplete(() => Mark("delayed")))
            .Insert(0.1f, Tween.Value(0f, 1f, 0.1f, _ => { }).OnComplete(() => Mark("inserted")))
            .OnComplete(() => Mark("done"));

        host.RunFrames(90);

        // The callback at time zero fires in the first frame, when 1/60 s has already elapsed,
        // hence 0.02.
        Assert.Equal(new[] { "start@0.02", "inserted@0.20", "half@0.50", "delayed@1.25", "done@1.25" }, log);
    }

    /// <summary>
    /// 75 frames are 0.25 s into the second one-second pass. Restart has put y back to 0 and has x
    /// half way at 1; yoyo is undoing the y part first, so y is 1 and x still 2. Playing a part
    /// backwards does not complete it again, so its callback count stays at 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1f, 0f, 2f, 2f, 2)]
    [InlineData(LoopType.Yoyo, 2f, 1f, 0f, 0f, 1)]
    public void Looping_sequences_rewind_or_play_back_their_parts(LoopType type, float midX, float midY, float endX, float endY, int firstCompletions)
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Mover");
        var firstDone = 0;
        var loops = 0;
        Tween.Sequence()
            .Append(obj.Transform.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => firstDone++))
            .Append(obj.Transform.TweenMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, type)
            .OnComplete(() => loops++);

        // A quarter into the second pass: restarted parts are back near their starts, a yoyo is on its way back.
        host.RunFrames(75);
        TweenAssert.Near(new Vector3(midX, midY, 0), obj.Transform.Position);
        Assert.Equal(1, firstDone);
        Assert.Equal(0, loops);

        host.RunFrames(60);
        TweenAssert.Near(new Vector3(endX, endY, 0), obj.Transform.Position);
        Assert.Equal(firstCompletions, firstDone);
        Assert.Equal(1, loops);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_with_or_without_completing(bool complete)
    {
        using var host = TestEngines.Empty();
        var group = host.Engine.Scenes.CreateObject("Group");
        var completions = new List<string>();
        var fall = Tween.Sequence()
            .Append(group.Transform.TweenMoveY(-10f, 10f).OnComplete(() => completions.Add("fall")))
            .Join(group.Transform.TweenLocalRotate(new Vector3(360, 360, 0), 10f, RotateMode.FullAngle).OnComplete(() => completions.Add("spin")))
            .OnComplete(() => completions.Add("sequence"));
        fall.Handle.UsePhysicsStep();
        host.RunFrames(60);
        var y = group.Transform.Position.Y;
        // One of ten seconds has passed. No ease is set, so only a rough range is checked; the
        // exact height is kept for the comparison after the kill.
        Assert.InRange(y, -3f, -1f);

        // Completing puts the parts at their end values and runs the callbacks, parts first and
        // the sequence last. A plain kill leaves the pose where it is and calls none. The 60
        // frames that follow show that nothing moves on afterwards.
        fall.Kill(complete);
        host.RunFrames(60);

        Assert.False(fall.IsActive);
        if (complete)
        {
            Assert.Equal(-10f, group.Transform.Position.Y, 4);
            // A full 360° about both axes ends where it began, so the finished spin is the
            // identity rotation.
            Assert.True(Rotations.Angle(Quaternion.Identity, group.Transform.LocalRotation) < 0.1f);
            Assert.Equal(new[] { "fall", "spin", "sequence" }, completions);
        }
        else
        {
            Assert.Equal(y, group.Transform.Position.Y);
            Assert.Empty(completions);
        }
    }

    [Fact]
    public void A_sequence_that_kills_itself_on_completion_ends_once_after_its_longest_part()
    {
        using var host = TestEngines.Empty();
        var group = host.Engine.Scenes.CreateObject("Group");
        var ended = 0;
        // Declared first because the completion callback captures it; the real handle is assigned
        // well before the callback runs.
        var fall = default(TweenSequence);
        fall = Tween.Sequence()
            .Append(group.Transform.TweenMoveY(-1f, 0.5f))
            .Join(group.Transform.TweenLocalRotate(new Vector3(360, 360, 0), 1f, RotateMode.FullAngle))
            .OnComplete(() =>
            {
                // Killing the sequence from its own completion must not run the completion again,
                // which would raise the count to 2.
                fall.Kill();
                ended++;
            });

        // At 0.75 s the half-second move is over but the one-second spin is not, so the sequence
        // must still be running.
        host.RunFrames(45);
        Assert.Equal(0, ended);
        Assert.True(Rotations.Angle(Quaternion.Identity, group.Transform.LocalRotation) > 10f);
        host.RunFrames(30);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Only_fresh_free_standing_tweens_become_parts()
    {
        using var host = TestEngines.Empty();
        var value = 0f;
        var started = Tween.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        host.RunFrames(30);
        // A tween that has already run, an empty handle and the sequence itself are each left out
        // without an exception, so the duration stays 0.
        var sequence = Tween.Sequence().Append(started).Append(default);
        sequence.Append(sequence);

        Assert.Equal(0f, sequence.Duration);
        host.RunFrames(30);
        // Still running on its own clock.
        Assert.Equal(1f, value, 4);
    }
}
