using Characters;
using Content.Climber;
using Platform.Cameras;
using Platform.Rendering;

namespace Content.Scenes;

/// <summary>What the base scene's play area consists of, for the flow's states to wire to.</summary>
public sealed record ClimbStageParts(ClimberParts Climber, TrackManager Track, CameraManager Cameras, Camera MainCamera);

/// <summary>
/// The play area of the base scene: sun, main camera and its two follow set-ups, the climber with its rope,
/// and the run control that level content reaches them through.
/// </summary>
public static class ClimbStage
{
    public static ClimbStageParts Add(SceneBuilder scene, SceneObject? climberModel = null)
    {
        var sun = scene.Create("Sun");
        sun.Transform.LocalRotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var cameraObject = scene.Create("MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 3f, -8.5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;

        var climber = ClimberRig.Build(Vector3.Zero, climberModel);
        scene.Add(climber.Root);
        scene.Add(climber.Rope);

        // Two framings of the climb, one per camera variant: both keep the climber low so what comes is in view.
        var cameras = scene.Create("Cameras").AddComponent<CameraManager>();
        cameras.camera.Add(FollowSetUp(cameras.SceneObject, "CameraVariant1", climber.CameraTarget, new Vector3(0f, 3f, -9.5f), new Vector3(0f, 1.8f, 0f), 60f));
        cameras.camera.Add(FollowSetUp(cameras.SceneObject, "CameraVariant2", climber.CameraTarget, new Vector3(0f, 4.5f, -11f), new Vector3(0f, 2.2f, 0f), 55f));
        climber.CameraTarget.AddComponent<CameraRigLimit>();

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
        return new ClimbStageParts(climber, track, cameras, camera);
    }

    private static SceneObject FollowSetUp(SceneObject parent, string name, SceneObject target, Vector3 offset, Vector3 lookOffset, float fieldOfView)
    {
        var setUp = parent.CreateChild(name);
        var virtualCamera = setUp.AddComponent<VirtualCamera>();
        virtualCamera.Follow = target.Transform;
        virtualCamera.FollowOffset = offset;
        virtualCamera.FollowDamping = new Vector3(0.15f, 0.25f, 0.3f);
        virtualCamera.LookAt = target.Transform;
        virtualCamera.LookAtOffset = lookOffset;
        virtualCamera.FieldOfView = fieldOfView;
        // The main menu switches one on; until then neither drives the camera.
        setUp.SetActive(false);
        return setUp;
    }
}
