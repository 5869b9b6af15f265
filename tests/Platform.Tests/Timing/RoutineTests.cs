using Platform.Scenes;
using Platform.Timing;

namespace Platform.Tests.Timing;

public class RoutineTests
{
    [Fact]
    public void Each_wait_kind_resumes_at_its_moment()
    {
        using var host = TestEngines.Empty();
        var owner = host.Engine.Scenes.CreateObject("Owner").AddComponent<Probe>();
        var log = new List<string>();
        var frameAtStart = host.Engine.Time.FrameCount;
        owner.StartRoutine(Steps());

        IEnumerator<Wait> Steps()
        {
            log.Add($"start@{host.Engine.Time.FrameCount - frameAtStart}");
            yield return Wait.NextFrame;
            log.Add($"next@{host.Engine.Time.FrameCount - frameAtStart}");
            yield return Wait.EndOfFrame;
            log.Add($"end@{host.Engine.Time.FrameCount - frameAtStart}");
            yield return Wait.EndOfFrame;
            log.Add($"end2@{host.Engine.Time.FrameCount - frameAtStart}");
            yield return Wait.Seconds(0.1f);
            log.Add($"seconds@{host.Engine.Time.FrameCount - frameAtStart}");
        }

        host.RunFrames(10);

        // Started outside a frame: runs at once; the next frame is 1; 0.1 s is six 1/60 s frames later.
        Assert.Equal(new[] { "start@0", "next@1", "end@1", "end2@2", "seconds@8" }, log);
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
        Routine? self = null;

        IEnumerator<Wait> Inner()
        {
            log.Add($"inner@{host.Engine.Time.FrameCount}");
            yield return Wait.NextFrame;
            log.Add($"inner-next@{host.Engine.Time.FrameCount}");
        }

        IEnumerator<Wait> Outer()
        {
            yield return Wait.NextFrame;
            owner.StartRoutine(Inner());
            log.Add($"outer@{host.Engine.Time.FrameCount}");
            yield return Wait.NextFrame;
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
        host.RunFrames(2);
        Assert.True(throwing.IsDone);
        Assert.Equal(1, host.Engine.Log.ErrorCount);

        host.Engine.Destroy(owner.SceneObject);
        var before = ticks;
        host.RunFrames(3);

        // It still ticks in the frame whose end destroys the owner, and never after.
        Assert.True(ticking.IsDone);
        Assert.Equal(before + 1, ticks);
    }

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
