/*
 * Checks that RenderWorld lists the drawn components that are active and enabled, and that its
 * frustum cull keeps the right renderers. The first class toggles, clones and destroys one
 * component and looks it up in the joined lists. The second puts boxes in or out of a fixed view,
 * culls once, makes a change and culls again, so box data kept from the first cull must be
 * refreshed. Its culls go through Culled, which also compares the result with a plain one-by-one
 * test of the listed renderers.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public class RenderWorldTests
{
    public static TheoryData<string> Kinds => new() { "renderer", "skinned renderer", "camera", "light" };

    /// <summary>
    /// The query is lazy and reads the world's lists when an assertion enumerates it, so each call
    /// sees the state at that moment.
    /// </summary>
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
        // Single with an expected value asks for exactly one match and allows other entries, so a
        // component listed twice fails as well as a missing one.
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

public class RenderWorldCullTests
{
    // Looking down +z from the origin; a box 80 units up is far out of view.
    private static readonly ViewFrustum View = ViewFrustum.For(Vector3.Zero, Quaternion.Identity, 60f, 9f / 16f, 0.3f, 400f);
    private static readonly Vector3 InView = new(0f, 0f, 10f);
    /// <summary>
    /// At depth 10 a height of 80 lies about 83 degrees off the view axis.
    /// </summary>
    private static readonly Vector3 HighUp = new(0f, 80f, 10f);

    /// <summary>
    /// Each text selects a branch of the switch in the theory below. The last one has no case of
    /// its own and runs the default branch, as would any new row added without a case.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "moved", "parent moved", "mesh swapped", "mesh edited in place", "blend weight changed", "re-activated elsewhere",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Culling_sees_every_change_that_moves_a_box_and_agrees_with_each_renderers_own_box(string change)
    {
        using var host = TestEngines.Empty();
        var world = RenderWorld.Of(host.Engine)!;
        var parent = World.CreateObject("Parent");
        var target = World.CreateObject("Target");
        target.SetParent(parent);
        var renderer = change == "blend weight changed" ? target.AddComponent<SkinnedMeshRenderer>() : target.AddComponent<MeshRenderer>();
        // The in-place edit below writes to the vertex array, so the renderer gets a mesh copy of
        // its own.
        renderer.Mesh = change == "blend weight changed" ? SinkingBox() : Meshes.Box(1f).Copy("Own box");
        target.Transform.Position = HighUp;
        for (var i = 0; i < 5; i++)
        {
            Box("Still " + i, InView + new Vector3(i, 0f, 0f));
        }

        // This first cull matters beyond its assertion: it lets the world record the target's box
        // before the change, so the second cull has something out of date to correct.
        Assert.DoesNotContain(renderer, Culled(world));

        switch (change)
        {
            case "moved":
                target.Transform.Position = InView;
                break;
            case "parent moved":
                // The target itself is not touched. Shifting the parent by InView - HighUp, which
                // is (0, -80, 0), carries the child from y 80 down to y 0.
                parent.Transform.Position = InView - HighUp;
                break;
            case "mesh swapped":
                // The centre stays at y 80, but a 200-unit box reaches from y -20 to y 180 and so
                // crosses the view.
                renderer.Mesh = Meshes.Box(200f);
                break;
            case "mesh edited in place":
                var vertices = renderer.Mesh!.Vertices;
                for (var i = 0; i < vertices.Length; i++)
                {
                    vertices[i] *= 200f;
                }

                // Writing to array elements gives the mesh no signal, so the change has to be
                // announced before bounds derived from the vertices can be renewed.
                renderer.Mesh.MarkChanged();
                break;
            // The transform and the mesh stay as they are; only the weight brings the box from y
            // 80 down to y 0.
            case "blend weight changed":
                ((SkinnedMeshRenderer)renderer).SetBlendShapeWeight(0, 100f);
                break;
            default:
                // The move happens while the renderer is off the world's list, so its box must be
                // taken afresh when it is listed again.
                target.SetActive(false);
                target.Transform.Position = InView;
                target.SetActive(true);
                break;
        }

        Assert.Contains(renderer, Culled(world));
    }

    [Fact]
    public void A_renderer_that_takes_a_leaving_renderers_place_keeps_its_own_box()
    {
        using var host = TestEngines.Empty();
        var world = RenderWorld.Of(host.Engine)!;
        var leaving = Box("Leaving", InView);
        var staying = Box("Staying", InView);
        var last = Box("Last", HighUp);
        Assert.Equal(new[] { leaving, staying }, Culled(world));

        // The last renderer moves into the leaving one's slot, out of view as it was.
        leaving.SceneObject.SetActive(false);
        Assert.Equal(new[] { staying }, Culled(world));

        // The last renderer now has to be found through its new slot. Counting two is enough here,
        // because Culled has already compared the members and their order.
        last.Transform.Position = InView;
        Assert.Equal(2, Culled(world).Count);
    }

    private static MeshRenderer Box(string name, Vector3 position)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box(1f);
        return renderer;
    }

    // What the cull keeps, checked against every listed renderer's own box tested one by one.
    private static List<MeshRenderer> Culled(RenderWorld world)
    {
        var visible = new List<MeshRenderer>();
        var outside = world.Cull(View, visible);
        // Where keeps the order of world.Renderers, and the list comparison below checks order
        // too, so Cull must add visible renderers in listing order.
        var expected = world.Renderers.Where(r => View.Intersects(r.Bounds)).ToList();
        Assert.Equal(expected, visible);
        // Cull returns how many renderers it rejected, so the visible and rejected counts must add
        // up to the whole list.
        Assert.Equal(world.Renderers.Count - expected.Count, outside);
        return visible;
    }

    // A box whose one blend shape drops it 80 units.
    private static Mesh SinkingBox()
    {
        var mesh = Meshes.Box(1f).Copy("Sinking");
        var down = new Vector3[mesh.VertexCount];
        // Every vertex gets the same offset, so the shape moves the box without deforming it.
        Array.Fill(down, new Vector3(0f, -80f, 0f));
        mesh.AddBlendShape("Sink", down);
        return mesh;
    }
}
