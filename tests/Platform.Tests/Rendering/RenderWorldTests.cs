using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public class RenderWorldTests
{
    public static TheoryData<string> Kinds => new() { "renderer", "skinned renderer", "camera", "light" };

    private static IEnumerable<DrawnComponent> Listed(RenderWorld world) =>
        world.Renderers.Cast<DrawnComponent>().Concat(world.Cameras).Concat(world.Lights);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_drawn_component_is_listed_exactly_while_it_is_active_and_enabled(string kind)
    {
        using var host = TestEngines.Empty();
        var world = RenderWorld.Of(host.Engine)!;
        var obj = World.CreateObject("Drawn");
        DrawnComponent drawn = kind switch
        {
            "renderer" => obj.AddComponent<MeshRenderer>(),
            "skinned renderer" => obj.AddComponent<SkinnedMeshRenderer>(),
            "camera" => obj.AddComponent<Camera>(),
            _ => obj.AddComponent<DirectionalLight>(),
        };
        Assert.Single(Listed(world), drawn);

        obj.SetActive(false);
        Assert.DoesNotContain(drawn, Listed(world));
        obj.SetActive(true);
        Assert.Single(Listed(world), drawn);

        drawn.Enabled = false;
        Assert.DoesNotContain(drawn, Listed(world));
        drawn.Enabled = true;
        Assert.Single(Listed(world), drawn);

        // A clone is listed on its own; destroying the original leaves the clone listed.
        var clone = World.Instantiate(obj).GetComponent<DrawnComponent>()!;
        World.DestroyNow(obj);
        Assert.DoesNotContain(drawn, Listed(world));
        Assert.Single(Listed(world), clone);
    }
}
