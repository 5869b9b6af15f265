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
        // Written out in full: this runs for every pair whose bounds meet, several times a step.
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        var a0 = new Vector3(ma.M11, ma.M12, ma.M13);
        var a1 = new Vector3(ma.M21, ma.M22, ma.M23);
        var a2 = new Vector3(ma.M31, ma.M32, ma.M33);
        var b0 = new Vector3(mb.M11, mb.M12, mb.M13);
        var b1 = new Vector3(mb.M21, mb.M22, mb.M23);
        var b2 = new Vector3(mb.M31, mb.M32, mb.M33);
        float ax = a.Half.X, ay = a.Half.Y, az = a.Half.Z;
        float bx = b.Half.X, by = b.Half.Y, bz = b.Half.Z;

        // Rotation of b in a's frame (rIJ: a's axis I against b's axis J), and its absolute value padded against
        // parallel edges.
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        const float epsilon = 1e-6f;
        float e00 = MathF.Abs(r00) + epsilon, e01 = MathF.Abs(r01) + epsilon, e02 = MathF.Abs(r02) + epsilon;
        float e10 = MathF.Abs(r10) + epsilon, e11 = MathF.Abs(r11) + epsilon, e12 = MathF.Abs(r12) + epsilon;
        float e20 = MathF.Abs(r20) + epsilon, e21 = MathF.Abs(r21) + epsilon, e22 = MathF.Abs(r22) + epsilon;

        var d = b.Centre - a.Centre;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);

        // a's face axes.
        if (Apart(t0, ax, (bx * e00) + (by * e01) + (bz * e02)) ||
            Apart(t1, ay, (bx * e10) + (by * e11) + (bz * e12)) ||
            Apart(t2, az, (bx * e20) + (by * e21) + (bz * e22)))
        {
            return false;
        }

        // b's face axes.
        if (Apart((t0 * r00) + (t1 * r10) + (t2 * r20), (ax * e00) + (ay * e10) + (az * e20), bx) ||
            Apart((t0 * r01) + (t1 * r11) + (t2 * r21), (ax * e01) + (ay * e11) + (az * e21), by) ||
            Apart((t0 * r02) + (t1 * r12) + (t2 * r22), (ax * e02) + (ay * e12) + (az * e22), bz))
        {
            return false;
        }

        // Cross products of a's axis I with b's axis J, I outer and J inner.
        return !(
            Apart((t2 * r10) - (t1 * r20), (ay * e20) + (az * e10), (by * e02) + (bz * e01)) ||
            Apart((t2 * r11) - (t1 * r21), (ay * e21) + (az * e11), (bz * e00) + (bx * e02)) ||
            Apart((t2 * r12) - (t1 * r22), (ay * e22) + (az * e12), (bx * e01) + (by * e00)) ||
            Apart((t0 * r20) - (t2 * r00), (az * e00) + (ax * e20), (by * e12) + (bz * e11)) ||
            Apart((t0 * r21) - (t2 * r01), (az * e01) + (ax * e21), (bz * e10) + (bx * e12)) ||
            Apart((t0 * r22) - (t2 * r02), (az * e02) + (ax * e22), (bx * e11) + (by * e10)) ||
            Apart((t1 * r00) - (t0 * r10), (ax * e10) + (ay * e00), (by * e22) + (bz * e21)) ||
            Apart((t1 * r01) - (t0 * r11), (ax * e11) + (ay * e01), (bz * e20) + (bx * e22)) ||
            Apart((t1 * r02) - (t0 * r12), (ax * e12) + (ay * e02), (bx * e21) + (by * e20)));
    }

    /// <summary>Whether the projections of two boxes on an axis, <paramref name="ra"/> and <paramref name="rb"/> from centres <paramref name="distance"/> apart, do not meet.</summary>
    private static bool Apart(float distance, float ra, float rb) => MathF.Abs(distance) > ra + rb;
}
