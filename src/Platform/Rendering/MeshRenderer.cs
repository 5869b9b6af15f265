using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public class MeshRenderer : DrawnComponent
{
    private Material? _sharedMaterial;

    // A clone shares its original's material until it asks for its own copy.
    [NotCloned]
    private bool _ownsMaterial;

    [NotCloned]
    internal int WorldSlot;

    // The cached world box; a clone starts without one (its transform's versions say nothing about the original's).
    [NotCloned]
    private Mesh? _boundsMesh;

    [NotCloned]
    private int _boundsTransformVersion;

    [NotCloned]
    private int _boundsMeshVersion;

    [NotCloned]
    private Bounds _bounds;

    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (WorldSlot != 0)
            {
                ListedIn?.Restale(this);
            }
        }
    }

    /// <summary>The material as given, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read makes a private copy of the shared one.</summary>
    public Material? Material
    {
        get
        {
            if (_sharedMaterial is not null && !_ownsMaterial)
            {
                _sharedMaterial = new Material(_sharedMaterial);
                _ownsMaterial = true;
            }

            return _sharedMaterial;
        }
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = value is not null;
        }
    }

    /// <summary>The mesh that is drawn: the shared one here, the blended one on a skinned renderer.</summary>
    public virtual Mesh? DrawnMesh => Mesh;

    /// <summary>The world box around the drawn mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null)
            {
                return new Bounds(Transform.Position, default);
            }

            var tv = Transform.Version;
            if (mesh != _boundsMesh || tv != _boundsTransformVersion || mesh.Version != _boundsMeshVersion)
            {
                _bounds = mesh.LocalBounds.Transformed(Transform.LocalToWorld);
                _boundsTransformVersion = tv;
                _boundsMeshVersion = mesh.Version;
                _boundsMesh = mesh;
            }

            return _bounds;
        }
    }
}

/// <summary>
/// A mesh renderer whose mesh has blend shapes: named vertex-offset sets weighted 0 to 100 that change the drawn shape.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private float[] _weights = Array.Empty<float>();

    [NotCloned]
    private Mesh? _blended;

    [NotCloned]
    private bool _blendDirty;

    public override Mesh? DrawnMesh
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null || mesh.BlendShapeCount == 0)
            {
                return mesh;
            }

            if (_blended is null || _blended.VertexCount != mesh.VertexCount)
            {
                _blended = mesh.Copy(mesh.Name + " (blended)");
                _blendDirty = true;
            }

            if (_blendDirty)
            {
                Blend(mesh, _blended);
                _blendDirty = false;
            }

            return _blended;
        }
    }

    public int BlendShapeCount => Mesh?.BlendShapeCount ?? 0;

    public float GetBlendShapeWeight(int index)
    {
        EnsureWeights();
        return (uint)index < (uint)_weights.Length ? _weights[index] : 0f;
    }

    /// <summary>Sets a weight (0 to 100, clamped). An index outside the mesh's blend shapes does nothing.</summary>
    public const float MaxBlendShapeWeight = 200f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        EnsureWeights();
        if ((uint)index >= (uint)_weights.Length)
        {
            return;
        }

        // Past 100 a shape is extrapolated: the climber drives its heavy shape up to 180.
        weight = Math.Clamp(weight, 0f, MaxBlendShapeWeight);
        if (_weights[index] != weight)
        {
            _weights[index] = weight;
            _blendDirty = true;
        }
    }

    private void EnsureWeights()
    {
        var count = BlendShapeCount;
        if (_weights.Length != count)
        {
            Array.Resize(ref _weights, count);
            _blendDirty = true;
        }
    }

    private void Blend(Mesh source, Mesh target)
    {
        EnsureWeights();
        var vs = target.Vertices;
        var ns = target.Normals;
        Array.Copy(source.Vertices, vs, vs.Length);
        Array.Copy(source.Normals, ns, ns.Length);
        var anyNormals = false;
        for (var s = 0; s < _weights.Length; s++)
        {
            var w = _weights[s] / 100f;
            if (w == 0f)
            {
                continue;
            }

            var shape = source.BlendShapes[s];
            var dv = shape.DeltaVertices;
            for (var i = 0; i < vs.Length; i++)
            {
                vs[i] += dv[i] * w;
            }

            if (shape.DeltaNormals is { } dn)
            {
                anyNormals = true;
                for (var i = 0; i < ns.Length; i++)
                {
                    ns[i] += dn[i] * w;
                }
            }
        }

        if (anyNormals)
        {
            for (var i = 0; i < ns.Length; i++)
            {
                ns[i] = System.Numerics.Vector3.Normalize(ns[i]);
            }
        }

        target.MarkChanged();
    }
}
