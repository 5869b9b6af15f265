/*
 * Checks what a clone made by Instantiate shares with its source and what it gets as its own. Each
 * test fills a component of one of the private types below with references, structs and
 * collections, clones the object tree, and compares the clone's component with the source's. A
 * reference to something inside the cloned tree must lead to its counterpart in the clone, while a
 * reference to an outside object must stay the same. The last test clones a live object rather
 * than a template, so it also covers running routines and inactive children.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class CloneTests
{
    [Fact]
    public void A_clone_remaps_references_inside_its_tree_keeps_outside_ones_and_copies_lists()
    {
        using var host = TestEngines.Empty();
        var outside = host.Engine.Scenes.CreateObject("Outside");

        var template = new SceneObject("Root");
        var child = template.CreateChild("Child", new Vector3(1, 2, 3));
        var linker = template.AddComponent<Linker>();
        // The same pair, one object inside the tree and one outside, is stored in plain fields and
        // again in a list, so remapping is checked through both kinds of storage.
        linker.Inside = child;
        linker.Outside = outside;
        linker.Items = new List<SceneObject> { child, outside };
        linker.Pair = new LinkPair { Target = child, Weight = 2 };
        // The handler does nothing; it only makes HasListeners true on the source, so that false
        // on the clone proves listeners are not carried over.
        linker.Changed += () => { };
        linker.Value = 42;

        var clone = host.Engine.Scenes.Instantiate(template);
        var copy = clone.GetComponent<Linker>()!;

        Assert.NotSame(linker, copy);
        Assert.Same(clone.Transform.Find("Child")!.SceneObject, copy.Inside);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(linker.Items, copy.Items);
        // Element order counts here: the child at index 0 is remapped and the outside object at
        // index 1 is kept.
        Assert.Equal(new[] { copy.Inside, outside }, copy.Items);
        Assert.Same(copy.Inside, copy.Pair.Target);
        Assert.Equal(2, copy.Pair.Weight);
        Assert.Equal(42, copy.Value);
        Assert.False(copy.HasListeners);
        Assert.Equal(new Vector3(1, 2, 3), copy.Inside!.Transform.LocalPosition);
        Assert.True(template.IsTemplate);
        Assert.False(clone.IsTemplate);
    }

    [Fact]
    public void Cloning_at_a_world_pose_under_a_parent_keeps_that_pose_and_the_original_local_scale()
    {
        using var host = TestEngines.Empty();
        var parent = host.Engine.Scenes.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The parent's offset and scale tell world from local values apart. If (1, 1, 1) were
        // taken as a local position, the clone would land at (10 + 2, 2, 2) = (12, 2, 2).
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var template = new SceneObject("T");
        template.Transform.LocalScale = new Vector3(3, 3, 3);
        var turn = Platform.Mathematics.Rotations.Euler(0, 30, 0);

        var clone = host.Engine.Scenes.Instantiate(template, new Vector3(1, 1, 1), turn, parent);

        Assert.Same(parent, clone.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), clone.Transform.Position) < 1e-5f);
        // The dot product of two unit quaternions nears 1 when they match. The negated quaternion
        // describes the same turn but would fail here, so the sign must match too.
        Assert.True(Quaternion.Dot(turn, clone.Transform.Rotation) > 0.99999f);
        Assert.Equal(new Vector3(3, 3, 3), clone.Transform.LocalScale);
        // The local scale of 3 is not divided by the parent's 2 to keep a world size, so the
        // overall scale comes out as 3 * 2 = 6.
        Assert.Equal(new Vector3(6, 6, 6), clone.Transform.LossyScale);
    }

    [Fact]
    public void Collections_and_structs_are_copied_with_their_references_remapped()
    {
        using var host = TestEngines.Empty();
        var outside = host.Engine.Scenes.CreateObject("Outside");
        var template = new SceneObject("Root");
        var child = template.CreateChild("Child");
        var holder = template.AddComponent<Holder>();
        var childProbe = child.AddComponent<Probe>();
        // The keys are written in one case and looked up in another below, so the lookups succeed
        // only if the copied dictionary keeps the case-insensitive comparer.
        holder.ByName["CHILD"] = child;
        holder.ByName["outside"] = outside;
        // Here the key is the reference to remap. If the copy kept the template's transform as its
        // key, the lookup by the clone's transform would throw.
        holder.ByObject[child.Transform] = 1;
        holder.Set.Add("Alpha");
        holder.Pairs.Add(new LinkPair { Target = child, Weight = 3 });
        holder.PairArray = [new LinkPair { Target = outside, Weight = 4 }, new LinkPair { Target = child, Weight = 5 }];
        // The array also holds the holder itself, so remapping has to cope with a component that
        // refers back to itself.
        holder.Components = [childProbe, holder];
        holder.Readonly.Add(child);
        // The reference sits two structs deep, so it is remapped only if structs are searched
        // recursively.
        holder.Nested = new Nested { Inner = new LinkPair { Target = child }, Offset = 2.5f };
        holder.Grid[1, 1] = 9;

        var clone = host.Engine.Scenes.Instantiate(template);
        var copy = clone.GetComponent<Holder>()!;
        var cloneChild = clone.Transform.Find("Child")!.SceneObject;

        Assert.NotSame(holder.ByName, copy.ByName);
        Assert.Same(cloneChild, copy.ByName["child"]);
        Assert.Same(outside, copy.ByName["OUTSIDE"]);
        Assert.Equal(1, copy.ByObject[cloneChild.Transform]);
        Assert.Contains("ALPHA", copy.Set);
        Assert.Same(cloneChild, copy.Pairs[0].Target);
        Assert.Equal(3, copy.Pairs[0].Weight);
        Assert.Same(outside, copy.PairArray[0].Target);
        Assert.Same(cloneChild, copy.PairArray[1].Target);
        Assert.Same(cloneChild.GetComponent<Probe>(), copy.Components[0]);
        Assert.Same(copy, copy.Components[1]);
        Assert.NotSame(holder.Readonly, copy.Readonly);
        Assert.Same(cloneChild, Assert.Single(copy.Readonly));
        Assert.Same(cloneChild, copy.Nested.Inner.Target);
        Assert.Equal(2.5f, copy.Nested.Offset);
        Assert.Equal(9, copy.Grid[1, 1]);

        // The template keeps its own parts.
        Assert.Same(child, holder.ByName["CHILD"]);
        // Remapping must write to the copy's list only; a list shared by both would show the
        // clone's child here.
        Assert.Same(child, holder.Pairs[0].Target);
    }

    [Fact]
    public void Running_things_and_marked_fields_start_empty_in_a_clone_of_a_live_object()
    {
        using var host = TestEngines.Empty();
        var original = host.Engine.Scenes.CreateObject("Live");
        var hidden = original.CreateChild("Hidden");
        // The child is deactivated before its probe is attached. On an active live object the
        // probe would record its create and activate moments, and the empty journal expected below
        // would fail.
        hidden.SetActive(false);
        var journal = new List<string>();
        hidden.Probe(journal, "hidden");
        var runner = original.AddComponent<Runner>();
        // A non-null value is needed here, because null in the clone then proves that the marked
        // field was skipped, while the unmarked Count beside it is copied.
        runner.Marked = new List<int> { 1 };
        runner.Count = 5;
        runner.Enabled = false;
        host.RunFrames(1);
        Assert.NotEqual(Platform.Timing.Routine.None, runner.Running);

        var clone = host.Engine.Scenes.Instantiate(original);
        var copy = clone.GetComponent<Runner>()!;
        host.RunFrames(1);

        // The handle was reset, so the clone's creation started a routine of its own.
        Assert.NotEqual(runner.Running, copy.Running);
        Assert.Same(copy, copy.Running.Owner);
        Assert.Null(copy.Marked);
        Assert.Equal(5, copy.Count);
        Assert.False(copy.Enabled);
        var hiddenCopy = clone.Transform.Find("Hidden")!.SceneObject;
        Assert.False(hiddenCopy.ActiveSelf);
        Assert.Empty(journal);
        // The probe's journal is a list, so the clone has one of its own. Moments run on the copy
        // would show up there and not in the shared journal, which is why both are checked.
        Assert.Empty(hiddenCopy.GetComponent<Probe>()!.Journal);
        // Cloning must not stop the source's routine, which never finishes by itself.
        Assert.False(runner.Running.IsDone);
    }

    /// <summary>
    /// Holds one field for each shape of storage the cloner has to walk: lists, dictionaries, sets,
    /// arrays of one and two dimensions, nested structs and a readonly field.
    /// </summary>
    private sealed class Holder : Component
    {
        public readonly List<SceneObject> Readonly = new();
        public Dictionary<string, SceneObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<Transform, int> ByObject = new();
        public HashSet<string> Set = new(StringComparer.OrdinalIgnoreCase);
        public List<LinkPair> Pairs = new();
        public LinkPair[] PairArray = [];
        public Component[] Components = [];
        public Nested Nested;
        public int[,] Grid = new int[2, 2];
    }

    private struct Nested
    {
        public LinkPair Inner;
        public float Offset;
    }

    private sealed class Runner : Component
    {
        public Platform.Timing.Routine Running;
        [NotCloned]
        public List<int>? Marked;
        public int Count;

        protected internal override void OnCreate()
        {
            // A clone that kept the source's handle would skip this start and share the source's
            // routine, which the test would see as two equal handles.
            if (Running == Platform.Timing.Routine.None)
            {
                // The step asks for another frame each time it is called, so the routine stays
                // alive as long as its owner lets it.
                Running = StartRoutine(static _ => Platform.Timing.Wait.NextFrame);
            }
        }
    }

    /// <summary>
    /// A plain copy of this struct would still point at the template's child, so the cloner has to
    /// look inside value types.
    /// </summary>
    private struct LinkPair
    {
        public SceneObject? Target;
        public int Weight;
    }

    private sealed class Linker : Component
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public List<SceneObject> Items = new();
        public LinkPair Pair;
        public int Value;

        public event Action? Changed;

        /// <summary>
        /// An event can be read only inside the type that declares it, so the tests need this
        /// property to see whether anyone is subscribed.
        /// </summary>
        public bool HasListeners => Changed is not null;
    }
}
