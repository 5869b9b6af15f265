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
}
