using Platform.Physics;

/// <summary>
/// Hangs a person's body from the rope by one part — the pelvis, a hand or a foot — while the rest swings under
/// physics until it hangs (then it is held as it hangs, and swings again only if the person falls), and puts the
/// body back to its animated state when the person is saved.
/// </summary>
public class VictimRagdollController : Component
{
    public enum VicRagdollPose
    {
        Pelvis = 0,
        LHand = 1,
        RHand = 2,
        LFoot = 3,
        RFoot = 4,
    }

    public PhysicsBody? pelvis;
    public PhysicsBody? spine1;
    public PhysicsBody? lUpperArm;
    public PhysicsBody? lForearm;
    public PhysicsBody? rUpperArm;
    public PhysicsBody? rForearm;
    public PhysicsBody? lThigh;
    public PhysicsBody? lCalf;
    public PhysicsBody? rThigh;
    public PhysicsBody? rCalf;

    /// <summary>How long a person caught on the rope swings freely before its limbs are held as they hang.</summary>
    public float swingSeconds = 1.5f;

    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    // Bound to this component: a copy must make its own.
    [NotCloned]
    private Action? _holdAsTheyHang;
    private Routine _swinging;

    /// <summary>Finds the bones, and sizes the lists the ragdoll switch walks while the level loads, not at the catch.</summary>
    public void InitializeBones()
    {
        Visit(SceneObject);
        _holdAsTheyHang = HoldAsTheyHang;
        SceneObject.GetComponentsInChildren(_bodies, includeInactive: true);
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        _bodies.Clear();
        _colliders.Clear();
    }

    public SceneObject GetAnchorByPose(VicRagdollPose vicRagdollPose) => vicRagdollPose switch
    {
        VicRagdollPose.Pelvis => Bone(pelvis),
        VicRagdollPose.LHand => Bone(lForearm),
        VicRagdollPose.RHand => Bone(rForearm),
        VicRagdollPose.LFoot => Bone(lCalf),
        VicRagdollPose.RFoot => Bone(rCalf),
        _ => throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} doesn't handled", vicRagdollPose)),
    };

    public void SetPose(VicRagdollPose vicRagdollPose)
    {
        EnableFullRagdoll(true);
        var root = Transform;
        switch (vicRagdollPose)
        {
            case VicRagdollPose.Pelvis:
                root.LocalPosition = new Vector3(0f, -1f, 0f);
                Hold(pelvis);
                break;
            case VicRagdollPose.LHand:
                root.LocalPosition = new Vector3(0.191f, -2.144f, -0.05f);
                Hold(pelvis, spine1, lUpperArm, lForearm);
                Turn(lUpperArm, 293.23538f, 55.57814f, 22.722586f);
                Turn(lForearm, 353.61572f, 15.482979f, 9.366923f);
                break;
            case VicRagdollPose.RHand:
                root.LocalPosition = new Vector3(-0.191f, -2.144f, -0.05f);
                Hold(pelvis, spine1, rUpperArm, rForearm);
                Turn(rUpperArm, 56.68047f, 293.98438f, 5.3862824f);
                Turn(rForearm, 3.6878872f, 347.49948f, 16.17734f);
                break;
            case VicRagdollPose.LFoot:
                root.LocalRotation = Rotations.Euler(0f, 180f, 180f);
                Hold(pelvis, lThigh, lCalf);
                break;
            case VicRagdollPose.RFoot:
                root.LocalRotation = Rotations.Euler(0f, 180f, 180f);
                Hold(pelvis, rThigh, rCalf);
                break;
        }

        _swinging = RunAfter(swingSeconds, _holdAsTheyHang ??= HoldAsTheyHang);
    }

    // By now the limbs have fallen into their hang. From here on they move with the rope as they are, so the
    // simulation has nothing left to do for this person until it falls (a full ragdoll again) or is saved.
    private void HoldAsTheyHang()
    {
        _swinging = Routine.None;
        EnableFullRagdoll(false);
    }

    public void ResetPose()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        EnableFullRagdoll(false);
    }

    /// <summary>
    /// True frees every body of the model, at rest, and turns its colliders on; false holds them all and turns
    /// colliders off.
    /// </summary>
    public void EnableFullRagdoll(bool enable)
    {
        StopRoutine(_swinging);
        _swinging = Routine.None;
        _bodies.Clear();
        SceneObject.GetComponentsInChildren(_bodies, includeInactive: true);
        foreach (var body in _bodies)
        {
            body.IsKinematic = !enable;
            if (enable)
            {
                // A body let go drops from where it hangs: the speed the rope carried it at is not its own.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }

        _colliders.Clear();
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (var collider in _colliders)
        {
            collider.Enabled = enable;
        }
    }

    private static SceneObject Bone(PhysicsBody? body) =>
        body?.SceneObject ?? throw new InvalidOperationException("The body model lacks the anchor bone of this pose.");

    // A span, so each pose holds its bones without an array made per catch.
    private static void Hold(params ReadOnlySpan<PhysicsBody?> bodies)
    {
        foreach (var body in bodies)
        {
            if (body is not null)
            {
                body.IsKinematic = true;
            }
        }
    }

    private static void Turn(PhysicsBody? body, float x, float y, float z)
    {
        if (body is not null)
        {
            body.Transform.LocalRotation = Rotations.Euler(x, y, z);
        }
    }

    private void Visit(SceneObject obj)
    {
        var body = obj.GetComponent<PhysicsBody>();
        switch (obj.Name)
        {
            case "TP Pelvis": pelvis = body; break;
            case "TP Spine1": spine1 = body; break;
            case "TP L UpperArm": lUpperArm = body; break;
            case "TP L Forearm": lForearm = body; break;
            case "TP R UpperArm": rUpperArm = body; break;
            case "TP R Forearm": rForearm = body; break;
            case "TP L Thigh": lThigh = body; break;
            case "TP L Calf": lCalf = body; break;
            case "TP R Thigh": rThigh = body; break;
            case "TP R Calf": rCalf = body; break;
        }

        foreach (var child in obj.Transform.Children)
        {
            Visit(child.SceneObject);
        }
    }
}
