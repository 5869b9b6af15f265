using Platform.Cameras;

/// <summary>
/// Eases a follow set-up of the camera rig lower and further back as people fill the rope, so the rope and the
/// people hanging on it stay in view while the wall ahead keeps most of the screen. It only moves the set-up's
/// follow and look-at offsets between an empty-rope framing and a full-rope one; the rig still follows and looks
/// at the climber with its own damping.
/// </summary>
public sealed class RopeFraming : Component
{
    public RopeSlotsManager? slotsManager;

    /// <summary>The set-up framed; found on the same object when not set.</summary>
    public VirtualCamera? virtualCamera;

    public Vector3 emptyFollowOffset;

    public Vector3 emptyLookAtOffset;

    public Vector3 fullFollowOffset;

    public Vector3 fullLookAtOffset;

    /// <summary>People on the rope at which the full framing is reached; one person still hangs close enough for the empty one.</summary>
    public int fullAtPeople = 5;

    /// <summary>Seconds to move most of the way to a new framing.</summary>
    public float easeSeconds = 0.6f;

    /// <summary>Where the framing is between empty (0) and full (1), as eased so far.</summary>
    public float shown;

    protected override void OnCreate() => virtualCamera ??= GetComponent<VirtualCamera>();

    protected override void OnActivate() => Apply();

    protected override void OnFrame()
    {
        shown += (Wanted() - shown) * VirtualCamera.DampFactor(easeSeconds, GameTime.Delta);
        Apply();
    }

    /// <summary>The framing the rope asks for now: 0 with one person or none, 1 from <see cref="fullAtPeople"/> on.</summary>
    public float Wanted()
    {
        var people = slotsManager?.loadedSlots ?? 0;
        return fullAtPeople <= 1 ? (people > 0 ? 1f : 0f) : Math.Clamp((people - 1f) / (fullAtPeople - 1f), 0f, 1f);
    }

    private void Apply()
    {
        if (virtualCamera is null)
        {
            return;
        }

        virtualCamera.FollowOffset = Vector3.Lerp(emptyFollowOffset, fullFollowOffset, shown);
        virtualCamera.LookAtOffset = Vector3.Lerp(emptyLookAtOffset, fullLookAtOffset, shown);
    }
}
