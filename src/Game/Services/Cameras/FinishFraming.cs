using Platform.Cameras;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// The view of the climber's departure. When the helicopter takes the climber (the climber is given a parent), the
/// set-up takes over where the camera is: it keeps its place across the wall, rises with the helicopter and turns
/// about the vertical to keep the climber, with the helicopter above it, at one spot of the screen while they fly off.
/// That spot is a part of the finish screen that none of its captions or controls cover, placed on the screen's own
/// portrait column, so the world stays out from behind the screen's text and the finish coins, which start at the
/// climber, fly clear of the skin bar. The camera never tilts past a slight upward look, so the showcase's figure,
/// which stands upright in the world in front of the camera, faces the player square.
/// </summary>
public sealed class FinishFraming : Component
{
    /// <summary>The climber's root.</summary>
    public Transform? climber;

    /// <summary>The set-up it moves; found on the same object when not set. Switched off until the departure.</summary>
    public VirtualCamera? virtualCamera;

    /// <summary>
    /// Where the middle between the climber's hands and the helicopter shows, as shares of the finish screen's column
    /// from its bottom left: right of the middle, halfway between the subtitle and the skin bar's caption.
    /// </summary>
    public Vector2 screenPoint = new(0.78f, 0.52f);

    /// <summary>The climber's hands, from its root.</summary>
    public Vector3 handsOffset = new(0f, 1.6f, 0f);

    /// <summary>The least distance kept behind the climber, across the wall, so the pair fits between the captions.</summary>
    public float distance = 16f;

    /// <summary>Degrees the view looks up: a little, so the summit drops out of view below the screen's captions.</summary>
    public float pitch = 4f;

    /// <summary>
    /// Seconds to close most of the gap to the climber's spot. Kept short: the helicopter climbs fast, and a slow
    /// follow would let it drift up behind the captions; the rig's blend already smooths the take-over.
    /// </summary>
    public float damping = 0.05f;

    public bool isFraming;

    [NotCloned]
    private float _height;

    [NotCloned]
    private float _yaw;

    protected override void OnCreate()
    {
        virtualCamera ??= GetComponent<VirtualCamera>();
        if (virtualCamera is not null)
        {
            virtualCamera.Enabled = false;
        }
    }

    protected override void OnAfterFrame()
    {
        if (virtualCamera is null || climber is null || !climber.SceneObject.IsAlive() || (!isFraming && climber.Parent is null))
        {
            return;
        }

        var t = virtualCamera.Transform;
        var main = Camera.Main;
        if (!isFraming)
        {
            isFraming = true;
            virtualCamera.Follow = null;
            virtualCamera.LookAt = null;
            var start = main?.Transform.Position ?? t.Position;
            t.Position = new Vector3(start.X, start.Y, MathF.Min(start.Z, climber.Position.Z - distance));
            virtualCamera.FieldOfView = main?.FieldOfView ?? virtualCamera.FieldOfView;
            Goal(t.Position, out _height, out _yaw);
            virtualCamera.Enabled = true;
        }
        else
        {
            Goal(t.Position, out var height, out var yaw);
            var k = VirtualCamera.DampFactor(damping, GameTime.Delta);
            _height += (height - _height) * k;
            _yaw += (yaw - _yaw) * k;
        }

        t.Position = new Vector3(t.Position.X, _height, t.Position.Z);
        t.Rotation = Rotations.Euler(-pitch, _yaw, 0f);
    }

    // The height and the turn (degrees about the vertical) from which, at this place across the wall, the climber
    // shows at the screen point.
    private void Goal(Vector3 from, out float height, out float yaw)
    {
        var hands = climber!.Position + handsOffset;
        var target = climber.Parent is { } carrier ? (hands + carrier.Position) * 0.5f : hands;
        var ndc = ScreenPoint();
        var tan = MathF.Tan(virtualCamera!.FieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = Camera.Main?.Aspect ?? 1f;
        // The ray through the screen point, in a view turned only by the pitch.
        var ray = Vector3.Transform(new Vector3(ndc.X * tan * aspect, ndc.Y * tan, 1f), Rotations.Euler(-pitch, 0f, 0f));
        var across = new Vector2(target.X - from.X, target.Z - from.Z);
        var reach = MathF.Max(across.Length(), 0.5f);
        var rayAcross = MathF.Sqrt(ray.X * ray.X + ray.Z * ray.Z);
        height = target.Y - reach * ray.Y / rayAcross;
        yaw = (MathF.Atan2(across.X, across.Y) - MathF.Atan2(ray.X, ray.Z)) * 180f / MathF.PI;
    }

    /// <summary><see cref="screenPoint"/> on the current window, from −1 to 1 across it.</summary>
    public Vector2 ScreenPoint()
    {
        var main = Camera.Main;
        var width = main?.PixelWidth ?? 1080;
        var height = main?.PixelHeight ?? 1920;
        var area = Canvas.ComputeArea(width, height, Canvas.DefaultReferenceResolution, out _);
        if (area.Width <= 0f || area.Height <= 0f)
        {
            return Vector2.Zero;
        }

        var x = area.X + screenPoint.X * area.Width;
        var y = area.Y + screenPoint.Y * area.Height;
        return new Vector2(x / width * 2f - 1f, y / height * 2f - 1f);
    }
}
