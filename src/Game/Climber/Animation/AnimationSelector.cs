/*
 * Turns the chosen enum value into triggers on the animator of a person's skin. That animator is
 * taken over in Initialize, when the skin changer on the same object raises its OnCreate event;
 * until an animator is set, triggers go nowhere, but animationSwitch keeps the choice for
 * Initialize to play. SetAnimation, the update flag polled in OnFrame, and Initialize all lead to
 * AnimationChange, which adds a random overlay for the hanging animations. SavedVictimAnimations
 * takes its own path on another layer and leaves animationSwitch as it was.
 */
using Platform.Animation;

namespace Characters;

/// <summary>
/// Plays a person's animations: the idle or falling animation chosen in the scene with a random walking overlay,
/// the T-pose when caught, and a random celebration when saved.
/// </summary>
public class AnimationSelector : Component
{
    /// <summary>
    /// The order matters: AnimationChange treats the run from HangingIdle (1) to Hanging2 (6) as
    /// hanging, so a value put between them gets the walking overlay too. A new value also needs a
    /// case in that switch, or choosing it throws.
    /// </summary>
    public enum AnimationSwitch
    {
        TPose = -1,
        Falling = 0,
        HangingIdle = 1,
        HangingIdle2 = 2,
        HangingIdle3 = 3,
        HangingIdle4 = 4,
        Hanging = 5,
        Hanging2 = 6,
        BreathingIdle = 7,
        SadIdle = 8,
        SittingIdle = 9,
        ClimbingARope = 10,
        DynamicPose = 11,
    }

    /// <summary>
    /// The numbers are what FallingLayerAnimationChange draws at random and casts, so they must
    /// stay in step with its range.
    /// </summary>
    public enum LayerAnimationSwitch
    {
        Walking = 0,
        ScaryClownWalk = 1,
        DrunkRunForward = 2,
    }

    public enum SavedAnimations
    {
        Happy = 0,
        Happy2 = 1,
        Waving = 2,
    }

    private const int OverlayLayer = 1;
    private const int CelebrationLayer = 2;

    /// <summary>
    /// Each name is turned into an id once for all instances. The text must match the animator's
    /// trigger exactly, and the spelling is not uniform: "Dynamic Pose" has a space where others
    /// have underscores.
    /// </summary>
    private static readonly int TPoseId = Animator.NameId("TPose");
    private static readonly int FallingId = Animator.NameId("Falling");
    private static readonly int HangingIdle1Id = Animator.NameId("Hanging_Idle_1");
    private static readonly int HangingIdle2Id = Animator.NameId("Hanging_Idle_2");
    private static readonly int HangingIdle3Id = Animator.NameId("Hanging_Idle_3");
    private static readonly int HangingIdle4Id = Animator.NameId("Hanging_Idle_4");
    private static readonly int HangingId = Animator.NameId("Hanging");
    private static readonly int Hanging2Id = Animator.NameId("Hanging_2");
    private static readonly int BreathingIdleId = Animator.NameId("Breathing_Idle");
    private static readonly int SadIdleId = Animator.NameId("Sad_Idle");
    private static readonly int SittingIdleId = Animator.NameId("Sitting_Idle");
    private static readonly int ClimbingARopeId = Animator.NameId("ClimbingARope");
    private static readonly int DynamicPoseId = Animator.NameId("Dynamic Pose");
    private static readonly int WalkingLayerId = Animator.NameId("Walking_Layer");
    private static readonly int ScaryClownWalkLayerId = Animator.NameId("Scary_Clown_Walk_Layer");
    private static readonly int DrunkRunForwardLayerId = Animator.NameId("Drunk_Run_Forward_Layer");
    private static readonly int HappyId = Animator.NameId("Happy");
    private static readonly int Happy2Id = Animator.NameId("Happy2");
    private static readonly int WavingId = Animator.NameId("Waving");

    public AnimationSwitch animationSwitch = AnimationSwitch.Falling;
    public LayerAnimationSwitch layerAnimationSwitch;
    /// <summary>
    /// A one-shot request: set it after changing animationSwitch directly, and the next OnFrame
    /// plays the choice and clears it.
    /// </summary>
    public bool update;
    public Animator? animator;

    private CharacterSkinChanger? _characterSkinChanger;
    private SavedAnimations _savedAnimations;

    /// <summary>
    /// Reads Happy, the zero value, before any celebration has been drawn.
    /// </summary>
    public SavedAnimations LastCelebration => _savedAnimations;

    protected override void OnCreate()
    {
        _characterSkinChanger = GetComponent<CharacterSkinChanger>();
        if (_characterSkinChanger is not null)
        {
            _characterSkinChanger.OnCreate += Initialize;
        }
    }

    protected override void OnDeactivate()
    {
        if (_characterSkinChanger is not null)
        {
            _characterSkinChanger.OnCreate -= Initialize;
        }
    }

    protected override void OnFrame()
    {
        if (!update)
        {
            return;
        }

        AnimationChange();
        update = false;
    }

    public void SetAnimation(AnimationSwitch anim)
    {
        // Stored first because AnimationChange reads the field, and because Initialize plays it if
        // the animator is not there yet.
        animationSwitch = anim;
        AnimationChange();
    }

    public void EnableAnimator(bool enable)
    {
        if (animator is not null)
        {
            animator.Enabled = enable;
        }
    }

    public void SavedVictimAnimations()
    {
        // A draw of 1, for example, becomes Happy2 and fires Happy2Id. The result is recorded even
        // when there is no animator to play it.
        _savedAnimations = (SavedAnimations)Chance.Range(0, 3);
        animator?.SetTrigger(_savedAnimations switch
        {
            SavedAnimations.Happy => HappyId,
            SavedAnimations.Happy2 => Happy2Id,
            _ => WavingId,
        });
        RandomAnimationsSpeed();
        animator?.SetLayerWeight(CelebrationLayer, 100f);
    }

    private void Initialize(SceneObject spawnedSkin)
    {
        // The skin changer's own animator wins; the spawned object is searched only when that is
        // null.
        animator = _characterSkinChanger?._animator ?? spawnedSkin.GetComponent<Animator>();
        AnimationChange();
    }

    private void AnimationChange()
    {
        // An unlisted value, such as 13, throws here before any trigger is set.
        var trigger = animationSwitch switch
        {
            AnimationSwitch.TPose => TPoseId,
            AnimationSwitch.Falling => FallingId,
            AnimationSwitch.HangingIdle => HangingIdle1Id,
            AnimationSwitch.HangingIdle2 => HangingIdle2Id,
            AnimationSwitch.HangingIdle3 => HangingIdle3Id,
            AnimationSwitch.HangingIdle4 => HangingIdle4Id,
            AnimationSwitch.Hanging => HangingId,
            AnimationSwitch.Hanging2 => Hanging2Id,
            AnimationSwitch.BreathingIdle => BreathingIdleId,
            AnimationSwitch.SadIdle => SadIdleId,
            AnimationSwitch.SittingIdle => SittingIdleId,
            AnimationSwitch.ClimbingARope => ClimbingARopeId,
            AnimationSwitch.DynamicPose => DynamicPoseId,
            _ => throw new ArgumentOutOfRangeException(nameof(animationSwitch), animationSwitch, null),
        };

        animator?.SetTrigger(trigger);
        if (animationSwitch is >= AnimationSwitch.HangingIdle and <= AnimationSwitch.Hanging2)
        {
            FallingLayerAnimationChange();
        }
    }

    private void FallingLayerAnimationChange()
    {
        // Drawing DrunkRunForward fires its trigger and draws again, so the field ends as Walking
        // or ScaryClownWalk. Draws of 2, 2, 1 fire the drunk run twice, then the clown walk.
        while (true)
        {
            layerAnimationSwitch = (LayerAnimationSwitch)Chance.Range(0, 3);
            if (layerAnimationSwitch != LayerAnimationSwitch.DrunkRunForward)
            {
                break;
            }

            animator?.SetTrigger(DrunkRunForwardLayerId);
        }

        animator?.SetTrigger(layerAnimationSwitch == LayerAnimationSwitch.Walking ? WalkingLayerId : ScaryClownWalkLayerId);
        // A partial weight, drawn anew each time, so the overlay's strength differs between people
        // in the same pose.
        animator?.SetLayerWeight(OverlayLayer, Chance.Range(0.2f, 0.4f));
    }

    private void RandomAnimationsSpeed()
    {
        if (animator is not null)
        {
            // A speed of 1 is normal pace, so a celebration runs anywhere from three quarters of
            // it to more than double.
            animator.Speed = Chance.Range(0.75f, 2.25f);
        }
    }
}
