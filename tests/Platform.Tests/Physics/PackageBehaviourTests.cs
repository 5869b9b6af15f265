using System.Reflection;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Physics;
using JWorld = Jitter2.World;

namespace Platform.Tests.Physics;

/// <summary>
/// What <see cref="ContactOrder"/> and <see cref="CollisionCollector"/> rely on in the physics package, checked on the
/// package alone. A failure here after a package update means those two files need another look before the update
/// goes in: cross-process replays and collision reports depend on these points.
/// </summary>
public class PackageBehaviourTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void The_package_is_the_version_the_contact_handling_was_written_against()
    {
        // The assembly version stays at the major version; the file version names the release.
        var file = typeof(JWorld).Assembly.GetCustomAttribute<AssemblyFileVersionAttribute>();
        Assert.Equal("2.13.0.0", file?.Version);
    }

    // The package meets new pairs in an order seeded per process. Two worlds that differ only in the order their
    // contact records were made stand for two processes: in the mode we solve in, they must end alike.
    [Theory]
    [InlineData(SolveMode.Deterministic, true)]
    [InlineData(SolveMode.Regular, false)]
    public void Only_in_the_mode_we_solve_in_the_order_contacts_were_met_leaves_no_trace(SolveMode mode, bool alike)
    {
        var leftFirst = Pile(mode, leftFirst: true);
        var rightFirst = Pile(mode, leftFirst: false);

        Assert.Equal(alike, leftFirst.SequenceEqual(rightFirst));
        Assert.Equal(SolveMode.Deterministic, ContactOrder.Mode);
    }

    /// <summary>A box dropped across two unlike boxes on the ground, its two records made in the order asked; the final poses' bits.</summary>
    private static List<int> Pile(SolveMode mode, bool leftFirst)
    {
        using var world = new JWorld { SolveMode = mode };
        Body(world, new JVector(0f, -0.5f, 0f), 1f, MotionType.Static, width: 10f);
        var left = Body(world, new JVector(-0.7f, 0.3f, 0f), 0.6f, MotionType.Dynamic);
        var right = Body(world, new JVector(0.8f, 0.45f, 0.1f), 0.9f, MotionType.Dynamic);
        var top = Body(world, new JVector(0.05f, 1.25f, 0f), 1f, MotionType.Dynamic, width: 2.2f);
        right.SetMassInertia(3f);
        var topShape = top.Shapes[0].ShapeId;
        RigidBody[] order = leftFirst ? [left, right] : [right, left];
        foreach (var other in order)
        {
            var id = other.Shapes[0].ShapeId;
            world.GetOrCreateArbiter(Math.Min(id, topShape), Math.Max(id, topShape), id < topShape ? other : top, id < topShape ? top : other, out _);
        }

        for (var i = 0; i < 90; i++)
        {
            world.Step(Step, false);
        }

        var bits = new List<int>();
        foreach (var body in new[] { left, right, top })
        {
            bits.Add(BitConverter.SingleToInt32Bits(body.Position.X));
            bits.Add(BitConverter.SingleToInt32Bits(body.Position.Y));
            bits.Add(BitConverter.SingleToInt32Bits(body.Orientation.Z));
        }

        return bits;
    }

    [Fact]
    public void A_record_the_package_makes_itself_has_the_smaller_shape_id_first_and_raises_begin_collide()
    {
        using var world = new JWorld { Gravity = JVector.Zero };
        var first = Body(world, JVector.Zero, 1f, MotionType.Static);
        var second = Body(world, new JVector(0.9f, 0f, 0f), 1f, MotionType.Dynamic);
        var begun = new List<Arbiter>();
        second.BeginCollide += begun.Add;

        world.Step(Step, false);

        var low = first.Shapes[0].ShapeId;
        var high = second.Shapes[0].ShapeId;
        Assert.True(low < high);
        Assert.True(world.GetArbiter(low, high, out var record));
        Assert.False(world.GetArbiter(high, low, out _));
        Assert.Equal(new[] { record }, begun);
        Assert.Equal(new ArbiterKey(low, high), record.Handle.Data.Key);
    }

    [Fact]
    public void The_usage_mask_keeps_valid_contacts_in_bits_0_to_3_and_the_solver_s_in_bits_4_to_7()
    {
        Assert.Equal(new[] { 1u, 2u, 4u, 8u, 15u },
            new[] { ContactData.MaskContact0, ContactData.MaskContact1, ContactData.MaskContact2, ContactData.MaskContact3, ContactData.MaskContactAll });

        // A box resting on the ground, then lifted clear of it within the record's lifetime.
        using var world = new JWorld();
        var ground = Body(world, new JVector(0f, -0.5f, 0f), 1f, MotionType.Static, width: 6f);
        var box = Body(world, new JVector(0f, 0.49f, 0f), 1f, MotionType.Dynamic);
        for (var i = 0; i < 30; i++)
        {
            world.Step(Step, false);
        }

        Assert.True(world.GetArbiter(ground.Shapes[0].ShapeId, box.Shapes[0].ShapeId, out var record));
        var resting = record.Handle.Data.UsageMask;
        Assert.Equal(4, System.Numerics.BitOperations.PopCount(resting & 0xFu));
        Assert.Equal(resting & 0xFu, (resting >> 4) & 0xFu);
        Assert.Equal(resting & 0xFu, CollisionCollector.UsedContacts(resting));
        Assert.Equal(0x3u, CollisionCollector.UsedContacts(0x30u | 0x1u));
    }

    // A carried limb's turn is written straight into the body's data: the world inertia written with it must be the
    // one the package's own orientation setter works out, or the turned limb would swing as if it had not turned.
    [Fact]
    public void A_turned_body_s_world_inverse_inertia_is_its_own_turned_by_its_orientation()
    {
        using var world = new JWorld();
        var body = world.CreateRigidBody();
        body.AddShape(new TransformedShape(new BoxShape(0.2f, 0.7f, 0.3f), new JVector(0f, 0.3f, 0.1f)));
        var turn = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationX(0.7f) * JMatrix.CreateRotationZ(-1.1f));

        body.Orientation = turn;

        var expected = body.Data.InverseInertiaWorld;
        var written = JSymmetricMatrix.Transform(body.InverseInertia, JMatrix.CreateFromQuaternion(turn));
        Assert.NotEqual(body.InverseInertia, expected);
        Assert.Equal(expected, written);
    }

    // A body's contact set is sized while the level loads through the field the package keeps it in: it must be the
    // set the package adds the body's contacts to, and adding them must not grow it.
    [Fact]
    public void A_body_s_contact_set_given_room_up_front_takes_its_contacts_without_growing()
    {
        using var world = new JWorld();
        var limb = Body(world, JVector.Zero, 0.5f, MotionType.Dynamic);
        ContactSetRoom.Reserve(limb);
        var set = ContactSetRoom.ContactsOf(limb);
        var room = set.Capacity;
        // Eight rocks pressing on the limb: its six faces and two edges.
        JVector[] around = [new(0.45f, 0f, 0f), new(-0.45f, 0f, 0f), new(0f, 0.45f, 0f), new(0f, -0.45f, 0f),
            new(0f, 0f, 0.45f), new(0f, 0f, -0.45f), new(0.45f, 0.45f, 0f), new(-0.45f, -0.45f, 0f)];
        foreach (var at in around)
        {
            Body(world, at, 0.5f, MotionType.Static);
        }

        world.Step(Step, false);

        Assert.True(room >= ContactSetRoom.Contacts, $"room for {room}");
        Assert.Equal(ContactSetRoom.Contacts, limb.Contacts.Count);
        Assert.Equal(ContactSetRoom.Contacts, set.Count);
        Assert.Equal(room, set.Capacity);
    }

    // Our worlds start the package's table of candidate pairs small. The package must then still find every pair in
    // it, and grow it to its own size once a world holds more pairs than half its slots.
    [Theory]
    [InlineData(1)]
    [InlineData(600)]
    public void A_small_table_of_candidate_pairs_finds_every_pair_and_grows_when_it_must(int boxes)
    {
        using var world = new JWorld();
        CandidatePairTable.Shrink(world);
        Assert.Equal(CandidatePairTable.Slots, world.DynamicTree.HashSetInfo.Item1);
        var ground = Body(world, new JVector(0f, -0.5f, 0f), 1f, MotionType.Static, width: 100f);
        var dropped = new List<RigidBody>();
        for (var i = 0; i < boxes; i++)
        {
            dropped.Add(Body(world, new JVector(-48f + 2f * (i % 48), 0.45f, -48f + 2f * (i / 48)), 1f, MotionType.Dynamic));
        }

        for (var i = 0; i < 30; i++)
        {
            world.Step(Step, false);
        }

        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        Assert.Equal(boxes, pairs);
        Assert.True(slots >= 2 * pairs && slots >= CandidatePairTable.Slots, $"{pairs} pairs in {slots} slots");
        Assert.Equal(boxes > CandidatePairTable.Slots / 2 ? 16384 : CandidatePairTable.Slots, slots);
        Assert.All(dropped, box => Assert.True(world.GetArbiter(ground.Shapes[0].ShapeId, box.Shapes[0].ShapeId, out _)));
    }

    private static RigidBody Body(JWorld world, JVector position, float size, MotionType motion, float width = 0f)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(width > 0f ? width : size, size, width > 0f ? width : size));
        body.Position = position;
        body.MotionType = motion;
        return body;
    }
}
