using Platform.Rendering;

namespace Content.Editor;

/// <summary>
/// The editor's view of the wall, as the play camera frames it: a little above the point it looks at and well back
/// from the wall, with the same field of view, slid to the editor's focus and pulled back or in by its zoom. Turns a
/// point on the screen into the point of the wall's plane (z = 0) under it.
/// </summary>
public sealed class EditorCamera : Component
{
    /// <summary>The play camera's place relative to the point it looks at, at zoom 1.</summary>
    public static readonly Vector3 PlayOffset = new(0f, 1.2f, -9.5f);

    public const float FieldOfView = 60f;

    public Camera? Camera;

    /// <summary>
    /// Where on the screen the focus should appear, as a share of the screen from its centre (x right, y up): the
    /// middle of the part the panels leave free, so the wall stands there rather than behind the inspector.
    /// </summary>
    public Vector2 Centre;

    private EditorSession? Session => EditorSession.Of(SceneObject.Engine);

    protected override void OnFirstFrame() => Place();

    protected override void OnAfterFrame() => Place();

    /// <summary>Puts the camera where the session's focus and zoom say.</summary>
    public void Place()
    {
        if (Session is not { } session)
        {
            return;
        }

        var look = new Vector3(session.Focus, 0f);
        var position = look + PlayOffset * session.Zoom;
        Transform.Rotation = Rotations.LookRotation(look - position, Vector3.UnitY);
        // Slid across the wall (not turned), so the focus lands on the free part's middle and the view stays square on.
        var touches = Engine.Touches;
        var aspect = touches.ScreenHeight > 0f ? touches.ScreenWidth / touches.ScreenHeight : 1f;
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var distance = Vector3.Distance(look, position);
        var right = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        Transform.Position = position - right * (Centre.X * 2f * tan * aspect * distance) - up * (Centre.Y * 2f * tan * distance);
        if (Camera is not null)
        {
            Camera.FieldOfView = FieldOfView;
        }
    }

    /// <summary>How much of the wall's height the view shows at the focus.</summary>
    public float VisibleHeight(float zoom) => 2f * MathF.Abs(PlayOffset.Z) * zoom * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    /// <summary>
    /// The ray from the camera through a screen point (pixels, y up, on a screen of <paramref name="width"/> x
    /// <paramref name="height"/>): its origin and direction in the world.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) Ray(Vector2 screen, float width, float height)
    {
        Place();
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = height > 0f ? width / height : 1f;
        var ndc = new Vector2(screen.X / MathF.Max(1f, width) * 2f - 1f, screen.Y / MathF.Max(1f, height) * 2f - 1f);
        var local = new Vector3(ndc.X * tan * aspect, ndc.Y * tan, 1f);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    /// <summary>The point of the wall's plane under a screen point.</summary>
    public Vector3 OnWall(Vector2 screen, float width, float height)
    {
        var (origin, direction) = Ray(screen, width, height);
        var t = MathF.Abs(direction.Z) < 1e-5f ? 0f : -origin.Z / direction.Z;
        return origin + direction * t;
    }
}
