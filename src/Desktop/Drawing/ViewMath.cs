using System.Numerics;

namespace Desktop.Drawing;

/// <summary>
/// The view and projection of a camera for OpenGL. Our world is left-handed (camera looks along +Z) while Raylib's
/// is right-handed, so the view mirrors X: world matrices go to the GPU unchanged and the mirror sits in the view.
/// Matrices here follow System.Numerics (row vectors, v * World * View * Projection); Raylib reads the transpose.
/// </summary>
public static class ViewMath
{
    /// <summary>The mirror of X that turns our left-handed world into Raylib's right-handed one.</summary>
    public static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = Mirror(position);
        return MirrorX * Matrix4x4.CreateLookAt(eye, eye + Mirror(forward), Mirror(up));
    }

    /// <summary>An OpenGL perspective (depth −1 to 1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Pixels (origin top left, y down) of a world point through view and projection; z is clip w.</summary>
    public static Vector3 ToPixels(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height, clip.W);
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
