/*
 * Builds, on first use, one animator controller that blends idle, walk and run by speed. Create
 * wires the states and transitions, and Idle and Stride write the clips through ClipKit; walk and
 * run are the same Stride with different numbers. The game steers it by setting Velocity and by
 * firing the idle trigger for a quick stop.
 */
using Platform.Animation;
using static Content.Characters.Animation.ClipKit;

namespace Content.Characters.Animation;

/// <summary>
/// A velocity-driven animator for a walking model: idle below a walking pace, walking, and running above a jogging
/// pace, by the float "Velocity"; the trigger "Idle" stops it at once.
/// </summary>
public static class CharacterAnimations
{
    public const string Velocity = "Velocity";
    public const string IdleTrigger = "Idle";
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string RunState = "Run";

    /// <summary>Above this velocity the model walks; above <see cref="RunAbove"/> it runs.</summary>
    public const float WalkAbove = 0.1f;

    public const float RunAbove = 0.6f;

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Create()
    {
        var controller = new AnimatorController("Character").AddFloat(Velocity).AddTrigger(IdleTrigger);
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState(IdleState, Idle());
        var walk = layer.AddState(WalkState, Stride(WalkState, 1f, 25f, 30f, 0f));
        var run = layer.AddState(RunState, Stride(RunState, 0.6f, 45f, 70f, 12f));
        // The trigger does not touch Velocity. If that stays above WalkAbove, the next transition
        // leads back to walking, so a lasting stop needs the velocity lowered too.
        layer.FromAnyState(idle).OnTrigger(IdleTrigger).Fade(0.15f);
        // Idle and run are linked only through walk: a jump in velocity from 0 to 1 passes through
        // the walk state first, and a sudden stop comes back the same way.
        layer.Transition(idle, walk).WhenGreater(Velocity, WalkAbove).Fade(0.2f);
        layer.Transition(walk, idle).WhenLess(Velocity, WalkAbove).Fade(0.2f);
        layer.Transition(walk, run).WhenGreater(Velocity, RunAbove).Fade(0.2f);
        layer.Transition(run, walk).WhenLess(Velocity, RunAbove).Fade(0.2f);
        return controller;
    }

    private static AnimationClip Idle()
    {
        var clip = Relaxed(IdleState, 3f);
        Spine(clip, lean: Sin(2f));
        Head(clip, turn: Sin(10f, cycles: 0.5f));
        return clip;
    }

    private static AnimationClip Stride(string name, float seconds, float legSwing, float armSwing, float lean)
    {
        var clip = Relaxed(name, seconds);
        // The knee's offset exceeds its amplitude by 5 degrees, so it never bends the wrong way: 5
        // to 55 for the walk, 5 to 95 for the run. Its quarter-cycle phase bends it most while the
        // thigh swings forward and straightens it as the thigh goes back.
        Leg(clip, true, Sin(legSwing, 5f), knee: Sin(legSwing, legSwing + 5f, phase: 0.25f));
        Leg(clip, false, Sin(legSwing, 5f, phase: 0.5f), knee: Sin(legSwing, legSwing + 5f, phase: 0.75f));
        // The elbow bend follows the lean: 20 degrees for the upright walk, 20 + 12 * 3 = 56 for
        // the run.
        Arm(clip, true, C(14f), swing: Sin(armSwing, phase: 0.5f), elbow: C(20f + lean * 3f));
        Arm(clip, false, C(14f), swing: Sin(armSwing), elbow: C(20f + lean * 3f));
        Spine(clip, lean: C(lean));
        Hips(clip, lift: Sin(0.025f, cycles: 2f, phase: 0.25f));
        return clip;
    }
}
