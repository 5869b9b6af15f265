/*
 * Fills a small world with named renderers, builds a DrawList from it as seen from the origin, and
 * checks what is listed and in which order. Each test calls Host for an otherwise empty scene, Add
 * for each object and then Build. Object names carry the expectation: in the ordering test the
 * first word names the material of the opaque objects, and the order is read back from the names.
 */
using System.Numerics;
using Desktop.Drawing;
using Platform;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using PColor = Platform.Mathematics.Color;

namespace Game.Tests.Drawing;

public class DrawListTests
{
    /// <summary>
    /// The scene's setup does nothing, so the world holds only what a test adds after LoadNow. The
    /// caller disposes the host.
    /// </summary>
    private static GameHost Host()
    {
        var host = new GameHost(new EngineOptions());
        host.Engine.Scenes.SetBuildList(new[] { new SceneDefinition("Base", _ => { }) });
        host.Engine.Scenes.LoadNow(0);
        return host;
    }

    /// <summary>
    /// Returns the renderer so that a test can still change it, for example disable it or take its
    /// mesh away, before Build reads the world.
    /// </summary>
    private static MeshRenderer Add(GameHost host, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = host.Engine.Scenes.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static DrawList Build(GameHost host)
    {
        var list = new DrawList();
        // The frustum and the sort use the same eye, the origin, looking along +Z, so an object's
        // z is its depth: z = 10 is in front, z = -10 behind.
        var frustum = ViewFrustum.For(Vector3.Zero, Quaternion.Identity, 60f, 9f / 16f, 0.3f, 400f);
        list.Build(RenderWorld.Of(host.Engine)!, frustum, Vector3.Zero, Vector3.UnitZ);
        return list;
    }

    [Fact]
    public void Opaque_first_grouped_by_material_then_blended_back_to_front()
    {
        using var host = Host();
        var box = Meshes.Box(1f);
        var ball = Meshes.Sphere(0.5f);
        var rock = new Material("Rock", PColor.White);
        var grass = new Material("Grass", PColor.White);
        // Two ways to be blended: Glass through its alpha of 0.5, Ghost, whose colour is opaque,
        // through its Transparent flag alone.
        var glass = new Material("Glass", new PColor(1, 1, 1, 0.5f));
        var ghost = new Material("Ghost", PColor.White) { Transparent = true };
        Add(host, "rock box 1", box, rock, new Vector3(0, 0, 10));
        Add(host, "near glass", ball, glass, new Vector3(0, 0, 5));
        Add(host, "grass ball", ball, grass, new Vector3(1, 0, 10));
        Add(host, "rock ball", ball, rock, new Vector3(0, 1, 10));
        Add(host, "far ghost", box, ghost, new Vector3(0, 0, 40));
        Add(host, "rock box 2", box, rock, new Vector3(-1, 0, 10));
        Add(host, "mid glass", box, glass, new Vector3(0, 0, 20));

        var list = Build(host);

        Assert.Equal(4, list.OpaqueCount);
        var order = new List<string>();
        for (var i = 0; i < list.OpaqueCount; i++)
        {
            order.Add(list.Opaque(i).Name);
        }

        // Equal material and mesh sit next to each other and batch; materials never interleave.
        var rockBoxes = order.FindIndex(n => n.StartsWith("rock box", StringComparison.Ordinal));
        Assert.True(list.SameBatch(rockBoxes, rockBoxes + 1), string.Join(", ", order));
        var materials = order.Select(n => n.Split(' ')[0]).ToList();
        // Counts the runs of equal materials and compares them with the number of different ones.
        // Rock, rock, rock, grass has 2 runs for 2 materials; rock, grass, rock, rock would have 3
        // and fail.
        Assert.Equal(materials.Distinct().Count(), materials.Select((m, i) => i == 0 || materials[i - 1] != m).Count(b => b));

        Assert.Equal(3, list.BlendedCount);
        // The depths are 40, 20 and 5, but they were added as 5, 40, 20, so the order of adding
        // cannot pass for the sorted one.
        Assert.Equal(new[] { "far ghost", "mid glass", "near glass" }, Enumerable.Range(0, 3).Select(i => list.Blended(i).Name));
    }

    [Fact]
    public void Hidden_disabled_invisible_and_unseen_renderers_are_left_out()
    {
        using var host = Host();
        var box = Meshes.Box(1f);
        var paint = new Material("Paint", PColor.White);
        Add(host, "seen", box, paint, new Vector3(0, 0, 10));
        Add(host, "behind", box, paint, new Vector3(0, 0, -10));
        Add(host, "high up the wall", box, paint, new Vector3(0, 80, 10));
        Add(host, "disabled", box, paint, new Vector3(0, 0, 10)).Enabled = false;
        Add(host, "inactive", box, paint, new Vector3(0, 0, 10)).SceneObject.SetActive(false);
        Add(host, "faded out", box, new Material("Faded", new PColor(1, 1, 1, 0f)), new Vector3(0, 0, 10));
        Add(host, "sky", box, Material.Sky("Sky", PColor.White, PColor.Black), new Vector3(0, 0, 10));
        Add(host, "no mesh", box, paint, new Vector3(0, 0, 10)).Mesh = null;

        var list = Build(host);

        Assert.Equal(1, list.OpaqueCount);
        Assert.Equal("seen", list.Opaque(0).Name);
        Assert.Equal(0, list.BlendedCount);
        // Only "behind" and "high up the wall" stand outside the view. The five others left out
        // share the place of "seen" and must not add to this count.
        Assert.Equal(2, list.Culled);

        list.Release();
        Assert.Equal(0, list.OpaqueCount);
    }
}
