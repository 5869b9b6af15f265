/*
 * Builds meshes from numbers or from other meshes, keeping nothing between calls, so each call
 * returns a new Mesh. A generator fills its own MeshBuilder: it adds vertices with their normals,
 * joins the returned indices into triangles or quads, and calls Build last. Generators needn't
 * care about winding, because Build orients the triangles by their normals; an outward normal on
 * each vertex is what makes a face visible from the right side. The low-poly shapes first make the
 * smooth shape and pass it through Faceted, which rebuilds it with unshared vertices. Combine
 * bakes placed parts into one mesh. Both read only vertices, normals and indices, so blend shapes
 * of their sources are not carried over.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Generated meshes: boxes, spheres, capsules, cylinders, cones, rounded boxes, faceted low-poly variants, and
/// meshes combined from parts. Every shape is centred on the origin with Y up unless said otherwise.
/// </summary>
public static class Meshes
{
    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because a corner needs a different flat
    /// normal for each of the three faces that meet there.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        AddBoxFace(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        AddBoxFace(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        AddBoxFace(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        AddBoxFace(b, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        AddBoxFace(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        AddBoxFace(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// The unit axes pick out one half extent each by component-wise multiplication. For size (2,
    /// 4, 6), h is (1, 2, 3); the +X face gets c = (1, 0, 0), du = (0, 2, 0) and dv = (0, 0, 3), so
    /// its corners are (1, ±2, ±3). Opposite faces use the same u and v and so come out wound
    /// alike; Build turns the one that is wrong.
    /// </summary>
    private static void AddBoxFace(MeshBuilder b, Vector3 normal, Vector3 u, Vector3 v, Vector3 h)
    {
        var c = normal * h;
        var du = u * h;
        var dv = v * h;
        var i0 = b.Add(c - du - dv, normal);
        var i1 = b.Add(c + du - dv, normal);
        var i2 = b.Add(c + du + dv, normal);
        var i3 = b.Add(c - du + dv, normal);
        b.Quad(i0, i1, i2, i3);
    }

    /// <summary>A smooth sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 12, string name = "Sphere")
    {
        var b = new MeshBuilder();
        AddSphereBand(b, radius, segments, rings, 0, rings, Vector3.Zero, Vector3.Zero);
        return b.Build(name);
    }

    /// <summary>A faceted sphere with few faces: the stylised low-poly look.</summary>
    public static Mesh LowPolySphere(float radius = 0.5f, int segments = 7, int rings = 5, string name = "LowPolySphere") =>
        Faceted(Sphere(radius, segments, rings), name);

    // Rings from ringFrom to ringTo of a sphere; the upper half is shifted by upShift and the lower by downShift (capsules).
    private static void AddSphereBand(MeshBuilder b, float radius, int segments, int rings, int ringFrom, int ringTo, Vector3 upShift, Vector3 downShift)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var start = b.Count;
        for (var r = ringFrom; r <= ringTo; r++)
        {
            var polar = MathF.PI * r / rings;
            var y = MathF.Cos(polar);
            var ringRadius = MathF.Sin(polar);
            // The loop includes s == segments, so the first and last vertex of a ring share a
            // place apart from rounding. The quads below can then use s + 1 without wrapping
            // round.
            for (var s = 0; s <= segments; s++)
            {
                var azimuth = 2f * MathF.PI * s / segments;
                var n = new Vector3(ringRadius * MathF.Cos(azimuth), y, ringRadius * MathF.Sin(azimuth));
                var shift = r * 2 <= rings ? upShift : downShift;
                b.Add(n * radius + shift, n);
            }
        }

        // A row is one longer than the segment count because of that repeated vertex. Rows are
        // counted from the first one added here, not from the pole, hence r starts at 0 whatever
        // ringFrom is.
        var row = segments + 1;
        for (var r = 0; r < ringTo - ringFrom; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * row + s;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        }
    }

    /// <summary>A capsule along Y: total <paramref name="height"/> including both round ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 12, string name = "Capsule")
    {
        // An odd count is raised to the next even one (11 becomes 12), since only an even count
        // has a ring exactly on the equator, where r * 2 == rings, and that ring must be doubled
        // to make the straight part.
        rings = Math.Max(2, rings + (rings & 1));
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. A height below
        // twice the radius gives 0, so the result is a full sphere that is taller than asked.
        var half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        // Two hemispheres joined by the band between the equator rings (the cylinder part).
        var start = b.Count;
        segments = Math.Max(3, segments);
        var row = segments + 1;
        var ringsTotal = rings + 1; // the equator appears twice, once per half
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            var y = MathF.Cos(polar);
            var ringRadius = MathF.Sin(polar);
            var copies = r * 2 == rings ? 2 : 1;
            for (var c = 0; c < copies; c++)
            {
                // The upper half and the first equator copy move up, the second copy and the lower
                // half move down. The normal is left unshifted, so both equator copies point
                // straight out and the side shades as a cylinder.
                var shift = r * 2 < rings || (r * 2 == rings && c == 0) ? half : -half;
                for (var s = 0; s <= segments; s++)
                {
                    var azimuth = 2f * MathF.PI * s / segments;
                    var n = new Vector3(ringRadius * MathF.Cos(azimuth), y, ringRadius * MathF.Sin(azimuth));
                    b.Add(n * radius + new Vector3(0, shift, 0), n);
                }
            }
        }

        // With the equator doubled there are rings + 2 rows of vertices, and so rings + 1 bands
        // between them; the middle band is the straight side.
        for (var r = 0; r < ringsTotal; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * row + s;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        }

        return b.Build(name);
    }

    /// <summary>A cylinder along Y with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cylinder") =>
        Frustum(radius, radius, height, segments, name);

    /// <summary>A cone along Y: base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cone") =>
        Frustum(radius, 0f, height, segments, name);

    /// <summary>A faceted cylinder with few sides.</summary>
    public static Mesh LowPolyCylinder(float radius = 0.5f, float height = 1f, int segments = 6, string name = "LowPolyCylinder") =>
        Faceted(Cylinder(radius, height, segments), name);

    /// <summary>
    /// Six segments give 12 triangles: six sides and six in the base. The second triangle of each
    /// side quad has two corners at the tip, and Faceted drops it.
    /// </summary>
    public static Mesh LowPolyCone(float radius = 0.5f, float height = 1f, int segments = 6, string name = "LowPolyCone") =>
        Faceted(Cone(radius, height, segments), name);

    /// <summary>A cut cone along Y from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 16, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var h = height * 0.5f;
        // How far the side normal tilts up for each unit outward. A cone of radius 0.5 and height
        // 1 has slope 0.5, so its normal runs along (1, 0.5), at right angles to the side's (-0.5,
        // 1). The lower limit on height avoids dividing by zero.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var side = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Add(dir * bottomRadius + new Vector3(0, -h, 0), n);
            b.Add(dir * topRadius + new Vector3(0, h, 0), n);
        }

        for (var s = 0; s < segments; s++)
        {
            // Bottom and top vertices alternate, so i and i + 1 are one column and i + 2 and i + 3
            // the next. The quad's order walks round the outline rather than crossing it.
            var i = side + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1);
        }

        AddCap(b, bottomRadius, -h, -Vector3.UnitY, segments);
        // A cone ends in a point, so a top cap would be only empty triangles.
        if (topRadius > 0f)
        {
            AddCap(b, topRadius, h, Vector3.UnitY, segments);
        }

        return b.Build(name);
    }

    /// <summary>
    /// The rim is added again instead of reusing the side's vertices, because the cap needs the
    /// flat normal. The segment count must already be at least 3, which Frustum sees to.
    /// </summary>
    private static void AddCap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        var centre = b.Add(new Vector3(0, y, 0), normal);
        var first = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal);
        }

        for (var s = 0; s < segments; s++)
        {
            b.Triangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, string name = "RoundedBox")
    {
        var h = size * 0.5f;
        // The radius may not pass half the shortest side; beyond that inner would turn negative
        // and the clamp in AddRoundedFace would have its limits reversed.
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z))));
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        AddRoundedFace(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h, inner, radius, segments);
        AddRoundedFace(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h, inner, radius, segments);
        AddRoundedFace(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h, inner, radius, segments);
        AddRoundedFace(b, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h, inner, radius, segments);
        AddRoundedFace(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, inner, radius, segments);
        AddRoundedFace(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, inner, radius, segments);
        return b.Build(name);
    }

    // One face as a grid whose outer columns sweep the rounded edge in equal angles.
    private static void AddRoundedFace(MeshBuilder b, Vector3 normal, Vector3 u, Vector3 v, Vector3 h, Vector3 inner, float radius, int segments)
    {
        Span<float> us = stackalloc float[2 * (segments + 1)];
        Span<float> vs = stackalloc float[2 * (segments + 1)];
        var innerU = Vector3.Dot(inner, Vector3.Abs(u));
        var innerV = Vector3.Dot(inner, Vector3.Abs(v));
        FillEdgeCoordinates(us, innerU, radius, segments);
        FillEdgeCoordinates(vs, innerV, radius, segments);
        var faceOffset = Vector3.Dot(h, Vector3.Abs(normal));
        var start = b.Count;
        for (var j = 0; j < vs.Length; j++)
        {
            for (var i = 0; i < us.Length; i++)
            {
                // The grid point starts on the flat face plane, then c is the nearest point of the
                // inner box. Pushing out from c by the radius leaves the middle flat and bends the
                // border. At the outermost column the offset is equally long along the normal and
                // along u, giving 45 degrees, so the neighbouring face arrives at the same
                // position and normal and no seam shows.
                var q = normal * faceOffset + u * us[i] + v * vs[j];
                var c = Vector3.Clamp(q, -inner, inner);
                var d = q - c;
                // With radius 0 the inner box is the whole box and d vanishes; the face normal
                // stands in, as a zero vector can't be normalised.
                var n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : normal;
                b.Add(c + n * radius, n);
            }
        }

        var row = us.Length;
        for (var j = 0; j < vs.Length - 1; j++)
        {
            for (var i = 0; i < row - 1; i++)
            {
                var a = start + j * row + i;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        }
    }

    /// <summary>
    /// Fills both ends in ascending order; the gap between index segments and segments + 1 is the
    /// flat middle. The tangent spaces the columns so that they sweep equal angles once projected.
    /// With inner 0.4, radius 0.1 and 3 segments the values are about -0.5, -0.458, -0.427, -0.4,
    /// 0.4, 0.427, 0.458, 0.5.
    /// </summary>
    private static void FillEdgeCoordinates(Span<float> values, float inner, float radius, int segments)
    {
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.PI / 4f * (segments - i) / segments;
            values[i] = -inner - radius * MathF.Tan(angle);
            values[segments + 1 + i] = inner + radius * MathF.Tan(MathF.PI / 4f * i / segments);
        }
    }

    /// <summary>The same triangles with one normal per face: the faceted low-poly look.</summary>
    public static Mesh Faceted(Mesh source, string? name = null)
    {
        var b = new MeshBuilder();
        var idx = source.Indices;
        var vs = source.Vertices;
        var ns = source.Normals;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = vs[idx[t]];
            var bb = vs[idx[t + 1]];
            var c = vs[idx[t + 2]];
            // The length of this cross product is twice the triangle's area, so the limit below
            // drops areas under about 5e-8. It is absolute and does not scale with the mesh.
            var face = Vector3.Cross(bb - a, c - a);
            if (face.LengthSquared() < 1e-14f)
            {
                continue; // pole triangles of a sphere collapse; drop them
            }

            face = Vector3.Normalize(face);
            // Winding alone would give an inward normal for meshes from Build, so the source's own
            // normals decide which side is out.
            var smooth = ns[idx[t]] + ns[idx[t + 1]] + ns[idx[t + 2]];
            if (Vector3.Dot(face, smooth) < 0f)
            {
                face = -face;
            }

            var i0 = b.Add(a, face);
            var i1 = b.Add(bb, face);
            var i2 = b.Add(c, face);
            b.Triangle(i0, i1, i2);
        }

        return b.Build(name ?? source.Name);
    }

    /// <summary>One mesh from several, each placed by its part's transform (scales, rotations and mirrors allowed).</summary>
    public static Mesh Combine(string name, ReadOnlySpan<MeshPart> parts)
    {
        var b = new MeshBuilder();
        foreach (var part in parts)
        {
            var m = part.Transform;
            Matrix4x4.Invert(m, out var inverse);
            // Normals need the inverse transpose to stay perpendicular under uneven scale. Without
            // an inverse the matrix holds NaN, the length test below is then false, and the
            // normals become straight up.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var offset = b.Count;
            var mesh = part.Mesh;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                b.Add(Vector3.Transform(mesh.Vertices[i], m), n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            }

            var ix = mesh.Indices;
            for (var t = 0; t < ix.Length; t += 3)
            {
                // The part's order is kept even for a mirror, which reverses the winding; Build
                // sets it right from the transformed normals.
                b.Triangle(offset + ix[t], offset + ix[t + 1], offset + ix[t + 2]);
            }
        }

        return b.Build(name);
    }

    /// <summary>
    /// AsSpan matters here: passing the array itself would pick this same overload and recurse
    /// without end.
    /// </summary>
    public static Mesh Combine(string name, params MeshPart[] parts) => Combine(name, parts.AsSpan());
}

/// <summary>Collects vertices and triangles; <see cref="Build"/> turns every triangle to face along its normals.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();

    public int Count => _vertices.Count;

    /// <summary>
    /// Adding position and normal together keeps the two lists equally long, which the Mesh
    /// constructor demands. The returned index stays valid, as nothing is removed or reordered.
    /// </summary>
    public int Add(Vector3 position, Vector3 normal)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        return _vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// The corners must go round the outline; the split runs from a to c. Where two neighbouring
    /// corners coincide, one of the triangles is empty, as at sphere poles.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name)
    {
        var vertices = _vertices.ToArray();
        var normals = _normals.ToArray();
        var indices = _indices.ToArray();
        // Take (0,0,0), (1,0,0), (0,1,0) with normals along +Z: the cross product is +Z, the dot
        // product is 3, so the last two indices swap. An empty triangle gives 0 and stays as it
        // is. The swap touches only the copied array, not the builder's list.
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var face = Vector3.Cross(vertices[indices[t + 1]] - a, vertices[indices[t + 2]] - a);
            var along = normals[indices[t]] + normals[indices[t + 1]] + normals[indices[t + 2]];
            // Front faces wind clockwise in this left-handed world, so their cross product points inward.
            if (Vector3.Dot(face, along) > 0f)
            {
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            }
        }

        return new Mesh(name, vertices, normals, indices);
    }
}
