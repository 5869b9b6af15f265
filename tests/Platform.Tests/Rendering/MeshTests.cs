/*
 * Checks the geometry that Meshes generates and the world bounds that MeshRenderer derives from
 * it. The two theories run over the same Shapes rows: one compares local bounds with the expected
 * half-size, the other walks the index buffer for winding and normal length. The combine test does
 * the same walk on a mirrored part. The last two tests build scene objects in an empty host and
 * read Bounds before and after changes, so a cached box that goes stale makes them fail.
 * Comparisons of positions and sizes go through Near.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The third value is the expected half-size, so a box of (2, 4, 6) expects (1, 2, 3). The
    /// capsule's 3 is its full height with the caps included, hence 1.5. The row with radius 5
    /// expects the same extents as radius 0.25: an oversized radius must not grow the box.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        { "box", Meshes.Box(new Vector3(2, 4, 6)), new Vector3(1, 2, 3) },
        { "sphere", Meshes.Sphere(0.5f, 16, 12), new Vector3(0.5f) },
        { "low-poly sphere", Meshes.LowPolySphere(1f, 8, 6), new Vector3(1f) },
        { "capsule", Meshes.Capsule(0.5f, 3f), new Vector3(0.5f, 1.5f, 0.5f) },
        { "cylinder", Meshes.Cylinder(0.5f, 2f, 16), new Vector3(0.5f, 1f, 0.5f) },
        { "cone", Meshes.Cone(1f, 2f, 16), new Vector3(1f, 1f, 1f) },
        { "rounded box", Meshes.RoundedBox(new Vector3(2, 1, 3), 0.25f), new Vector3(1f, 0.5f, 1.5f) },
        { "rounded box, radius too big", Meshes.RoundedBox(new Vector3(2, 1, 3), 5f), new Vector3(1f, 0.5f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_shapes_are_centred_with_the_asked_size(string shape, Mesh mesh, Vector3 extents)
    {
        Assert.True(Near(mesh.LocalBounds.Center, Vector3.Zero), shape);
        Assert.True(Near(mesh.LocalBounds.Extents, extents), $"{shape}: {mesh.LocalBounds.Extents}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outward_with_unit_normals(string shape, Mesh mesh, Vector3 extents)
    {
        // Both theories share the Shapes rows, so the extents have to be accepted here even though
        // only the triangles and normals matter.
        _ = extents;
        var v = mesh.Vertices;
        var ix = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0, shape);
        // Three consecutive indices make one triangle, so t / 3 in the failure message is the
        // triangle number.
        for (var t = 0; t < ix.Length; t += 3)
        {
            var a = v[ix[t]];
            var face = Vector3.Cross(v[ix[t + 1]] - a, v[ix[t + 2]] - a);
            // A triangle with two corners at one point has a zero cross product and so no facing
            // to test. The limit is on the squared length, so it skips cross products shorter than
            // 1e-6.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // Convex shapes round the origin: front faces wind clockwise, so their cross product points inward.
            var centroid = (a + v[ix[t + 1]] + v[ix[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) < 0f, $"{shape}: triangle {t / 3} faces inward");
        }

        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void Combined_parts_keep_their_placement_and_orientation()
    {
        var box = Meshes.Box(1f);
        // A negative scale on one axis turns the winding round. Combine has to reverse the corner
        // order of this part, or its faces would point inward.
        var mirrored = MeshPart.At(box, new Vector3(-3, 0, 0), Quaternion.Identity, new Vector3(-1, 1, 1));
        var combined = Meshes.Combine("Pair", MeshPart.At(box, new Vector3(3, 1, 0), Quaternion.Identity, new Vector3(2, 2, 2)), mirrored);

        Assert.Equal(box.VertexCount * 2, combined.VertexCount);
        // The first box, scaled to 2 units at (3, 1, 0), spans x 2 to 4, y 0 to 2 and z -1 to 1.
        // The mirrored one spans x -3.5 to -2.5 and y -0.5 to 0.5. The union of the two gives the
        // minimum and maximum expected here.
        Assert.True(Near(combined.LocalBounds.Min, new Vector3(-3.5f, -0.5f, -1f)), combined.LocalBounds.Min.ToString());
        Assert.True(Near(combined.LocalBounds.Max, new Vector3(4f, 2f, 1f)), combined.LocalBounds.Max.ToString());

        // The mirrored part must still face outward about its own centre.
        var v = combined.Vertices;
        var ix = combined.Indices;
        // Both parts come from the same box and so have equal index counts; the second half
        // belongs to the mirrored part as long as Combine keeps the argument order.
        for (var t = ix.Length / 2; t < ix.Length; t += 3)
        {
            var a = v[ix[t]];
            var face = Vector3.Cross(v[ix[t + 1]] - a, v[ix[t + 2]] - a);
            // The facing test only works about the shape's own centre, so the part's offset is
            // taken off first.
            var centroid = (a + v[ix[t + 1]] + v[ix[t + 2]]) / 3f - new Vector3(-3, 0, 0);
            Assert.True(Vector3.Dot(face, centroid) < 0f);
        }
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        using var host = TestEngines.Empty();
        var obj = host.Engine.Scenes.CreateObject("Box");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box(new Vector3(2, 2, 2));
        obj.Transform.LocalPosition = new Vector3(10, 0, 0);
        obj.Transform.LocalRotation = Mathematics.Rotations.Euler(0, 45, 0);
        obj.Transform.LocalScale = new Vector3(1, 3, 1);

        // Turning a square with half-side 1 by 45 degrees about y widens its axis-aligned
        // half-size to cos 45 + sin 45, about 1.414, on x and z. Height is untouched by the turn
        // and is 1 times the scale of 3.
        var b = renderer.Bounds;
        Assert.True(Near(b.Center, new Vector3(10, 0, 0)));
        Assert.True(Near(b.Extents, new Vector3(MathF.Sqrt(2), 3, MathF.Sqrt(2))), b.Extents.ToString());

        // Bounds has already been read once, so this move shows that a later read follows the
        // transform.
        obj.Transform.LocalPosition = new Vector3(0, 5, 0);
        Assert.True(Near(renderer.Bounds.Center, new Vector3(0, 5, 0)));
    }

    [Fact]
    public void A_clone_placed_elsewhere_has_its_own_bounds()
    {
        using var host = TestEngines.Empty();
        var original = host.Engine.Scenes.CreateObject("Rock");
        original.AddComponent<MeshRenderer>().Mesh = Meshes.Box(1f);
        // Three changes: the clone's transform below reaches the same change count as this one.
        original.Transform.LocalPosition = new Vector3(-4, 0, 0);
        original.Transform.LocalRotation = Quaternion.Identity;
        original.Transform.LocalScale = Vector3.One;
        // Reading the bounds before cloning gives the original a chance to cache its box at (-4,
        // 0, 0), which the clone must not report as its own.
        _ = original.GetComponent<MeshRenderer>()!.Bounds;

        var clone = host.Engine.Scenes.Instantiate(original, new Vector3(6, 1, 0), Quaternion.Identity);

        Assert.True(Near(clone.GetComponent<MeshRenderer>()!.Bounds.Center, new Vector3(6, 1, 0)));
    }

    internal static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-3f) => Vector3.Distance(a, b) <= tolerance;
}
