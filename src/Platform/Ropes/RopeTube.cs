using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Ropes;

/// <summary>
/// Draws the rope on its object as a smooth tube: after each frame the rope's smoothed centre line is swept into
/// this object's own mesh, rewritten in place, so drawing it allocates nothing. Needs a <see cref="Rope"/> and a
/// <see cref="MeshRenderer"/> on the same object.
/// </summary>
public sealed class RopeTube : Component
{
    public int Samples = 48;
    public int Sides = 7;
    public float Radius = 0.05f;

    [NotCloned]
    private Vector3[]? _centre;

    [NotCloned]
    private Mesh? _mesh;

    // The cosine and sine of each side's angle round the tube, the same every frame.
    [NotCloned]
    private Vector2[]? _around;

    [NotCloned]
    private Rope? _rope;

    /// <summary>The tube's mesh, owned by this component.</summary>
    public Mesh? Mesh => _mesh;

    protected internal override void OnCreate()
    {
        _rope = GetComponent<Rope>();
        var samples = Math.Max(2, Samples);
        var sides = Math.Max(3, Sides);
        _centre = new Vector3[samples];
        _around = new Vector2[sides];
        for (var j = 0; j < sides; j++)
        {
            var angle = j * MathF.Tau / sides;
            _around[j] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        var vertices = new Vector3[samples * sides];
        var normals = new Vector3[samples * sides];
        var indices = new int[(samples - 1) * sides * 6];
        var k = 0;
        for (var s = 0; s < samples - 1; s++)
        {
            for (var j = 0; j < sides; j++)
            {
                var a = s * sides + j;
                var b = s * sides + (j + 1) % sides;
                var c = a + sides;
                var d = b + sides;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }

        _mesh = new Mesh("RopeTube", vertices, normals, indices);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Mesh = _mesh;
        }
    }

    protected internal override void OnAfterFrame()
    {
        if (_rope is null || _mesh is null || _centre is null || _around is null || !_rope.IsPlaced)
        {
            return;
        }

        _rope.SampleSmooth(_centre);
        var sides = _around.Length;
        var vertices = _mesh.Vertices;
        var normals = _mesh.Normals;
        var transform = Transform;
        // One inverse for the whole tube, not one per point.
        var toLocal = Matrix4x4.Invert(transform.LocalToWorld, out var inverse);
        var origin = transform.Position;
        var reference = Vector3.UnitZ;
        for (var s = 0; s < _centre.Length; s++)
        {
            var previous = _centre[Math.Max(0, s - 1)];
            var next = _centre[Math.Min(_centre.Length - 1, s + 1)];
            var tangent = next - previous;
            tangent = tangent.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(tangent);

            // A frame around the tangent; the reference flips when the rope runs along it.
            var side = Vector3.Cross(tangent, MathF.Abs(Vector3.Dot(tangent, reference)) > 0.95f ? Vector3.UnitX : reference);
            side = Vector3.Normalize(side);
            var up = Vector3.Cross(side, tangent);
            var local = toLocal ? Vector3.Transform(_centre[s], inverse) : _centre[s] - origin;
            for (var j = 0; j < sides; j++)
            {
                var normal = (side * _around[j].X) + (up * _around[j].Y);
                vertices[s * sides + j] = local + (normal * Radius);
                normals[s * sides + j] = normal;
            }
        }

        _mesh.MarkChanged();
    }
}
