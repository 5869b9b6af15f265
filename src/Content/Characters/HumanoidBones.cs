namespace Content.Characters;

/// <summary>
/// Bone names of the humanoid rig. The ten ragdoll bones are what the game's ragdoll code looks up by name; the
/// others carry geometry and animation only. The model faces +Z; its left side is −X.
/// </summary>
public static class HumanoidBones
{
    public const string Pelvis = "TP Pelvis";
    public const string Spine1 = "TP Spine1";
    public const string Neck = "TP Neck";
    public const string Head = "TP Head";
    public const string LClavicle = "TP L Clavicle";
    public const string LUpperArm = "TP L UpperArm";
    public const string LForearm = "TP L Forearm";
    public const string LHand = "TP L Hand";
    public const string RClavicle = "TP R Clavicle";
    public const string RUpperArm = "TP R UpperArm";
    public const string RForearm = "TP R Forearm";
    public const string RHand = "TP R Hand";
    public const string LThigh = "TP L Thigh";
    public const string LCalf = "TP L Calf";
    public const string LFoot = "TP L Foot";
    public const string RThigh = "TP R Thigh";
    public const string RCalf = "TP R Calf";
    public const string RFoot = "TP R Foot";

    /// <summary>The bones that carry a physics body, a box collider and (all but the pelvis) a joint to their parent body.</summary>
    public static readonly IReadOnlyList<string> Ragdoll = new[]
    {
        Pelvis, Spine1, LUpperArm, LForearm, RUpperArm, RForearm, LThigh, LCalf, RThigh, RCalf,
    };
}
