/*
 * Checks the life of a copy made ahead of time: it stays silent until it is used, then behaves
 * like a clone made on the spot, and a clone replaces it when it cannot serve. Recorders on a
 * small template write their moments into a shared journal, so two ways of making an object can be
 * compared line by line. The caller holds the spare in a variable that Use takes by reference and
 * empties.
 */
using System.Numerics;
using Platform.Pooling;
using Platform.Scenes;

namespace Platform.Tests.Pooling;

public class SpareCopiesTests
{
    // A template with a recorder on its root and on a child, posed away from the origin.
    private static SceneObject Template(Moments journal)
    {
        var template = new SceneObject("Loop");
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        template.Transform.LocalScale = new Vector3(0.5f);
        // The recorder is filled in before it is attached, so its first moment already finds the
        // right journal and label.
        template.Attach(new Recorder { Journal = journal, Label = "root" });
        var child = new SceneObject("Knot");
        child.SetParent(template);
        child.Attach(new Recorder { Journal = journal, Label = "child" });
        return template;
    }

    [Fact]
    public void A_spare_runs_no_moment_until_used_and_then_lives_as_a_fresh_clone_would()
    {
        var fresh = new Moments();
        using (var host = TestEngines.Empty())
        {
            var parent = World.CreateObject("Hand");
            World.Instantiate(Template(fresh), parent);
            host.RunFrames(2);
        }

        // A separate journal and host, so that nothing from the first run mixes into the second.
        var spared = new Moments();
        using (var host = TestEngines.Empty())
        {
            var template = Template(spared);
            var spare = SpareCopies.Make(template);
            host.RunFrames(3);
            Assert.Empty(spared.Lines);

            var parent = World.CreateObject("Hand");
            // Moves the parent off the origin so that local and world pose differ: the used copy
            // must keep local (1, 2, 3), which puts it at (6, 2, 3) in the world.
            parent.Transform.Position = new Vector3(5f, 0f, 0f);
            // Use sets the variable to null, so a second reference is needed to prove the same
            // object came back.
            var kept = spare;
            var used = SpareCopies.Use(ref spare, template, parent);
            Assert.Same(kept, used);
            Assert.Null(spare);
            Assert.Same(parent, used.Parent);
            Assert.Equal(template.Transform.LocalPosition, used.Transform.LocalPosition);
            Assert.Equal(template.Transform.LocalScale, used.Transform.LocalScale);
            // As many frames as the fresh clone got, or the numbers of frame lines would differ.
            host.RunFrames(2);
        }

        // Two empty journals would also be equal, so this makes the comparison mean something.
        Assert.NotEmpty(fresh.Lines);
        Assert.Equal(fresh.Lines, spared.Lines);
    }

    /// <summary>
    /// Each name selects a case in the switch below. A name without a case would leave the spare
    /// usable and fail the test.
    /// </summary>
    public static TheoryData<string> Fallbacks => new() { "used already", "destroyed", "active", "no parent" };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_spare_that_cannot_serve_gives_way_to_a_clone(string why)
    {
        using var host = TestEngines.Empty();
        var template = Template(new Moments());
        var spare = SpareCopies.Make(template);
        var kept = spare!;
        SceneObject? parent = World.CreateObject("Hand");
        switch (why)
        {
            case "used already":
                // Empties the variable, so the second call gets a null spare while the first copy
                // is already in use.
                SpareCopies.Use(ref spare, template, parent);
                break;
            case "destroyed":
                World.Destroy(kept);
                // Unlike the first case, the variable still refers to an object here, only one
                // that has been destroyed.
                host.RunFrames(1);
                break;
            case "active":
                kept.SetActive(true);
                break;
            case "no parent":
                parent = null;
                break;
        }

        var used = SpareCopies.Use(ref spare, template, parent);
        Assert.NotSame(kept, used);
        // In the "no parent" case this compares null with null: the clone stands at the root, and
        // must still be active.
        Assert.Same(parent, used.Parent);
        Assert.True(used.ActiveInHierarchy);
    }

    [Fact]
    public void No_template_makes_no_spare() => Assert.Null(SpareCopies.Make(null));
}

// Shared by a template and its clones: a clone keeps references to objects outside its tree (a list it would copy).
public sealed class Moments
{
    public List<string> Lines { get; } = new();
}

public sealed class Recorder : Component
{
    public Moments Journal = new();
    public string Label = string.Empty;

    protected internal override void OnCreate() => Journal.Lines.Add($"{Label}:create");

    protected internal override void OnActivate() => Journal.Lines.Add($"{Label}:activate");

    protected internal override void OnFirstFrame() => Journal.Lines.Add($"{Label}:first");

    protected internal override void OnFrame() => Journal.Lines.Add($"{Label}:frame");
}
