using Characters;
using Platform.Physics;
using Platform.Ropes;
using Prefabs.Characters;

namespace Content.Climber;

/// <summary>The parts of a built climber that other builders (the base scene, tests) wire up.</summary>
public sealed class ClimberParts
{
    public required SceneObject Root { get; init; }

    public required SceneObject Rope { get; init; }

    public required SceneObject CatchVolume { get; init; }

    public required SceneObject RopePoint { get; init; }

    public required SceneObject RopeEnd { get; init; }

    public required SceneObject CameraTarget { get; init; }

    public ManCharacter Man => Root.GetComponent<ManCharacter>()!;
}

/// <summary>
/// Builds the climber as the base scene holds it: the root with its components, the catch volume, the physics
/// detector, the rope point, the rope with its numbered attachment points and end block, and the follow target.
/// </summary>
public static class ClimberRig
{
    /// <summary>Numbered rope points; slots are filled from 2, so this many people can hang at once.</summary>
    public const int HighestSlot = 24;

    public const float LaneHalfWidth = 2.4f;
    public const float ClimbingSpeed = 4f;

    public static ClimberParts Build(Vector3 start, SceneObject? model = null)
    {
        var root = new SceneObject("Climber");
        root.Transform.LocalPosition = start;

        var man = root.AddComponent<ManCharacter>();
        man.maxWeightPerBigPowerUp = 40;
        man.maxWeightPerSmallPowerUp = 10f;
        man.weightPerAddedSlot = 40;
        man.weightPerRemovedSlot = 40;
        man.weightMapCurve = new Curve((0f, 0f), (280f, 0f));
        var slots = root.AddComponent<RopeSlotsManager>();
        var movement = root.AddComponent<CharacterMovement>();
        movement.playerUpSpeed = ClimbingSpeed;
        movement.recoverySpeed = ClimbingSpeed;
        var weight = root.AddComponent<CharacterWeightController>();
        var touch = root.AddComponent<CharacterTouchControl>();
        touch.sensitivity = 1f;
        touch.damping = 14f;
        touch.slideLimit = LaneHalfWidth;
        var ragdoll = root.AddComponent<CharacterRagdollController>();
        ragdoll.characterMovement = movement;
        man.characterLoadColorChanger = root.AddComponent<CharacterLoadColorChanger>();

        // The climber's own body: what the finish volume and the obstacles' hit effects recognise.
        var body = root.CreateChild("Body", new Vector3(0f, 0.9f, 0f));
        body.Tag = "Player";
        body.AddComponent<PhysicsBody>().IsKinematic = true;
        var bodyBox = body.AddComponent<BoxCollider>();
        bodyBox.Size = new Vector3(0.8f, 1.7f, 0.6f);
        bodyBox.IsTrigger = true;

        var catchVolume = root.CreateChild("CatchVolume", new Vector3(0f, 0.9f, 0f));
        catchVolume.AddComponent<PhysicsBody>().IsKinematic = true;
        var catchBox = catchVolume.AddComponent<BoxCollider>();
        catchBox.Size = new Vector3(1.3f, 1.9f, 2.5f);
        catchBox.IsTrigger = true;
        var catcher = catchVolume.AddComponent<CharacterCatchCollider>();
        catcher.characterWeightController = weight;

        var detector = root.CreateChild("TrapDetector", new Vector3(0f, 1.1f, 0f));
        detector.Tag = "TrapPhysicsDetector";
        detector.AddComponent<PhysicsBody>().IsKinematic = true;
        var detectorBox = detector.AddComponent<BoxCollider>();
        detectorBox.Size = new Vector3(1.6f, 1.2f, 2.5f);
        detectorBox.IsTrigger = true;

        var ropePoint = root.CreateChild("RopePoint", new Vector3(0f, 0.55f, -0.2f));
        var cameraTarget = root.CreateChild("CameraTarget", new Vector3(0f, 2.5f, 0f));

        if (model is not null)
        {
            model.SetParent(root, keepWorld: false);
        }

        var (rope, ropeEnd) = BuildRope(ropePoint, start);
        var ropeManager = rope.GetComponent<RopeManager>()!;
        slots.ropeManager = ropeManager;
        ragdoll.ropePoint = ropePoint;
        ragdoll.ropeBlock = ropeEnd.GetComponent<PhysicsBody>();

        return new ClimberParts
        {
            Root = root,
            Rope = rope,
            CatchVolume = catchVolume,
            RopePoint = ropePoint,
            RopeEnd = ropeEnd,
            CameraTarget = cameraTarget,
        };
    }

    private static (SceneObject Rope, SceneObject End) BuildRope(SceneObject ropePoint, Vector3 start)
    {
        var rope = new SceneObject("Rope");
        rope.Transform.LocalPosition = start;
        var sim = rope.AddComponent<Rope>();
        // One particle for the anchor, one per slot point, and the end block's.
        sim.Configure(HighestSlot + 2, 0.12f);
        rope.AddComponent<RopeLengthCursor>();
        rope.AddComponent<RopeManager>();

        var anchor = rope.AddComponent<RopeAttachment>();
        anchor.ParticleGroup = new RopeParticleGroup("Anchor", 0);
        anchor.Target = ropePoint;
        anchor.Mode = RopeAttachmentMode.Pin;

        for (var slot = 2; slot <= HighestSlot; slot++)
        {
            var target = rope.CreateChild($"Slot {slot}");
            var point = rope.AddComponent<RopeAttachment>();
            point.ParticleGroup = new RopeParticleGroup($"Slot {slot}", slot - 1);
            point.Target = target;
            point.Mode = RopeAttachmentMode.Drive;
        }

        var end = rope.CreateChild("RopeEnd");
        end.AddComponent<PhysicsBody>().IsKinematic = true;
        var endPoint = rope.AddComponent<RopeAttachment>();
        endPoint.ParticleGroup = new RopeParticleGroup("End", HighestSlot + 1);
        endPoint.Target = end;
        endPoint.Mode = RopeAttachmentMode.Drive;
        return (rope, end);
    }
}
