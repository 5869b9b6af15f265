/*
 * Checks that ResourceRegistry builds registered templates lazily. A path can be registered with a
 * ready object or with a builder, which runs either on the first Load or through BuildNextUnbuilt,
 * and at most once in these tests.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class ResourceRegistryTests
{
    [Fact]
    public void A_template_registered_unbuilt_is_built_once_on_first_load_and_listed_before()
    {
        var resources = new ResourceRegistry();
        var builds = 0;
        resources.Register("Characters/A", () => { builds++; return new SceneObject("A"); });

        Assert.Equal(0, builds);
        Assert.True(resources.Contains("Characters/A"));
        Assert.Equal(["Characters/A"], resources.Paths);

        // The first load runs the builder and later ones return the same object, so the counter
        // stays at 1.
        var first = resources.Load("Characters/A");
        Assert.Same(first, resources.Load("Characters/A"));
        Assert.Equal("A", first!.Name);
        Assert.Equal(1, builds);
        Assert.False(resources.HasUnbuilt);
        Assert.False(resources.BuildNextUnbuilt());
    }

    [Fact]
    public void Idle_builds_go_in_registration_order_and_skip_what_a_load_or_a_later_registration_already_settled()
    {
        var resources = new ResourceRegistry();
        var built = new List<string>();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            resources.Register(name, () => { built.Add(name); return new SceneObject(name); });
        }

        resources.Load("B");
        var eager = new SceneObject("C, built elsewhere");
        // Registering a ready object replaces C's waiting builder. With B already loaded, only A
        // and D are left for the idle builds.
        resources.Register("C", eager);

        while (resources.BuildNextUnbuilt())
        {
        }

        Assert.Equal(["B", "A", "D"], built);
        Assert.Same(eager, resources.Load("C"));
        Assert.False(resources.HasUnbuilt);
    }

    [Fact]
    public void A_build_that_gives_a_live_object_is_refused_when_loaded()
    {
        using var host = TestEngines.Empty();
        var resources = new ResourceRegistry();
        var live = host.Engine.Scenes.CreateObject("Live");
        resources.Register("Live", () => live);

        // Registering only stores the builder, so the live object is not noticed until Load runs
        // it.
        Assert.Throws<ArgumentException>(() => resources.Load("Live"));
    }
}
