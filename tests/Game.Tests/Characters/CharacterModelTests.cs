/*
 * Checks the built character models: their registered paths, the independence of clones, the
 * ragdoll skeleton, and the sharing of meshes and materials. Most tests register the models with a
 * rig's engine, load one by path, clone it and run a few frames before looking at it. The skeleton
 * is first checked at rest, with bodies held and colliders off, and then set free to hang from its
 * pelvis under physics. Named and Collect find bones by name throughout the hierarchy.
 */
using System.Numerics;
using Content.Characters;
using Content.Characters.Animation;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace Game.Tests.Characters;

public class CharacterModelTests
{
    public static TheoryData<string> PeopleNames()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in PeopleModels.Looks)
        {
            data.Add(name);
        }

        return data;
    }

    /// <summary>
    /// The climber goes in under its resource path, whereas people go in under bare names; the
    /// tests that load a model have to allow for both forms.
    /// </summary>
    public static TheoryData<string> AllModels()
    {
        var data = PeopleNames();
        data.Add(ClimberModel.ResourcePath);
        return data;
    }

    [Fact]
    public void The_nine_people_are_registered_under_the_names_the_model_loader_asks_for()
    {
        var resources = new ResourceRegistry();
        PeopleModels.Register(resources);

        // The numbers have gaps, so the paths are spelled out: 1, 6, 8 and so on become
        // Characters/PropMan_1, Characters/PropMan_6, Characters/PropMan_8.
        var expected = new[] { 1, 6, 8, 9, 11, 12, 13, 14, 16 }.Select(n => $"Characters/PropMan_{n}").ToArray();
        Assert.Equal(expected.OrderBy(p => p), resources.Paths.OrderBy(p => p));
    }

    [Theory]
    [MemberData(nameof(PeopleNames))]
    public void A_person_clones_into_an_independent_model_with_the_people_animator_on_its_root(string name)
    {
        using var rig = new CharacterRig();
        PeopleModels.Register(rig.Engine.Resources);
        var template = rig.Engine.Resources.Load("Characters/" + name)!;

        var a = rig.Clone(template);
        var b = rig.Clone(template);
        rig.Host.RunFrames(2);

        var animator = a.GetComponent<Animator>();
        Assert.NotNull(animator);
        // The controller is one shared object, so it is compared by reference; the bones below
        // must differ from clone to clone.
        Assert.Same(PeopleAnimations.Controller, animator!.Controller);
        // The first physics body found in the hierarchy must sit on the pelvis, the root of the
        // ragdoll.
        Assert.Equal(a.Transform.FindDeep(HumanoidBones.Pelvis)!.SceneObject, a.GetComponentInChildren<PhysicsBody>()!.SceneObject);
        Assert.NotSame(a.Transform.FindDeep(HumanoidBones.Head), b.Transform.FindDeep(HumanoidBones.Head));
        Assert.NotEmpty(a.GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void Every_model_carries_the_ten_ragdoll_bones_held_with_colliders_off_and_jointed_to_their_parents(string name)
    {
        using var rig = new CharacterRig();
        PeopleModels.Register(rig.Engine.Resources);
        ClimberModel.Register(rig.Engine.Resources);
        // A bare name such as PropMan_1 becomes Characters/PropMan_1, while a name that holds a
        // slash is already a full path.
        var model = rig.Clone(rig.Engine.Resources.Load(name.Contains('/') ? name : "Characters/" + name)!);
        rig.Host.RunFrames(3);

        // Maps each bone to the one its joint must connect to; null marks the pelvis, which hangs
        // from nothing.
        var parents = new Dictionary<string, string?>
        {
            [HumanoidBones.Pelvis] = null,
            [HumanoidBones.Spine1] = HumanoidBones.Pelvis,
            [HumanoidBones.LUpperArm] = HumanoidBones.Spine1,
            [HumanoidBones.RUpperArm] = HumanoidBones.Spine1,
            [HumanoidBones.LForearm] = HumanoidBones.LUpperArm,
            [HumanoidBones.RForearm] = HumanoidBones.RUpperArm,
            [HumanoidBones.LThigh] = HumanoidBones.Pelvis,
            [HumanoidBones.RThigh] = HumanoidBones.Pelvis,
            [HumanoidBones.LCalf] = HumanoidBones.LThigh,
            [HumanoidBones.RCalf] = HumanoidBones.RThigh,
        };
        Assert.Equal(parents.Keys.OrderBy(k => k), HumanoidBones.Ragdoll.OrderBy(k => k));
        // Inactive objects are counted too, so an extra body cannot hide on a switched-off part.
        Assert.Equal(10, model.GetComponentsInChildren<PhysicsBody>(includeInactive: true).Count);

        foreach (var (bone, parent) in parents)
        {
            var found = Named(model, bone);
            // Bones are looked up by name, so a second object with the same name would make the
            // lookup ambiguous.
            var only = Assert.Single(found);
            var body = only.GetComponent<PhysicsBody>();
            var box = only.GetComponent<BoxCollider>();
            // While animation drives the model, kinematic bodies keep physics from moving the
            // bones, and disabled colliders keep them from pushing on anything.
            Assert.True(body is { IsKinematic: true }, bone + " is held");
            Assert.True(box is { Enabled: false }, bone + " has its collider off");
            Assert.True(box!.Size.X > 0f && box.Size.Y > 0f && box.Size.Z > 0f, bone + " has a real box");
            var joint = only.GetComponent<CharacterJoint>();
            if (parent is null)
            {
                Assert.Null(joint);
                continue;
            }

            Assert.NotNull(joint);
            // The joint must point at the body in this same clone; one still tied to the template
            // would fail the reference check.
            Assert.Same(Named(model, parent).Single().GetComponent<PhysicsBody>(), joint!.ConnectedBody);
            Assert.True(joint.LowTwistLimit.Limit < joint.HighTwistLimit.Limit, bone + " twists both ways");
            Assert.InRange(joint.Swing1Limit.Limit, 1f, 120f);
        }
    }

    public static TheoryData<string, bool> AllModelsWithAndWithoutProjection()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in AllModels())
        {
            // Each model runs twice, with joint projection off and on, because the limbs must hold
            // together either way.
            data.Add(name, false);
            data.Add(name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllModelsWithAndWithoutProjection))]
    public void A_freed_ragdoll_hanging_from_its_held_pelvis_keeps_every_limb_on_its_joint(string name, bool projection)
    {
        using var rig = new CharacterRig();
        PeopleModels.Register(rig.Engine.Resources);
        ClimberModel.Register(rig.Engine.Resources);
        var model = rig.Clone(rig.Engine.Resources.Load(name.Contains('/') ? name : "Characters/" + name)!);
        rig.Host.RunFrames(3);
        var joints = model.GetComponentsInChildren<CharacterJoint>();
        foreach (var joint in joints)
        {
            joint.EnableProjection = projection;
        }

        // Distances are taken before anything is freed, and in the order of joints, so reach[i]
        // and joints[i] belong together in the final loop.
        var reach = joints.Select(j => Vector3.Distance(j.Transform.Position, j.ConnectedBody!.Transform.Position)).ToArray();

        // A running animator would write the bones again on each frame and hide whatever the
        // physics did.
        model.GetComponent<Animator>()!.Enabled = false;
        foreach (var body in model.GetComponentsInChildren<PhysicsBody>())
        {
            // Only the pelvis stays held, so the limbs swing from a fixed point instead of the
            // whole body falling away.
            body.IsKinematic = body.SceneObject.Name == HumanoidBones.Pelvis;
        }

        foreach (var collider in model.GetComponentsInChildren<Collider>())
        {
            collider.Enabled = true;
        }

        rig.Host.RunSeconds(2);

        for (var i = 0; i < joints.Count; i++)
        {
            var now = Vector3.Distance(joints[i].Transform.Position, joints[i].ConnectedBody!.Transform.Position);
            // A sound joint keeps its two bones a constant distance apart however they turn, so a
            // change of 0.05 or more means a limb has slid off its joint.
            Assert.True(MathF.Abs(now - reach[i]) < 0.05f, $"{joints[i].Name} drifted from {reach[i]:0.000} to {now:0.000}");
        }
    }

    [Fact]
    public void Building_again_reuses_every_mesh_and_material()
    {
        var first = PeopleModels.Build("PropMan_1", PeopleModels.Looks[0].Look);
        // Read after the first build, which may fill the cache, so that any growth can only come
        // from the second.
        var cached = CharacterAssets.CachedMeshCount;
        var second = PeopleModels.Build("PropMan_1", PeopleModels.Looks[0].Look);

        Assert.Equal(cached, CharacterAssets.CachedMeshCount);
        var a = first.GetComponentsInChildren<MeshRenderer>();
        var b = second.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(a.Count, b.Count);
        for (var i = 0; i < a.Count; i++)
        {
            // Pairing by index relies on both builds creating their renderers in the same order.
            Assert.Same(a[i].Mesh, b[i].Mesh);
            Assert.Same(a[i].SharedMaterial, b[i].SharedMaterial);
        }
    }

    private static List<SceneObject> Named(SceneObject root, string name)
    {
        // Gathers all matches instead of stopping at the first, which lets callers notice
        // duplicates.
        var found = new List<SceneObject>();
        Collect(root.Transform, name, found);
        return found;
    }

    private static void Collect(Transform t, string name, List<SceneObject> found)
    {
        // The starting object is tested as well, and each parent is added before its children.
        if (t.SceneObject.Name == name)
        {
            found.Add(t.SceneObject);
        }

        foreach (var child in t.Children)
        {
            Collect(child, name, found);
        }
    }
}
