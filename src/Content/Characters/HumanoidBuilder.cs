using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Characters;

/// <summary>Which colour of the look a part is drawn in; the climber maps body and shorts parts to its skin materials.</summary>
public enum BodyRegion
{
    Skin,
    Shirt,
    Trousers,
    Shoes,
    Hair,
    Headwear,
    Detail,
}

/// <summary>What the builder made: the root, the bones, and the renderers of each region.</summary>
public sealed class HumanoidRig
{
    private readonly Dictionary<string, SceneObject> _bones = new(StringComparer.Ordinal);
    private readonly Dictionary<BodyRegion, List<MeshRenderer>> _regions = new();

    internal HumanoidRig(SceneObject root, HumanoidLook look)
    {
        Root = root;
        Look = look;
    }

    public SceneObject Root { get; }

    public HumanoidLook Look { get; }

    /// <summary>Radius of the head sphere; the head's centre is <see cref="HeadCentre"/> in the head bone's space.</summary>
    public float HeadRadius { get; internal set; }

    public Vector3 HeadCentre { get; internal set; }

    /// <summary>Depth of the torso, for things worn on the back.</summary>
    public float TorsoDepth { get; internal set; }

    public float TorsoHeight { get; internal set; }

    public SceneObject? HairObject { get; internal set; }

    public SceneObject Bone(string name) => _bones[name];

    public IReadOnlyList<MeshRenderer> Renderers(BodyRegion region) =>
        _regions.TryGetValue(region, out var list) ? list : Array.Empty<MeshRenderer>();

    internal void AddBone(SceneObject bone) => _bones.Add(bone.Name, bone);

    internal void AddRenderer(BodyRegion region, MeshRenderer renderer)
    {
        if (!_regions.TryGetValue(region, out var list))
        {
            list = new List<MeshRenderer>();
            _regions.Add(region, list);
        }

        list.Add(renderer);
    }
}

/// <summary>
/// Builds a humanoid template: a named bone tree (pelvis at the hips, feet on y = 0, facing +Z, left at −X) in the
/// T-pose, dressed in rounded primitives, with a ragdoll on the ten ragdoll bones that stays kinematic with its
/// colliders off until a pose frees it. Arms run along their bones' local Z (left +Z, right −Z) and their bones are
/// turned a quarter about Y at rest, so that the rope's hand-hanging turns raise them overhead; every other bone
/// rests unturned, so clips can be written in body axes (X right, Y up, Z forward).
/// </summary>
public static class HumanoidBuilder
{
    private const float Roundness = 0.42f;

    /// <summary>
    /// Builds a template named <paramref name="name"/>. With <paramref name="shapedBody"/> the skin, shirt and
    /// trouser parts are blend-shaped renderers (thin and heavy) and the trousers are worn as shorts over bare legs.
    /// Without <paramref name="ragdoll"/> the bones carry no bodies, boxes or joints: a model that is only looked at.
    /// </summary>
    public static HumanoidRig Build(string name, HumanoidLook look, bool shapedBody = false, bool ragdoll = true)
    {
        var p = Proportions.Of(look.Build);
        var root = new SceneObject(name);
        var rig = new HumanoidRig(root, look);
        var h = p.Height;
        var w = p.Width;
        var l = p.Limb;

        // Bones.
        var pelvis = AddBone(rig, root, HumanoidBones.Pelvis, new Vector3(0f, 0.92f * h, 0f));
        var spine = AddBone(rig, pelvis, HumanoidBones.Spine1, new Vector3(0f, 0.08f * h, 0f));
        var torsoHeight = 0.46f * h;
        var neck = AddBone(rig, spine, HumanoidBones.Neck, new Vector3(0f, torsoHeight, 0f));
        var head = AddBone(rig, neck, HumanoidBones.Head, new Vector3(0f, 0.07f * h, 0f));
        var upperArm = 0.28f * h;
        var forearm = 0.25f * h;
        var thigh = 0.42f * h;
        var calf = 0.38f * h;
        var armRest = Rotations.AngleAxis(-90f, Vector3.UnitY);
        var sides = new[] { (Side: -1f, L: true), (Side: 1f, L: false) };
        foreach (var (side, left) in sides)
        {
            // The shoulder turns about the upper arm's own origin, so the arm's joint point stays put whatever the pose.
            var clavicle = AddBone(rig, spine, left ? HumanoidBones.LClavicle : HumanoidBones.RClavicle, new Vector3(side * 0.2f * w, 0.4f * h, 0f));
            var upper = AddBone(rig, clavicle, left ? HumanoidBones.LUpperArm : HumanoidBones.RUpperArm, Vector3.Zero);
            upper.Transform.LocalRotation = armRest;
            var along = left ? 1f : -1f;
            var fore = AddBone(rig, upper, left ? HumanoidBones.LForearm : HumanoidBones.RForearm, new Vector3(0f, 0f, along * upperArm));
            AddBone(rig, fore, left ? HumanoidBones.LHand : HumanoidBones.RHand, new Vector3(0f, 0f, along * forearm));
            var hip = AddBone(rig, pelvis, left ? HumanoidBones.LThigh : HumanoidBones.RThigh, new Vector3(side * 0.09f * w, -0.06f * h, 0f));
            var knee = AddBone(rig, hip, left ? HumanoidBones.LCalf : HumanoidBones.RCalf, new Vector3(0f, -thigh, 0f));
            AddBone(rig, knee, left ? HumanoidBones.LFoot : HumanoidBones.RFoot, new Vector3(0f, -calf, 0f));
        }

        // Torso and hips.
        var torsoSize = new Vector3(0.37f * w, torsoHeight + (0.04f * h), 0.22f * w);
        Part(rig, spine, "Torso", look.Shirt, BodyRegion.Shirt, CharacterMeshes.Block(torsoSize, Roundness, shapedBody, belly: 0.9f), new Vector3(0f, torsoHeight * 0.5f, 0f), shapedBody);
        rig.TorsoDepth = torsoSize.Z;
        rig.TorsoHeight = torsoHeight;
        var hipSize = new Vector3(0.34f * w, 0.2f * h, 0.21f * w);
        if (shapedBody)
        {
            Part(rig, pelvis, "Hips", look.Skin, BodyRegion.Skin, CharacterMeshes.Block(hipSize * 0.97f, Roundness, true), new Vector3(0f, 0f, 0f), true);
            Part(rig, pelvis, "Shorts", look.Trousers, BodyRegion.Trousers, CharacterMeshes.Block(hipSize * 1.04f, Roundness, true), new Vector3(0f, 0f, 0f), true);
        }
        else
        {
            Part(rig, pelvis, "Hips", look.Trousers, BodyRegion.Trousers, CharacterMeshes.Block(hipSize, Roundness), Vector3.Zero);
        }

        // Neck and head.
        Part(rig, neck, "NeckMesh", look.Skin, BodyRegion.Skin, CharacterMeshes.Limb(0.05f * l, 0.13f * h, shapedBody), new Vector3(0f, 0.03f * h, 0f), shapedBody);
        var r = 0.158f * p.Head;
        rig.HeadRadius = r;
        rig.HeadCentre = new Vector3(0f, r * 0.85f, 0.01f);
        Part(rig, head, "HeadMesh", look.Skin, BodyRegion.Skin, CharacterMeshes.Ball(r, 14, 10), rig.HeadCentre, shapedBody);

        // Arms.
        foreach (var (_, left) in sides)
        {
            var along = left ? 1f : -1f;
            var lying = Rotations.Euler(90f, 0f, 0f);
            var upper = rig.Bone(left ? HumanoidBones.LUpperArm : HumanoidBones.RUpperArm);
            var fore = rig.Bone(left ? HumanoidBones.LForearm : HumanoidBones.RForearm);
            var hand = rig.Bone(left ? HumanoidBones.LHand : HumanoidBones.RHand);
            Part(rig, upper, "UpperArmMesh", look.Shirt, BodyRegion.Shirt, CharacterMeshes.Limb(0.058f * l, upperArm + (0.06f * l), shapedBody), new Vector3(0f, 0f, along * upperArm * 0.5f), shapedBody, lying);
            var sleeve = look.LongSleeves && !shapedBody;
            Part(rig, fore, "ForearmMesh", sleeve ? look.Shirt : look.Skin, sleeve ? BodyRegion.Shirt : BodyRegion.Skin, CharacterMeshes.Limb(0.048f * l, forearm + (0.04f * l), shapedBody), new Vector3(0f, 0f, along * forearm * 0.5f), shapedBody, lying);
            Part(rig, hand, "HandMesh", look.Skin, BodyRegion.Skin, CharacterMeshes.Ellipsoid(new Vector3(0.036f, 0.046f, 0.052f) * l), new Vector3(0f, 0f, along * 0.045f * l), shapedBody);

            // Legs: trousers to the ankle, or shorts over bare calves; shaped bodies wear shorts over bare legs.
            var hip = rig.Bone(left ? HumanoidBones.LThigh : HumanoidBones.RThigh);
            var knee = rig.Bone(left ? HumanoidBones.LCalf : HumanoidBones.RCalf);
            var foot = rig.Bone(left ? HumanoidBones.LFoot : HumanoidBones.RFoot);
            if (shapedBody)
            {
                Part(rig, hip, "ThighMesh", look.Skin, BodyRegion.Skin, CharacterMeshes.Limb(0.074f * l, thigh + (0.06f * l), true), new Vector3(0f, -thigh * 0.5f, 0f), true);
                Part(rig, hip, "ShortsLeg", look.Trousers, BodyRegion.Trousers, CharacterMeshes.Limb(0.082f * l, thigh * 0.55f, true), new Vector3(0f, -thigh * 0.22f, 0f), true);
            }
            else
            {
                Part(rig, hip, "ThighMesh", look.Trousers, BodyRegion.Trousers, CharacterMeshes.Limb(0.076f * l, thigh + (0.06f * l)), new Vector3(0f, -thigh * 0.5f, 0f));
            }

            var bareCalf = look.Shorts || shapedBody;
            Part(rig, knee, "CalfMesh", bareCalf ? look.Skin : look.Trousers, bareCalf ? BodyRegion.Skin : BodyRegion.Trousers, CharacterMeshes.Limb(0.06f * l, calf + (0.05f * l), shapedBody), new Vector3(0f, -calf * 0.5f, 0f), shapedBody);
            var footHeight = foot.Transform.LocalPosition.Y + knee.Transform.LocalPosition.Y + hip.Transform.LocalPosition.Y + pelvis.Transform.LocalPosition.Y;
            var shoe = new Vector3(0.11f * l, 0.09f, 0.25f * MathF.Sqrt(h));
            Part(rig, foot, "Shoe", look.Shoes, BodyRegion.Shoes, CharacterMeshes.Block(shoe, 0.4f), new Vector3(0f, -footHeight + (shoe.Y * 0.5f), shoe.Z * 0.25f));
        }

        AddFace(rig, head, r);
        AddHair(rig, head, look, r);
        AddExtras(rig, look, head, spine, r, torsoSize);
        if (ragdoll)
        {
            AddRagdoll(rig, p);
        }

        return rig;
    }

    private static SceneObject AddBone(HumanoidRig rig, SceneObject parent, string name, Vector3 position)
    {
        var bone = parent.CreateChild(name, position);
        rig.AddBone(bone);
        return bone;
    }

    internal static SceneObject Part(HumanoidRig rig, SceneObject parent, string name, Color color, BodyRegion region, Mesh mesh, Vector3 position, bool shaped = false, Quaternion? rotation = null)
    {
        var part = parent.CreateChild(name, position);
        if (rotation is { } turn)
        {
            part.Transform.LocalRotation = turn;
        }

        MeshRenderer renderer = shaped ? part.AddComponent<SkinnedMeshRenderer>() : part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = CharacterAssets.Material(color);
        rig.AddRenderer(region, renderer);
        return part;
    }

    // Eyes, nose and a small smile on the front of the head: what makes a blob read as a face.
    private static void AddFace(HumanoidRig rig, SceneObject head, float r)
    {
        var face = head.CreateChild("FaceFeatures", rig.HeadCentre);
        FaceParts(rig, face, r);
    }

    internal static void FaceParts(HumanoidRig rig, SceneObject face, float r)
    {
        var eye = CharacterMeshes.Ellipsoid(new Vector3(0.16f, 0.2f, 0.1f) * r);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(rig, face, side < 0 ? "EyeL" : "EyeR", Palette.Ink, BodyRegion.Detail, eye, OnSphere(r, side * 0.36f, 0.12f));
            Part(rig, face, side < 0 ? "BrowL" : "BrowR", rig.Look.HairColor, BodyRegion.Detail, CharacterMeshes.Ellipsoid(new Vector3(0.2f, 0.055f, 0.06f) * r), OnSphere(r, side * 0.37f, 0.36f));
        }

        Part(rig, face, "Nose", rig.Look.Skin, BodyRegion.Detail, CharacterMeshes.Ellipsoid(new Vector3(0.11f, 0.13f, 0.12f) * r), OnSphere(r, 0f, -0.08f));
        Part(rig, face, "Mouth", Color.ParseHex("#B5384A"), BodyRegion.Detail, CharacterMeshes.Ellipsoid(new Vector3(0.24f, 0.07f, 0.08f) * r), OnSphere(r, 0f, -0.36f));
    }

    // A point on the front of a sphere of radius r, at the given fractions of r across (x) and up (y).
    private static Vector3 OnSphere(float r, float x, float y)
    {
        var z = MathF.Sqrt(MathF.Max(0f, 1f - (x * x) - (y * y)));
        return new Vector3(x, y, z * 0.97f) * r;
    }

    private static void AddHair(HumanoidRig rig, SceneObject head, HumanoidLook look, float r)
    {
        if (look.Hair == HairStyle.None)
        {
            return;
        }

        rig.HairObject = Part(rig, head, "hair", look.HairColor, BodyRegion.Hair, CharacterMeshes.Hair(look.Hair, r), rig.HeadCentre);
    }

    private static void AddExtras(HumanoidRig rig, HumanoidLook look, SceneObject head, SceneObject spine, float r, Vector3 torso)
    {
        if (look.Headwear != Headwear.None)
        {
            Part(rig, head, "Headwear", look.HeadwearColor, BodyRegion.Headwear, CharacterMeshes.Hat(look.Headwear, r), rig.HeadCentre);
        }

        if (look.Glasses)
        {
            Part(rig, head, "Glasses", Palette.Ink, BodyRegion.Detail, CharacterMeshes.Glasses(r), rig.HeadCentre + new Vector3(0f, r * 0.14f, r * 0.98f));
        }

        if (look.Backpack)
        {
            var size = new Vector3(torso.X * 0.8f, torso.Y * 0.72f, 0.13f);
            Part(rig, spine, "Backpack", look.BackpackColor, BodyRegion.Detail, CharacterMeshes.Backpack(size.X, size.Y, size.Z), new Vector3(0f, torso.Y * 0.5f, -(torso.Z * 0.5f) - (size.Z * 0.45f)));
        }
    }

    // Bodies, boxes and joints on the ten ragdoll bones, all held (kinematic, colliders off) as when animated.
    private static void AddRagdoll(HumanoidRig rig, Proportions p)
    {
        var h = p.Height;
        var w = p.Width;
        var l = p.Limb;
        var heft = p.Width * p.Width * p.Height;
        // Boxes are kept inside the visible shapes and clear of each other in the relaxed pose: bodies that are not
        // jointed together push apart where they overlap.
        Body(rig, HumanoidBones.Pelvis, 11f * heft, new Vector3(0f, 0f, 0f), new Vector3(0.26f * w, 0.16f * h, 0.18f * w));
        Body(rig, HumanoidBones.Spine1, 14f * heft, new Vector3(0f, 0.25f * h, 0f), new Vector3(0.28f * w, 0.4f * h, 0.2f * w));
        Joint(rig, HumanoidBones.Spine1, HumanoidBones.Pelvis, Vector3.UnitY, Vector3.UnitX, -15f, 15f, 25f, 20f);
        foreach (var left in new[] { true, false })
        {
            var along = left ? 1f : -1f;
            var upper = left ? HumanoidBones.LUpperArm : HumanoidBones.RUpperArm;
            var fore = left ? HumanoidBones.LForearm : HumanoidBones.RForearm;
            var thigh = left ? HumanoidBones.LThigh : HumanoidBones.RThigh;
            var calf = left ? HumanoidBones.LCalf : HumanoidBones.RCalf;
            Body(rig, upper, 2.2f * heft, new Vector3(0f, 0f, along * 0.15f * h), new Vector3(0.08f * l, 0.08f * l, 0.22f * h));
            Body(rig, fore, 1.6f * heft, new Vector3(0f, 0f, along * 0.16f * h), new Vector3(0.07f * l, 0.07f * l, 0.24f * h));
            Body(rig, thigh, 7f * heft, new Vector3(0f, -0.22f * h, 0f), new Vector3(0.12f * l, 0.34f * h, 0.12f * l));
            Body(rig, calf, 4f * heft, new Vector3(0f, -0.21f * h, 0.01f), new Vector3(0.1f * l, 0.32f * h, 0.1f * l));
            Joint(rig, upper, HumanoidBones.Spine1, new Vector3(0f, 0f, along), Vector3.UnitX, -40f, 40f, 70f, 50f);
            Joint(rig, fore, upper, new Vector3(0f, 0f, along), Vector3.UnitY, -20f, 20f, 80f, 10f);
            Joint(rig, thigh, HumanoidBones.Pelvis, -Vector3.UnitY, Vector3.UnitX, -20f, 20f, 70f, 30f);
            Joint(rig, calf, thigh, -Vector3.UnitY, Vector3.UnitX, -5f, 5f, 80f, 5f);
        }
    }

    private static void Body(HumanoidRig rig, string boneName, float mass, Vector3 centre, Vector3 size)
    {
        var bone = rig.Bone(boneName);
        var body = bone.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        body.Mass = mass;
        var box = bone.AddComponent<BoxCollider>();
        box.Centre = centre;
        box.Size = size;
        box.Enabled = false;
    }

    private static void Joint(HumanoidRig rig, string boneName, string parentName, Vector3 axis, Vector3 swingAxis, float lowTwist, float highTwist, float swing1, float swing2)
    {
        var joint = rig.Bone(boneName).AddComponent<CharacterJoint>();
        joint.ConnectedBody = rig.Bone(parentName).GetComponent<PhysicsBody>();
        joint.Axis = axis;
        joint.SwingAxis = swingAxis;
        joint.LowTwistLimit = new SoftJointLimit(lowTwist);
        joint.HighTwistLimit = new SoftJointLimit(highTwist);
        joint.Swing1Limit = new SoftJointLimit(swing1);
        joint.Swing2Limit = new SoftJointLimit(swing2);
    }

    /// <summary>Puts an animator with <paramref name="controller"/> on the model's root.</summary>
    public static Animator AddAnimator(HumanoidRig rig, AnimatorController controller)
    {
        var animator = rig.Root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private readonly record struct Proportions(float Height, float Width, float Limb, float Head)
    {
        public static Proportions Of(BodyBuild build) => build switch
        {
            BodyBuild.Slim => new(1.02f, 0.82f, 0.8f, 1f),
            BodyBuild.Stocky => new(0.94f, 1.32f, 1.3f, 1.04f),
            BodyBuild.Tall => new(1.12f, 0.96f, 0.95f, 1.02f),
            BodyBuild.Child => new(0.68f, 0.82f, 0.86f, 1.12f),
            _ => new(1f, 1f, 1f, 1f),
        };
    }
}
