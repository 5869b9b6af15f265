/*
 * Checks the climber's model on clones: its two blend shapes, the references held by its
 * ClimberBody, how looks given to the torso and shorts spread to the rest, and the step events of
 * the climbing cycle. Effects that spread between parts show only after a frame has run, so those
 * tests change something, step the rig and then read. The event test places an EventLog on a
 * parent object and compares the full list of names it received.
 */
using System.Numerics;
using Content.Characters;
using Content.Characters.Animation;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Game.Tests.Characters;

public class ClimberModelTests
{
    [Theory]
    [InlineData("body", 0)]
    [InlineData("body", 1)]
    [InlineData("shorts", 0)]
    [InlineData("shorts", 1)]
    public void Each_blend_shape_moves_the_vertices_the_thin_one_in_and_the_heavy_one_out(string part, int shape)
    {
        using var rig = new CharacterRig();
        var climber = rig.Clone(ClimberModel.Build()).GetComponent<ClimberBody>()!;
        var renderer = part == "body" ? climber.BodyRenderer! : climber.ShortsRenderer!;
        Assert.Equal(2, renderer.BlendShapeCount);
        // Copied before the weight changes, so the comparison still has the neutral shape even if
        // the renderer reuses its vertex array.
        var neutral = (Vector3[])renderer.DrawnMesh!.Vertices.Clone();
        var neutralWidth = renderer.DrawnMesh.LocalBounds.Size.X;

        renderer.SetBlendShapeWeight(shape, 100f);
        var shaped = renderer.DrawnMesh!;

        var moved = 0;
        for (var i = 0; i < neutral.Length; i++)
        {
            if (Vector3.Distance(neutral[i], shaped.Vertices[i]) > 1e-4f)
            {
                moved++;
            }
        }

        // More than half of the vertices must move, which rules out a shape that touches only a
        // small patch.
        Assert.True(moved > neutral.Length / 2, $"{moved} of {neutral.Length} vertices moved");
        var ratio = shaped.LocalBounds.Size.X / neutralWidth;
        if (shape == 0)
        {
            // Shape 0 is the thin one and must narrow the part to between 60% and 90% of its
            // neutral width; shape 1 must widen it by 10% to 40%.
            Assert.InRange(ratio, 0.6f, 0.9f);
        }
        else
        {
            Assert.InRange(ratio, 1.1f, 1.4f);
        }
    }

    [Fact]
    public void The_climbers_parts_are_found_on_a_clone_and_belong_to_it()
    {
        using var rig = new CharacterRig();
        var model = rig.Clone(ClimberModel.Build());
        var body = model.GetComponent<ClimberBody>()!;

        SceneObject?[] parts =
        {
            body.characterSkin, body.shorts, body.face, body.hair, body.headAttachment, body.backAttachment,
            body.faceAttachment, body.leftHand, body.rightHand, body.leftFoot, body.rightFoot, body.pelvis,
        };
        foreach (var part in parts)
        {
            Assert.NotNull(part);
            // A reference still pointing into the template would not be null, so being inside the
            // clone is checked separately.
            Assert.True(part!.Transform.IsChildOf(model.Transform), part.Name + " is inside the clone");
        }

        Assert.NotNull(body.BodyRenderer);
        Assert.NotNull(body.ShortsRenderer);
        // Compared in sequence, so the limbs must be listed in the same order as the ragdoll
        // bones.
        Assert.Equal(HumanoidBones.Ragdoll, body.limbs.Select(l => l.Name));
        Assert.Same(model.GetComponent<Platform.Animation.Animator>(), body.animator);
        Assert.NotNull(body.HairRenderer);
        Assert.True(body.face!.Transform.IsChildOf(model.Transform.FindDeep(HumanoidBones.Head)!));
    }

    [Fact]
    public void Raising_the_face_as_the_climber_does_lifts_the_eyes_by_a_few_centimetres()
    {
        using var rig = new CharacterRig();
        var body = rig.Clone(ClimberModel.Build()).GetComponent<ClimberBody>()!;
        var eye = body.face!.Transform.FindDeep("EyeL")!;
        var rest = eye.Position;

        // The offset is in the face's parent space. A local 0.0035 must lift the eye by 0.02 to
        // 0.06 in the world, so the transforms above it have to enlarge it roughly 6 to 17 times.
        body.face.Transform.LocalPosition = ClimberModel.FaceRest + new Vector3(0f, 0.0035f, 0f);

        var lift = eye.Position.Y - rest.Y;
        Assert.InRange(lift, 0.02f, 0.06f);
    }

    [Fact]
    public void A_skin_tint_or_shape_given_to_the_torso_and_shorts_reaches_every_part_of_the_body()
    {
        using var rig = new CharacterRig();
        var body = rig.Clone(ClimberModel.Build()).GetComponent<ClimberBody>()!;
        var suit = new Material("Suit", Color.ParseHex("#2255CC"));
        var trunks = new Material("Trunks", Color.ParseHex("#22CC55"));

        body.BodyRenderer!.SharedMaterial = suit;
        body.BodyRenderer.SetBlendShapeWeight(1, 60f);
        body.ShortsRenderer!.SharedMaterial = trunks;
        // The other parts are read only after this frame, which gives the body the chance to pass
        // the new look on to them.
        rig.Host.RunFrames(1);

        var arm = body.SceneObject.Transform.FindDeep("UpperArmMesh")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        var head = body.SceneObject.Transform.FindDeep("HeadMesh")!.SceneObject.GetComponent<MeshRenderer>()!;
        var shortsLeg = body.SceneObject.Transform.FindDeep("ShortsLeg")!.SceneObject;
        Assert.Same(suit, arm.SharedMaterial);
        Assert.Same(suit, head.SharedMaterial);
        // The weight was set on the torso renderer alone, so finding 60 on the arm shows that it
        // was handed on.
        Assert.Equal(60f, arm.GetBlendShapeWeight(1));
        Assert.Same(trunks, shortsLeg.GetComponent<MeshRenderer>()!.SharedMaterial);

        // Hiding the shorts object must also switch off the separate leg piece, again after one
        // frame.
        body.shorts!.SetActive(false);
        rig.Host.RunFrames(1);
        Assert.False(shortsLeg.ActiveSelf);
    }

    [Fact]
    public void The_climbing_cycle_steps_left_hand_and_right_foot_then_right_hand_and_left_foot_once_each_per_cycle()
    {
        using var rig = new CharacterRig();
        var climber = rig.Engine.Scenes.CreateObject("Climber");
        // The log sits on the parent, not on the model, so events from the model's animator have
        // to reach an object above it.
        var log = climber.AddComponent<EventLog>();
        var model = rig.Clone(ClimberModel.Build(), climber);
        var animator = model.GetComponent<Platform.Animation.Animator>()!;
        rig.Host.RunFrames(10);
        // Ten frames without climbing must raise no step events, so whatever is logged later comes
        // from the cycle.
        Assert.Empty(log.Names);

        animator.SetTrigger("IsClimbingUp");
        // Three cycles at 60 frames a second plus six spare frames for the transition; a cycle of
        // one second would give 186.
        var frames = (int)MathF.Round(ClimberAnimations.CycleSeconds * 3f * 60f) + 6;
        rig.Host.RunFrames(frames);

        Assert.Equal(ClimberAnimations.ClimbingState, animator.GetCurrentStateName(0));
        string[] cycle = { ClimberAnimations.LeftHandRightFoot, ClimberAnimations.RightHandLeftFoot };
        // Exactly six events in alternating order are expected, so a missed, doubled or swapped
        // step fails, as does a seventh one within the spare frames.
        Assert.Equal(cycle.Concat(cycle).Concat(cycle), log.Names);
    }
}
