using System.Numerics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A body's inertia: its mass spread over its solid boxes by volume (over its triggers if it has no solid box), about its origin.</summary>
internal static class BodyMass
{
    public static JSymmetricMatrix Inertia(PhysicsBody body, List<Collider> colliders)
    {
        var mass = body.Mass;
        var solidVolume = 0f;
        var anyVolume = 0f;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Body != body)
            {
                continue;
            }

            var volume = BoxVolume(collider);
            anyVolume += volume;
            if (!collider.IsTrigger)
            {
                solidVolume += volume;
            }
        }

        var useTriggers = solidVolume <= 0f;
        var total = useTriggers ? anyVolume : solidVolume;
        float xx = 0f, yy = 0f, zz = 0f, xy = 0f, xz = 0f, yz = 0f;
        if (total > 0f)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                var collider = colliders[i];
                if (collider.Body != body || (!useTriggers && collider.IsTrigger))
                {
                    continue;
                }

                collider.GetLocalBox(out var centre, out var size);
                var scale = Vector3.Abs(collider.Transform.LossyScale);
                var s = Vector3.Abs(size * scale);
                var m = mass * BoxVolume(collider) / total;
                collider.PoseInBody(out var relPosition, out var relRotation);
                var d = relPosition + Vector3.Transform(centre * scale, relRotation);
                // The box's own inertia, turned into the body's frame: sum of I_k a_k a_k^T over its axes.
                AddAxis(Vector3.Transform(Vector3.UnitX, relRotation), m / 12f * (s.Y * s.Y + s.Z * s.Z));
                AddAxis(Vector3.Transform(Vector3.UnitY, relRotation), m / 12f * (s.X * s.X + s.Z * s.Z));
                AddAxis(Vector3.Transform(Vector3.UnitZ, relRotation), m / 12f * (s.X * s.X + s.Y * s.Y));

                // Parallel axes: the box's centre is off the body's origin.
                var d2 = d.LengthSquared();
                xx += m * (d2 - d.X * d.X);
                yy += m * (d2 - d.Y * d.Y);
                zz += m * (d2 - d.Z * d.Z);
                xy -= m * d.X * d.Y;
                xz -= m * d.X * d.Z;
                yz -= m * d.Y * d.Z;
            }
        }
        else
        {
            // No box at all: a ball of half a unit's radius.
            xx = yy = zz = 0.1f * mass;
        }

        void AddAxis(Vector3 a, float moment)
        {
            xx += moment * a.X * a.X;
            yy += moment * a.Y * a.Y;
            zz += moment * a.Z * a.Z;
            xy += moment * a.X * a.Y;
            xz += moment * a.X * a.Z;
            yz += moment * a.Y * a.Z;
        }

        var floor = 1e-4f * mass;
        return new JSymmetricMatrix(xx + floor, xy, xz, yy + floor, yz, zz + floor);
    }

    private static float BoxVolume(Collider collider)
    {
        collider.GetLocalBox(out _, out var size);
        var s = Vector3.Abs(size * collider.Transform.LossyScale);
        return MathF.Max(s.X * s.Y * s.Z, 1e-9f);
    }
}
