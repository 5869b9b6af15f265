using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// The part of the world a camera shows, for deciding which animators need their bones posed: in front of the
/// camera and between its view's top and bottom planes, widened by a margin. The sides are left open, so the answer
/// depends on the camera's pose and vertical field of view but not on the window's shape: a run recorded in a window
/// and replayed headless poses the same animators.
/// </summary>
public readonly struct AnimationView
{
    private readonly Vector4 _near;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly float _margin;
    private readonly bool _everything;

    private AnimationView(Vector4 near, Vector4 bottom, Vector4 top, float margin)
    {
        _near = near;
        _bottom = bottom;
        _top = top;
        _margin = margin;
        _everything = false;
    }

    private AnimationView(bool everything)
    {
        _near = _bottom = _top = default;
        _margin = 0f;
        _everything = everything;
    }

    /// <summary>A view that shows everything (no camera to judge by).</summary>
    public static AnimationView Everything => new(everything: true);

    /// <summary>What <paramref name="camera"/> shows, each plane pushed out by <paramref name="margin"/> world units; everything without a camera.</summary>
    public static AnimationView Of(Camera? camera, float margin)
    {
        if (camera is null)
        {
            return Everything;
        }

        var t = camera.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);

        // Inward normals: a point p is inside a plane (n, d) when dot(n, p) + d >= 0.
        static Vector4 Plane(Vector3 n, Vector3 through)
        {
            n = Vector3.Normalize(n);
            return new Vector4(n, -Vector3.Dot(n, through));
        }

        return new AnimationView(
            Plane(forward, position + forward * camera.NearClipPlane),
            Plane(up + forward * tan, position),
            Plane(-up + forward * tan, position),
            MathF.Max(0f, margin));
    }

    /// <summary>Whether a point lies within the view and its margin.</summary>
    public bool Shows(Vector3 point) =>
        _everything || (Inside(_near, point) && Inside(_bottom, point) && Inside(_top, point));

    private bool Inside(Vector4 plane, Vector3 point) =>
        (plane.X * point.X) + (plane.Y * point.Y) + (plane.Z * point.Z) + plane.W >= -_margin;
}
