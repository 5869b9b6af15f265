/*
 * Checks that the set returned by Scenes.Active<Probe>() matches the probes that are active at
 * that moment. Each table row changes a small tree of labelled probes and gives the labels that
 * should remain. The theory runs a row twice, fetching the set before the change and then after
 * it, so both updating an existing set and filling a new one are covered. A separate test fetches
 * the set and then loads another scene over the first.
 */
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class ActiveComponentSetTests
{
    // A parent with probes a and b, its child with probe c, and an inactive object with probe d.
    public sealed class Tree
    {
        public Tree(GameHost host)
        {
            Parent = host.Engine.Scenes.CreateObject("Parent");
            // The journals are throwaway lists, because these tests identify probes by label
            // alone.
            A = Parent.Probe(new List<string>(), "a");
            B = Parent.Probe(new List<string>(), "b");
            Child = Parent.CreateChild("Child");
            C = Child.Probe(new List<string>(), "c");
            Off = host.Engine.Scenes.CreateObject("Off");
            // Switched off before d is added, so d has never been active when a row begins.
            Off.SetActive(false);
            D = Off.Probe(new List<string>(), "d");
        }

        public SceneObject Parent { get; }

        public SceneObject Child { get; }

        public SceneObject Off { get; }

        public Probe A { get; }

        public Probe B { get; }

        public Probe C { get; }

        public Probe D { get; }
    }

    /// <summary>
    /// The last value has one letter per expected probe. Cloning the parent copies a, b and c,
    /// hence "abcabc". The row that uses Destroy also runs a frame, because that removal only takes
    /// effect at the end of the frame.
    /// </summary>
    public static TheoryData<string, Action<Tree, Engine>, string> Changes => new()
    {
        { "as built", (_, _) => { }, "abc" },
        { "component disabled", (t, _) => t.B.Enabled = false, "ac" },
        { "component disabled and enabled again", (t, _) => { t.B.Enabled = false; t.B.Enabled = true; }, "abc" },
        { "parent off", (t, _) => t.Parent.SetActive(false), "" },
        { "child off, then parent off and on", (t, _) => { t.Child.SetActive(false); t.Parent.SetActive(false); t.Parent.SetActive(true); }, "ab" },
        { "inactive object activated", (t, _) => t.Off.SetActive(true), "abcd" },
        { "child destroyed", (t, e) => e.DestroyNow(t.Child), "ab" },
        { "component destroyed at the end of the frame", (t, e) => { e.Destroy(t.A); e.RunFrame(1 / 60.0); }, "bc" },
        { "clone of the parent", (t, e) => e.Scenes.Instantiate(t.Parent), "abcabc" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_set_holds_exactly_the_activated_components_whether_asked_for_before_or_after_a_change(string change, Action<Tree, Engine> act, string expected)
    {
        _ = change;
        foreach (var askFirst in new[] { true, false })
        {
            using var host = TestEngines.Empty();
            var tree = new Tree(host);
            var set = askFirst ? host.Engine.Scenes.Active<Probe>() : null;
            act(tree, host.Engine);
            // Fetches the set only on the second pass; on the first pass the set obtained before
            // the change is kept and must have followed it.
            set ??= host.Engine.Scenes.Active<Probe>();

            var labels = new List<string>();
            for (var i = 0; i < set.Count; i++)
            {
                labels.Add(set[i].Label);
            }

            labels.Sort(StringComparer.Ordinal);
            // Both sides are sorted, so "abcabc" is compared as "aabbcc" and the order inside the
            // set is left open.
            Assert.Equal(string.Concat(expected.Order()), string.Concat(labels));
            // Asking again must return the same instance, so a caller can hold on to it.
            Assert.Same(set, host.Engine.Scenes.Active<Probe>());
        }
    }

    [Fact]
    public void A_single_mode_load_empties_the_set()
    {
        // Scene 0 contains one active probe and scene 1 is empty.
        using var host = TestEngines.Host(("Base", b => b.Create("Root").Probe(new List<string>(), "r")), ("Other", _ => { }));
        host.Engine.Scenes.LoadNow(0);
        var set = host.Engine.Scenes.Active<Probe>();
        Assert.Equal(1, set.Count);

        host.Engine.Scenes.LoadNow(1);
        // Reads the set fetched before the load, so the old scene's probe must have been taken out
        // of that very instance.
        Assert.Equal(0, set.Count);
    }
}
