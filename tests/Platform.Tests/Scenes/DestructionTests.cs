/*
 * Pins down which moments run, and in what order, when objects are destroyed, deactivated or
 * created while a frame or another destroy is under way. The components below write "label:moment"
 * entries into a shared journal, which the tests compare with an expected sequence. In the theory,
 * each case builds a Row of three objects, and the first one performs the case's action in its
 * second frame call. The remaining tests cover a destroy moment that destroys its own tree again,
 * a child spawned while its parent is destroyed, and a frame call that throws.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>
/// In the rows below, DestroyNow acts inside the call: a destroyed third object gets its deactivate
/// and destroy before the second one's frame call and has no frame call itself. Destroy waits until
/// the after-frame calls are over. When parent and child are both queued, the order of the requests
/// shows: child first finishes the child before the parent starts, while parent first deactivates
/// both and then destroys both.
/// </summary>
public class DestructionTests
{
    /// <summary>
    /// Three objects whose probes run their frame calls in the order first, second, third. The first one's frame
    /// call does something to the others in the second frame; each row lists the moments of that frame.
    /// </summary>
    public static TheoryData<string, Action<Row>, string[]> DuringFrame => new()
    {
        {
            "destroys a later object at once", r => r.Engine.DestroyNow(r.Third),
            ["first:frame", "third:deactivate", "third:destroy", "second:frame", "first:after", "second:after"]
        },
        {
            "destroys itself at once", r => r.Engine.DestroyNow(r.First),
            ["first:frame", "first:deactivate", "first:destroy", "second:frame", "third:frame", "second:after", "third:after"]
        },
        {
            "destroys itself at the end of the frame", r => r.Engine.Destroy(r.First),
            ["first:frame", "second:frame", "third:frame", "first:after", "second:after", "third:after", "first:deactivate", "first:destroy"]
        },
        {
            "removes its own component", r => r.Engine.Destroy(r.First.Components[0]),
            ["first:frame", "second:frame", "third:frame", "first:after", "second:after", "third:after", "first:deactivate", "first:destroy"]
        },
        {
            "deactivates a later object", r => r.Third.SetActive(false),
            ["first:frame", "third:deactivate", "second:frame", "first:after", "second:after"]
        },
        {
            "creates an object: it waits for the next frame's first-frame call", r => r.Engine.Scenes.CreateObject("New").Probe(r.Journal, "new"),
            ["first:frame", "new:create", "new:activate", "second:frame", "third:frame", "first:after", "second:after", "third:after"]
        },
        {
            "destroys parent and child at the end of the frame, child first", r => { r.Engine.Destroy(r.SecondChild); r.Engine.Destroy(r.Second); },
            ["first:frame", "second:frame", "third:frame", "first:after", "second:after", "third:after", "child:deactivate", "child:destroy", "second:deactivate", "second:destroy"]
        },
        {
            "destroys parent and child at the end of the frame, parent first", r => { r.Engine.Destroy(r.Second); r.Engine.Destroy(r.SecondChild); },
            ["first:frame", "second:frame", "third:frame", "first:after", "second:after", "third:after", "second:deactivate", "child:deactivate", "second:destroy", "child:destroy"]
        },
    };

    [Theory]
    [MemberData(nameof(DuringFrame))]
    public void Changes_made_inside_a_frame_call_reach_the_others_safely(string name, Action<Row> act, string[] expected)
    {
        using var host = TestEngines.Empty();
        var row = new Row(host.Engine, act);
        // This frame brings the acting component's counter to 1 and gets the create, activate and
        // first-frame entries out of the way, so the next frame is the one in which the action
        // runs.
        host.RunFrames(1);
        row.Journal.Clear();

        host.RunFrames(1);

        // Physics steps of the frame are left out: the rows are about frame and after-frame calls.
        var seen = row.Journal.Where(j => !j.EndsWith(":physics", StringComparison.Ordinal)).ToArray();
        // The comparison is made by hand so that a failure names the case and prints the entries
        // actually seen.
        Assert.True(expected.SequenceEqual(seen), $"{name}: {string.Join(", ", seen)}");

        // Two more frames give a repeated destroy time to appear. The journal is not cleared
        // before them, so the count also covers the frame of the action.
        host.RunFrames(2);
        var destroys = row.Journal.Where(j => j.EndsWith(":destroy", StringComparison.Ordinal)).ToArray();
        // Labels are unique within a row, so equal counts mean that no object had its destroy
        // moment twice.
        Assert.Equal(destroys.Distinct().Count(), destroys.Length);
    }

    [Fact]
    public void A_destroy_moment_that_destroys_its_own_tree_again_runs_each_moment_once()
    {
        using var host = TestEngines.Empty();
        var journal = new List<string>();
        var root = host.Engine.Scenes.CreateObject("Root");
        root.Attach(new DestroyAgain { Journal = journal });
        root.CreateChild("Child").Probe(journal, "child");
        // Drops the child's create and activate entries, leaving only what the destroy produces.
        journal.Clear();

        host.Engine.DestroyNow(root);

        // The root's component records no deactivate, hence the single entry before the destroys.
        // The nested DestroyNow adds nothing: the root's destroy is not repeated, and the child's
        // still runs once in its turn.
        Assert.Equal(["child:deactivate", "again:destroy", "child:destroy"], journal);
        Assert.True(root.Transform.Find("Child")!.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_child_made_by_a_destroy_moment_is_not_left_inside_the_destroyed_tree()
    {
        using var host = TestEngines.Empty();
        var root = host.Engine.Scenes.CreateObject("Root");
        var spawner = new SpawnChildOnDestroy();
        root.Attach(spawner);

        host.Engine.DestroyNow(root);
        // A frame is run so that a spawned child merely queued for removal would be gone by the
        // time of the checks.
        host.RunFrames(1);

        var puff = spawner.Spawned!;
        Assert.False(puff.IsDestroyed);
        // The child was created under the dying root, yet it must end up as a parentless object
        // that can still be found by name.
        Assert.Null(puff.Parent);
        Assert.Same(puff, host.Engine.Scenes.Find("Puff"));
    }

    [Fact]
    public void A_frame_call_that_throws_through_the_engine_does_not_make_the_others_run_twice()
    {
        using var host = TestEngines.Empty();
        var journal = new List<string>();
        var thrower = new ThrowOnce();
        // These two are created ahead of the others and destroyed just before the failing frame,
        // so the exception strikes in a frame where objects at the front have just gone.
        var gone1 = host.Engine.Scenes.CreateObject("Gone1");
        gone1.Probe(journal, "gone1");
        var gone2 = host.Engine.Scenes.CreateObject("Gone2");
        gone2.Probe(journal, "gone2");
        host.Engine.Scenes.CreateObject("Before").Probe(journal, "before");
        host.Engine.Scenes.CreateObject("Thrower").Attach(thrower);
        host.Engine.Scenes.CreateObject("After").Probe(journal, "after");
        host.RunFrames(1);
        host.Engine.DestroyNow(gone1);
        host.Engine.DestroyNow(gone2);
        // Armed only after a normal frame, so the exception comes when all the objects are already
        // past their first-frame calls.
        thrower.Armed = true;
        journal.Clear();

        // The exception must reach the caller of RunFrames. What the aborted frame recorded is of
        // no interest and is cleared next.
        Assert.Throws<InvalidOperationException>(() => host.RunFrames(1));
        journal.Clear();
        host.RunFrames(1);

        // Exactly one entry is wanted: none would mean the object was lost when the frame was cut
        // short, and two would mean it was run twice.
        Assert.Equal(1, journal.Count(j => j == "before:frame"));
        Assert.Equal(1, journal.Count(j => j == "after:frame"));
    }

    /// <summary>
    /// Public because it appears in the signature of a public theory. The objects are created in
    /// the order in which their frame calls are expected.
    /// </summary>
    public sealed class Row
    {
        public Row(Engine engine, Action<Row> act)
        {
            Engine = engine;
            First = engine.Scenes.CreateObject("First");
            // The lambda captures the row before Second and Third are set. That works because it
            // is called only in the second frame, long after the constructor has finished.
            First.Attach(new ActOnSecondFrame { Journal = Journal, Label = "first", Act = () => act(this) });
            Second = engine.Scenes.CreateObject("Second");
            Second.Probe(Journal, "second");
            SecondChild = Second.CreateChild("Child");
            // The child gets a component without frame calls, so it stays out of the expected rows
            // unless it is deactivated or destroyed.
            SecondChild.Attach(new Quiet { Journal = Journal, Label = "child" });
            Third = engine.Scenes.CreateObject("Third");
            Third.Probe(Journal, "third");
        }

        public Engine Engine { get; }

        public List<string> Journal { get; } = new();

        public SceneObject First { get; }

        public SceneObject Second { get; }

        public SceneObject SecondChild { get; }

        public SceneObject Third { get; }

        public override string ToString() => "row";
    }

    private sealed class ActOnSecondFrame : Component
    {
        public List<string> Journal = new();
        public string Label = "";
        public Action Act = () => { };
        private int _frames;

        protected internal override void OnFrame()
        {
            Journal.Add($"{Label}:frame");
            // The counter equals 2 only once, so the action runs a single time. The frame entry is
            // written before it, which puts "first:frame" ahead of whatever the action causes.
            if (++_frames == 2)
            {
                Act();
            }
        }

        protected internal override void OnAfterFrame() => Journal.Add($"{Label}:after");

        protected internal override void OnDeactivate() => Journal.Add($"{Label}:deactivate");

        protected internal override void OnDestroy() => Journal.Add($"{Label}:destroy");
    }

    // Only the moments that matter when a child goes with its parent.
    private sealed class Quiet : Component
    {
        public List<string> Journal = new();
        public string Label = "";

        protected internal override void OnDeactivate() => Journal.Add($"{Label}:deactivate");

        protected internal override void OnDestroy() => Journal.Add($"{Label}:destroy");
    }

    private sealed class DestroyAgain : Component
    {
        public List<string> Journal = new();

        protected internal override void OnDestroy()
        {
            // Written before the nested call, so a destroy moment that ran again would show as a
            // second entry.
            Journal.Add("again:destroy");
            Engine.DestroyNow(SceneObject);
        }
    }

    private sealed class SpawnChildOnDestroy : Component
    {
        public SceneObject? Spawned;

        protected internal override void OnDestroy() => Spawned = SceneObject.CreateChild("Puff");
    }

    private sealed class ThrowOnce : Component
    {
        public bool Armed;

        protected internal override void OnFrame()
        {
            if (Armed)
            {
                // Disarmed before the throw, since nothing after it would run; the next frame then
                // passes normally.
                Armed = false;
                throw new InvalidOperationException("boom");
            }
        }
    }
}
