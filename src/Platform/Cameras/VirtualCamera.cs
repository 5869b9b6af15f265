using System.Numerics;
using Platform.Scenes;

namespace Platform.Cameras;

/// <summary>
/// One camera set-up of the camera rig: it follows a target at an offset and looks at a target, each with damping,
/// and carries a field of view. Among the active set-ups the one with the highest priority drives the main camera
/// (ties go to the one activated last); switching set-ups is activating and deactivating their objects.
/// </summary>
public sealed class VirtualCamera : Component
{
    [NotCloned]
    private CameraRig? _rig;

    [NotCloned]
    internal bool Primed;

    [NotCloned]
    internal long ActivationOrder;

    public int Priority { get; set; } = 10;

    /// <summary>What the set-up follows; null keeps its own position.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Offset from the follow target, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 2, -8);

    /// <summary>Seconds to close most of the gap to the follow goal, per axis (0 = rigid).</summary>
    public Vector3 FollowDamping { get; set; } = new(0.3f, 0.3f, 0.3f);

    /// <summary>What the set-up looks at; null keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to turn most of the way toward the look-at target (0 = at once).</summary>
    public float LookAtDamping { get; set; } = 0.2f;

    /// <summary>Vertical field of view in degrees given to the main camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// Where the look-at point appears on the screen, from −1 (left, bottom) to 1 (right, top); (0, 0) is the
    /// middle. The set-up turns so the point stays there.
    /// </summary>
    public Vector2 LookAtScreenPoint { get; set; }

    /// <summary>Seconds the rig takes to blend to this set-up when it goes live; null takes the rig's own time.</summary>
    public float? BlendIn { get; set; }

    /// <summary>True while this set-up drives the main camera.</summary>
    public bool IsLive => _rig?.Live == this;

    /// <summary>Moves the set-up straight to its goal on the next rig update, without damping.</summary>
    public void SnapNextUpdate() => Primed = false;

    protected internal override void OnActivate()
    {
        _rig = Engine.GetSystem<CameraRig>();
        Primed = false;
        _rig?.Add(this);
    }

    protected internal override void OnDeactivate()
    {
        _rig?.Remove(this);
        _rig = null;
    }

    /// <summary>
    /// Moves this set-up's own transform toward its goals; <paramref name="dt"/> in seconds, <paramref name="aspect"/>
    /// the main camera's width over height.
    /// </summary>
    internal void Step(float dt, float aspect = 1f)
    {
        var t = Transform;
        if (Follow is not null && Follow.SceneObject.IsAlive())
        {
            var goal = Follow.Position + FollowOffset;
            if (!Primed || dt <= 0f)
            {
                if (!Primed)
                {
                    t.Position = goal;
                }
            }
            else
            {
                var p = t.Position;
                t.Position = new Vector3(
                    Damp(p.X, goal.X, FollowDamping.X, dt),
                    Damp(p.Y, goal.Y, FollowDamping.Y, dt),
                    Damp(p.Z, goal.Z, FollowDamping.Z, dt));
            }
        }

        if (LookAt is not null && LookAt.SceneObject.IsAlive())
        {
            var direction = LookAt.Position + LookAtOffset - t.Position;
            if (direction.LengthSquared() > 1e-10f)
            {
                var goal = Mathematics.Rotations.LookRotation(direction, Vector3.UnitY);
                if (LookAtScreenPoint != Vector2.Zero)
                {
                    goal = Quaternion.Normalize(goal * Quaternion.Inverse(ScreenPointTurn(aspect)));
                }

                t.Rotation = !Primed ? goal : Quaternion.Slerp(t.Rotation, goal, DampFactor(LookAtDamping, dt));
            }
        }

        Primed = true;
    }

    // The turn from the view's axis to the ray through LookAtScreenPoint, in the set-up's own frame.
    private Quaternion ScreenPointTurn(float aspect)
    {
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var ray = new Vector3(LookAtScreenPoint.X * tan * aspect, LookAtScreenPoint.Y * tan, 1f);
        return Mathematics.Rotations.LookRotation(ray, Vector3.UnitY);
    }

    /// <summary>The share of the gap closed in <paramref name="dt"/> with a time constant of <paramref name="damping"/> seconds.</summary>
    public static float DampFactor(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);

    private static float Damp(float from, float to, float damping, float dt) => from + (to - from) * DampFactor(damping, dt);
}
