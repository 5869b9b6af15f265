/*
 * Runs simulated ropes for set numbers of frames or seconds and checks where their particles end
 * up. Most tests hang a RopeRig from Top, disturb it through gravity, the anchor, the weights or
 * the length cursor, and compare positions with the rest length. The clone test builds its own
 * template instead, to check that copies refer to their own anchor and targets. An element joins
 * two neighbouring particles, so a rope of n particles has n - 1 elements, and element i lies
 * between particles i and i + 1.
 */
using System.Numerics;
using Platform.Ropes;
using Platform.Scenes;

namespace Platform.Tests.Ropes;

public class RopeTests
{
    private static readonly Vector3 Top = new(0f, 20f, 0f);

    [Theory]
    [InlineData(12, 0.25f)]
    [InlineData(24, 0.25f)]
    [InlineData(24, 0.1f)]
    public void A_rope_swung_out_sideways_comes_to_hang_straight_down_at_its_rest_length(int particles, float elementLength)
    {
        using var host = TestEngines.Empty();
        var rig = new RopeRig(host, particles, elementLength, Top);
        // Damping takes energy out of the swing, so the rope is close to still when it is measured
        // after 20 seconds.
        rig.Rope.Damping = 1.5f;

        // Laid out along a sideways gravity, then released: it swings down and settles.
        rig.Rope.Gravity = new Vector3(9.81f, 0f, 0f);
        host.RunFrames(1);
        // Guards the starting pose: unless the free end is really out to the side, the settling
        // below would prove nothing.
        Assert.True(rig.Rope.GetParticlePosition(particles - 1).X > Top.X + (0.9f * rig.Rope.RestLength));
        rig.Rope.Gravity = new Vector3(0f, -9.81f, 0f);
        host.RunSeconds(20);

        var rest = rig.Rope.RestLength;
        // For 12 particles at 0.25 this is 11 * 0.25 = 2.75.
        Assert.Equal((particles - 1) * elementLength, rest, 4);
        Assert.InRange(rig.Rope.CurrentLength / rest, 0.995f, 1.005f);
        var positions = rig.Rope.Positions;
        Assert.Equal(Top, positions[0]);
        for (var i = 0; i < positions.Length; i++)
        {
            Assert.InRange(positions[i].X, -0.02f * rest, 0.02f * rest);
        }

        // The straight drop can only come near the rest length if the rope hangs without slack,
        // and the upper limit rules out lasting stretch.
        Assert.InRange(Top.Y - positions[^1].Y, 0.99f * rest, 1.005f * rest);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void With_eight_people_hanging_and_a_climbing_swaying_anchor_the_rope_stays_finite_and_barely_stretches(float personMass)
    {
        using var host = TestEngines.Empty();
        var rig = new RopeRig(host, 24, 0.25f, Top);
        // Gives slots 2, 5, 8 and so on up to 23, which is eight weights with the last on the
        // rope's free end.
        for (var slot = 2; slot <= 23; slot += 3)
        {
            rig.HangWeight(slot, personMass);
        }

        Assert.Equal(8, rig.Weights.Count);
        var worstStretch = 0f;
        for (var step = 0; step < 10_000; step++)
        {
            // Climb at 4 units per second and steer from side to side, with a sharp jerk now and then.
            var t = step / 60f;
            // The jerk lasts a single step, so the anchor jumps half a unit sideways and back on
            // the next step. It comes every 600 steps, or 10 seconds, starting with step 0.
            var sideways = (2f * MathF.Sin(t * 1.3f)) + (step % 600 == 0 ? 0.5f : 0f);
            rig.Anchor.Transform.Position = Top + new Vector3(sideways, 4f * t, 0f);
            host.RunFrames(1);
            // The largest ratio over the run is kept, because a brief overstretch after a jerk
            // could be gone by the final step.
            worstStretch = MathF.Max(worstStretch, rig.Rope.CurrentLength / rig.Rope.RestLength);
        }

        var positions = rig.Rope.Positions;
        foreach (var p in positions)
        {
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"non-finite particle {p}");
            // No particle can be further from the anchor than the rope is long, with one percent
            // allowed for stretch.
            Assert.InRange(Vector3.Distance(p, rig.Anchor.Transform.Position), 0f, rig.Rope.RestLength * 1.01f);
        }

        Assert.InRange(worstStretch, 1f, 1.05f);
        Assert.InRange(rig.Rope.GetParticleVelocity(23).Length(), 0f, 20f);
        foreach (var (particle, target) in rig.Weights)
        {
            Assert.Equal(positions[particle], target.Transform.Position);
        }
    }

    [Theory]
    [InlineData(5, 0.5f)]
    [InlineData(10, 1.25f)]
    [InlineData(5, -0.2f)]
    [InlineData(3, -0.4f)] // more than element 3 can give: the rest comes from element 4
    public void Changing_the_length_at_the_cursor_moves_only_the_points_below_it(int element, float delta)
    {
        using var host = TestEngines.Empty();
        var rig = new RopeRig(host, 16, 0.25f, Top).HangWeight(15, 2f).HangWeight(8, 2f);
        // The rope has to settle first, or leftover motion would be mistaken for an effect of the
        // length change.
        host.RunSeconds(2);
        var before = rig.Snapshot();
        var restBefore = rig.Rope.RestLength;
        var elementsBefore = ElementLengths(rig.Rope);

        rig.Cursor.ElementIndex = element;
        Assert.Equal(element, rig.Cursor.Element.Index);
        // ChangeLength takes the new total length, not the difference.
        rig.Cursor.ChangeLength(restBefore + delta);
        host.RunSeconds(2);
        var after = rig.Snapshot();

        Assert.Equal(restBefore + delta, rig.Rope.RestLength, 4);
        // The loop includes particle number element, which is the upper end of the changed element
        // and must stay put. With element 5, particles 0 to 5 stay and 6 to 15 move.
        for (var i = 0; i <= element; i++)
        {
            Assert.True(Vector3.Distance(before[i], after[i]) < 2e-3f, $"particle {i} above the cursor moved from {before[i]} to {after[i]}");
            if (i < element)
            {
                Assert.Equal(0.25f, rig.Rope.Elements[i].RestLength, 5);
            }
        }

        // Each point below drops by the rest length added above it.
        var elementsAfter = ElementLengths(rig.Rope);
        var drop = 0f;
        for (var i = element + 1; i < after.Length; i++)
        {
            // Adds up the change of the elements above particle i. With element 5 and delta 0.5 it
            // reaches 0.5 at particle 6 and stays there; with a negative delta it is negative and
            // the points rise.
            drop += elementsAfter[i - 1] - elementsBefore[i - 1];
            Assert.Equal(before[i].Y - drop, after[i].Y, 2);
        }

        Assert.Equal(delta, drop, 4);

        // Weights[0] is the weight on particle 15, because that one was hung first.
        Assert.Equal(after[15], rig.Weights[0].Target.Transform.Position);
    }

    [Fact]
    public void Shortening_stops_at_the_shortest_elements_and_reports_what_it_removed()
    {
        using var host = TestEngines.Empty();
        var rig = new RopeRig(host, 4, 0.25f, Top);
        rig.Rope.MinElementLength = 0.05f;

        var removed = rig.Rope.ChangeLengthAt(1, -10f);

        // Elements 1 and 2 can each give 0.25 - 0.05 = 0.2, so 0.4 of the requested 10 is removed.
        // Element 0 lies above the cut and keeps its length.
        Assert.Equal(-0.4f, removed, 5);
        Assert.Equal(new[] { 0.25f, 0.05f, 0.05f }, ElementLengths(rig.Rope), (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Rope.Elements[3]);
    }

    [Fact]
    public void Switching_the_anchor_off_releases_the_rope_and_it_falls()
    {
        using var host = TestEngines.Empty();
        var rig = new RopeRig(host, 10, 0.25f, Top).HangWeight(9, 1f);
        host.RunSeconds(1);
        Assert.Equal(Top, rig.Rope.GetParticlePosition(0));

        rig.Anchor.SetActive(false);
        host.RunSeconds(1);

        // About half of g t² after one second of free fall.
        Assert.InRange(Top.Y - rig.Rope.GetParticlePosition(0).Y, 3f, 5f);
        // Only the pin lets go. The weight's attachment still drives its target during the fall.
        Assert.Equal(rig.Rope.GetParticlePosition(9), rig.Weights[0].Target.Transform.Position);
    }

    [Fact]
    public void A_cloned_rope_template_hangs_from_its_own_anchor_and_drives_its_own_targets()
    {
        using var host = TestEngines.Empty();
        // Constructed directly rather than through the engine's scenes, so this is a template; the
        // two instances made from it are what the host simulates.
        var template = new SceneObject("Climber");
        var anchor = template.CreateChild("RopePoint", new Vector3(0f, -0.5f, 0f));
        var person = template.CreateChild("Slot2");
        var ropeObject = template.CreateChild("Rope");
        var rope = ropeObject.AddComponent<Rope>();
        rope.Configure(6, 0.25f);
        var pin = ropeObject.AddComponent<RopeAttachment>();
        pin.ParticleGroup = new RopeParticleGroup("Anchor", 0);
        pin.Target = anchor;
        pin.Mode = RopeAttachmentMode.Pin;
        var slot = ropeObject.AddComponent<RopeAttachment>();
        slot.ParticleGroup = new RopeParticleGroup("Slot2", 5);
        slot.Target = person;

        var first = host.Engine.Scenes.Instantiate(template, new Vector3(3f, 10f, 0f), Quaternion.Identity);
        var second = host.Engine.Scenes.Instantiate(template, new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        // Lengthening just one clone shows that rope state is not shared: five elements of 0.25
        // make 1.25, so the first becomes 2.25 while the second and the template stay at 1.25.
        first.Transform.Find("Rope")!.SceneObject.GetComponent<Rope>()!.ChangeLengthAt(0, 1f);
        host.RunSeconds(1);

        foreach (var (clone, restLength) in new[] { (first, 2.25f), (second, 1.25f) })
        {
            var cloneRope = clone.Transform.Find("Rope")!.SceneObject.GetComponent<Rope>()!;
            // The anchor child sits 0.5 below its root. For the first clone the top is y 9.5 and
            // the last particle should hang at 9.5 - 2.25 = 7.25.
            var top = clone.Transform.Position + new Vector3(0f, -0.5f, 0f);
            Assert.Equal(restLength, cloneRope.RestLength, 4);
            Assert.True(Vector3.Distance(top, cloneRope.Positions[0]) < 1e-4f);
            Assert.Equal(top.Y - restLength, cloneRope.Positions[5].Y, 2);
            // Fails if the cloned attachment still points at the template's person, since the
            // clone's own Slot2 would then not follow the rope.
            Assert.Equal(cloneRope.Positions[5], clone.Transform.Find("Slot2")!.Position);
        }

        Assert.Equal(1.25f, rope.RestLength, 4);
    }

    [Fact]
    public void The_smooth_centre_line_runs_from_the_first_to_the_last_particle_through_a_straight_rope()
    {
        using var host = TestEngines.Empty();
        var rig = new RopeRig(host, 8, 0.25f, Top);
        host.RunFrames(1);
        // There are more samples than the 8 particles, so points between particles are tested too.
        Span<Vector3> samples = stackalloc Vector3[29];

        rig.Rope.SampleSmooth(samples);

        Assert.Equal(rig.Rope.Positions[0], samples[0]);
        Assert.True(Vector3.Distance(rig.Rope.Positions[^1], samples[^1]) < 1e-4f);
        for (var s = 1; s < samples.Length; s++)
        {
            // Strictly falling heights show that the curve neither overshoots a particle nor
            // doubles back.
            Assert.True(samples[s].Y < samples[s - 1].Y);
            Assert.InRange(samples[s].X, -1e-4f, 1e-4f);
        }
    }

    private static float[] ElementLengths(Rope rope)
    {
        var lengths = new float[rope.Elements.Count];
        foreach (var element in rope.Elements)
        {
            // Stored by the element's own index, so the result runs from top to bottom whatever
            // order the enumeration uses. Indices must lie between 0 and Count - 1.
            lengths[element.Index] = element.RestLength;
        }

        return lengths;
    }
}
