using Characters;
using Content.Climber;
using Platform.Cameras;
using Platform.Rendering;

namespace Content.Scenes;

/// <summary>What the base scene's play area consists of, for the flow's states to wire to.</summary>
public sealed record ClimbStageParts(ClimberParts Climber, TrackManager Track, CameraManager Cameras, Camera MainCamera, SceneObject MenuView);

/// <summary>
/// The play area of the base scene: sun, main camera and its two follow set-ups, the climber with its rope,
/// and the run control that level content reaches them through.
/// </summary>
public static class ClimbStage
{
    public static ClimbStageParts Add(SceneBuilder scene, SceneObject? climberModel = null, Vector3 climberStart = default)
    {
        var sun = scene.Create("Sun");
        sun.Transform.LocalRotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var cameraObject = scene.Create("MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 3f, -8.5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;

        var climber = ClimberRig.Build(climberStart, climberModel);
        scene.Add(climber.Root);
        scene.Add(climber.Rope);

        // Two framings of the climb, one per camera variant. Both keep the climber low so what comes is in view, and
        // ease lower and back as the rope fills, so the people on it stay in view: the empty framing shows the
        // climber about three quarters down with the wall some 9 units above it, the full one (five people) the
        // climber a little below the middle with the rope's 5 units below and still 8.5 above.
        var slots = climber.Root.GetComponent<RopeSlotsManager>();
        var cameras = scene.Create("Cameras").AddComponent<CameraManager>();
        cameras.camera.Add(FollowSetUp(cameras.SceneObject, "CameraVariant1", climber.CameraTarget, slots, 60f,
            new Framing(new Vector3(0f, 2.2f, -10.3f), new Vector3(0f, 1.1f, 0f)),
            new Framing(new Vector3(0f, 0.9f, -12.2f), new Vector3(0f, -0.4f, 0f))));
        cameras.camera.Add(FollowSetUp(cameras.SceneObject, "CameraVariant2", climber.CameraTarget, slots, 55f,
            new Framing(new Vector3(0f, 3.9f, -11.2f), new Vector3(0f, 1.5f, 0f)),
            new Framing(new Vector3(0f, 2.85f, -13.2f), new Vector3(0f, 0.05f, 0f))));
        climber.CameraTarget.AddComponent<CameraRigLimit>();
        var menuView = MenuCloseUp(cameras.SceneObject, climber.Root);
        FinishView(cameras.SceneObject, climber.Root);

        // How the rig reacts when the climber falls as a ragdoll.
        var reaction = climber.Root.AddComponent<CharacterCameraController>();
        reaction.characterRagdollController = climber.Root.GetComponent<CharacterRagdollController>();
        reaction.virtualCamera = cameras.camera[0].GetComponent<VirtualCamera>();
        reaction.pelvisLookAt = climber.Root.GetComponentInChildren<Content.Characters.ClimberBody>(includeInactive: true)?.pelvis;
        reaction.manCharacter = climber.Man;

        var track = scene.Create("Track").AddComponent<TrackManager>();
        track.manCharacter = climber.Man;
        track.characterMovement = climber.Root.GetComponent<CharacterMovement>();
        track.сharacterTouchControl = climber.Root.GetComponent<CharacterTouchControl>();
        track.rope = climber.Rope;
        track.textPopupTemplate = Art.FloatingText.CreateTemplate();
        var callouts = track.SceneObject.AddComponent<RunCallouts>();
        callouts.catchCollider = climber.CatchVolume.GetComponent<CharacterCatchCollider>();
        callouts.weight = climber.Root.GetComponent<CharacterWeightController>();
        callouts.man = climber.Man;
        return new ClimbStageParts(climber, track, cameras, camera, menuView);
    }

    /// <summary>
    /// The main menu's view: close to the climber standing at the foot of the wall, so its skin reads, a little from
    /// above, so the first person waiting higher up stays out of the menu's captions. Above the play framings while
    /// it is on; play blends out of it.
    /// </summary>
    private static SceneObject MenuCloseUp(SceneObject parent, SceneObject climber)
    {
        var setUp = parent.CreateChild("MenuCloseUp");
        var virtualCamera = setUp.AddComponent<VirtualCamera>();
        virtualCamera.Priority = 20;
        virtualCamera.Follow = climber.Transform;
        virtualCamera.FollowOffset = new Vector3(0f, 2.6f, -4.7f);
        virtualCamera.LookAt = climber.Transform;
        virtualCamera.LookAtOffset = new Vector3(0f, 1.1f, 0f);
        // The climber stands a little below the middle, between the tap caption and the upgrade buttons.
        virtualCamera.LookAtScreenPoint = new Vector2(0f, -0.2f);
        virtualCamera.FieldOfView = 55f;
        virtualCamera.BlendIn = 0.5f;
        setUp.SetActive(false);
        return setUp;
    }

    /// <summary>The view of the departure: above every other set-up once the helicopter has the climber.</summary>
    private static void FinishView(SceneObject parent, SceneObject climber)
    {
        var setUp = parent.CreateChild("FinishView");
        var virtualCamera = setUp.AddComponent<VirtualCamera>();
        virtualCamera.Priority = 30;
        virtualCamera.BlendIn = 1.2f;
        virtualCamera.LookAtDamping = 0.25f;
        var framing = setUp.AddComponent<FinishFraming>();
        framing.virtualCamera = virtualCamera;
        framing.climber = climber.Transform;
    }

    /// <summary>A follow set-up's offsets from the point it follows: where it sits and where it looks.</summary>
    private readonly record struct Framing(Vector3 Follow, Vector3 LookAt);

    private static SceneObject FollowSetUp(SceneObject parent, string name, SceneObject target, RopeSlotsManager? slots, float fieldOfView, Framing empty, Framing full)
    {
        var setUp = parent.CreateChild(name);
        var virtualCamera = setUp.AddComponent<VirtualCamera>();
        virtualCamera.Follow = target.Transform;
        virtualCamera.FollowOffset = empty.Follow;
        virtualCamera.FollowDamping = new Vector3(0.15f, 0.25f, 0.3f);
        virtualCamera.LookAt = target.Transform;
        virtualCamera.LookAtOffset = empty.LookAt;
        virtualCamera.FieldOfView = fieldOfView;
        // Out of the menu's close-up into the climb.
        virtualCamera.BlendIn = 1f;
        var framing = setUp.AddComponent<RopeFraming>();
        framing.virtualCamera = virtualCamera;
        framing.slotsManager = slots;
        framing.emptyFollowOffset = empty.Follow;
        framing.emptyLookAtOffset = empty.LookAt;
        framing.fullFollowOffset = full.Follow;
        framing.fullLookAtOffset = full.LookAt;
        // The main menu switches one on; until then neither drives the camera.
        setUp.SetActive(false);
        return setUp;
    }
}
