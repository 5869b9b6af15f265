/*
 * Builds the data for hanging a person by a foot, a hand or the pelvis, from a table keyed by side
 * and variant. The factory method starts from an empty struct and each case fills all six fields,
 * so a newly added field keeps its default until every case sets it. The loop's pose and the
 * starting rotation are fixed per case, while one component of the target rotation is drawn at
 * random, so two calls with the same arguments can give different swings. Foot and hand cases turn
 * about Z, pelvis cases about X.
 */
namespace Prefabs.Victims;

/// <summary>How a person hangs on the rope: the held body part, the rope loop's pose and the swing.</summary>
public struct AttachementDescriptor
{
    public VictimRagdollController.VicRagdollPose ragdollPose;
    public Vector3 attachementModelPos;
    public Vector3 attachementModelRot;
    public Vector3 attachementModelScale;
    public Vector3 globalInitialRot;
    public Vector3 globalTargetRot;

    /// <summary>The descriptor for a side (true = left) and a drawn variant 0..2 (foot, hand, pelvis).</summary>
    public static AttachementDescriptor For(bool leftSide, int variant)
    {
        var d = new AttachementDescriptor();
        switch (leftSide, variant)
        {
            // Z goes from -5 to a value between -40 and -20, a turn of 15 to 35 towards the
            // negative side; the right hand uses the same angles.
            case (false, 0):
                d.ragdollPose = VictimRagdollController.VicRagdollPose.RFoot;
                d.attachementModelPos = new Vector3(-0.28f, 0.02f, 0.04f);
                d.attachementModelRot = new Vector3(0f, 19f, 85f);
                d.attachementModelScale = new Vector3(0.6f);
                d.globalInitialRot = new Vector3(0f, 0f, -5f);
                d.globalTargetRot = new Vector3(0f, 0f, Chance.Range(-40f, -20f));
                break;
            case (false, 1):
                d.ragdollPose = VictimRagdollController.VicRagdollPose.RHand;
                d.attachementModelPos = new Vector3(-0.265f, 0f, 0.01f);
                d.attachementModelRot = new Vector3(0f, 19f, 85f);
                d.attachementModelScale = new Vector3(0.52f);
                d.globalInitialRot = new Vector3(0f, 0f, -5f);
                d.globalTargetRot = new Vector3(0f, 0f, Chance.Range(-40f, -20f));
                break;
            // Takes every right-side variant other than 0 and 1, so 2 and 5 both hang the person
            // by the pelvis.
            case (false, _):
                d.ragdollPose = VictimRagdollController.VicRagdollPose.Pelvis;
                d.attachementModelPos = Vector3.Zero;
                d.attachementModelRot = new Vector3(0f, 180f, -90f);
                d.attachementModelScale = new Vector3(0.7f);
                d.globalInitialRot = new Vector3(80f, 0f, 0f);
                d.globalTargetRot = new Vector3(Chance.Range(100f, 110f), 0f, 0f);
                break;
            // The left side turns the positive way and less far: from 5 to between 15 and 30, a
            // turn of 10 to 25.
            case (true, 0):
                d.ragdollPose = VictimRagdollController.VicRagdollPose.LFoot;
                d.attachementModelPos = new Vector3(-0.3f, 0.02f, 0f);
                d.attachementModelRot = new Vector3(0f, -14f, 85f);
                d.attachementModelScale = new Vector3(0.6f);
                d.globalInitialRot = new Vector3(0f, 0f, 5f);
                d.globalTargetRot = new Vector3(0f, 0f, Chance.Range(15f, 30f));
                break;
            case (true, 1):
                d.ragdollPose = VictimRagdollController.VicRagdollPose.LHand;
                d.attachementModelPos = new Vector3(-0.265f, 0.02f, 0f);
                d.attachementModelRot = new Vector3(0f, -14f, 85f);
                d.attachementModelScale = new Vector3(0.52f);
                d.globalInitialRot = new Vector3(0f, 0f, 5f);
                d.globalTargetRot = new Vector3(0f, 0f, Chance.Range(15f, 30f));
                break;
            // Reached for the left side with any variant other than 0 and 1. Y is 200 at both
            // start and target, so only X moves, from 80 to between 100 and 110; the right side's
            // pelvis case makes the same turn with Y at 0.
            default:
                d.ragdollPose = VictimRagdollController.VicRagdollPose.Pelvis;
                d.attachementModelPos = Vector3.Zero;
                d.attachementModelRot = new Vector3(0f, 180f, -90f);
                d.attachementModelScale = new Vector3(0.7f);
                d.globalInitialRot = new Vector3(80f, 200f, 0f);
                d.globalTargetRot = new Vector3(Chance.Range(100f, 110f), 200f, 0f);
                break;
        }

        return d;
    }
}
