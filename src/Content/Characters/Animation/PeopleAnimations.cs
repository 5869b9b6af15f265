/*
 * Builds, on first use, the animator controller for the people: a base layer for the whole body
 * and two layers that stay invisible until the game gives them weight. Create adds each clip as a
 * state and passes it to AddReachable, which lets a trigger start it from anywhere in its layer.
 * The trigger lists repeat those names for callers, and the layer constants repeat the order in
 * which Create adds the layers, so these must change together. The clip methods write poses
 * through ClipKit, mostly as sine curves with the left and right sides half a cycle apart.
 */
using Platform.Animation;
using static Content.Characters.Animation.ClipKit;

namespace Content.Characters.Animation;

/// <summary>
/// The people's animator: what they do on the wall (layer 0), a walking overlay that livens the legs and arms
/// (layer 1, off until weighted) and a celebration when saved (layer 2, off until weighted). Every state is reached by
/// the trigger of the same name from any state.
/// </summary>
public static class PeopleAnimations
{
    /// <summary>
    /// These indices match the order of the AddLayer calls in Create; moving a layer there without
    /// changing them would send weights and state queries to the wrong one.
    /// </summary>
    public const int BaseLayer = 0;
    public const int OverlayLayer = 1;
    public const int CelebrationLayer = 2;
    /// <summary>
    /// A state without a clip, where the two upper layers can rest. No transition leads back to it,
    /// so after a trigger has fired such a layer is hidden by its weight, not by returning here.
    /// </summary>
    public const string EmptyState = "Empty";

    /// <summary>
    /// Create does not read this list. A new base state needs its name here as well as in Create,
    /// spelled alike, down to the space in "Dynamic Pose".
    /// </summary>
    public static readonly IReadOnlyList<string> BaseTriggers = new[]
    {
        "TPose", "Falling", "Hanging_Idle_1", "Hanging_Idle_2", "Hanging_Idle_3", "Hanging_Idle_4", "Hanging", "Hanging_2",
        "Breathing_Idle", "Sad_Idle", "Sitting_Idle", "ClimbingARope", "Dynamic Pose",
    };

    // The drunken run comes first: its trigger is set before a walking one, and the walking one must win.
    public static readonly IReadOnlyList<string> OverlayTriggers = new[] { "Drunk_Run_Forward_Layer", "Walking_Layer", "Scary_Clown_Walk_Layer" };

    public static readonly IReadOnlyList<string> CelebrationTriggers = new[] { "Happy", "Happy2", "Waving" };

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    /// <summary>The controller every person's animator shares.</summary>
    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Create()
    {
        var controller = new AnimatorController("People");
        var baseLayer = controller.AddLayer("Base");
        var idle = baseLayer.AddState("Breathing_Idle", BreathingIdle());
        baseLayer.SetDefaultState(idle);
        AddReachable(baseLayer, idle, "Breathing_Idle", 0.25f);
        // With a fade of 0 the model snaps into the T-pose instead of blending to it.
        AddReachable(baseLayer, baseLayer.AddState("TPose", Rest("TPose")), "TPose", 0f);
        AddReachable(baseLayer, baseLayer.AddState("Falling", Falling()), "Falling", 0.15f);
        AddReachable(baseLayer, baseLayer.AddState("Hanging_Idle_1", HangingIdle1()), "Hanging_Idle_1", 0.25f);
        AddReachable(baseLayer, baseLayer.AddState("Hanging_Idle_2", HangingIdle2()), "Hanging_Idle_2", 0.25f);
        AddReachable(baseLayer, baseLayer.AddState("Hanging_Idle_3", HangingIdle3()), "Hanging_Idle_3", 0.25f);
        AddReachable(baseLayer, baseLayer.AddState("Hanging_Idle_4", HangingIdle4()), "Hanging_Idle_4", 0.25f);
        AddReachable(baseLayer, baseLayer.AddState("Hanging", Hanging()), "Hanging", 0.25f);
        AddReachable(baseLayer, baseLayer.AddState("Hanging_2", Hanging2()), "Hanging_2", 0.25f);
        AddReachable(baseLayer, baseLayer.AddState("Sad_Idle", SadIdle()), "Sad_Idle", 0.3f);
        AddReachable(baseLayer, baseLayer.AddState("Sitting_Idle", SittingIdle()), "Sitting_Idle", 0.3f);
        AddReachable(baseLayer, baseLayer.AddState("ClimbingARope", ClimbingARope()), "ClimbingARope", 0.2f);
        AddReachable(baseLayer, baseLayer.AddState("Dynamic Pose", DynamicPose()), "Dynamic Pose", 0.2f);

        // The clips of this layer are built without Relaxed, so they drive only the bones they
        // name and leave the others to the base layer. The celebration clips do start from Relaxed
        // and so pose the whole body.
        var overlay = controller.AddLayer("Walking", defaultWeight: 0f);
        overlay.AddState(EmptyState);
        // The overlay states are added in the order of OverlayTriggers, with the drunken run ahead
        // of the two walks; keep both in step.
        AddReachable(overlay, overlay.AddState("Drunk_Run_Forward_Layer", DrunkRun()), "Drunk_Run_Forward_Layer", 0.2f);
        AddReachable(overlay, overlay.AddState("Walking_Layer", Walking()), "Walking_Layer", 0.2f);
        AddReachable(overlay, overlay.AddState("Scary_Clown_Walk_Layer", ClownWalk()), "Scary_Clown_Walk_Layer", 0.2f);

        var celebration = controller.AddLayer("Celebration", defaultWeight: 0f);
        celebration.AddState(EmptyState);
        AddReachable(celebration, celebration.AddState("Happy", Happy()), "Happy", 0.15f);
        AddReachable(celebration, celebration.AddState("Happy2", Happy2()), "Happy2", 0.15f);
        AddReachable(celebration, celebration.AddState("Waving", Waving()), "Waving", 0.15f);
        return controller;
    }

    /// <summary>
    /// Allowing a transition to the same state means that firing a trigger again restarts its clip,
    /// so a person can celebrate or fall twice in a row.
    /// </summary>
    private static void AddReachable(AnimatorLayer layer, AnimatorState state, string trigger, float fade) =>
        layer.FromAnyState(state).OnTrigger(trigger).Fade(fade).AllowTransitionToSelf();

    // Both hands up on a hold, legs dangling; the ones below vary the legs, the free arm and the sway.
    private static AnimationClip HangingIdle1()
    {
        var clip = Relaxed("Hanging_Idle_1", 2f);
        Arm(clip, true, C(165f), elbow: Sin(6f, 14f), swing: C(12f));
        Arm(clip, false, C(165f), elbow: Sin(6f, 14f, phase: 0.5f), swing: C(12f));
        // The thigh moves between -4 and 16 degrees and the knee between 6 and 22. The knee runs a
        // quarter cycle ahead of the thigh, which makes the leg dangle loosely instead of moving
        // as one stiff piece.
        Leg(clip, true, Sin(10f, 6f), knee: Sin(8f, 14f, phase: 0.25f));
        Leg(clip, false, Sin(10f, 6f, phase: 0.5f), knee: Sin(8f, 14f, phase: 0.75f));
        Hips(clip, rock: Sin(4f));
        Head(clip, nod: C(-12f), turn: Sin(15f));
        return clip;
    }

    // One hand on the hold, the other waving wide for help.
    private static AnimationClip HangingIdle2()
    {
        var clip = Relaxed("Hanging_Idle_2", 1.2f);
        Arm(clip, true, C(170f), elbow: C(10f), swing: C(10f));
        // Two cycles in a 1.2 second clip give one wave every 0.6 seconds, with the arm raised
        // between 95 and 155 degrees, so it stays above the shoulder.
        Arm(clip, false, Sin(30f, 125f, cycles: 2f), elbow: Sin(25f, 35f, cycles: 2f, phase: 0.25f), reach: C(20f));
        Leg(clip, true, Sin(18f, 10f), knee: Sin(20f, 30f));
        Leg(clip, false, Sin(18f, 10f, phase: 0.5f), knee: Sin(20f, 30f, phase: 0.5f));
        // The bend stays between -11 and -1 degrees, always to the left, so the body hangs toward
        // the hand that holds on. The head's turn, -35 to 5, looks mostly to the right, at the
        // waving arm.
        Spine(clip, bend: Sin(5f, -6f));
        Head(clip, nod: C(-15f), turn: Sin(20f, -15f, cycles: 2f));
        return clip;
    }

    // Both hands up, legs kicking in a panic, head shaking.
    private static AnimationClip HangingIdle3()
    {
        var clip = Relaxed("Hanging_Idle_3", 0.8f);
        Arm(clip, true, Sin(6f, 162f, cycles: 2f), elbow: Sin(10f, 20f, cycles: 2f), swing: C(12f));
        Arm(clip, false, Sin(6f, 162f, cycles: 2f, phase: 0.5f), elbow: Sin(10f, 20f, cycles: 2f, phase: 0.5f), swing: C(12f));
        // The panic comes from the short 0.8 second loop and the wide kick: the thigh goes from
        // -12 to 52 degrees and the knee from 10 to 80.
        Leg(clip, true, Sin(32f, 20f), knee: Sin(35f, 45f, phase: 0.25f));
        Leg(clip, false, Sin(32f, 20f, phase: 0.5f), knee: Sin(35f, 45f, phase: 0.75f));
        Hips(clip, rock: Sin(6f, cycles: 2f));
        Head(clip, nod: C(-10f), turn: Sin(25f, cycles: 2f));
        return clip;
    }

    // Both hands up, knees tucked, swinging side to side.
    private static AnimationClip HangingIdle4()
    {
        var clip = Relaxed("Hanging_Idle_4", 2.4f);
        Arm(clip, true, Sin(8f, 160f), elbow: C(18f), swing: C(10f));
        Arm(clip, false, Sin(8f, 160f, phase: 0.5f), elbow: C(18f), swing: C(10f));
        // Both legs use the same curve with no phase between them, so the knees stay tucked
        // together while the body swings.
        Leg(clip, true, C(35f), knee: Sin(10f, 55f), spread: C(4f));
        Leg(clip, false, C(35f), knee: Sin(10f, 55f), spread: C(4f));
        Hips(clip, rock: Sin(12f));
        // The spine bends against the hips' rock and takes back half of it: when the hips are at
        // 12 degrees the spine is at -6, leaving the chest at 6.
        Spine(clip, bend: Sin(6f, phase: 0.5f));
        Head(clip, nod: C(-8f), tilt: Sin(8f));
        return clip;
    }

    // Hanging still from both hands, breathing.
    private static AnimationClip Hanging()
    {
        var clip = Relaxed("Hanging", 3f);
        Arm(clip, true, C(172f), elbow: C(6f), swing: C(8f));
        Arm(clip, false, C(172f), elbow: C(6f), swing: C(8f));
        // The two legs have slightly different offsets and knee bends, so a person hanging still
        // does not look perfectly symmetrical.
        Leg(clip, true, Sin(3f, 4f), knee: C(6f));
        Leg(clip, false, Sin(3f, 2f, phase: 0.5f), knee: C(8f));
        Spine(clip, lean: Sin(2f, -2f));
        Head(clip, nod: Sin(4f, -10f));
        return clip;
    }

    // Hanging from the right hand, the left reaching out and calling, legs pedalling.
    private static AnimationClip Hanging2()
    {
        var clip = Relaxed("Hanging_2", 1.6f);
        Arm(clip, false, C(172f), elbow: C(8f), swing: C(10f));
        // The free arm moves between 48 and 92 degrees, about shoulder height at its highest, and
        // the reach turns it forward. The head is turned 25 degrees to the same side.
        Arm(clip, true, Sin(22f, 70f, cycles: 2f), elbow: Sin(15f, 25f, cycles: 2f), reach: C(35f));
        Leg(clip, true, Sin(30f, 30f), knee: Sin(35f, 50f, phase: 0.25f));
        Leg(clip, false, Sin(30f, 30f, phase: 0.5f), knee: Sin(35f, 50f, phase: 0.75f));
        Spine(clip, bend: C(-8f), turn: Sin(8f));
        Hips(clip, rock: Sin(6f, 6f));
        Head(clip, nod: C(-5f), turn: C(25f));
        return clip;
    }

    // Falling: arms thrown up and flailing, legs running in the air.
    private static AnimationClip Falling()
    {
        var clip = Relaxed("Falling", 0.6f);
        // The raise peaks at 150 + 25 = 175 degrees, just short of straight overhead, so the
        // flailing arm does not cross over the head.
        Arm(clip, true, Sin(25f, 150f, cycles: 2f), elbow: Sin(25f, 30f, cycles: 2f, phase: 0.25f), swing: Sin(15f));
        Arm(clip, false, Sin(25f, 150f, cycles: 2f, phase: 0.5f), elbow: Sin(25f, 30f, cycles: 2f, phase: 0.75f), swing: Sin(15f, phase: 0.5f));
        Leg(clip, true, Sin(35f, 25f), knee: Sin(30f, 50f, phase: 0.25f), spread: C(8f));
        Leg(clip, false, Sin(35f, 25f, phase: 0.5f), knee: Sin(30f, 50f, phase: 0.75f), spread: C(8f));
        Spine(clip, lean: C(-12f));
        Head(clip, nod: C(-20f), turn: Sin(15f, cycles: 2f));
        return clip;
    }

    private static AnimationClip BreathingIdle()
    {
        var clip = Relaxed("Breathing_Idle", 3f);
        Arm(clip, true, Sin(3f, 12f), elbow: C(14f));
        Arm(clip, false, Sin(3f, 12f), elbow: C(14f));
        Spine(clip, lean: Sin(2f, -1f));
        // Half a cycle takes the turn from 0 to 10 degrees and back to 0 over the clip, so the
        // head looks to one side only and the loop joins without a jump.
        Head(clip, nod: Sin(3f), turn: Sin(10f, cycles: 0.5f));
        Hips(clip, lift: Sin(0.008f), rock: Sin(1.5f, cycles: 0.5f));
        return clip;
    }

    private static AnimationClip SadIdle()
    {
        var clip = Relaxed("Sad_Idle", 3.2f);
        // A lowered arm swings forward on a negative value, so -12 lets the arms droop in front of
        // the slumped body.
        Arm(clip, true, C(6f), elbow: C(20f), swing: C(-12f), reach: C(10f));
        Arm(clip, false, C(6f), elbow: C(20f), swing: C(-12f), reach: C(10f));
        Spine(clip, lean: Sin(3f, 14f));
        Head(clip, nod: Sin(4f, 28f), turn: Sin(12f, cycles: 0.5f));
        // One leg is bent a little more than the other, which reads as weight resting on the
        // straighter one.
        Leg(clip, true, C(4f), knee: C(8f));
        Leg(clip, false, C(0f), knee: C(4f));
        Hips(clip, rock: Sin(2f, cycles: 0.5f));
        return clip;
    }

    // Sitting on a ledge with the legs hanging over and swinging.
    private static AnimationClip SittingIdle()
    {
        var clip = Relaxed("Sitting_Idle", 2.6f);
        // Lowering the hips by 0.4 goes with the raised thighs: without it the person would sit in
        // the air at standing height.
        Hips(clip, lift: C(-0.4f));
        // The shin's angle from vertical is the thigh's lift less the knee's bend. With a lift of
        // 85 and a knee of 60 to 100 degrees, it swings from 25 in front to 15 behind.
        Leg(clip, true, C(85f), knee: Sin(20f, 80f), spread: C(6f));
        Leg(clip, false, C(85f), knee: Sin(20f, 80f, phase: 0.5f), spread: C(6f));
        Arm(clip, true, C(20f), elbow: C(30f), swing: C(10f));
        Arm(clip, false, C(20f), elbow: C(30f), swing: C(10f));
        Spine(clip, lean: Sin(2f, 6f));
        Head(clip, nod: Sin(4f, -4f), turn: Sin(15f, cycles: 0.5f));
        return clip;
    }

    // Hand over hand up a rope, legs wrapped around it.
    private static AnimationClip ClimbingARope()
    {
        var clip = Relaxed("ClimbingARope", 1.2f);
        // The elbow runs opposite to the raise, as in a pull: at a quarter of the clip the arm is
        // up at 168 degrees and nearly straight at 15, and at three quarters it is down at 112 and
        // bent to 75.
        Arm(clip, true, Sin(28f, 140f), elbow: Sin(30f, 45f, phase: 0.5f), swing: C(25f), reach: C(-20f));
        Arm(clip, false, Sin(28f, 140f, phase: 0.5f), elbow: Sin(30f, 45f), swing: C(25f), reach: C(-20f));
        // A negative spread brings the thighs inward, closing the legs around the rope.
        Leg(clip, true, Sin(10f, 35f), knee: Sin(15f, 60f), spread: C(-6f));
        Leg(clip, false, Sin(10f, 35f, phase: 0.5f), knee: Sin(15f, 60f, phase: 0.5f), spread: C(-6f));
        // The body rises twice per loop, once for each hand's pull.
        Hips(clip, lift: Sin(0.03f, cycles: 2f));
        Head(clip, nod: C(-18f));
        return clip;
    }

    // An action-hero pose: one arm pointing up and out, the other on the hip, one knee up, bobbing.
    private static AnimationClip DynamicPose()
    {
        var clip = Relaxed("Dynamic Pose", 1.6f);
        Arm(clip, false, Sin(6f, 150f), elbow: C(5f), reach: C(20f));
        // A low raise with a sharply bent elbow is what puts this hand on the hip.
        Arm(clip, true, C(35f), elbow: C(95f), swing: C(20f));
        Leg(clip, false, Sin(6f, 60f), knee: C(80f));
        Leg(clip, true, C(-5f), knee: C(5f), spread: C(10f));
        // The spine turns 15 degrees to the right and the head 20 to the left, so the face ends up
        // about 5 degrees left of straight ahead while the chest stays turned.
        Spine(clip, turn: C(-15f), bend: C(6f));
        Head(clip, turn: C(20f), nod: C(-8f));
        Hips(clip, lift: Sin(0.02f, cycles: 2f));
        return clip;
    }

    private static AnimationClip Walking()
    {
        var clip = new AnimationClip("Walking_Layer", 1f);
        // The knee's offset of 30 is larger than its amplitude of 28, so it bends between 2 and 58
        // degrees and never backward.
        Leg(clip, true, Sin(28f, 5f), knee: Sin(28f, 30f, phase: 0.25f));
        Leg(clip, false, Sin(28f, 5f, phase: 0.5f), knee: Sin(28f, 30f, phase: 0.75f));
        // A positive swing takes a lowered arm back, so the left arm is behind the body when the
        // left leg is in front, as in a natural walk.
        Arm(clip, true, C(12f), swing: Sin(25f), elbow: C(20f));
        Arm(clip, false, C(12f), swing: Sin(25f, phase: 0.5f), elbow: C(20f));
        return clip;
    }

    // High knees and arms stretched out in front.
    private static AnimationClip ClownWalk()
    {
        var clip = new AnimationClip("Scary_Clown_Walk_Layer", 1.2f);
        Leg(clip, true, Sin(40f, 30f), knee: Sin(40f, 50f, phase: 0.25f), spread: C(10f));
        Leg(clip, false, Sin(40f, 30f, phase: 0.5f), knee: Sin(40f, 50f, phase: 0.75f), spread: C(10f));
        // The raise keeps the arms near shoulder height, 65 to 95 degrees, and the reach of 70
        // turns them from sideways to nearly straight ahead.
        Arm(clip, true, Sin(15f, 80f), reach: C(70f), elbow: Sin(20f, 20f));
        Arm(clip, false, Sin(15f, 80f, phase: 0.5f), reach: C(70f), elbow: Sin(20f, 20f, phase: 0.5f));
        Spine(clip, bend: Sin(8f));
        return clip;
    }

    // A wobbly run: fast legs, loose arms, the body lurching side to side.
    private static AnimationClip DrunkRun()
    {
        var clip = new AnimationClip("Drunk_Run_Forward_Layer", 0.7f);
        Leg(clip, true, Sin(45f, 20f), knee: Sin(40f, 55f, phase: 0.25f));
        Leg(clip, false, Sin(45f, 20f, phase: 0.5f), knee: Sin(40f, 55f, phase: 0.75f));
        Arm(clip, true, Sin(20f, 40f, cycles: 2f), swing: Sin(40f), elbow: C(60f));
        // A phase of 0.3 instead of 0.5 keeps the right arm's raise from mirroring the left's
        // exactly, so the arms look uncoordinated.
        Arm(clip, false, Sin(20f, 40f, cycles: 2f, phase: 0.3f), swing: Sin(40f, phase: 0.5f), elbow: C(60f));
        Spine(clip, bend: Sin(15f, cycles: 0.5f), lean: C(10f));
        Head(clip, tilt: Sin(15f, cycles: 0.5f, phase: 0.25f));
        return clip;
    }

    // Jumping for joy with both fists up.
    private static AnimationClip Happy()
    {
        var clip = Relaxed("Happy", 0.6f);
        // Half a sine wave makes one hop per clip: the hips are at 0 at both ends and 0.16 up in
        // the middle, so each loop lands and takes off again.
        Hips(clip, lift: t => 0.16f * MathF.Abs(MathF.Sin(MathF.PI * t)));
        Arm(clip, true, Sin(18f, 155f), elbow: Sin(20f, 35f));
        Arm(clip, false, Sin(18f, 155f), elbow: Sin(20f, 35f));
        // The keys follow the hop: the knees are bent to 40 degrees at the ground and almost
        // straight at the top. First and last keys are equal so the loop has no jump, and both
        // legs share them because they jump together.
        Leg(clip, true, Keys((0f, 20f), (0.5f, 0f), (1f, 20f)), knee: Keys((0f, 40f), (0.5f, 5f), (1f, 40f)));
        Leg(clip, false, Keys((0f, 20f), (0.5f, 0f), (1f, 20f)), knee: Keys((0f, 40f), (0.5f, 5f), (1f, 40f)));
        Head(clip, nod: C(-15f));
        return clip;
    }

    // A little dance: hips swaying, one fist pumping.
    private static AnimationClip Happy2()
    {
        var clip = Relaxed("Happy2", 0.8f);
        Arm(clip, false, Sin(25f, 140f, cycles: 2f), elbow: Sin(35f, 45f, cycles: 2f));
        Arm(clip, true, Sin(15f, 40f), elbow: C(80f), swing: C(20f));
        Hips(clip, lift: Sin(0.03f, cycles: 2f), rock: Sin(10f), turn: Sin(12f));
        // The bend has the amplitude of the hips' rock and the opposite phase, so 10 degrees of
        // rock meets -10 of bend and the chest stays level over the swaying hips.
        Spine(clip, bend: Sin(10f, phase: 0.5f));
        Leg(clip, true, Sin(15f, 10f), knee: Sin(15f, 20f));
        Leg(clip, false, Sin(15f, 10f, phase: 0.5f), knee: Sin(15f, 20f, phase: 0.5f));
        Head(clip, tilt: Sin(10f), nod: C(-8f));
        return clip;
    }

    // Waving a raised right hand, weight on one leg.
    private static AnimationClip Waving()
    {
        var clip = Relaxed("Waving", 0.9f);
        Arm(clip, false, Sin(22f, 148f), elbow: Sin(18f, 25f, phase: 0.25f), reach: C(15f));
        Arm(clip, true, C(14f), elbow: C(15f));
        // The hips' tilt of 4 degrees is cancelled by the spine's -4 below, so the weight shifts
        // while the upper body stays upright.
        Hips(clip, rock: C(4f));
        Spine(clip, bend: C(-4f));
        Head(clip, tilt: Sin(5f), nod: C(-6f));
        // Only the left leg is posed here, slightly lifted and bent. The right keeps the nearly
        // straight stance from Relaxed and looks like the one bearing the weight.
        Leg(clip, true, C(8f), knee: C(14f), spread: C(4f));
        return clip;
    }
}
