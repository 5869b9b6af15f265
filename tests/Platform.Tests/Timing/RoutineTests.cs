/*
 * Exercises routines, which are work that a component starts and the engine resumes after a wait,
 * in their iterator, stepped and delayed-action forms. Each test starts routines on an owner
 * component, runs headless 1/60 s frames and compares a log or counter with the frame in which
 * each step was due. A routine runs up to its first wait inside the start call, so entries can
 * appear before any frame has run. The rest covers how routines end, by finishing, being stopped,
 * throwing or losing their owner, and that warmed-up starts allocate nothing.
 */
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// Runs the same turns once as a step function and once as an iterator, so both forms must
    /// resume in the same frames.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_wait_kind_resumes_at_its_moment(bool stepped)
    {
        using var host = TestEngines.Empty();
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Probe>();
        var log = new List<string>();
        var frameAtStart = host.Engine.Time.FrameCount;
        // The two arrays run in parallel: turn i logs names[i] and then answers with waits[i]. The
        // closing Done keeps the step index from running past their end.
        string[] names = ["start", "next", "end", "end2", "seconds"];
        Wait[] waits = [Wait.NextFrame, Wait.EndOfFrame, Wait.EndOfFrame, Wait.Seconds(0.1f), Wait.Done];

        Wait Turn(int step)
        {
            log.Add($"{names[step]}@{host.Engine.Time.FrameCount - frameAtStart}");
            return waits[step];
        }

        IEnumerator<Wait> Steps()
        {
            // The loop has no bound of its own; the Done answer at step 4 ends it. An iterator
            // ends by yield break, so Done is translated here instead of being yielded.
            for (var step = 0; ; step++)
            {
                var wait = Turn(step);
                if (wait.Kind == WaitKind.Done)
                {
                    yield break;
                }

                yield return wait;
            }
        }

        var routine = stepped ? owner.StartRoutine(Turn) : owner.StartRoutine(Steps());
        host.RunFrames(10);

        // Started outside a frame: runs at once; the next frame is 1; 0.1 s is six 1/60 s frames later.
        Assert.Equal(new[] { "start@0", "next@1", "end@1", "end2@2", "seconds@8" }, log);
        Assert.True(routine.IsDone);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    /// <summary>
    /// Handles must stay tied to the run they were made for, although the records behind them are
    /// pooled and used again.
    /// </summary>
    [Fact]
    public void A_handle_goes_stale_when_its_routine_ends_and_never_reaches_the_routine_that_reuses_its_record()
    {
        using var host = TestEngines.Empty();
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Probe>();
        var ran = new List<string>();
        var first = owner.RunAfter(0f, ran, static r => r.Add("first"));
        host.RunFrames(1);
        Assert.True(first.IsDone);

        // The ended routine's record runs the next one; the old handle must not stop it.
        var second = owner.RunAfter(0.05f, ran, static r => r.Add("second"));
        // Stopping through a handle whose routine has ended must do nothing. The two handles also
        // compare unequal, even with one record behind both.
        owner.StopRoutine(first);
        Assert.False(second.IsDone);
        Assert.NotEqual(first, second);

        // Stopped while waiting, its record stays listed until its turn: a routine started now gets another one,
        // and runs once, on time.
        owner.StopRoutine(second);
        var third = owner.RunAfter(0.05f, ran, static r => r.Add("third"));
        // Only the third routine counts as running; the stopped one is left out although its
        // record is still listed.
        Assert.Equal(1, host.Engine.Routines.RunningCount);
        // 0.05 s is three frames, so nothing new has run after two. Two more frames pass the due
        // time and would also show a second run of "third" or a late "second".
        host.RunFrames(2);
        Assert.Equal(["first"], ran);
        host.RunFrames(2);
        Assert.Equal(["first", "third"], ran);
        Assert.True(third.IsDone);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void A_routine_that_stops_itself_in_a_step_and_starts_another_hands_its_state_over_cleanly()
    {
        using var host = TestEngines.Empty();
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Probe>();
        var log = new List<string>();
        // The step below captures this variable, and step 0 runs before StartRoutine returns. The
        // handle is therefore still None in step 0, which is why the routine stops itself only in
        // step 1.
        var self = Routine.None;
        self = owner.StartRoutine((Log: log, Name: "a"), (ref (List<string> Log, string Name) s, int step) =>
        {
            s.Log.Add($"{s.Name}{step}");
            if (step == 1)
            {
                owner.StopRoutine(self);
                // "b" starts while the step of "a" is still on the stack, so b0 is logged at once.
                // From here on the two must not share state: "a" still holds a reference to its
                // own.
                owner.StartRoutine((s.Log, Name: "b"), static (ref (List<string> Log, string Name) t, int n) =>
                {
                    t.Log.Add($"{t.Name}{n}");
                    return n < 2 ? Wait.NextFrame : Wait.Done;
                });
            }

            // In step 1 this answer comes from a routine that is already stopped and must be
            // ignored. If it were obeyed, "a2" would appear in the log.
            return Wait.NextFrame;
        });
        host.RunFrames(4);

        // "a" ends at its second turn however it answers; "b" runs its three turns with its own state.
        Assert.Equal(["a0", "a1", "b0", "b1", "b2"], log);
        Assert.True(self.IsDone);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Stepped_routines_and_delayed_actions_start_and_end_without_garbage_once_warm()
    {
        using var host = TestEngines.Empty();
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Counter>();

        // Warm: every kind of record is made once and pooled, and the code is compiled.
        owner.StartAll();
        host.RunFrames(30);
        owner.StartAll();
        host.RunFrames(30);

        // Each pass starts all four kinds and runs five frames, enough for every one to finish and
        // give its record back before the next pass starts.
        var garbage = Garbage.LeastPerRound(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                owner.StartAll();
                host.RunFrames(5);
            }
        });

        Assert.Equal(0, garbage);
        // Each StartAll adds four to Count. Two warm-up calls and three measured rounds of ten
        // make 32 calls, so this also proves that no routine was lost or run twice.
        Assert.Equal(32 * 4, owner.Count);
    }

    [Fact]
    public void A_component_s_first_routine_makes_no_garbage_once_the_runner_is_warm()
    {
        using var host = TestEngines.Empty();
        var scenes = host.Engine.Scenes;
        var warm = scenes.CreateObject("Warm").AddComponent<Counter>();
        // Started twice with no frame between, so that two routines of each kind are alive
        // together. The measured round also holds two delayed actions at a time, and the pool must
        // already have records for both.
        warm.StartAll();
        warm.StartAll();
        host.RunFrames(30);

        // Owners that never ran a routine, as the people of a newly loaded level are.
        var fresh = new Queue<Counter>();
        for (var i = 0; i < 3; i++)
        {
            fresh.Enqueue(scenes.CreateObject("Fresh").AddComponent<Counter>());
        }

        // Two at once on one owner: its running routines are linked in their own records.
        var garbage = Garbage.LeastPerRound(() =>
        {
            var owner = fresh.Dequeue();
            owner.RunAfter(0.02f, owner, static c => c.Count++);
            owner.RunAfter(0f, owner, static c => c.Count++);
            host.RunFrames(5);
        });

        Assert.Equal(0, garbage);
    }

    /// <summary>
    /// Removing a routine from the middle of its owner's list must keep both neighbours linked, or
    /// they would miss their turn or outlive the owner.
    /// </summary>
    [Fact]
    public void A_routine_stopped_between_others_of_its_owner_leaves_them_to_run_and_to_stop_with_the_owner()
    {
        using var host = TestEngines.Empty();
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Probe>();
        var ran = new List<string>();
        var first = owner.RunAfter(0.5f, () => ran.Add("first"));
        var middle = owner.RunAfter(0.05f, () => ran.Add("middle"));
        var last = owner.RunAfter(0.05f, () => ran.Add("last"));
        var later = owner.RunAfter(1f, () => ran.Add("later"));

        owner.StopRoutine(middle);
        // Ten frames are about 0.17 s: past the 0.05 s of "middle" and "last", but short of
        // "first" and "later", which are still waiting when the owner is deactivated.
        host.RunFrames(10);

        Assert.Equal(["last"], ran);
        owner.SceneObject.SetActive(false);
        Assert.True(first.IsDone);
        Assert.True(later.IsDone);
        // 90 frames are 1.5 s, past both remaining due times, so a routine that survived the
        // deactivation would show up in the list.
        host.RunFrames(90);
        Assert.Equal(["last"], ran);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_and_an_inactive_owner_runs_none()
    {
        using var host = TestEngines.Empty();
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Probe>();
        var ran = 0;
        var routine = owner.RunAfter(0.05f, () => ran++);
        owner.SceneObject.SetActive(false);
        host.RunFrames(10);

        Assert.Equal(0, ran);
        Assert.True(routine.IsDone);
        // Starting on an inactive owner does not throw; it gives back a handle that is already
        // done.
        Assert.True(owner.RunAfter(0f, () => ran++).IsDone);
    }

    [Fact]
    public void A_stopped_routine_never_resumes()
    {
        using var host = TestEngines.Empty();
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Probe>();
        var ran = false;
        var routine = owner.RunAfter(0.05f, () => ran = true);
        owner.StopRoutine(routine);
        host.RunFrames(10);
        Assert.False(ran);
    }

    /// <summary>
    /// A frame of -1 means that the routine never resumed, which matches the starting value of
    /// StartInFrame.ResumedAfter. Waits in seconds follow scaled time: 0.05 s takes three frames at
    /// full speed, six at half speed and never ends at zero. NextFrame ignores the scale.
    /// </summary>
    public static TheoryData<string, Wait, float, int> Resumes => new()
    {
        // wait, time scale, frame (counted from the frame that started it) in which the step after the wait runs
        { "next frame", Wait.NextFrame, 1f, 1 },
        { "next frame, paused", Wait.NextFrame, 0f, 1 },
        { "end of frame", Wait.EndOfFrame, 1f, 0 },
        { "zero seconds", Wait.Seconds(0f), 1f, 1 },
        { "negative seconds", Wait.Seconds(-1f), 1f, 1 },
        { "0.05 s", Wait.Seconds(0.05f), 1f, 3 },
        { "0.05 s at half speed", Wait.Seconds(0.05f), 0.5f, 6 },
        { "seconds, paused", Wait.Seconds(0.05f), 0f, -1 },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_routine_started_in_a_frame_call_resumes_after_its_wait(string name, Wait wait, float timeScale, int expectedFrame)
    {
        using var host = TestEngines.Empty();
        host.Engine.Time.Scale = timeScale;
        var starter = host.Engine.Scenes.CreateObject("Starter").AddComponent<StartInFrame>();
        // Set before the first frame, because the component starts its routine in its first frame
        // call. Twelve frames leave room for the longest wait of six.
        starter.Wait = wait;
        host.RunFrames(12);

        Assert.True(expectedFrame == starter.ResumedAfter, $"{name}: resumed {starter.ResumedAfter}");
    }

    [Fact]
    public void Routines_started_inside_a_routine_and_routines_that_stop_themselves()
    {
        using var host = TestEngines.Empty();
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Probe>();
        var log = new List<string>();
        var self = Routine.None;

        IEnumerator<Wait> Inner()
        {
            log.Add($"inner@{host.Engine.Time.FrameCount}");
            yield return Wait.NextFrame;
            log.Add($"inner-next@{host.Engine.Time.FrameCount}");
        }

        IEnumerator<Wait> Outer()
        {
            // Lets StartRoutine return first, so that self holds the real handle by the time the
            // routine stops itself.
            yield return Wait.NextFrame;
            owner.StartRoutine(Inner());
            log.Add($"outer@{host.Engine.Time.FrameCount}");
            yield return Wait.NextFrame;
            // Stopping does not cut the running step short. The body goes on to its next yield, so
            // "outer-stopped" is logged, and only the code after that yield is never reached.
            owner.StopRoutine(self);
            log.Add($"outer-stopped@{host.Engine.Time.FrameCount}");
            yield return Wait.NextFrame;
            log.Add("outer-after-stop");
        }

        self = owner.StartRoutine(Outer());
        host.RunFrames(5);

        // The inner routine runs at once up to its wait, then resumes in the next frame like any other.
        Assert.Equal(["inner@1", "outer@1", "inner-next@2", "outer-stopped@2"], log);
        Assert.True(self.IsDone);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_and_a_routine_that_throws_is_logged_and_ends()
    {
        // Exceptions are logged here, as in the game, rather than rethrown.
        using var host = new Platform.Hosting.GameHost(new EngineOptions());
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Probe>();
        var ticks = 0;

        IEnumerator<Wait> Tick()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }

        IEnumerator<Wait> Throw()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("routine failed");
        }

        var ticking = owner.StartRoutine(Tick());
        var throwing = owner.StartRoutine(Throw());
        // The first frame makes Throw fail, which is logged as one error and ends that routine
        // alone. Tick has by now counted three: once at its start and once in each frame.
        host.RunFrames(2);
        Assert.True(throwing.IsDone);
        Assert.Equal(1, host.Engine.Log.ErrorCount);

        // Destruction waits for the end of the next frame, so the object and its routine live
        // through one more frame call.
        host.Engine.Destroy(owner.SceneObject);
        var before = ticks;
        host.RunFrames(3);

        // It still ticks in the frame whose end destroys the owner, and never after.
        Assert.True(ticking.IsDone);
        Assert.Equal(before + 1, ticks);
    }

    /// <summary>
    /// Starts one routine of each kind, each adding exactly one to Count. The delegates that
    /// capture the component are kept in fields, since making them anew on each start would
    /// allocate.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count;
        private Action? _count;
        private Func<int, Wait>? _twoTurns;

        public void StartAll()
        {
            RunAfter(0.02f, _count ??= () => Count++);
            RunAfter(0f, this, static c => c.Count++);
            // Turn 0 waits for the end of the frame. Done is called only on turn 1, so the count
            // rises once.
            StartRoutine(_twoTurns ??= step => step == 0 ? Wait.EndOfFrame : Done());
            // The state travels by reference, so Left keeps its value between turns: 2 becomes 1
            // and waits a frame, then 1 becomes 0, counts and ends. The static lambda captures
            // nothing.
            StartRoutine((Owner: this, Left: 2), static (ref (Counter Owner, int Left) s, int _) =>
            {
                if (--s.Left > 0)
                {
                    return Wait.NextFrame;
                }

                s.Owner.Count++;
                return Wait.Done;
            });
        }

        private Wait Done()
        {
            Count++;
            return Wait.Done;
        }
    }

    /// <summary>
    /// Starts a single routine from inside a frame call and records how many frames later it
    /// resumes. The table's frame numbers are measured from that start.
    /// </summary>
    private sealed class StartInFrame : Component
    {
        public Wait Wait;
        public int ResumedAfter = -1;
        private bool _started;

        protected internal override void OnFrame()
        {
            if (!_started)
            {
                _started = true;
                StartRoutine(Steps(Engine.Time.FrameCount));
            }
        }

        private IEnumerator<Wait> Steps(long startFrame)
        {
            yield return Wait;
            ResumedAfter = (int)(Engine.Time.FrameCount - startFrame);
        }
    }
}
