using Platform.Animation;
using static Content.Characters.Animation.ClipKit;

namespace Content.Characters.Animation;

/// <summary>
/// The climber's animator. Layer 0 climbs: a standing idle until "IsClimbingUp" starts the climbing cycle, then
/// "IsClimbToFinish" hauls the climber onto the ledge and "IsJump" leaps for the helicopter. Layer 1 is the hit
/// flinch, laid over the climbing when the game weights it. The cycle raises "LeftHandRightFoot" as the left hand
/// and right foot take their holds, and "RightHandLeftFoot" half a cycle later, on the animator's object.
/// </summary>
public static class ClimberAnimations
{
    public const int ClimbingLayer = 0;
    public const int HitLayer = 1;

    public const string LeftHandRightFoot = "LeftHandRightFoot";
    public const string RightHandLeftFoot = "RightHandLeftFoot";

    /// <summary>Seconds of one climbing cycle (two steps) at playback speed 1.</summary>
    public const float CycleSeconds = 0.8f;

    public const float LeftHandRightFootTime = 0.25f;
    public const float RightHandLeftFootTime = 0.75f;

    public const string IdleState = "Idle";
    public const string ClimbingState = "ClimbingUp";
    public const string ClimbToFinishState = "ClimbToFinish";
    public const string StandState = "Stand";
    public const string JumpState = "Jump";
    public const string HoldOnState = "HoldOn";
    public const string HitState = "Hit";
    public const string NoHitState = "NoHit";

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Create()
    {
        var controller = new AnimatorController("Climber");
        var climbing = controller.AddLayer("Climbing");
        var idle = climbing.AddState(IdleState, Idle(IdleState));
        var climb = climbing.AddState(ClimbingState, ClimbCycle());
        var finish = climbing.AddState(ClimbToFinishState, ClimbToFinish());
        var stand = climbing.AddState(StandState, Idle(StandState));
        var jump = climbing.AddState(JumpState, Jump());
        var hold = climbing.AddState(HoldOnState, HoldOn());
        climbing.SetDefaultState(idle);
        climbing.FromAnyState(climb).OnTrigger("IsClimbingUp").Fade(0.2f);
        climbing.FromAnyState(finish).OnTrigger("IsClimbToFinish").Fade(0.15f);
        climbing.FromAnyState(jump).OnTrigger("IsJump").Fade(0.1f);
        climbing.Transition(finish, stand).AtExitTime(1f).Fade(0.2f);
        climbing.Transition(jump, hold).AtExitTime(1f).Fade(0.15f);

        var hit = controller.AddLayer("HitImpact", defaultWeight: 0f);
        var none = hit.AddState(NoHitState);
        var flinch = hit.AddState(HitState, Hit());
        hit.SetDefaultState(none);
        hit.FromAnyState(flinch).OnTrigger("IsDamaged").Fade(0.05f).AllowTransitionToSelf();
        hit.Transition(flinch, none).AtExitTime(1f).Fade(0.1f);
        return controller;
    }

    private static AnimationClip Idle(string name)
    {
        var clip = Relaxed(name, 2.8f);
        Arm(clip, true, Sin(3f, 14f), elbow: C(16f));
        Arm(clip, false, Sin(3f, 14f), elbow: C(16f));
        Spine(clip, lean: Sin(2f));
        Head(clip, nod: Sin(3f, -3f), turn: Sin(8f, cycles: 0.5f));
        Hips(clip, lift: Sin(0.006f));
        return clip;
    }

    // Facing the wall: the left hand reaches its highest as the right knee comes up (the left-hand, right-foot
    // step at a quarter cycle), then the sides swap (the right-hand, left-foot step at three quarters).
    private static AnimationClip ClimbCycle()
    {
        var clip = Relaxed(ClimbingState, CycleSeconds);
        Arm(clip, true, Sin(20f, 150f), elbow: Sin(-25f, 35f), swing: C(18f), reach: C(-8f));
        Arm(clip, false, Sin(20f, 150f, phase: 0.5f), elbow: Sin(-25f, 35f, phase: 0.5f), swing: C(18f), reach: C(-8f));
        Leg(clip, false, Sin(25f, 35f), knee: Sin(35f, 50f), spread: C(14f));
        Leg(clip, true, Sin(25f, 35f, phase: 0.5f), knee: Sin(35f, 50f, phase: 0.5f), spread: C(14f));
        Hips(clip, lift: Sin(0.03f, cycles: 2f, phase: 0.25f), rock: Sin(5f), pitch: C(6f));
        Spine(clip, lean: C(8f), bend: Sin(-5f));
        Head(clip, nod: C(-14f), turn: Sin(8f));
        clip.AddEvent(LeftHandRightFootTime, LeftHandRightFoot);
        clip.AddEvent(RightHandLeftFootTime, RightHandLeftFoot);
        return clip;
    }

    // Over the lip of the ledge: hands push down from overhead while one knee swings up, then the climber stands.
    private static AnimationClip ClimbToFinish()
    {
        var clip = Relaxed(ClimbToFinishState, 1.2f, loop: false);
        var arms = Keys((0f, 160f), (0.35f, 60f), (0.7f, 15f), (1f, 12f));
        var elbows = Keys((0f, 20f), (0.35f, 80f), (0.7f, 20f), (1f, 14f));
        Arm(clip, true, arms, elbow: elbows, swing: Keys((0f, 15f), (0.35f, -20f), (1f, 0f)));
        Arm(clip, false, arms, elbow: elbows, swing: Keys((0f, 15f), (0.35f, -20f), (1f, 0f)));
        Leg(clip, false, Keys((0f, 30f), (0.4f, 95f), (0.75f, 40f), (1f, 0f)), knee: Keys((0f, 40f), (0.4f, 110f), (0.75f, 40f), (1f, 2f)));
        Leg(clip, true, Keys((0f, 10f), (0.5f, 20f), (0.8f, 60f), (1f, 0f)), knee: Keys((0f, 20f), (0.5f, 30f), (0.8f, 70f), (1f, 2f)));
        Spine(clip, lean: Keys((0f, 10f), (0.4f, 40f), (1f, 0f)));
        Hips(clip, lift: Keys((0f, -0.05f), (0.45f, -0.25f), (1f, 0f)));
        Head(clip, nod: Keys((0f, -15f), (0.4f, 10f), (1f, 0f)));
        return clip;
    }

    // Crouch, spring up with both arms overhead, and keep them there to catch the helicopter.
    private static AnimationClip Jump()
    {
        var clip = Relaxed(JumpState, 0.9f, loop: false);
        var arms = Keys((0f, 12f), (0.35f, 30f), (0.65f, 172f), (1f, 172f));
        Arm(clip, true, arms, elbow: Keys((0f, 15f), (0.35f, 30f), (0.65f, 5f)), swing: Keys((0f, 0f), (0.35f, -35f), (0.65f, 8f)));
        Arm(clip, false, arms, elbow: Keys((0f, 15f), (0.35f, 30f), (0.65f, 5f)), swing: Keys((0f, 0f), (0.35f, -35f), (0.65f, 8f)));
        var lift = Keys((0f, 0f), (0.35f, 60f), (0.6f, 5f), (1f, 15f));
        var knee = Keys((0f, 2f), (0.35f, 100f), (0.6f, 5f), (1f, 25f));
        Leg(clip, true, lift, knee: knee);
        Leg(clip, false, lift, knee: knee);
        Hips(clip, lift: Keys((0f, 0f), (0.35f, -0.28f), (0.6f, 0.12f), (1f, 0.05f)));
        Spine(clip, lean: Keys((0f, 0f), (0.35f, 30f), (0.6f, -8f), (1f, 0f)));
        Head(clip, nod: Keys((0f, 0f), (0.35f, 10f), (0.65f, -25f)));
        return clip;
    }

    private static AnimationClip HoldOn()
    {
        var clip = Relaxed(HoldOnState, 1.6f);
        Arm(clip, true, C(172f), elbow: Sin(6f, 10f));
        Arm(clip, false, C(172f), elbow: Sin(6f, 10f, phase: 0.5f));
        Leg(clip, true, Sin(12f, 15f), knee: Sin(12f, 25f));
        Leg(clip, false, Sin(12f, 15f, phase: 0.5f), knee: Sin(12f, 25f, phase: 0.5f));
        Hips(clip, rock: Sin(5f));
        Head(clip, nod: C(-20f));
        return clip;
    }

    // A quick flinch over the climbing: the body jerks back and the arms pull in. Only these bones are driven.
    private static AnimationClip Hit()
    {
        var clip = new AnimationClip(HitState, 0.4f, loop: false);
        var jerk = Keys((0f, 0f), (0.25f, 1f), (1f, 0f));
        Spine(clip, lean: t => -18f * jerk(t), bend: t => 8f * jerk(t));
        Head(clip, nod: t => -25f * jerk(t), tilt: t => 10f * jerk(t));
        Arm(clip, true, t => 135f - (40f * jerk(t)), elbow: t => 35f + (50f * jerk(t)), swing: C(18f));
        Arm(clip, false, t => 135f - (40f * jerk(t)), elbow: t => 35f + (50f * jerk(t)), swing: C(18f));
        return clip;
    }
}
