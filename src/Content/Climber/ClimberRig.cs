using Characters;
using Content.Art;
using Content.Art.Emojis;
using Content.Audio;
using Content.Characters;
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

    /// <summary>Builds the climber at <paramref name="start"/>, wearing <paramref name="model"/> (the default climber model when none is given).</summary>
    // A warm braided-rope yellow that reads against both the desert and the forest rock.
    private static readonly Platform.Rendering.Material RopeMaterial = new Platform.Rendering.Material("Rope", Color.ParseHex("#F2C14E")).Freeze();

    public static ClimberParts Build(Vector3 start, SceneObject? model = null)
    {
        model ??= ClimberModel.Build();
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

        // Reaches a little above and beside the catch volume, so a falling body meets it first.
        var detector = root.CreateChild("TrapDetector", new Vector3(0f, 1.25f, 0f));
        detector.Tag = "TrapPhysicsDetector";
        detector.AddComponent<PhysicsBody>().IsKinematic = true;
        var detectorBox = detector.AddComponent<BoxCollider>();
        detectorBox.Size = new Vector3(1.6f, 1.6f, 2.5f);
        detectorBox.IsTrigger = true;

        var ropePoint = root.CreateChild("RopePoint", new Vector3(0f, 0.55f, -0.2f));
        var cameraTarget = root.CreateChild("CameraTarget", new Vector3(0f, 2.5f, 0f));

        model.SetParent(root, keepWorld: false);
        DressInModel(root, model, man, ragdoll);

        root.GetComponent<CharacterAudio>()!.characterCatchCollider = catcher;
        var squash = root.AddComponent<CatchSquash>();
        squash.catchCollider = catcher;
        squash.body = model;
        var (rope, ropeEnd, ropeEndPoint) = BuildRope(ropePoint, start);
        var ropeManager = rope.GetComponent<RopeManager>()!;
        // Spacing between hanging people: each slot the rope grows by leaves room for a body.
        ropeManager.segmentLength = 0.8f;
        slots.ropeManager = ropeManager;
        ragdoll.ropePoint = ropePoint;
        ragdoll.ropeBlock = ropeEnd.GetComponent<PhysicsBody>();
        ragdoll.ropeBlockAttachment = ropeEndPoint;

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

    // The model's parts drive the climber's body shape, animation, ragdoll, tint, dust, skins, sounds and bubble.
    private static void DressInModel(SceneObject root, SceneObject model, ManCharacter man, CharacterRagdollController ragdoll)
    {
        var body = model.GetComponent<ClimberBody>();
        var animation = model.AddComponent<ManInShortsAnimationController>();
        animation.animator = body?.animator;
        if (body is not null)
        {
            man.characterSkin = body.characterSkin;
            man.shorts = body.shorts;
            man.face = body.face;
            ragdoll.animator = body.animator;
            ragdoll.limbs = new List<SceneObject>(body.limbs);
            var stance = model.AddComponent<Content.Characters.Animation.FinishStance>();
            stance.animator = body.animator;
            stance.pelvis = body.pelvis?.Transform;
        }

        var tint = man.characterLoadColorChanger!;
        tint.charRenderer = body?.BodyRenderer;
        // One gradient per skin: the fuller the rope, the warmer and redder the climber.
        tint.colorsToApply = ClimberSkins.LoadGradients();

        var dust = root.AddComponent<CharacterParticlesController>();
        dust.leftHand = body?.leftHand;
        dust.rightHand = body?.rightHand;
        dust.leftFoot = body?.leftFoot;
        dust.rightFoot = body?.rightFoot;
        dust.particles = ParticleTemplates.CreatePuff();
        dust.particles.Name = "ClimbingDust";
        dust.particlesAlpha = 125;

        var skins = root.AddComponent<SkinLoader>();
        skins.body = body?.BodyRenderer;
        skins.shorts = body?.ShortsRenderer;
        skins.hair = body?.HairRenderer;
        skins.characterLoadColorChanger = tint;
        if (body is not null)
        {
            skins.skinDefinitions = ClimberSkins.Definitions(body);
        }

        var sounds = root.AddComponent<CharacterAudio>();
        var voices = root.CreateChild("Sounds");
        sounds.powerUpsAudio = GameSounds.Source(voices, "PowerUps", GameSounds.PowerUp);
        sounds.struggleAudio = GameSounds.Source(voices, "Struggle", GameSounds.Struggle, 0.8f);
        sounds.fallAudio = GameSounds.Source(voices, "Fall", GameSounds.Fall);
        sounds.fallAudio2 = GameSounds.Source(voices, "Thud", GameSounds.Thud);
        sounds.victimVoice = GameSounds.Source(voices, "VictimVoice", GameSounds.Voices[0], 0.8f);
        sounds.victimCatch = GameSounds.Source(voices, "VictimCatch", GameSounds.Catch, 0.7f);
        sounds.victimVoiceClip = GameSounds.Voices;
        sounds.characterRagdollController = ragdoll;

        BlobShadow.AddTo(root, 1.2f, 2.1f, 1f);

        var bubble = EmojiBubble.Build("ClimberBubble");
        bubble.SetParent(root, keepWorld: false);
        bubble.Transform.LocalPosition = new Vector3(0f, 2.7f, -0.4f);
        man.emojisSpawner = bubble.GetComponent<EmojisSpawner>();
    }

    private static (SceneObject Rope, SceneObject End, RopeAttachment EndPoint) BuildRope(SceneObject ropePoint, Vector3 start)
    {
        var rope = new SceneObject("Rope");
        rope.Transform.LocalPosition = start;
        var sim = rope.AddComponent<Rope>();
        // One particle for the anchor, one per slot point, and the end block's.
        sim.Configure(HighestSlot + 2, 0.12f);
        rope.AddComponent<RopeLengthCursor>();
        rope.AddComponent<RopeManager>();
        rope.AddComponent<Platform.Rendering.MeshRenderer>().SharedMaterial = RopeMaterial;
        rope.AddComponent<RopeTube>();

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
        // The rope carries the block while the climber lives; at death the block takes the rope over.
        endPoint.Mode = RopeAttachmentMode.Drive;
        return (rope, end, endPoint);
    }
}
