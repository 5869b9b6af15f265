using Characters;
using Platform.Pooling;
using Platform.Rendering;
using Platform.Tweening;

namespace Prefabs.Victims;

/// <summary>
/// A person waiting on the wall to be rescued: calls for help, moves onto its rope slot in a puff when caught,
/// hangs and swings there, and leaves the rope by falling off or being saved at a drop-off point.
/// </summary>
public class VictimController : Component
{
    public delegate void VictimControllerDetect();

    // Held by the engine: it outlives scene loads, and a new engine starts on the right side.
    private static readonly EngineLocal<bool> AttachToLeftSide = new();

    public SceneObject? RopeAttachementTemplate;
    public bool isAttached;
    public SceneObject? attachmentTarget;
    public Vector3 attachmentOffset;
    public AnimationSelector? animationSelector;
    public CharacterSkinChanger? characterSkinChanger;
    public SceneObject? propMan;
    public VictimRagdollController? ragdollController;
    public EmojisSpawner? emojisSpawner;
    public SceneObject? ropeAttachementModel;
    public Routine? showHelpRoutine;

    // Skinned renderers are mesh renderers too: the bodies are built of both kinds.
    private readonly List<MeshRenderer> _renderers = new();
    private Routine? _teleportRoutine;

    // The rope loop is copied while the level loads and only shown once the person is caught.
    [NotCloned]
    private SceneObject? _spareRopeLoop;

    /// <summary>Side of the rope for the next attachment, shared by every person; flips after each one.</summary>
    public static bool isAttachToLeftSide
    {
        get => AttachToLeftSide.Value;
        set => AttachToLeftSide.Value = value;
    }

    public event VictimControllerDetect? OnMagnetFinished;

    protected override void OnCreate()
    {
        animationSelector = GetComponent<AnimationSelector>();
        characterSkinChanger = GetComponent<CharacterSkinChanger>();
        if (characterSkinChanger is not null)
        {
            characterSkinChanger.OnCreate += CharacterSkinChanger_OnCreate;
        }

        _spareRopeLoop = SpareCopies.Make(RopeAttachementTemplate);
        if (Chance.Range(0, 2) == 0)
        {
            showHelpRoutine = StartRoutine(DoShowHelpText());
        }

        var editMode = World.Find("EditMode");
        if (editMode is not null)
        {
            World.DestroyNow(editMode);
        }
    }

    protected override void OnDeactivate()
    {
        if (characterSkinChanger is not null)
        {
            characterSkinChanger.OnCreate -= CharacterSkinChanger_OnCreate;
        }
    }

    protected override void OnDestroy()
    {
        // An unused spare is not under this person: it goes with it.
        if (_spareRopeLoop.IsAlive())
        {
            World.Destroy(_spareRopeLoop);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (isAttached && attachmentTarget.IsAlive())
        {
            Transform.Position = attachmentTarget!.Transform.Position + attachmentOffset;
        }
    }

    public IEnumerator<Wait> DoShowHelpText()
    {
        yield return Wait.Seconds(Chance.Range(0f, 3f));
        emojisSpawner?.SetText("Help!");
        yield return Wait.Seconds(3f);
        emojisSpawner?.ClearSpawner();
    }

    public void AttachToRope(SceneObject? attachmentTarget)
    {
        this.attachmentTarget = attachmentTarget;
        if (showHelpRoutine is not null)
        {
            StopRoutine(showHelpRoutine);
            emojisSpawner?.ClearSpawner();
        }

        _teleportRoutine = StartRoutine(TeleportToAttachment());
    }

    public void ClearEmoji() => emojisSpawner?.ClearSpawner();

    public IEnumerator<Wait> TeleportToAttachment()
    {
        EnableAllSkinnedMeshRenderers(false);
        WorldParametersManager.Instance?.SpawnPuff(Transform.Position + new Vector3(0f, 1f, -0.3f));
        animationSelector?.SetAnimation(AnimationSelector.AnimationSwitch.TPose);
        yield return Wait.Seconds(0.05f);

        isAttached = true;
        var variant = Chance.Range(0, 3);
        animationSelector?.EnableAnimator(false);
        ApplyAttachement(AttachementDescriptor.For(isAttachToLeftSide, variant));
        isAttachToLeftSide = !isAttachToLeftSide;
        yield return Wait.Seconds(0.1f);

        WorldParametersManager.Instance?.SpawnPuff((attachmentTarget.IsAlive() ? attachmentTarget!.Transform.Position : Transform.Position) + new Vector3(0f, 0f, -0.3f));
        EnableAllSkinnedMeshRenderers(true);
        OnMagnetFinished?.Invoke();
    }

    public void ApplyAttachement(AttachementDescriptor descriptor)
    {
        if (ragdollController is not null)
        {
            var anchor = ragdollController.GetAnchorByPose(descriptor.ragdollPose);
            if (RopeAttachementTemplate is not null)
            {
                ropeAttachementModel = SpareCopies.Use(ref _spareRopeLoop, RopeAttachementTemplate, anchor);
                ropeAttachementModel.Transform.LocalPosition = descriptor.attachementModelPos;
                ropeAttachementModel.Transform.LocalRotation = Rotations.Euler(descriptor.attachementModelRot);
                ropeAttachementModel.Transform.LocalScale = descriptor.attachementModelScale;
            }

            ragdollController.SetPose(descriptor.ragdollPose);
        }

        Transform.LocalRotation = Rotations.Euler(descriptor.globalInitialRot);
        Transform.TweenLocalRotate(descriptor.globalTargetRot, 0.5f)
            .SetEase(Ease.InOutCubic)
            .SetLoops(-1, LoopType.Yoyo)
            .SetClock(TweenClock.PhysicsStep);
    }

    public void DetachToFall()
    {
        // A detach during the 0.15 s move would otherwise put the person back on the rope when the move resumes.
        StopRoutine(_teleportRoutine);
        isAttached = false;
        if (ropeAttachementModel.IsAlive())
        {
            World.Destroy(ropeAttachementModel);
        }

        SceneObject.KillTweens();
        ragdollController?.EnableFullRagdoll(true);
        World.Destroy(SceneObject, 2f);
    }

    public void DetachToSave()
    {
        StopRoutine(_teleportRoutine);
        isAttached = false;
        if (ropeAttachementModel.IsAlive())
        {
            World.Destroy(ropeAttachementModel);
        }

        ragdollController?.ResetPose();
        Transform.LocalRotation = Quaternion.Identity;
        SceneObject.KillTweens();
        EnableAllSkinnedMeshRenderers(true);
        animationSelector?.EnableAnimator(true);
        animationSelector?.SavedVictimAnimations();
    }

    /// <summary>Shows or hides the person's whole body: every renderer on its active descendants, skinned or plain.</summary>
    public void EnableAllSkinnedMeshRenderers(bool enable)
    {
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers);
        foreach (var renderer in _renderers)
        {
            renderer.Enabled = enable;
        }
    }

    private void CharacterSkinChanger_OnCreate(SceneObject spawnedSkin)
    {
        propMan = spawnedSkin;
        ragdollController = spawnedSkin.AddComponent<VictimRagdollController>();
        ragdollController.InitializeBones();
    }
}
