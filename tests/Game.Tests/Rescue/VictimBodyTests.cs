/*
 * Builds people and small ragdolls in a hosted scene without content of its own and checks how
 * their parts are wired after start-up. Most tests go through Person, which clones a factory
 * template and runs two frames, then read the model changer, the animation selector or the ragdoll
 * controller from the clone. The two joint tests build a template by hand, clone it and inspect
 * the clone's joints. Whatever start-up consumes, such as scripted random values or component
 * lists, therefore has to be in place before the clone is made.
 */
using System.Numerics;
using Characters;
using Content;
using Content.Rescue;
using Platform.Animation;
using Platform.Physics;
using Utils;

namespace Game.Tests.Rescue;

/// <summary>A person's body: its model loaded by name, its animations chosen and overlaid, its rope poses and joints.</summary>
public sealed class VictimBodyTests : IDisposable
{
    /// <summary>
    /// The scene callback adds nothing; the resources are registered because a person loads its
    /// model from them by name. xUnit creates the class anew for each case, so no person meets
    /// another test's leftovers.
    /// </summary>
    private readonly GameHost _host = GameHosts.Fixture(_ => { }, GameContent.RegisterResources);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the clone, not the factory's template. The two frames let the components start, so
    /// the model and its animator exist when the caller looks for them.
    /// </summary>
    private SceneObject Person(CharacterSkinChanger.PropManModels model, AnimationSelector.AnimationSwitch animation)
    {
        var person = World.Instantiate(PersonFactory.Create(Vector3.Zero, model, animation));
        _host.RunFrames(2);
        return person;
    }

    [Theory]
    [InlineData(CharacterSkinChanger.PropManModels.PropMan_13)]
    [InlineData(CharacterSkinChanger.PropManModels.PropMan_1)]
    public void A_person_loads_its_model_at_one_point_two_times_its_size_and_the_selector_takes_its_animator(CharacterSkinChanger.PropManModels model)
    {
        var person = Person(model, AnimationSelector.AnimationSwitch.BreathingIdle);
        var changer = person.GetComponent<CharacterSkinChanger>()!;
        var selector = person.GetComponent<AnimationSelector>()!;

        Assert.NotNull(changer.SpawnedCharacter);
        // The loaded model is a direct child of the person, and the 1.2 scale sits on that child
        // rather than on the person.
        Assert.Same(person, changer.SpawnedCharacter!.Parent);
        Assert.Equal(new Vector3(1.2f), changer.SpawnedCharacter.Transform.LocalScale);
        // Both components must hold the very animator on the spawned model; otherwise the selector
        // would drive something that is not seen.
        Assert.Same(changer.SpawnedCharacter.GetComponent<Animator>(), selector.animator);
        Assert.Same(changer._animator, selector.animator);
    }

    [Fact]
    public void A_hanging_idle_draws_a_walking_overlay_and_forced_draws_2_2_0_run_drunk_twice_then_walk()
    {
        // Queued before the person exists, since start-up consumes the draws. The last value, 0.3,
        // is the weight expected on layer 1, so adding, dropping or reordering a draw shifts which
        // step gets which number.
        _host.Engine.Random.Script(0, 2, 2, 0, 0.3);
        var person = Person(CharacterSkinChanger.PropManModels.PropMan_6, AnimationSelector.AnimationSwitch.HangingIdle3);
        var selector = person.GetComponent<AnimationSelector>()!;

        Assert.Equal(AnimationSelector.LayerAnimationSwitch.Walking, selector.layerAnimationSwitch);
        Assert.Equal(0.3f, selector.animator!.GetLayerWeight(1), 3);
    }

    [Fact]
    public void A_saved_person_celebrates_at_a_random_speed_with_the_celebration_layer_at_100()
    {
        var person = Person(CharacterSkinChanger.PropManModels.PropMan_9, AnimationSelector.AnimationSwitch.Hanging);
        var selector = person.GetComponent<AnimationSelector>()!;

        selector.SavedVictimAnimations();

        // The speed is not scripted here, so only its range can be checked.
        Assert.InRange(selector.animator!.Speed, 0.75f, 2.25f);
        // The animator stores the weight as given: 100 is not clamped to 1.
        Assert.Equal(100f, selector.animator.GetLayerWeight(2));
    }

    [Fact]
    public void An_animation_outside_the_table_is_refused()
    {
        var person = Person(CharacterSkinChanger.PropManModels.PropMan_8, AnimationSelector.AnimationSwitch.SadIdle);
        var selector = person.GetComponent<AnimationSelector>()!;

        // The value 42 has no entry in the enum. Throws accepts exactly this exception type, not
        // one derived from it.
        Assert.Throws<ArgumentOutOfRangeException>(() => selector.SetAnimation((AnimationSelector.AnimationSwitch)42));
    }

    /// <summary>
    /// Hand poses hang from the forearm and foot poses from the calf, one bone up from the part the
    /// pose is named after; only the pelvis is its own anchor.
    /// </summary>
    [Theory]
    [InlineData(VictimRagdollController.VicRagdollPose.Pelvis, "TP Pelvis")]
    [InlineData(VictimRagdollController.VicRagdollPose.LHand, "TP L Forearm")]
    [InlineData(VictimRagdollController.VicRagdollPose.RHand, "TP R Forearm")]
    [InlineData(VictimRagdollController.VicRagdollPose.LFoot, "TP L Calf")]
    [InlineData(VictimRagdollController.VicRagdollPose.RFoot, "TP R Calf")]
    public void Each_pose_hangs_the_body_from_its_anchor_bone(VictimRagdollController.VicRagdollPose pose, string anchor)
    {
        var person = Person(CharacterSkinChanger.PropManModels.PropMan_11, AnimationSelector.AnimationSwitch.Hanging);
        var ragdoll = person.GetComponentInChildren<VictimRagdollController>()!;

        // The anchor is asked for without a SetPose before it, so the lookup must not depend on
        // the current pose.
        Assert.Equal(anchor, ragdoll.GetAnchorByPose(pose).Name);
    }

    [Fact]
    public void A_foot_pose_holds_pelvis_thigh_and_calf_while_the_rest_swings_and_reset_puts_everything_back()
    {
        var person = Person(CharacterSkinChanger.PropManModels.PropMan_12, AnimationSelector.AnimationSwitch.Hanging);
        var ragdoll = person.GetComponentInChildren<VictimRagdollController>()!;

        ragdoll.SetPose(VictimRagdollController.VicRagdollPose.LFoot);
        // The kinematic bodies form the chain from the pelvis down to the anchor, the left calf;
        // they hold still while physics moves the others.
        Assert.True(ragdoll.pelvis!.IsKinematic && ragdoll.lThigh!.IsKinematic && ragdoll.lCalf!.IsKinematic);
        // With the conditions joined by or, this False demands that all three bodies are free.
        Assert.False(ragdoll.rThigh!.IsKinematic || ragdoll.lUpperArm!.IsKinematic || ragdoll.spine1!.IsKinematic);

        // A second pose is applied before the reset, so the reset must undo the effects of two
        // poses in a row, not just those of the first.
        ragdoll.SetPose(VictimRagdollController.VicRagdollPose.Pelvis);
        ragdoll.ResetPose();
        Assert.Equal(Vector3.Zero, ragdoll.Transform.LocalPosition);
        // Inactive objects are included, so a body or collider on a switched-off part cannot
        // escape the check.
        Assert.All(ragdoll.SceneObject.GetComponentsInChildren<PhysicsBody>(includeInactive: true), b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void An_unknown_pose_is_a_programming_error_with_its_message()
    {
        var person = Person(CharacterSkinChanger.PropManModels.PropMan_14, AnimationSelector.AnimationSwitch.Hanging);
        var ragdoll = person.GetComponentInChildren<VictimRagdollController>()!;

        // ThrowsAny accepts any exception type, so the message is what is fixed here. An enum
        // value without a name prints as its number, which gives the leading 7.
        var error = Assert.ThrowsAny<Exception>(() => ragdoll.GetAnchorByPose((VictimRagdollController.VicRagdollPose)7));
        Assert.Equal("7 doesn't handled", error.Message);
    }

    [Fact]
    public void The_joint_setup_widens_the_low_twist_to_minus_45_and_makes_both_limits_bouncy()
    {
        var template = new SceneObject("Ragdoll");
        var body = template.AddComponent<PhysicsBody>();
        var limb = template.CreateChild("Limb");
        limb.AddComponent<PhysicsBody>();
        var joint = limb.AddComponent<CharacterJoint>();
        joint.ConnectedBody = body;
        // The starting limits differ from the expected ones where a change is due: -20 must become
        // -45, while 70 must stay 70. Both bounciness values start at 0 and must end at 1.
        joint.LowTwistLimit = new SoftJointLimit(-20f, 0f);
        joint.HighTwistLimit = new SoftJointLimit(70f, 0f);
        var setup = template.AddComponent<VictimRagdollSetup>();
        // The list names the template's joint, but the checks read the clone's, so the reference
        // has to follow the copy.
        setup.characterJoints = new List<CharacterJoint> { joint };

        var live = World.Instantiate(template);
        _host.RunFrames(1);
        var liveJoint = live.GetComponentInChildren<CharacterJoint>()!;

        Assert.Equal((-45f, 1f), (liveJoint.LowTwistLimit.Limit, liveJoint.LowTwistLimit.Bounciness));
        Assert.Equal((70f, 1f), (liveJoint.HighTwistLimit.Limit, liveJoint.HighTwistLimit.Bounciness));
        Assert.True(liveJoint.EnableProjection);
    }

    [Fact]
    public void The_limb_attacher_joins_each_limb_to_the_body_of_the_same_index()
    {
        var template = new SceneObject("Model");
        var limbs = new List<SceneObject>();
        var targets = new List<PhysicsBody>();
        for (var i = 0; i < 3; i++)
        {
            // Limb and target carry the same number in their names, so after cloning the names
            // alone show which pair was joined.
            limbs.Add(template.CreateChild($"Limb {i}"));
            limbs[i].AddComponent<PhysicsBody>();
            targets.Add(template.CreateChild($"Target {i}").AddComponent<PhysicsBody>());
        }

        var attacher = template.AddComponent<PropManLimbAttacher>();
        attacher.jointLimbs = limbs;
        attacher.targetLimbs = targets;

        var live = World.Instantiate(template).GetComponent<PropManLimbAttacher>()!;
        _host.RunFrames(1);

        // One joint per pair, kept in the order of the lists; the loop relies on that to match
        // joint i with Limb i and Target i.
        Assert.Equal(3, live.CharacterJoints.Count);
        for (var i = 0; i < 3; i++)
        {
            var joint = live.CharacterJoints[i];
            Assert.Equal($"Limb {i}", joint.Name);
            Assert.Equal($"Target {i}", joint.ConnectedBody!.Name);
            Assert.Equal(new Vector3(0f, 0f, -1f), joint.Axis);
            Assert.Equal(-40f, joint.LowTwistLimit.Limit);
        }
    }
}
