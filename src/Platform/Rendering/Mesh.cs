using System.Numerics;

namespace Platform.Rendering;

/// <summary>A named set of vertex offsets that a skinned renderer adds in proportion to its weight (0 to 100).</summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    public Vector3[] DeltaVertices { get; }

    public Vector3[]? DeltaNormals { get; }
}

/// <summary>
/// Triangles with per-vertex normals. Triangles wind clockwise seen from their front, as usual in this left-handed
/// world; the generators in <see cref="Meshes"/> take care of it. Meshes are built once and shared by renderers;
/// the front end keeps one GPU copy per mesh object. After changing the arrays call <see cref="MarkChanged"/> so
/// that copy is refreshed.
/// </summary>
public sealed class Mesh
{
    private readonly List<BlendShape> _blendShapes = new();

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in triangles.", nameof(indices));
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped by <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Box around the vertices in the mesh's own space.</summary>
    public Bounds LocalBounds { get; private set; }

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public int BlendShapeCount => _blendShapes.Count;

    public void AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != Vertices.Length || (deltaNormals is not null && deltaNormals.Length != Vertices.Length))
        {
            throw new ArgumentException("A blend shape has one offset per vertex.", nameof(deltaVertices));
        }

        _blendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals));
    }

    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Call after editing the vertex arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            LocalBounds = default;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        LocalBounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A deep copy (arrays and blend shapes): a mesh of its own that the front end uploads apart.</summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name, (Vector3[])Vertices.Clone(), (Vector3[])Normals.Clone(), (int[])Indices.Clone());
        foreach (var shape in _blendShapes)
        {
            copy._blendShapes.Add(shape);
        }

        return copy;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices)";
}

/// <summary>One part of a combined mesh: a mesh placed by a transform.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform)
{
    public static MeshPart At(Mesh mesh, Vector3 position) => new(mesh, Matrix4x4.CreateTranslation(position));

    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
}
