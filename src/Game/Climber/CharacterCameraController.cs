using Platform.Cameras;
using Prefabs.Characters;

namespace Characters;

/// <summary>
/// The camera rig's reaction to the ragdoll. It turns the rig to the pelvis only when the ragdoll was requested
/// through <see cref="CharacterRagdollController.switchRagdoll"/> and that flag is still set when the event comes;
/// in play the flag is cleared first, so the rig keeps following the climber.
/// </summary>
public class CharacterCameraController : Component
{
    public CharacterRagdollController? characterRagdollController;
    public VirtualCamera? virtualCamera;
    public SceneObject? pelvisLookAt;
    public ManCharacter? manCharacter;

    protected override void OnActivate()
    {
        if (characterRagdollController is not null)
        {
            characterRagdollController.onCharacterRagdoll += RagdollLookAt;
        }
    }

    protected override void OnDeactivate()
    {
        if (characterRagdollController is not null)
        {
            characterRagdollController.onCharacterRagdoll -= RagdollLookAt;
        }
    }

    public void RagdollLookAt()
    {
        if (characterRagdollController is not { switchRagdoll: true } || virtualCamera is null)
        {
            return;
        }

        virtualCamera.Follow = pelvisLookAt?.Transform;
        virtualCamera.LookAt = pelvisLookAt?.Transform;
        virtualCamera.Follow = manCharacter?.Transform;
        RunAfter(1f, RagdollFollowCancel);
    }

    public void RagdollFollowCancel()
    {
        if (virtualCamera is not null)
        {
            virtualCamera.Follow = manCharacter?.Transform;
        }
    }
}
