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
        linker.Inside = child;
        linker.Outside = outside;
        linker.Items = new List<SceneObject> { child, outside };
        linker.Pair = new LinkPair { Target = child, Weight = 2 };
        linker.Changed += () => { };
        linker.Value = 42;

        var clone = host.Engine.Scenes.Instantiate(template);
        var copy = clone.GetComponent<Linker>()!;

        Assert.NotSame(linker, copy);
        Assert.Same(clone.Transform.Find("Child")!.SceneObject, copy.Inside);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(linker.Items, copy.Items);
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
    public void Cloning_at_a_world_pose_under_a_parent_keeps_the_world_pose()
    {
        using var host = TestEngines.Empty();
        var parent = host.Engine.Scenes.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var clone = host.Engine.Scenes.Instantiate(new SceneObject("T"), new Vector3(1, 1, 1), Quaternion.Identity, parent);

        Assert.Same(parent, clone.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), clone.Transform.Position) < 1e-5f);
    }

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

        public bool HasListeners => Changed is not null;
    }
}
