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

    /// <summary>
    /// How far the climb onto the finish raises the hips (model units): the finish carries the climber's root this far
    /// below the top, so the standing climber's feet are on it. A bigger climber is carried a little deeper but not in
    /// proportion to its size; <see cref="FinishStance"/> makes up the difference.
    /// </summary>
    public const float FinishLift = 1.4f;

    /// <summary>How far the climb onto the finish brings the hips forward, over the lip of the top.</summary>
    public const float FinishForward = 0.8f;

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
        var stand = climbing.AddState(StandState, Idle(StandState, onTop: true));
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

    private static AnimationClip Idle(string name, bool onTop = false)
    {
        var clip = Relaxed(name, 2.8f);
        Arm(clip, true, Sin(3f, 14f), elbow: C(16f));
        Arm(clip, false, Sin(3f, 14f), elbow: C(16f));
        Spine(clip, lean: Sin(2f));
        Head(clip, nod: Sin(3f, -3f), turn: Sin(8f, cycles: 0.5f));
        if (onTop)
        {
            OnTop(clip, Sin(0.006f));
        }
        else
        {
            Hips(clip, lift: Sin(0.006f));
        }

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

    // Over the lip of the top: the hands go onto the top and push while the chest comes over the lip, the left knee
    // lands on it, the left foot takes the weight and the climber rises to stand. The hips travel up and forward
    // with it, from the hanging climber to one standing on the top.
    private static AnimationClip ClimbToFinish()
    {
        var clip = Relaxed(ClimbToFinishState, 1.2f, loop: false);
        var arms = Keys((0f, 150f), (0.25f, 95f), (0.5f, 45f), (0.75f, 20f), (1f, 12f));
        var swing = Keys((0f, 35f), (0.25f, 70f), (0.5f, 45f), (0.75f, 10f), (1f, 0f));
        var elbows = Keys((0f, 25f), (0.25f, 85f), (0.5f, 35f), (0.75f, 20f), (1f, 12f));
        Arm(clip, true, arms, elbow: elbows, swing: swing);
        Arm(clip, false, arms, elbow: elbows, swing: swing);
        Leg(clip, true, Keys((0f, 15f), (0.25f, 60f), (0.5f, 95f), (0.75f, 50f), (1f, 0f)), knee: Keys((0f, 25f), (0.25f, 100f), (0.5f, 110f), (0.75f, 60f), (1f, 2f)));
        Leg(clip, false, Keys((0f, 5f), (0.4f, 15f), (0.65f, 45f), (0.85f, 70f), (1f, 0f)), knee: Keys((0f, 15f), (0.4f, 35f), (0.65f, 90f), (0.85f, 80f), (1f, 2f)));
        Spine(clip, lean: Keys((0f, 10f), (0.25f, 45f), (0.5f, 40f), (0.75f, 20f), (1f, 0f)));
        var lift = Keys((0f, 0f), (0.25f, 0.45f), (0.5f, 0.62f), (0.75f, 1.1f), (1f, FinishLift));
        Hips(clip, lift: lift, forward: Keys((0f, 0f), (0.25f, 0.2f), (0.5f, 0.5f), (0.75f, 0.72f), (1f, FinishForward)));
        Head(clip, nod: Keys((0f, -20f), (0.25f, 5f), (0.5f, 10f), (1f, 0f)));
        return clip;
    }

    // The hips of a clip played on the top stay raised and forward, where the climb onto the finish left them.
    private static void OnTop(AnimationClip clip, Func<float, float> lift) =>
        Hips(clip, lift: t => FinishLift + lift(t), forward: C(FinishForward));

    // On the top: crouch, spring up with both arms overhead, and keep them there to catch the helicopter's ladder.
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
        OnTop(clip, Keys((0f, 0f), (0.35f, -0.28f), (0.6f, 0.12f), (1f, 0.05f)));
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
        OnTop(clip, C(0f));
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
