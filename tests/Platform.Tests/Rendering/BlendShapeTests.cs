/*
 * Checks how blend shape weights deform what a skinned renderer draws, and that renderers keep
 * their meshes and materials apart. Weights are set by index on the renderer, and the result is
 * read back through DrawnMesh, while the mesh handed in stays as it was.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class BlendShapeTests
{
    /// <summary>
    /// A unit box with two shapes, whose indices follow the order in which they are added: 0 is
    /// Wide, 1 is Tall.
    /// </summary>
    private static Mesh Body()
    {
        var mesh = Meshes.Box(1f).Copy("Body");
        var wide = new Vector3[mesh.VertexCount];
        var tall = new Vector3[mesh.VertexCount];
        for (var i = 0; i < wide.Length; i++)
        {
            // The offset equals the vertex's own x, so weight 100 doubles the half width from 0.5
            // to 1.
            wide[i] = new Vector3(mesh.Vertices[i].X, 0, 0);
            // Twice the vertex's y is added, so weight 100 takes the half height from 0.5 to 1.5.
            tall[i] = new Vector3(0, mesh.Vertices[i].Y * 2, 0);
        }

        mesh.AddBlendShape("Wide", wide);
        mesh.AddBlendShape("Tall", tall);
        return mesh;
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(100f, 0f, 1f, 0.5f)]
    [InlineData(50f, 0f, 0.75f, 0.5f)]
    [InlineData(50f, 100f, 0.75f, 1.5f)]
    [InlineData(180f, 0f, 1.4f, 0.5f)] // past 100 a shape extrapolates
    [InlineData(250f, -20f, 1.5f, 0.5f)] // weights clamp to 0..200
    public void Weights_change_the_drawn_shape(float wide, float tall, float halfWidth, float halfHeight)
    {
        using var host = TestEngines.Empty();
        var renderer = host.Engine.Scenes.CreateObject("Man").AddComponent<SkinnedMeshRenderer>();
        var body = Body();
        renderer.Mesh = body;
        renderer.SetBlendShapeWeight(0, wide);
        renderer.SetBlendShapeWeight(1, tall);

        var drawn = renderer.DrawnMesh!;
        // For example, weight 180 gives 0.5 + 1.8 * 0.5 = 1.4, and 250 is first cut to 200, giving
        // 0.5 + 2 * 0.5 = 1.5. Depth stays at 0.5 because neither shape touches z.
        Assert.True(MeshTests.Near(drawn.LocalBounds.Extents, new Vector3(halfWidth, halfHeight, 0.5f)), drawn.LocalBounds.Extents.ToString());
        Assert.True(MeshTests.Near(renderer.Bounds.Extents, drawn.LocalBounds.Extents));
        Assert.Equal(Math.Clamp(wide, 0f, SkinnedMeshRenderer.MaxBlendShapeWeight), renderer.GetBlendShapeWeight(0));
        // The shared mesh itself never changes.
        Assert.True(MeshTests.Near(body.LocalBounds.Extents, new Vector3(0.5f)));
    }

    [Fact]
    public void A_weight_change_moves_the_mesh_version_and_unknown_indices_are_ignored()
    {
        using var host = TestEngines.Empty();
        var renderer = host.Engine.Scenes.CreateObject("Man").AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = Body();
        var version = renderer.DrawnMesh!.Version;
        // Reading again without a change must not count as a new version.
        Assert.Equal(version, renderer.DrawnMesh!.Version);

        // The mesh has only shapes 0 and 1, so both calls must leave the version alone instead of
        // throwing.
        renderer.SetBlendShapeWeight(5, 100f);
        renderer.SetBlendShapeWeight(-1, 100f);
        Assert.Equal(version, renderer.DrawnMesh!.Version);
        Assert.Equal(0f, renderer.GetBlendShapeWeight(5));

        renderer.SetBlendShapeWeight(1, 30f);
        Assert.NotEqual(version, renderer.DrawnMesh!.Version);
    }

    [Fact]
    public void A_clone_blends_its_own_copy()
    {
        using var host = TestEngines.Empty();
        var original = host.Engine.Scenes.CreateObject("Man");
        var renderer = original.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = Body();
        renderer.SetBlendShapeWeight(0, 100f);
        // Forces the original to blend before it is cloned, so a clone that went on using the same
        // drawn mesh would be caught below.
        _ = renderer.DrawnMesh;

        var copy = host.Engine.Scenes.Instantiate(original).GetComponent<SkinnedMeshRenderer>()!;
        // Weight 0 on the clone takes its half width back to 0.5, while the original has to stay
        // at 1.
        copy.SetBlendShapeWeight(0, 0f);

        Assert.Equal(100f, renderer.GetBlendShapeWeight(0));
        Assert.NotSame(renderer.DrawnMesh, copy.DrawnMesh);
        Assert.True(MeshTests.Near(renderer.DrawnMesh!.LocalBounds.Extents, new Vector3(1f, 0.5f, 0.5f)));
        Assert.True(MeshTests.Near(copy.DrawnMesh!.LocalBounds.Extents, new Vector3(0.5f)));
    }

    [Fact]
    public void Reading_the_material_gives_the_renderer_its_own_copy()
    {
        using var host = TestEngines.Empty();
        var shared = new Material("Skin", Mathematics.Color.White) { Transparent = true };
        var a = host.Engine.Scenes.CreateObject("A").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        // Cloned before the material is read, so both renderers still point at the shared one.
        var b = host.Engine.Scenes.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;

        // The getter itself swaps in the copy, so this write reaches only the first renderer.
        a.Material!.MainColor = new Mathematics.Color(1, 0, 0);

        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Mathematics.Color.White, shared.MainColor);
        Assert.True(a.Material.Transparent);
        // Once the copy exists, both properties return it, and reading again makes no further one.
        Assert.Same(a.Material, a.SharedMaterial);
    }
}
