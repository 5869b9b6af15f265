/*
 * Checks which lifecycle moments a component receives, and in what order, as objects are
 * activated, disabled, moved, destroyed or given frames. Probe components write entries such as
 * "a:activate" to a shared journal, and the tests compare that journal with the expected sequence.
 * Tree builds the live and inactive objects used by the table of cases, where a first frame is run
 * and the journal cleared before the action.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class ActivationTests
{
    /// <summary>
    /// Live objects: Active (probe "a") with its child Child (probe "c"); Off, inactive from the start (probe "o"),
    /// with its own active child Under (probe "u"), neither of them created yet.
    /// Every row does something to it after a first frame and lists the moments it expects, in order.
    /// </summary>
    public static TheoryData<string, Action<Tree>, string[]> Cases => new()
    {
        { "parent off", t => t.Active.SetActive(false), ["a:deactivate", "c:deactivate"] },
        { "parent off and on", t => { t.Active.SetActive(false); t.Active.SetActive(true); }, ["a:deactivate", "c:deactivate", "a:activate", "c:activate"] },
        { "child off, then parent off and on", t => { t.Child.SetActive(false); t.Active.SetActive(false); t.Active.SetActive(true); }, ["c:deactivate", "a:deactivate", "a:activate"] },
        { "component disabled and enabled", t => { t.C.Enabled = false; t.C.Enabled = true; }, ["c:deactivate", "c:activate"] },
        { "component disabled, then object toggled", t => { t.C.Enabled = false; t.Child.SetActive(false); t.Child.SetActive(true); }, ["c:deactivate"] },
        { "inactive tree activated: all created, then all activated", t => t.Off.SetActive(true), ["o:create", "u:create", "o:activate", "u:activate"] },
        { "re-parented under an inactive parent", t => t.Child.SetParent(t.Off), ["c:deactivate"] },
        { "never-created child moved under an active parent", t => t.Under.SetParent(t.Active), ["u:create", "u:activate"] },
        { "moved from an inactive parent to an active one", t => { t.Off.SetActive(true); t.Off.SetActive(false); t.Journal.Clear(); t.Child.SetParent(t.Off); t.Child.SetParent(t.Active); }, ["c:deactivate", "c:activate"] },
        { "inactive object moved under another inactive object", t => { t.Active.SetActive(false); t.Journal.Clear(); t.Under.SetParent(t.Active); }, [] },
        { "destroyed while inactive", t => { t.Active.SetActive(false); t.Journal.Clear(); t.Engine.DestroyNow(t.Active); }, ["a:destroy", "c:destroy"] },
        { "never created, then destroyed", t => t.Engine.DestroyNow(t.Off), [] },
    };

    /// <summary>
    /// The rows hold actions rather than objects, because the tree needs an engine that only exists
    /// once the test runs. An object's own flag outlives its parent's: in "child off, then parent
    /// off and on", c stays silent when the parent returns. A component that was never created gets
    /// no destroy moment either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Moments_follow_the_activity_of_objects_and_components(string name, Action<Tree> act, string[] expected)
    {
        using var host = TestEngines.Empty();
        var tree = new Tree(host.Engine);
        host.RunFrames(1);
        // Drops the moments of construction and the first frame, so only those caused by the
        // action remain.
        tree.Journal.Clear();

        act(tree);

        // Compares order as well as content. Switching the parent off must give a before c, and
        // switching it on again must give a before c too.
        Assert.True(expected.SequenceEqual(tree.Journal), $"{name}: {string.Join(", ", tree.Journal)}");
    }

    [Fact]
    public void An_object_activated_later_gets_its_first_frame_in_the_next_frame_and_only_once()
    {
        using var host = TestEngines.Empty();
        var tree = new Tree(host.Engine);
        host.RunFrames(3);
        // Frames alone must not create or run anything on an inactive object.
        Assert.DoesNotContain(tree.Journal, j => j.StartsWith("o:", StringComparison.Ordinal));

        tree.Off.SetActive(true);
        host.RunFrames(1);
        // Off and on again between two frames: this must give a deactivate and an activate, but no
        // second create or first.
        tree.Off.SetActive(false);
        tree.Off.SetActive(true);
        host.RunFrames(1);

        var own = tree.Journal.Where(j => j.StartsWith("o:", StringComparison.Ordinal)).ToArray();
        // Create and activate come straight from SetActive, while first waits for the next frame.
        // The physics moment is expected only in the second of the two frames, ahead of that
        // frame's own moment.
        Assert.Equal(["o:create", "o:activate", "o:first", "o:frame", "o:after", "o:deactivate", "o:activate", "o:physics", "o:frame", "o:after"], own);
    }

    [Fact]
    public void A_component_parked_before_its_first_frame_gets_it_when_it_comes_back()
    {
        using var host = TestEngines.Empty();
        var journal = new List<string>();
        var obj = host.Engine.Scenes.CreateObject("Pooled");
        obj.Probe(journal, "p");
        // Switched off before any frame has run, so the component has been activated but has not
        // had its first frame.
        obj.SetActive(false);
        host.RunFrames(5);
        Assert.DoesNotContain("p:first", journal);

        obj.SetActive(true);
        host.RunFrames(1);

        Assert.Equal(1, journal.Count(j => j == "p:first"));
        // The second entry from the end: one more moment follows the frame moment, just as
        // "o:after" follows "o:frame" in the test above.
        Assert.Equal("p:frame", journal[^2]);
    }

    [Fact]
    public void A_template_put_under_a_live_object_goes_live_and_a_live_object_cannot_go_under_a_template()
    {
        using var host = TestEngines.Empty();
        var journal = new List<string>();
        var parent = host.Engine.Scenes.CreateObject("Parent");
        var template = new SceneObject("Loose");
        template.Probe(journal, "t");

        template.SetParent(parent);

        Assert.False(template.IsTemplate);
        Assert.Same(parent, template.Parent);
        // Attaching the probe to the template must write nothing; both moments come from the move
        // under the live parent.
        Assert.Equal(["t:create", "t:activate"], journal);
        // The opposite direction is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(new SceneObject("Template")));
    }

    public sealed class Tree
    {
        public Tree(Engine engine)
        {
            Engine = engine;
            Active = engine.Scenes.CreateObject("Active");
            // The Journal initializer runs before the constructor body, so the list already exists
            // when the probes receive it.
            A = Active.Probe(Journal, "a");
            Child = Active.CreateChild("Child");
            C = Child.Probe(Journal, "c");
            Off = engine.Scenes.CreateObject("Off");
            // Has to come before the probes are added. On an active object they would be created
            // at once, and the cases that expect "o:create" and "u:create" later would fail.
            Off.SetActive(false);
            Off.Probe(Journal, "o");
            Under = Off.CreateChild("Under");
            Under.Probe(Journal, "u");
        }

        public Engine Engine { get; }

        public List<string> Journal { get; } = new();

        public SceneObject Active { get; }

        public SceneObject Child { get; }

        public SceneObject Off { get; }

        public SceneObject Under { get; }

        public Probe A { get; }

        public Probe C { get; }

        public override string ToString() => "tree";
    }
}
