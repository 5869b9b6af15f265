using System.Numerics;

namespace Platform.Physics;

/// <summary>A box in world space: centre, orientation and half extents. Used for our own trigger overlap tests.</summary>
internal struct OrientedBox
{
    public Vector3 Centre;
    public Quaternion Rotation;
    public Vector3 Half;

    public OrientedBox(Vector3 centre, Quaternion rotation, Vector3 half)
    {
        Centre = centre;
        Rotation = rotation;
        Half = half;
    }

    /// <summary>The smallest full extent: how thin the box is.</summary>
    public readonly float Thinnest => 2f * MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    public readonly float HalfDiagonal => Half.Length();

    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        // World half extent along each axis: |R| times the half extents.
        var ex = MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z;
        var ey = MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z;
        var ez = MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z;
        var e = new Vector3(ex, ey, ez);
        min = Centre - e;
        max = Centre + e;
    }

    public static OrientedBox Lerp(in OrientedBox from, in OrientedBox to, float t) =>
        new(Vector3.Lerp(from.Centre, to.Centre, t), Quaternion.Slerp(from.Rotation, to.Rotation, t), Vector3.Lerp(from.Half, to.Half, t));

    /// <summary>Separating-axis test of two oriented boxes (the three face axes of each and their nine cross products).</summary>
    public static bool Overlaps(in OrientedBox a, in OrientedBox b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> au = stackalloc Vector3[3];
        Span<Vector3> bu = stackalloc Vector3[3];
        au[0] = new Vector3(ma.M11, ma.M12, ma.M13);
        au[1] = new Vector3(ma.M21, ma.M22, ma.M23);
        au[2] = new Vector3(ma.M31, ma.M32, ma.M33);
        bu[0] = new Vector3(mb.M11, mb.M12, mb.M13);
        bu[1] = new Vector3(mb.M21, mb.M22, mb.M23);
        bu[2] = new Vector3(mb.M31, mb.M32, mb.M33);
        Span<float> ae = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> be = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };

        // Rotation of b in a's frame, and its absolute value padded against parallel edges.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float epsilon = 1e-6f;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(au[i], bu[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + epsilon;
            }
        }

        var d = b.Centre - a.Centre;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, au[0]), Vector3.Dot(d, au[1]), Vector3.Dot(d, au[2]) };

        for (var i = 0; i < 3; i++)
        {
            var rb = be[0] * absR[i * 3] + be[1] * absR[i * 3 + 1] + be[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ae[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = ae[0] * absR[j] + ae[1] * absR[3 + j] + ae[2] * absR[6 + j];
            var proj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(proj) > ra + be[j])
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ae[i1] * absR[i2 * 3 + j] + ae[i2] * absR[i1 * 3 + j];
                var rb = be[j1] * absR[i * 3 + j2] + be[j2] * absR[i * 3 + j1];
                var proj = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(proj) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
