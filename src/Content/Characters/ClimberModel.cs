using Content.Characters.Animation;
using Platform.Animation;
using Platform.Rendering;

namespace Content.Characters;

/// <summary>
/// The parts of the climber's model that the climber's components and skins address. It sits on the model's root,
/// so a clone's copy points at the clone's own parts.
/// </summary>
public sealed class ClimberBody : Component
{
    /// <summary>The torso: its blend-shape renderer (0 thin, 1 heavy) carries the body material for the whole body.</summary>
    public SceneObject? characterSkin;

    /// <summary>The shorts on the hips, with the same two blend shapes.</summary>
    public SceneObject? shorts;

    /// <summary>The face, which the climber nudges upward as it gains weight; its parent scales its small offsets.</summary>
    public SceneObject? face;

    public SceneObject? hair;
    public SceneObject? headAttachment;
    public SceneObject? backAttachment;
    public SceneObject? faceAttachment;
    public SceneObject? leftHand;
    public SceneObject? rightHand;
    public SceneObject? leftFoot;
    public SceneObject? rightFoot;
    public SceneObject? pelvis;
    public Animator? animator;

    /// <summary>The ten ragdoll bones, each with a held physics body and a collider that is off.</summary>
    public List<SceneObject> limbs = new();

    public SkinnedMeshRenderer? BodyRenderer => characterSkin?.GetComponent<SkinnedMeshRenderer>();

    public SkinnedMeshRenderer? ShortsRenderer => shorts?.GetComponent<SkinnedMeshRenderer>();

    public MeshRenderer? HairRenderer => hair?.GetComponent<MeshRenderer>();
}

/// <summary>Builds the climber: a man in shorts whose body thins and swells with its two blend shapes.</summary>
public static class ClimberModel
{
    public const string ResourcePath = "Characters/Climber";

    /// <summary>The face's rest offset, as the climber writes it each frame (only its height changes).</summary>
    public static readonly Vector3 FaceRest = new(-0.00184f, 0f, 0.00463f);

    // The face's parent scales the climber's millimetre offsets up, so full weight lifts the face by a few centimetres.
    private const float FaceScale = 10f;

    public static readonly HumanoidLook DefaultLook = new()
    {
        Skin = Palette.SkinWarm,
        Shirt = Palette.SkinWarm,
        Trousers = Palette.Tomato,
        Shoes = Palette.Royal,
        Hair = HairStyle.Short,
        HairColor = Palette.HairBrown,
    };

    /// <summary>
    /// Builds a climber template; its shirt colour is taken from the skin, since the whole body wears the body material.
    /// Without <paramref name="ragdoll"/> (a model only shown) its limbs are bare bones.
    /// </summary>
    public static SceneObject Build(HumanoidLook? look = null, bool ragdoll = true)
    {
        look = (look ?? DefaultLook) with { Shirt = (look ?? DefaultLook).Skin, LongSleeves = false, Shorts = true };
        var rig = HumanoidBuilder.Build("Climber", look, shapedBody: true, ragdoll);
        var root = rig.Root;
        var head = rig.Bone(HumanoidBones.Head);
        var spine = rig.Bone(HumanoidBones.Spine1);
        var pelvis = rig.Bone(HumanoidBones.Pelvis);
        var r = rig.HeadRadius;

        // Face: anchor (scaled) > face (moved by the game) > features (scaled back, offset so they sit on the head).
        var anchor = head.CreateChild("FaceAnchor", rig.HeadCentre);
        anchor.Transform.LocalScale = new Vector3(FaceScale);
        var face = anchor.CreateChild("face", FaceRest);
        var features = head.Transform.Find("FaceFeatures")!.SceneObject;
        features.SetParent(face, keepWorld: false);
        features.Transform.LocalPosition = -FaceRest;
        features.Transform.LocalScale = new Vector3(1f / FaceScale);

        var body = root.AddComponent<ClimberBody>();
        body.characterSkin = spine.Transform.Find("Torso")!.SceneObject;
        body.shorts = pelvis.Transform.Find("Shorts")!.SceneObject;
        body.face = face;
        body.hair = rig.HairObject;
        body.headAttachment = head.CreateChild("HeadAttachment", rig.HeadCentre + new Vector3(0f, r, 0f));
        body.faceAttachment = head.CreateChild("FaceAttachment", rig.HeadCentre + new Vector3(0f, 0f, r));
        body.backAttachment = spine.CreateChild("BackAttachment", new Vector3(0f, rig.TorsoHeight * 0.55f, -rig.TorsoDepth * 0.5f));
        body.leftHand = rig.Bone(HumanoidBones.LHand);
        body.rightHand = rig.Bone(HumanoidBones.RHand);
        body.leftFoot = rig.Bone(HumanoidBones.LFoot);
        body.rightFoot = rig.Bone(HumanoidBones.RFoot);
        body.pelvis = pelvis;
        foreach (var bone in HumanoidBones.Ragdoll)
        {
            body.limbs.Add(rig.Bone(bone));
        }

        var mirror = root.AddComponent<BodySkinMirror>();
        mirror.body = body.BodyRenderer;
        mirror.shorts = body.ShortsRenderer;
        foreach (var region in new[] { BodyRegion.Skin, BodyRegion.Shirt })
        {
            foreach (var renderer in rig.Renderers(region))
            {
                if (renderer != mirror.body)
                {
                    mirror.bodyParts.Add(renderer);
                }
            }
        }

        foreach (var renderer in rig.Renderers(BodyRegion.Trousers))
        {
            if (renderer != mirror.shorts)
            {
                mirror.shortsParts.Add(renderer);
            }
        }

        body.animator = HumanoidBuilder.AddAnimator(rig, ClimberAnimations.Controller);
        root.AddComponent<AnimationEventRelay>();
        return root;
    }

    /// <summary>Registers the climber's default model as a resource, built when first loaded.</summary>
    public static void Register(ResourceRegistry resources) => resources.Register(ResourcePath, () => Build());
}
