using Content.Characters;

namespace Content.Art;

/// <summary>
/// Keeps a blob shadow on the wall behind its character's hips: when the body moves apart from the character's
/// root (a ragdoll falling, a person swinging on the rope) the shadow slides along the wall with it, keeping the
/// wall's depth and the turn it was placed with. It hides while the hips are away from the wall (carried off by the
/// helicopter) and goes with its character when that is destroyed.
/// </summary>
public sealed class WallShadow : Component
{
    /// <summary>Beyond this distance of the hips from the wall's plane there is no shadow to cast.</summary>
    public float maxDistanceFromWall = 2.5f;

    // The hips are looked up once they exist: a person's body model is made at its first frame.
    [NotCloned]
    private Transform? _hips;

    [NotCloned]
    private SceneObject? _disc;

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

        var hips = _hips!.Position;
        Transform.SetPositionAndRotation(new Vector3(hips.X + _offset.X, hips.Y + _offset.Y, _wallZ), _rotation);
        // Shrunk away rather than switched off: switching a renderer's object off and on is costly in play.
        var near = MathF.Abs(hips.Z - _wallZ) <= maxDistanceFromWall;
        if (_disc is not null && near != (_disc.Transform.LocalScale.X > 0f))
        {
            _disc.Transform.LocalScale = near ? Vector3.One : Vector3.Zero;
        }
    }

    private bool FindHips()
    {
        _hips = Transform.Parent?.FindDeep(HumanoidBones.Pelvis);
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
        return true;
    }
}
