/*
 * Drives the animation controllers of the people, the climber and the velocity-controlled
 * character through real frames and reads back which state each layer is in. Each test clones a
 * freshly built model into a CharacterRig, usually runs a frame or two so the animator is going,
 * then sets triggers or floats and runs more frames before asserting. The order matters because a
 * trigger shows its effect only once a frame has run. One test bends bones by hand to show that
 * animation puts them back.
 */
using System.Numerics;
using Content.Characters;
using Content.Characters.Animation;
using Platform.Animation;
using Platform.Mathematics;

namespace Game.Tests.Characters;

public class CharacterAnimationTests
{
    /// <summary>
    /// Pairs each trigger with the layer it should drive, so the theory below gets one case per
    /// trigger across the three lists.
    /// </summary>
    public static TheoryData<string, int> PeopleTriggers()
    {
        var data = new TheoryData<string, int>();
        foreach (var t in PeopleAnimations.BaseTriggers)
        {
            data.Add(t, PeopleAnimations.BaseLayer);
        }

        foreach (var t in PeopleAnimations.OverlayTriggers)
        {
            data.Add(t, PeopleAnimations.OverlayLayer);
        }

        foreach (var t in PeopleAnimations.CelebrationTriggers)
        {
            data.Add(t, PeopleAnimations.CelebrationLayer);
        }

        return data;
    }

    [Fact]
    public void The_people_controller_knows_every_trigger_of_the_game_and_nothing_else()
    {
        string[] game =
        {
            "TPose", "Falling", "Hanging_Idle_1", "Hanging_Idle_2", "Hanging_Idle_3", "Hanging_Idle_4", "Hanging", "Hanging_2",
            "Breathing_Idle", "Sad_Idle", "Sitting_Idle", "ClimbingARope", "Dynamic Pose", "Walking_Layer",
            "Scary_Clown_Walk_Layer", "Drunk_Run_Forward_Layer", "Happy", "Happy2", "Waving",
        };
        var controller = PeopleAnimations.Controller;

        // Both sides are sorted, so order is ignored, but a missing, extra or duplicated name
        // still fails.
        Assert.Equal(game.OrderBy(n => n), controller.Parameters.Select(p => p.Name).OrderBy(n => n));
        Assert.All(controller.Parameters, p => Assert.Equal(AnimatorParameterType.Trigger, p.Type));
        Assert.Equal(3, controller.Layers.Count);
    }

    [Theory]
    [MemberData(nameof(PeopleTriggers))]
    public void Each_people_trigger_leads_its_layer_to_a_moving_state_of_the_same_name(string trigger, int layer)
    {
        using var rig = new CharacterRig();
        var model = rig.Clone(PeopleModels.Build("PropMan_1", PeopleModels.Looks[0].Look));
        var animator = model.GetComponent<Animator>()!;
        rig.Host.RunFrames(2);
        // The tested layer gets full weight, so the check does not depend on the weight a fresh
        // model gives it.
        animator.SetLayerWeight(layer, 1f);

        animator.SetTrigger(trigger);
        rig.Host.RunFrames(1);

        Assert.Equal(trigger, animator.GetCurrentStateName(layer));
        // The transition must use the trigger up; one left set could fire again later.
        Assert.False(animator.IsTriggerSet(trigger));
        var clip = animator.GetCurrentState(layer).Clip;
        Assert.NotNull(clip);
        // A state whose clip has no tracks would carry the right name and yet move nothing.
        Assert.NotEmpty(clip!.Tracks);
    }

    [Fact]
    public void Every_bone_the_ragdoll_moves_is_put_back_by_the_people_and_climber_animators()
    {
        foreach (var controller in new[] { PeopleAnimations.Controller, ClimberAnimations.Controller, CharacterAnimations.Controller })
        {
            using var rig = new CharacterRig();
            var model = rig.Clone(PeopleModels.Build("PropMan_6", PeopleModels.Looks[1].Look));
            // Replaces the controller the model was built with, so the same skeleton is tested
            // under all three.
            model.GetComponent<Animator>()!.Controller = controller;
            rig.Host.RunFrames(1);

            foreach (var bone in HumanoidBones.Ragdoll)
            {
                // A ragdoll bone missing from the controller would keep the pose physics left it
                // in once animation took over again.
                Assert.Contains(bone, controller.BoneNames);
            }

            var arm = model.Transform.FindDeep(HumanoidBones.LUpperArm)!;
            var pelvis = model.Transform.FindDeep(HumanoidBones.Pelvis)!;
            // The reference pose is read after an animated frame, not from the bind pose, since
            // that is what the next frame should bring back.
            var armPose = arm.LocalRotation;
            var pelvisAt = pelvis.LocalPosition;
            arm.LocalRotation = Rotations.Euler(293f, 55f, 22f);
            // The shift is about 0.58 units long, far beyond the 0.05 allowed below, so the check
            // can pass only if the animator rewrites the pelvis.
            pelvis.LocalPosition += new Vector3(0.3f, -0.5f, 0f);
            rig.Host.RunFrames(1);

            // The tolerance leaves room for the animation itself, which also moves on by one
            // frame.
            Assert.True(Rotations.Angle(arm.LocalRotation, armPose) < 1f, controller.Name);
            Assert.True(Vector3.Distance(pelvis.LocalPosition, pelvisAt) < 0.05f, controller.Name);
        }
    }

    [Fact]
    public void A_drunken_run_set_before_a_walk_leaves_the_overlay_walking()
    {
        using var rig = new CharacterRig();
        var animator = rig.Clone(PeopleModels.Build("PropMan_9", PeopleModels.Looks[3].Look)).GetComponent<Animator>()!;
        rig.Host.RunFrames(1);
        animator.SetLayerWeight(PeopleAnimations.OverlayLayer, 0.3f);

        animator.SetTrigger("Drunk_Run_Forward_Layer");
        animator.SetTrigger("Drunk_Run_Forward_Layer");
        // No frame runs between these calls, so the animator meets both triggers pending at once
        // and the walk has to come out on top.
        animator.SetTrigger("Walking_Layer");
        rig.Host.RunFrames(3);

        Assert.Equal("Walking_Layer", animator.GetCurrentStateName(PeopleAnimations.OverlayLayer));
    }

    /// <summary>
    /// The last column is the state expected once the given seconds have passed. Climbing repeats,
    /// so it stays in its own state, while the finish, jump and hit moves give way to another; the
    /// hit plays on layer 1.
    /// </summary>
    [Theory]
    [InlineData("IsClimbingUp", 0, "ClimbingUp", 1.0, "ClimbingUp")]
    [InlineData("IsClimbToFinish", 0, "ClimbToFinish", 1.5, "Stand")]
    [InlineData("IsJump", 0, "Jump", 1.2, "HoldOn")]
    [InlineData("IsDamaged", 1, "Hit", 0.7, "NoHit")]
    public void Each_climber_trigger_plays_its_move_and_then_settles(string trigger, int layer, string state, double seconds, string after)
    {
        using var rig = new CharacterRig();
        var animator = rig.Clone(ClimberModel.Build()).GetComponent<Animator>()!;
        rig.Host.RunFrames(1);
        // The hit row uses layer 1, so the weight is set explicitly instead of relying on the
        // model's starting value.
        animator.SetLayerWeight(layer, 1f);

        animator.SetTrigger(trigger);
        rig.Host.RunFrames(1);
        Assert.Equal(state, animator.GetCurrentStateName(layer));

        // This time is counted on top of the frame already run above, which only confirmed that
        // the move had started.
        rig.Host.RunSeconds(seconds);
        Assert.Equal(after, animator.GetCurrentStateName(layer));
    }

    [Fact]
    public void The_velocity_character_idles_walks_runs_and_stops_on_idle()
    {
        using var rig = new CharacterRig();
        var model = rig.Clone(PeopleModels.Build("PropMan_11", PeopleModels.Looks[4].Look));
        var animator = model.GetComponent<Animator>()!;
        animator.Controller = CharacterAnimations.Controller;
        rig.Host.RunFrames(1);
        Assert.Equal(CharacterAnimations.IdleState, animator.GetCurrentStateName(0));

        // The speed alone picks the state here: 0.4 must give the walk and 1 the run, with no
        // trigger involved.
        animator.SetFloat(CharacterAnimations.Velocity, 0.4f);
        rig.Host.RunFrames(2);
        Assert.Equal(CharacterAnimations.WalkState, animator.GetCurrentStateName(0));

        animator.SetFloat(CharacterAnimations.Velocity, 1f);
        rig.Host.RunFrames(2);
        Assert.Equal(CharacterAnimations.RunState, animator.GetCurrentStateName(0));

        // The stop uses the trigger and a zero velocity together, both set before the next frame,
        // so no leftover speed can lead straight back into a walk or run.
        animator.SetTrigger(CharacterAnimations.IdleTrigger);
        animator.SetFloat(CharacterAnimations.Velocity, 0f);
        rig.Host.RunFrames(2);
        Assert.Equal(CharacterAnimations.IdleState, animator.GetCurrentStateName(0));
    }
}
