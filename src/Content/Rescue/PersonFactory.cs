/*
 * Assembles a person as a small object tree: a root with skin, animation and victim components,
 * plus a touch box, a shadow and an emoji bubble. Create adds each component and then fills its
 * fields, handing the victim its rope loop and the bubble's spawner. The loop's mesh and material
 * are shared statics, but each person gets a new loop object.
 */
using Characters;
using Content.Art.Emojis;
using Platform.Physics;
using Platform.Rendering;
using Prefabs.Victims;

namespace Content.Rescue;

/// <summary>Builds the people who wait on the wall: the person's root, its touch collider, its bubble and its model loader.</summary>
public static class PersonFactory
{
    private static readonly Material RopeLoopMaterial = new Material("RopeLoop", Color.ParseHex("#E8C27A")).Freeze();
    /// <summary>
    /// Built on the first RopeLoop call, then reused by later ones.
    /// </summary>
    private static readonly Lazy<Mesh> RopeLoopMesh = new(() => Meshes.Cylinder(0.22f, 0.12f, 12, "RopeLoop"));

    /// <summary>A person at <paramref name="position"/> showing <paramref name="model"/> with <paramref name="animation"/>.</summary>
    public static SceneObject Create(
        Vector3 position,
        CharacterSkinChanger.PropManModels model = CharacterSkinChanger.PropManModels.PropMan_1,
        AnimationSelector.AnimationSwitch animation = AnimationSelector.AnimationSwitch.HangingIdle,
        float yaw = 180f)
    {
        var root = new SceneObject($"Person {model}");
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);

        var skin = root.AddComponent<CharacterSkinChanger>();
        skin.propManModels = model;
        var selector = root.AddComponent<AnimationSelector>();
        selector.animationSwitch = animation;
        var victim = root.AddComponent<VictimController>();
        // The loop is not parented to the root here; the victim only holds a reference to it.
        victim.RopeAttachementTemplate = RopeLoop();

        var touch = root.CreateChild("Touch", new Vector3(0f, 0.9f, 0f));
        touch.Tag = "PropMan";
        var box = touch.AddComponent<BoxCollider>();
        // Centred 0.9 above the root, the 1.9 height spans about -0.05 to 1.85.
        box.Size = new Vector3(0.9f, 1.9f, 0.9f);
        box.IsTrigger = true;

        Art.BlobShadow.AddTo(root, 1.1f, 2.2f, 1.1f);

        var bubble = EmojiBubble.Build();
        bubble.SetParent(root, keepWorld: false);
        // Set after parenting, so the offset is in the person's space: at the default yaw of 180,
        // local z -0.3 points to +0.3 outside it.
        bubble.Transform.LocalPosition = new Vector3(0f, 2.6f, -0.3f);
        victim.emojisSpawner = bubble.GetComponent<EmojisSpawner>();
        return root;
    }

    /// <summary>The loop of rope drawn around the held hand, foot or waist.</summary>
    private static SceneObject RopeLoop()
    {
        var loop = new SceneObject("RopeLoop");
        var renderer = loop.AddComponent<MeshRenderer>();
        renderer.Mesh = RopeLoopMesh.Value;
        renderer.SharedMaterial = RopeLoopMaterial;
        return loop;
    }
}
