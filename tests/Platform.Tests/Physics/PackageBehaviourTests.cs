using System.Reflection;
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

    [Fact]
    public void A_record_made_ahead_is_the_one_the_package_fills_and_the_solver_takes_records_in_the_order_they_were_made()
    {
        using var world = new JWorld { Gravity = JVector.Zero };
        var centre = Body(world, JVector.Zero, 1f, MotionType.Static);
        var left = Body(world, new JVector(-0.9f, 0f, 0f), 1f, MotionType.Dynamic);
        var right = Body(world, new JVector(0.9f, 0f, 0f), 1f, MotionType.Dynamic);
        var centreShape = centre.Shapes[0];

        // Made right first, then left: the opposite of the order the bodies were created in.
        world.GetOrCreateArbiter(centreShape.ShapeId, right.Shapes[0].ShapeId, centre, right, out var rightRecord);
        world.GetOrCreateArbiter(centreShape.ShapeId, left.Shapes[0].ShapeId, centre, left, out var leftRecord);
        world.Step(Step, false);

        Assert.True(world.GetArbiter(centreShape.ShapeId, right.Shapes[0].ShapeId, out var filledRight));
        Assert.Same(rightRecord, filledRight);
        Assert.True(world.GetArbiter(centreShape.ShapeId, left.Shapes[0].ShapeId, out var filledLeft));
        Assert.Same(leftRecord, filledLeft);
        Assert.NotEqual(0u, filledRight.Handle.Data.UsageMask & ContactData.MaskContactAll);

        var keys = new List<ulong>();
        foreach (ref var contact in world.RawData.ActiveContacts)
        {
            keys.Add(contact.Key.Key2);
        }

        Assert.Equal(new[] { right.Shapes[0].ShapeId, left.Shapes[0].ShapeId }, keys);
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

    private static RigidBody Body(JWorld world, JVector position, float size, MotionType motion, float width = 0f)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(width > 0f ? width : size, size, width > 0f ? width : size));
        body.Position = position;
        body.MotionType = motion;
        return body;
    }
}
