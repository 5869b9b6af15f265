/*
 * Checks how an animator turns parameters, clips and layers into states, bone poses and events.
 * Each engine test builds a controller, puts it on a model in an empty host, sets parameters and
 * then steps whole frames before it reads anything back, because transitions and poses are worked
 * out during the frame update. Expected values are computed by hand from a step of 1/60 second.
 * Curves receive the clip's normalised time, so a value such as 80 * t means 80 degrees at the
 * clip's end whatever its length in seconds.
 */
using System.Numerics;
using System.Text;
using Platform.Animation;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    // Idle -> Run on "Go" (from Idle only), Run -> Jump on "Jump" (from Run only), Hit from any state on "Hit";
    // Idle <-> Run also by the float "Velocity" around 0.1.
    private static AnimatorController Locomotion()
    {
        // A new controller with new clips on each call, so a test may add curves to a clip without
        // changing another test's states.
        var controller = new AnimatorController("Locomotion").AddFloat("Velocity");
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f));
        var run = layer.AddState("Run", new AnimationClip("Run", 0.5f));
        var jump = layer.AddState("Jump", new AnimationClip("Jump", 0.5f, loop: false));
        // Hit has no clip and no transition out, so an animator that enters it stays there until
        // it is rebound.
        var hit = layer.AddState("Hit");
        layer.Transition(idle, run).OnTrigger("Go");
        layer.Transition(run, jump).OnTrigger("Jump");
        // A second, separate transition between the same two states: either the trigger or the
        // float alone is enough to start running.
        layer.Transition(idle, run).WhenGreater("Velocity", 0.1f);
        // Also applies to a run entered by "Go": a test that stays in Run for several frames must
        // raise Velocity first, or this transition takes it back to Idle.
        layer.Transition(run, idle).WhenLess("Velocity", 0.1f);
        layer.FromAnyState(hit).OnTrigger("Hit");
        return controller;
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it_or_it_is_reset()
    {
        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, Locomotion());
        var animator = rig.Animator;
        // Enters Run by the float, leaving "Go" unused, and holds the value above 0.1 so that Run
        // does not fall back to Idle during the frames below.
        animator.SetFloat("Velocity", 0.5f);
        host.RunFrames(1);
        Assert.Equal("Run", animator.GetCurrentStateName(0));

        // "Go" has no way out of Run: it waits.
        animator.SetTrigger("Go");
        host.RunFrames(5);
        Assert.True(animator.IsTriggerSet("Go"));

        // Taken the same frame it is set, and consumed.
        animator.SetTrigger(Animator.NameId("Jump"));
        // The trigger was set by id and is read back by name below, so this also shows that both
        // address the same parameter.
        host.RunFrames(1);
        Assert.Equal("Jump", animator.GetCurrentStateName(0));
        Assert.False(animator.IsTriggerSet("Jump"));
        Assert.True(animator.IsTriggerSet("Go"));

        animator.ResetTrigger("Go");
        Assert.False(animator.IsTriggerSet("Go"));

        // From any state, but not into itself: a second "Hit" waits in Hit.
        animator.SetTrigger("Hit");
        host.RunFrames(1);
        Assert.Equal("Hit", animator.GetCurrentStateName(0));
        animator.SetTrigger("Hit");
        host.RunFrames(3);
        Assert.True(animator.IsTriggerSet("Hit"));

        // Unknown names change nothing.
        animator.SetTrigger("Nope");
        Assert.False(animator.IsTriggerSet("Nope"));
        Assert.False(animator.HasParameter(Animator.NameId("Nope")));
    }

    /// <summary>
    /// Each velocity is held for one frame and the state after that frame is noted, so the two
    /// strings have equal word counts. The 0.1 row shows that the threshold itself is not enough to
    /// leave Idle.
    /// </summary>
    [Theory]
    [InlineData("0", "Idle")]
    [InlineData("0.1", "Idle")]
    [InlineData("0.11", "Run")]
    [InlineData("0.5 0.05", "Run Idle")]
    [InlineData("2 1 0.2 -1", "Run Run Run Idle")]
    public void Float_conditions_move_between_states(string velocities, string expectedStates)
    {
        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, Locomotion());
        var seen = new List<string>();
        foreach (var v in velocities.Split(' '))
        {
            // The invariant culture keeps "0.1" readable on machines whose decimal separator is a
            // comma.
            rig.Animator.SetFloat("Velocity", float.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
            host.RunFrames(1);
            seen.Add(rig.Animator.GetCurrentStateName(0));
        }

        Assert.Equal(expectedStates, string.Join(' ', seen));
    }

    /// <summary>
    /// The arm is driven by both layers, so its angle is 40 + (80 - 40) * weight: 50 at a weight of
    /// 0.25. The spine is driven by the overlay only and goes from rest to 30, which gives 7.5 at
    /// the same weight.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 0f)]
    [InlineData(0.25f, 50f, 7.5f)]
    [InlineData(0.5f, 60f, 15f)]
    [InlineData(1f, 80f, 30f)]
    [InlineData(100f, 80f, 30f)] // kept as set, blended as 1
    [InlineData(-3f, 40f, 0f)]
    public void An_overlay_layer_blends_over_the_base_by_its_weight_on_the_bones_it_drives(float weight, float armX, float spineZ)
    {
        var controller = new AnimatorController("Layers");
        var baseClip = new AnimationClip("Base", 1f);
        baseClip.Bone("Arm").RotateX(40f);
        // Only the base layer moves the hips, so they must stand at rest height 1 plus 0.5 for
        // every overlay weight.
        baseClip.Bone("Hips").MoveY(_ => 0.5f);
        controller.AddLayer("Base").AddState("Pose", baseClip);
        var overlayClip = new AnimationClip("Overlay", 1f);
        overlayClip.Bone("Arm").RotateX(80f).Bone("Spine").RotateZ(30f);
        var overlay = controller.AddLayer("Overlay", defaultWeight: 0f);
        // The first state has no clip, so the overlay reaches a posing state only through the
        // "Wave" trigger.
        overlay.AddState("Empty");
        var wave = overlay.AddState("Wave", overlayClip);
        overlay.FromAnyState(wave).OnTrigger("Wave");

        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, controller);
        rig.Animator.SetTrigger("Wave");
        rig.Animator.SetLayerWeight(1, weight);
        rig.Animator.SetLayerWeight(0, 0f); // the base layer always counts fully
        host.RunFrames(2);

        Assert.Equal(weight, rig.Animator.GetLayerWeight(1));
        Assert.Equal("Wave", rig.Animator.GetCurrentStateName(1));

        // Clip angles add to the rest pose (the arm rests at Z 10).
        Assert.True(Rotations.Angle(rig.Bone("Arm").LocalRotation, Rotations.Euler(0f, 0f, 10f) * Rotations.Euler(armX, 0f, 0f)) < 0.05f);
        Assert.True(rig.AngleFrom("Spine", 0f, 0f, spineZ) < 0.05f);
        Assert.Equal(1.5f, rig.Bone("Hips").LocalPosition.Y, 4);
    }

    /// <summary>
    /// Thirty frames are 0.5 s, a quarter of the 2 s clip at speed 1. Speed 6 covers 3 s, which is
    /// 1.5 clip lengths and must hold the pose of 1; a negative speed must leave the clip at its
    /// start.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(2f, 0.5f)]
    [InlineData(6f, 1f)] // a clip that does not loop holds its last pose
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void Playback_speed_scales_how_far_a_clip_plays(float speed, float expectedClipTime)
    {
        var controller = new AnimatorController("Speed");
        var clip = new AnimationClip("Raise", 2f, loop: false);
        clip.Bone("Spine").RotateX(t => 80f * t);
        controller.AddLayer("Base").AddState("Raise", clip);

        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, controller);
        rig.Animator.Speed = speed;
        host.RunFrames(30);

        // The reported time may run past 1 once the clip has ended, so it is capped before the
        // comparison; the spine angle below then proves that the pose itself stopped at the end.
        Assert.Equal(expectedClipTime, MathF.Min(rig.Animator.GetNormalizedTime(0), 1f), 3);
        Assert.True(rig.AngleFrom("Spine", 80f * expectedClipTime, 0f, 0f) < 0.05f);
    }

    [Fact]
    public void A_disabled_animator_neither_advances_nor_poses_but_keeps_its_parameters()
    {
        using var host = TestEngines.Empty();
        var controller = Locomotion();
        var runClip = controller.Layers[0].FindState("Run")!.Clip!;
        // Gives Run a curve on the spine, so that after the animator is enabled again its pose
        // visibly replaces the rotation set by hand.
        runClip.Bone("Spine").RotateX(t => 360f * t);
        var rig = new AnimatorRig(host, controller);
        host.RunFrames(6);
        var time = rig.Animator.GetNormalizedTime(0);

        rig.Animator.Enabled = false;
        // A rotation that no clip here produces: if it survives the ten frames, the disabled
        // animator wrote nothing to the bone.
        rig.Bone("Spine").LocalRotation = Rotations.Euler(0f, 45f, 0f);
        // Set while disabled: it must not be acted on now, yet still be there to start the run in
        // the first frame after enabling.
        rig.Animator.SetTrigger("Go");
        host.RunFrames(10);

        Assert.Equal(time, rig.Animator.GetNormalizedTime(0));
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName(0));
        Assert.True(rig.AngleFrom("Spine", 0f, 45f, 0f) < 0.01f);

        rig.Animator.Enabled = true;
        host.RunFrames(1);
        Assert.Equal("Run", rig.Animator.GetCurrentStateName(0));
        Assert.False(rig.Bone("Spine").LocalRotation == Rotations.Euler(0f, 45f, 0f));
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_and_parameters_and_finds_the_bones_again()
    {
        // The default differs from zero, so the check after Rebind can tell a restored default
        // from a cleared value.
        var controller = Locomotion().AddFloat("Mood", 0.75f);
        controller.Layers[0].FindState("Run")!.Clip!.Bone("Arm").RotateX(60f);

        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, controller);
        var animator = rig.Animator;
        animator.SetTrigger("Go");
        animator.SetTrigger("Hit");
        animator.SetFloat("Mood", 3f);
        host.RunFrames(3);
        Assert.Equal("Hit", animator.GetCurrentStateName(0));

        // A new arm replaces the old one under the same name.
        host.Engine.DestroyNow(rig.Bone("Arm").SceneObject);
        var newArm = rig.Bone("Spine").SceneObject.CreateChild("Arm");
        // The animator is already in Hit, which cannot be entered from itself, so this trigger
        // stays pending and Rebind has to clear it.
        animator.SetTrigger("Hit");
        animator.Rebind();

        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        Assert.Equal(0f, animator.GetNormalizedTime(0));
        Assert.False(animator.IsTriggerSet("Go") || animator.IsTriggerSet("Hit"));
        Assert.Equal(0.75f, animator.GetFloat("Mood"));
        // Arm is the only bone that any clip of this controller drives, so one binding is the full
        // count.
        Assert.Equal(1, animator.BoundBoneCount);

        animator.SetTrigger("Go");
        host.RunFrames(1);
        Assert.Equal("Run", animator.GetCurrentStateName(0));
        // The new arm was created without a rest rotation, so the expected pose is the clip's 60
        // degrees alone, without the old arm's Z 10.
        Assert.True(Rotations.Angle(newArm.Transform.LocalRotation, Rotations.Euler(60f, 0f, 0f)) < 0.05f);
    }

    /// <summary>
    /// Both clones play the same controller object, so the state and the triggers must live in each
    /// animator. The template is never placed in the scene, and its arm must stay unrotated even
    /// while a clone is posed.
    /// </summary>
    [Fact]
    public void Clones_of_an_animated_template_play_on_their_own()
    {
        var controller = Locomotion();
        controller.Layers[0].FindState("Run")!.Clip!.Bone("Arm").RotateX(60f);
        var template = new SceneObject("Person");
        template.CreateChild("Spine").CreateChild("Arm");
        template.AddComponent<Animator>().Controller = controller;

        using var host = TestEngines.Empty();
        var first = host.Engine.Scenes.Instantiate(template);
        var second = host.Engine.Scenes.Instantiate(template);
        first.GetComponent<Animator>()!.SetTrigger("Go");
        host.RunFrames(1);

        Assert.Equal("Run", first.GetComponent<Animator>()!.GetCurrentStateName(0));
        Assert.Equal("Idle", second.GetComponent<Animator>()!.GetCurrentStateName(0));
        Assert.True(Rotations.Angle(first.Transform.FindDeep("Arm")!.LocalRotation, Rotations.Euler(60f, 0f, 0f)) < 0.05f);
        Assert.Equal(Quaternion.Identity, second.Transform.FindDeep("Arm")!.LocalRotation);
        Assert.Equal(Quaternion.Identity, template.Transform.FindDeep("Arm")!.LocalRotation);
    }

    [Fact]
    public void A_state_that_does_not_loop_leaves_at_its_exit_time_and_cross_fades()
    {
        var controller = new AnimatorController("Jumps");
        var layer = controller.AddLayer("Base");
        // 0.49 s is 29.4 frames, so frame 30 is plainly past the end and no rounding decides when
        // the exit time is reached.
        var jumpClip = new AnimationClip("Jump", 0.49f, loop: false);
        jumpClip.Bone("Spine").RotateX(90f);
        var landClip = new AnimationClip("Land", 1f);
        landClip.Bone("Spine").RotateX(30f);
        var jump = layer.AddState("Jump", jumpClip);
        var land = layer.AddState("Land", landClip);
        layer.Transition(jump, land).AtExitTime(1f).Fade(0.2f);

        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, controller);
        host.RunFrames(30);
        Assert.Equal("Jump", rig.Animator.GetCurrentStateName(0));
        Assert.True(rig.AngleFrom("Spine", 90f, 0f, 0f) < 0.05f);

        // Leaves in the frame after it reached its end, then blends 90 -> 30 over twelve frames.
        host.RunFrames(6);
        // During a fade the current state is already the target. Six of the twelve fade frames are
        // done, so the spine is half-way from 90 to 30, at 60.
        Assert.Equal("Land", rig.Animator.GetCurrentStateName(0));
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.True(rig.AngleFrom("Spine", 60f, 0f, 0f) < 0.05f);

        // Six frames would just complete the fade; the seventh takes it past the end, so rounding
        // cannot leave it unfinished.
        host.RunFrames(7);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.AngleFrom("Spine", 30f, 0f, 0f) < 0.05f);
    }

    /// <summary>
    /// Predicts the frame of each event by arithmetic, independently of the animator, then compares
    /// the whole list of names and frames. A missed, repeated or late event therefore fails, as
    /// does a wrong order within a frame.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 0.5f)]
    [InlineData(true, 2f)]
    [InlineData(true, 3.7f)]
    [InlineData(false, 1f)]
    [InlineData(false, 3.7f)]
    public void Key_frame_events_fire_once_per_cycle_in_the_frame_that_reaches_them(bool loop, float speed)
    {
        const float duration = 0.77f;
        const int frames = 150;
        var times = new[] { 0f, 0.23f, 0.71f, 1f };
        var controller = new AnimatorController("Cycle");
        var clip = new AnimationClip("Climb", duration, loop);
        clip.AddEvent(times[0], "Start").AddEvent(times[1], "Hand").AddEvent(times[2], "Foot").AddEvent(times[3], "End");
        controller.AddLayer("Base").AddState("Climb", clip);

        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, controller);
        rig.Animator.Speed = speed;
        // The number of the first frame about to run. It is read after the rig is built and before
        // any stepping, since the expected frames are counted from it.
        var firstFrame = host.Frames + 1;
        host.RunFrames(frames);

        // Expected: each event time plus each whole cycle reached, in the frame whose update first covers it.
        var cyclesPerFrame = speed / 60.0 / duration;
        var finalTime = frames * cyclesPerFrame;
        var expected = new List<(string, long)>();
        // 1000 is only an upper bound: the fastest row covers about 12 cycles in 150 frames, and
        // later times are skipped by the check below. Without looping there is a single cycle.
        for (var cycle = 0; cycle < (loop ? 1000 : 1); cycle++)
        {
            for (var e = 0; e < times.Length; e++)
            {
                var at = times[e] + cycle;
                if (at > finalTime + 1e-4)
                {
                    continue;
                }

                var exact = at / cyclesPerFrame;
                // An event exactly on a frame boundary could fall in either frame by rounding, so
                // such a row is rejected with a message. Time 0 is exempt because the next line
                // assigns it to the first frame.
                Assert.True(at == 0f || Math.Abs(exact - Math.Round(exact)) > 1e-3, $"row lands {at} on a frame boundary; pick other times");
                // Rounds up to the first frame that covers the event: at speed 1 a cycle takes
                // 46.2 frames, so 0.23 lies at 10.6 and fires in frame 11. Time 0 gives 0 and is
                // raised to 1.
                var frame = Math.Max(1.0, Math.Ceiling(exact));
                expected.Add((clip.Events[e].Name, firstFrame - 1 + (long)frame));
            }
        }

        // Within a frame, events follow their order in the clip, not the cycle they belong to. The
        // "End" of one cycle and the "Start" of the next share a moment, so they land in the same
        // frame and "Start" is expected first. The lookup by time needs the four times to be
        // distinct.
        expected.Sort((a, b) => a.Item2 != b.Item2 ? a.Item2.CompareTo(b.Item2) : Array.IndexOf(times, Time(a.Item1)).CompareTo(Array.IndexOf(times, Time(b.Item1))));
        var received = rig.Events.Received.Select(r => (r.Name, r.Frame)).ToList();
        Assert.Equal(expected, received);
        Assert.NotEmpty(received);

        float Time(string name) => clip.Events.First(ev => ev.Name == name).NormalizedTime;
    }

    [Theory]
    [InlineData("IsClimbingUp")]
    [InlineData("Velocity")]
    [InlineData("")]
    [InlineData("Ünïcode ✓")]
    public void Name_ids_are_fnv1a_of_the_utf16_name(string name)
    {
        var hash = 2166136261u;
        // Goes byte by byte, low byte of each character first, and mixes each byte in before
        // multiplying. The product is meant to wrap at 32 bits.
        foreach (var b in Encoding.Unicode.GetBytes(name))
        {
            hash = unchecked((hash ^ b) * 16777619u);
        }

        // Hashes above the largest int become negative ids; the bits stay the same.
        Assert.Equal(unchecked((int)hash), Animator.NameId(name));
    }

    [Fact]
    public void Everything_under_a_posed_bone_is_where_its_parents_poses_put_it_frame_after_frame_and_after_a_bone_is_moved_to_another_parent()
    {
        // Arm is named before its parents: a clip may list a child first. The hand is no bone at all.
        var controller = new AnimatorController("Lift");
        var clip = new AnimationClip("Lift", 1f);
        clip.Bone("Arm").RotateZ(t => 90f * t).Bone("Hips").MoveY(t => t).RotateY(t => 45f * t).Bone("Spine").RotateX(t => 20f * t);
        controller.AddLayer("Base").AddState("Lift", clip);
        using var host = TestEngines.Empty();
        var rig = new AnimatorRig(host, controller);
        // Half a unit off the arm, so the arm's rotation alone is enough to move it.
        var hand = rig.Bone("Arm").SceneObject.CreateChild("Hand", new Vector3(0.5f, 0f, 0f)).Transform;

        static Vector3 Composed(Transform t)
        {
            var world = Matrix4x4.Identity;
            for (var at = t; at is not null; at = at.Parent)
            {
                // Row vectors: the local matrix is scale, then rotation, then translation, and
                // each parent is multiplied on the right. The walk from the bone up to the root
                // therefore applies the innermost transform first; swapping either order gives
                // wrong positions.
                world *= Matrix4x4.CreateScale(at.LocalScale) * Matrix4x4.CreateFromQuaternion(at.LocalRotation) * Matrix4x4.CreateTranslation(at.LocalPosition);
            }

            return world.Translation;
        }

        var moves = 0;
        var last = hand.Position;
        for (var frame = 0; frame < 40; frame++)
        {
            if (frame == 20)
            {
                // Out from under the moving hips: the arm now moves only by its own pose.
                rig.Bone("Arm").SceneObject.SetParent(rig.Model, keepWorld: false);
            }

            host.RunFrames(1);
            // Compares the position the engine reports with one composed afresh from local values,
            // so a world position left stale by posing or by the change of parent shows up here.
            foreach (var t in new[] { rig.Bone("Spine"), rig.Bone("Arm"), hand })
            {
                var expected = Composed(t);
                Assert.True(Vector3.Distance(expected, t.Position) < 1e-4f, $"frame {frame}: {t.SceneObject.Name} at {t.Position}, posed to {expected}");
            }

            moves += hand.Position != last ? 1 : 0;
            last = hand.Position;
        }

        // Guards the loop above, whose comparisons would also hold for a model that never moved.
        Assert.True(moves > 30, $"the hand moved in {moves} of 40 frames");
    }
}
