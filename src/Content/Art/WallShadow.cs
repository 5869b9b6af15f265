using Content.Characters;
using Content.Wall;
using Platform.Rendering;

namespace Content.Art;

/// <summary>
/// Keeps a blob shadow on a surface behind its character's hips. On the wall it slides along with the body (a ragdoll
/// falling, a person swinging on the rope), keeping the wall's depth and the turn it was placed with, and fades as
/// the hips move away from the wall. Above the top of the wall there is no rock behind the character: the shadow
/// lies on the finish's top under the hips instead and fades as they rise (a climber jumping for the helicopter),
/// and over open air it is gone. A character standing at the foot of the wall casts it on the ground under its
/// feet, a small contact shadow, rather than on the rock behind it. It goes with its character when that is destroyed.
/// </summary>
public sealed class WallShadow : Component
{
    /// <summary>Beyond this distance of the hips from the wall's plane there is no shadow to cast.</summary>
    public float maxDistanceFromWall = 2.5f;

    /// <summary>Up to this distance from the wall the shadow is at its full strength.</summary>
    public float fullNearWall = 1f;

    /// <summary>Hips up to this high above the finish's top cast a full shadow on it; none beyond <see cref="maxHeightAboveGround"/>.</summary>
    public float fullAboveGround = 1.3f;

    public float maxHeightAboveGround = 4.5f;

    // Depth of a shadow on the ground against its height on the wall: a figure's shadow there is a short oval.
    private static readonly Vector3 GroundDisc = new(1f, 1f, 0.5f);

    // A small contact shadow under feet on the ground at the foot of the wall, reaching back from the heels.
    private static readonly Vector3 FootDisc = new(0.75f, 1f, 0.3f);

    private const float FootShadowBack = 0.7f;

    // The hips are looked up once they exist: a person's body model is made at its first frame.
    [NotCloned]
    private Transform? _hips;

    [NotCloned]
    private SceneObject? _disc;

    [NotCloned]
    private Material? _material;

    [NotCloned]
    private Finish? _finish;

    [NotCloned]
    private FootGround? _foot;

    [NotCloned]
    private Followed? _followed;

    private int _lookForFinishIn;
    private float _alpha;
    private Vector2 _offset;
    private float _wallZ;
    private Quaternion _rotation;

    protected override void OnAfterFrame()
    {
        if (_hips is null || _hips.SceneObject.IsDestroyed)
        {
            if (!FindHips())
            {
                return;
            }
        }

        var top = WallTop();
        // Nothing it follows has moved (a person waiting out of view): it would land where it is.
        var followed = new Followed(_hips!.Version, _finish, _finish?.finishGround?.Transform.Version ?? 0, _foot, _foot?.Transform.Version ?? 0);
        if (followed == _followed)
        {
            return;
        }

        _followed = followed;
        var hips = _hips.Position;
        float strength;
        if (_foot is { IsDestroyed: false } foot && hips.Y - foot.TopY < fullAboveGround)
        {
            // Standing at the foot: the rock behind is too far from the feet to catch a shadow that reads as theirs.
            // It falls back from the heels toward the wall, as the sun in front casts it on the rock in the climb.
            Transform.SetPositionAndRotation(new Vector3(hips.X + _offset.X * 0.5f, foot.TopY + 0.02f, hips.Z + FootShadowBack), Quaternion.Identity);
            Show(1f, FootDisc);
            return;
        }

        if (hips.Y + _offset.Y < top)
        {
            Transform.SetPositionAndRotation(new Vector3(hips.X + _offset.X, hips.Y + _offset.Y, _wallZ), _rotation);
            strength = Fade(MathF.Abs(hips.Z - _wallZ), fullNearWall, maxDistanceFromWall);
            Show(strength, Vector3.One);
            return;
        }

        // Over the top: on the ground under the hips, kept on the top's surface, or nothing over open air.
        var onTop = hips.Z > FinishModels.LipZ - 0.3f && hips.Z < FinishModels.PlateauBack;
        var z = MathF.Max(hips.Z, FinishModels.LipZ + 0.5f);
        Transform.SetPositionAndRotation(new Vector3(hips.X + _offset.X, top + 0.02f, z), Quaternion.Identity);
        strength = onTop ? Fade(hips.Y - top, fullAboveGround, maxHeightAboveGround) : 0f;
        Show(strength, GroundDisc);
    }

    // What the shadow's place and strength come from, as of its last update.
    private readonly record struct Followed(int Hips, Finish? Finish, int FinishGround, FootGround? Foot, int FootAt);

    private static float Fade(float distance, float full, float none) =>
        distance <= full ? 1f : distance >= none ? 0f : 1f - ((distance - full) / (none - full));

    // Shrunk away rather than switched off: switching a renderer's object off and on is costly in play.
    private void Show(float strength, Vector3 shape)
    {
        if (_disc is null)
        {
            return;
        }

        var scale = strength > 0f ? shape : Vector3.Zero;
        if (_disc.Transform.LocalScale != scale)
        {
            _disc.Transform.LocalScale = scale;
        }

        if (_material is not null && strength > 0f && MathF.Abs(_material.Alpha - (_alpha * strength)) > 0.004f)
        {
            _material.Alpha = _alpha * strength;
        }
    }

    // The top of the wall is the finish's ground; a level without one (or none loaded yet) has rock all the way up.
    private float WallTop()
    {
        if (_finish is null || _finish.IsDestroyed)
        {
            _finish = null;
            if (--_lookForFinishIn > 0)
            {
                return float.PositiveInfinity;
            }

            // The level loads after the base scene's climber: look again now and then, not every frame.
            _lookForFinishIn = 30;
            // From the engine's sets of active components: every person carries a shadow, and a search of the
            // whole scene for each of them, at every level load, grew with the square of the level.
            var finishes = World.Scenes.Active<Finish>();
            var feet = World.Scenes.Active<FootGround>();
            _finish = finishes.Count > 0 ? finishes[0] : null;
            _foot = feet.Count > 0 ? feet[0] : null;
        }

        return _finish?.finishGround?.Transform.Position.Y ?? float.PositiveInfinity;
    }

    private bool FindHips()
    {
        _hips = Transform.Parent?.FindDeep(HumanoidBones.Pelvis);
        _followed = null;
        if (_hips is null)
        {
            return false;
        }

        // Where the shadow was placed relative to the hips is where it stays.
        var placed = Transform.Position;
        var hips = _hips.Position;
        _offset = new Vector2(placed.X - hips.X, placed.Y - hips.Y);
        _wallZ = placed.Z;
        _rotation = Transform.Rotation;
        _disc = Transform.Find("Disc")?.SceneObject;
        // Its own copy: the shadow fades its colour, and a cloned character would share the original's.
        _material = _disc?.GetComponent<MeshRenderer>()?.Material;
        _alpha = _material?.Alpha ?? 0f;
        return true;
    }
}
