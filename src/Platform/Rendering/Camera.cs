using System.Numerics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>Extra textures a camera renders besides its colour image.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

/// <summary>
/// A perspective camera looking along its object's +Z. The main camera is the active camera tagged "MainCamera"
/// (or, without one, the first active camera). The front end sets <see cref="PixelWidth"/>/<see cref="PixelHeight"/>
/// to the render size each frame; headless they stay at the 1080x1920 portrait reference.
/// </summary>
public sealed class Camera : DrawnComponent
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 400f;

    public DepthTextureMode DepthTextureMode { get; set; }

    public int PixelWidth { get; set; } = 1080;

    public int PixelHeight { get; set; } = 1920;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>The main camera of the ambient engine, or null when there is none.</summary>
    public static Camera? Main => Engine.HasCurrent ? RenderWorld.Of(Engine.Current)?.MainCamera : null;

    /// <summary>
    /// Where <paramref name="world"/> appears on the screen, in pixels with the origin at the bottom left and y up
    /// (the convention of touch positions); z is the distance in front of the camera along its forward axis
    /// (negative behind it). For drawing with y down use <see cref="WorldToScreenPointYDown"/>.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PixelWidth, PixelHeight);

    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var view = world - Transform.Position;
        var inverse = Quaternion.Inverse(Transform.Rotation);
        var local = Vector3.Transform(view, inverse);
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = height > 0 ? (float)width / height : 1f;
        var z = local.Z;
        var depth = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var ndcX = local.X / (depth * tan * aspect);
        var ndcY = local.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, z);
    }

    /// <summary>As <see cref="WorldToScreenPoint(Vector3, int, int)"/> but with the origin at the top left and y down.</summary>
    public Vector3 WorldToScreenPointYDown(Vector3 world, int width, int height)
    {
        var p = WorldToScreenPoint(world, width, height);
        return new Vector3(p.X, height - p.Y, p.Z);
    }

    /// <summary>True when a world box is at least partly inside the view volume.</summary>
    public bool CanSee(in Bounds bounds)
    {
        var frustum = ViewFrustum.For(this);
        return frustum.Intersects(bounds);
    }
}

/// <summary>Five planes (near, left, right, bottom, top; far) of a camera's view, for culling by bounds.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _near, _far, _left, _right, _bottom, _top;

    private ViewFrustum(Vector4 near, Vector4 far, Vector4 left, Vector4 right, Vector4 bottom, Vector4 top)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
    }

    public static ViewFrustum For(Camera camera) => For(
        camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);

    public static ViewFrustum For(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var tanY = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var tanX = tanY * aspect;
        // Inward normals: a point p is inside a plane (n, d) when dot(n, p) + d >= 0.
        static Vector4 Plane(Vector3 n, Vector3 through)
        {
            n = Vector3.Normalize(n);
            return new Vector4(n, -Vector3.Dot(n, through));
        }

        return new ViewFrustum(
            Plane(forward, position + forward * near),
            Plane(-forward, position + forward * far),
            Plane(right + forward * tanX, position),
            Plane(-right + forward * tanX, position),
            Plane(up + forward * tanY, position),
            Plane(-up + forward * tanY, position));
    }

    public bool Intersects(in Bounds b) =>
        Inside(_near, b) && Inside(_far, b) && Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b);

    private static bool Inside(Vector4 plane, in Bounds b)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var radius = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return Vector3.Dot(n, b.Center) + plane.W >= -radius;
    }
}
