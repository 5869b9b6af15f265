using Platform.Rendering;

namespace Content.Characters;

/// <summary>
/// Keeps a body made of several parts looking like one skin: each frame, after the game has shaped and tinted the
/// main renderer, its material, blend-shape weights and shown state are copied to the other parts of its group.
/// The game addresses only the main renderers (the torso and the shorts), so skins, tints and body shape reach the
/// whole body through here.
/// </summary>
public sealed class BodySkinMirror : Component
{
    public SkinnedMeshRenderer? body;
    public List<MeshRenderer> bodyParts = new();
    public SkinnedMeshRenderer? shorts;
    public List<MeshRenderer> shortsParts = new();

    protected override void OnAfterFrame()
    {
        Mirror(body, bodyParts);
        Mirror(shorts, shortsParts);
    }

    /// <summary>Copies now; the frame does the same after the game's frame calls.</summary>
    public void MirrorNow() => OnAfterFrame();

    private static void Mirror(SkinnedMeshRenderer? source, List<MeshRenderer> parts)
    {
        if (source is null)
        {
            return;
        }

        var shown = source.SceneObject.ActiveSelf;
        var material = source.SharedMaterial;
        var shapes = source.BlendShapeCount;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.SceneObject.ActiveSelf != shown)
            {
                part.SceneObject.SetActive(shown);
            }

            if (part.SharedMaterial != material)
            {
                part.SharedMaterial = material;
            }

            if (part is SkinnedMeshRenderer skinned)
            {
                var count = Math.Min(shapes, skinned.BlendShapeCount);
                for (var s = 0; s < count; s++)
                {
                    skinned.SetBlendShapeWeight(s, source.GetBlendShapeWeight(s));
                }
            }
        }
    }
}
