/*
 * Picks one entry of skinDefinitions by the stored skin number and puts it on the climber. The
 * overload taking a number clamps it, hands the entry to the overload taking a definition, and
 * then has the colour changer set its material whatever the outcome. The definition overload hides
 * parts, swaps materials and attaches the extras last, stopping with false at the first material
 * it needs and lacks. These steps only switch parts off and add clones, so they count on a climber
 * not yet dressed.
 */
using Characters;
using Platform.Rendering;

/// <summary>Dresses the climber in the stored skin before its first frame: materials, hidden parts and attached extras.</summary>
public class SkinLoader : Component
{
    /// <summary>One extra object of a skin, cloned under a part of the climber.</summary>
    public struct SkinAttachemnt
    {
        public SceneObject? ExtraAttachement;
        public SceneObject? AttachementParent;
        public Vector3 AttachementPos;
        public Vector3 AttachementRot;
        public Vector3 AttachementScale;
    }

    /// <summary>A climber skin.</summary>
    public struct SkinDefinition
    {
        public bool IsShortsHidden;
        public bool IsHairHidden;
        /// <summary>
        /// Needed only while the shorts stay visible; with IsShortsHidden set it may be null.
        /// </summary>
        public Material? ShortsMaterial;
        public Material? BodyMaterial;
        public List<SkinAttachemnt>? SkinAttachemnts;
    }

    public SkinnedMeshRenderer? shorts;
    public SkinnedMeshRenderer? body;
    public MeshRenderer? hair;
    public List<SkinDefinition> skinDefinitions = new();
    public CharacterLoadColorChanger? characterLoadColorChanger;

    protected override void OnFirstFrame() => ApplySkin(PlayerData.Instance.SkinNumber);

    public void ApplySkin(int skinNumber)
    {
        // An empty list has no last entry to fall back on: for number 0 the clamp below would give
        // index -1.
        if (skinDefinitions.Count == 0)
        {
            GameLog.Warning($"Failed to apply skin number - {skinNumber}");
            characterLoadColorChanger?.SetMaterial();
            return;
        }

        // With four definitions, number 7 gives index 3 and -2 gives 0, so the last skin stands in
        // for numbers past the end.
        var index = skinNumber >= skinDefinitions.Count ? skinDefinitions.Count - 1 : Math.Max(0, skinNumber);
        if (!ApplySkin(skinDefinitions[index]))
        {
            GameLog.Warning($"Failed to apply skin number - {index}");
        }

        characterLoadColorChanger?.SetMaterial();
    }

    public bool ApplySkin(SkinDefinition skinDefinition)
    {
        if (skinDefinition.IsHairHidden)
        {
            hair?.SceneObject.SetActive(false);
        }

        if (skinDefinition.IsShortsHidden)
        {
            shorts?.SceneObject.SetActive(false);
        }
        else
        {
            if (skinDefinition.ShortsMaterial is null)
            {
                return false;
            }

            if (shorts is not null)
            {
                shorts.SharedMaterial = skinDefinition.ShortsMaterial;
            }
        }

        if (skinDefinition.BodyMaterial is null)
        {
            // The hair and shorts have already been changed by now; returning here leaves out only
            // the body and the extras.
            return false;
        }

        if (body is not null)
        {
            body.SharedMaterial = skinDefinition.BodyMaterial;
        }

        ApplyAttachements(skinDefinition);
        return true;
    }

    public void ApplyAttachements(SkinDefinition skinDefinition)
    {
        if (skinDefinition.SkinAttachemnts is not { Count: > 0 } attachments)
        {
            return;
        }

        foreach (var attachment in attachments)
        {
            // An extra lacking its template or its parent is skipped alone; the others are still
            // attached.
            if (attachment.ExtraAttachement is null || attachment.AttachementParent is null)
            {
                continue;
            }

            var clone = World.Instantiate(attachment.ExtraAttachement, attachment.AttachementParent);
            // The clone already sits under its parent, so this pose is relative to that part of
            // the climber.
            clone.Transform.LocalPosition = attachment.AttachementPos;
            clone.Transform.LocalRotation = Rotations.Euler(attachment.AttachementRot);
            clone.Transform.LocalScale = attachment.AttachementScale;
        }
    }
}
