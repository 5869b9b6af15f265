/*
 * Fixes the order in which the engine calls a component's moments: create, activate, first frame,
 * frame, after frame, physics, deactivate and destroy. The tests let probes write to a journal
 * while scenes are loaded or objects are created, toggled and destroyed, run a few frames, and
 * compare the journal with the expected sequence. Loads and destroys that are only requested take
 * effect when a frame runs, so the tests check state both before and after RunFrames.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class MomentOrderTests
{
    [Fact]
    public void A_loaded_scene_creates_and_activates_everything_before_any_first_frame_then_runs_the_frame_in_order()
    {
        var journal = new List<string>();
        using var host = TestEngines.Host(("Base", b =>
        {
            var a = b.Create("A").AddComponent<Probe>();
            // Journal and label can be set after the component is added because nothing is live
            // during the build; the create moment comes only when the load is carried out.
            a.Journal = journal;
            a.Label = "a";
            var child = new SceneObject("B");
            child.SetParent(a.SceneObject);
            var p = child.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "b";
        }));

        host.Engine.Scenes.LoadSingle(0);
        // The first frame carries out the load and runs the first calls. The second shows physics,
        // which has no entry in the first.
        host.RunFrames(2);

        // Physics steps start with the first frame after a component's first-frame call.
        Assert.Equal(
            new[]
            {
                "a:create", "b:create", "a:activate", "b:activate",
                "a:first", "b:first", "a:frame", "b:frame", "a:after", "b:after",
                "a:physics", "b:physics", "a:frame", "b:frame", "a:after", "b:after",
            },
            journal);
    }

    [Fact]
    public void A_single_mode_load_deactivates_and_destroys_the_old_scene_before_the_new_one_is_created()
    {
        var journal = new List<string>();
        void Fill(SceneBuilder b, string label)
        {
            var p = b.Create(label).AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
        }

        using var host = TestEngines.Host(("Base", b => Fill(b, "base")), ("Level1", b => Fill(b, "level")));
        host.Engine.Scenes.LoadNow(0);
        var level = host.Engine.Scenes.LoadAdditive("Level1");
        // LoadNow acts at once, but an additive load is only requested here, so its handle reports
        // loaded after the next frame.
        Assert.False(level.IsLoaded);
        host.RunFrames(1);
        Assert.True(level.IsLoaded);

        journal.Clear();
        host.Engine.Scenes.LoadSingle(0);
        host.RunFrames(1);

        // All old scenes are deactivated before any is destroyed, and only then is the new one
        // created. "base" names both the old and the new object, so position tells them apart.
        // Taking 6 leaves out the frame entries that follow.
        Assert.Equal(new[] { "base:deactivate", "level:deactivate", "base:destroy", "level:destroy", "base:create", "base:activate" }, journal.Take(6));
        Assert.False(level.IsLoaded);
        Assert.Single(host.Engine.Scenes.Loaded);
    }

    [Fact]
    public void Deactivating_an_object_deactivates_its_children_and_reactivating_does_not_create_again()
    {
        using var host = TestEngines.Empty();
        var parent = host.Engine.Scenes.CreateObject("P");
        var probe = parent.CreateChild("C").AddComponent<Probe>();
        host.RunFrames(1);
        // With creation cleared away, the exact match below shows that reactivating adds no second
        // create, and that the frame run while inactive adds no entry.
        probe.Journal.Clear();

        parent.SetActive(false);
        host.RunFrames(1);
        parent.SetActive(true);

        Assert.Equal(new[] { "probe:deactivate", "probe:activate" }, probe.Journal);
    }

    [Fact]
    public void An_object_created_during_a_frame_call_gets_its_first_frame_next_frame_before_its_frame_call()
    {
        using var host = TestEngines.Empty();
        var journal = new List<string>();
        var spawner = host.Engine.Scenes.CreateObject("Spawner").AddComponent<SpawnOnFrame>();
        spawner.Journal = journal;
        // The first frame spawns the object, and the second gives it its first-frame and frame
        // calls.
        host.RunFrames(2);

        Assert.Equal(new[] { "spawned:create", "spawned:activate", "spawned:first", "spawned:frame" }, journal.Where(j => j.StartsWith("spawned", StringComparison.Ordinal)).Take(4));
        Assert.Equal(1, journal.Count(j => j == "spawned:first"));
        Assert.DoesNotContain("spawned:frame", journal.TakeWhile(j => j != "spawned:first"));
    }

    [Fact]
    public void Deferred_destroy_happens_at_the_end_of_the_frame_and_after_a_delay()
    {
        using var host = TestEngines.Empty();
        var now = host.Engine.Scenes.CreateObject("Now");
        var later = host.Engine.Scenes.CreateObject("Later");
        host.Engine.Destroy(now);
        host.Engine.Destroy(later, 0.5f);
        Assert.False(now.IsDestroyed);

        host.RunFrames(1);
        Assert.True(now.IsDestroyed);
        Assert.False(later.IsDestroyed);

        // One frame has already passed, so this takes the total beyond the half second of delay.
        host.RunSeconds(0.5);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void One_frame_runs_physics_first_frame_frame_routines_after_frame_drawing_end_of_frame_then_destroys()
    {
        using var host = TestEngines.Empty();
        var journal = new List<string>();
        var obj = host.Engine.Scenes.CreateObject("Obj");
        var probe = obj.Probe(journal, "p");
        // After this frame the first object has had its first-frame call. In the measured frame it
        // therefore gets physics but no first entry, while "late", created afterwards, gets a
        // first entry but no physics.
        host.RunFrames(1);
        host.Engine.Drawing += () => journal.Add("drawing");

        IEnumerator<Platform.Timing.Wait> Waits()
        {
            yield return Platform.Timing.Wait.NextFrame;
            journal.Add("routine:next");
            yield return Platform.Timing.Wait.EndOfFrame;
            journal.Add("routine:end");
        }

        probe.StartRoutine(Waits());
        // Queued before the measured frame starts, yet the object still goes through all of it,
        // including the end-of-frame step of its routine, before it is destroyed.
        host.Engine.Destroy(obj);
        var late = host.Engine.Scenes.CreateObject("Late");
        late.Probe(journal, "late");
        journal.Clear();
        host.RunFrames(1);

        Assert.Equal(
            [
                "p:physics", "late:first", "p:frame", "late:frame", "routine:next", "p:after", "late:after",
                "drawing", "routine:end", "p:deactivate", "p:destroy",
            ],
            journal);
    }

    private sealed class SpawnOnFrame : Component
    {
        public List<string> Journal = new();
        private bool _done;

        protected internal override void OnFrame()
        {
            // Without this guard the second frame would spawn again, and another create entry
            // would break the expected run of four.
            if (_done)
            {
                return;
            }

            _done = true;
            var p = Engine.Scenes.CreateObject("Spawned");
            // Journal and label are set before Attach, because attaching to a live object runs its
            // create and activate moments, which would otherwise miss the shared journal.
            var probe = new Probe { Journal = Journal, Label = "spawned" };
            p.Attach(probe);
        }
    }
}
