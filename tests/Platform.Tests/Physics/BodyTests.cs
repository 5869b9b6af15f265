using System.Numerics;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixtures;

namespace Platform.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_dynamic_body_falls_under_gravity_and_carries_its_object_while_a_kinematic_one_stays(bool useGravity, bool kinematic)
    {
        using var host = TestEngines.Empty();
        var rock = Box(host, "Rock", new Vector3(1f, 10f, 2f), Vector3.One, trigger: false);
        var body = rock.SceneObject.AddComponent<PhysicsBody>();
        body.UseGravity = useGravity;
        body.IsKinematic = kinematic;
        var marker = host.Engine.Scenes.CreateObject("Marker", rock.SceneObject);
        marker.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        var steps = host.Engine.Time.PhysicsStepCount;
        host.RunSeconds(1.0);
        var seconds = (host.Engine.Time.PhysicsStepCount - steps) * host.Engine.Time.FixedDelta;

        var expectedDrop = useGravity && !kinematic ? 0.5f * 9.81f * seconds * seconds : 0f;
        var position = rock.Transform.Position;
        Assert.Equal(10f - expectedDrop, position.Y, 0.15f);
        Assert.Equal(1f, position.X, 0.001f);
        Assert.Equal(2f, position.Z, 0.001f);
        Assert.Equal(position + Vector3.UnitY, marker.Transform.Position);
    }

    // A ragdoll lets go of its limbs by switching them to dynamic, sometimes with colliders switched on in the same
    // step and sometimes not; either way the body must fall from the next step.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_released_from_kinematic_falls_from_the_next_step_whether_or_not_a_collider_changed_with_it(bool switchColliderOn)
    {
        using var host = TestEngines.Empty();
        var limb = Box(host, "Limb", new Vector3(0f, 10f, 0f), Vector3.One, trigger: false);
        var body = limb.SceneObject.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        limb.Enabled = !switchColliderOn;
        host.RunSeconds(0.5);
        Assert.Equal(10f, limb.Transform.Position.Y);

        body.IsKinematic = false;
        limb.Enabled = true;
        var steps = host.Engine.Time.PhysicsStepCount;
        host.RunSeconds(1.0);
        var seconds = (host.Engine.Time.PhysicsStepCount - steps) * host.Engine.Time.FixedDelta;

        Assert.Equal(10f - 0.5f * 9.81f * seconds * seconds, limb.Transform.Position.Y, 0.15f);
    }

    [Fact]
    public void A_limb_made_kinematic_on_a_falling_body_is_carried_by_it_from_the_next_step()
    {
        // The other direction: once held, the physics must stop writing the limb's pose, or it pins the limb in
        // the air while its parent falls away.
        using var host = TestEngines.Empty();
        var torso = Box(host, "Torso", new Vector3(0f, 10f, 0f), Vector3.One, trigger: false);
        torso.SceneObject.AddComponent<PhysicsBody>();
        var arm = Box(host, "Arm", new Vector3(3f, 10f, 0f), Vector3.One, trigger: false, parent: torso.SceneObject);
        var armBody = arm.SceneObject.AddComponent<PhysicsBody>();
        armBody.UseGravity = false;
        host.RunSeconds(0.25);

        armBody.IsKinematic = true;
        var offset = arm.Transform.Position - torso.Transform.Position;
        var startY = torso.Transform.Position.Y;
        host.RunSeconds(0.75);

        Assert.True(torso.Transform.Position.Y < startY - 2f, $"torso at {torso.Transform.Position.Y}");
        Assert.Equal(offset.Y, arm.Transform.Position.Y - torso.Transform.Position.Y, 0.01f);
    }

    // A dynamic limb carried by its moving parent is moved (and turned) a little each step without the package's
    // immediate tree update: the package must still find the rock it is carried into, step after step, and keep it out.
    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(5f, 1.5f)]
    [InlineData(8f, 0f)]
    [InlineData(8f, 1.5f)]
    public void A_dynamic_limb_carried_into_a_rock_by_its_moving_parent_collides_and_stays_out(float speed, float spin)
    {
        using var host = TestEngines.Empty();
        var rock = Box(host, "Rock", new Vector3(3f, 10f, 0f), new Vector3(1f, 4f, 4f), trigger: false);
        var pelvis = host.Engine.Scenes.CreateObject("Pelvis");
        pelvis.Transform.Position = new Vector3(0f, 10f, 0f);
        pelvis.AddComponent<PhysicsBody>().IsKinematic = true;
        var mover = pelvis.AddComponent<SteadyMover>();
        var limb = Box(host, "Limb", new Vector3(1f, 10f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: false, parent: pelvis);
        limb.SceneObject.AddComponent<PhysicsBody>().UseGravity = false;
        var journal = Journal(limb);
        host.RunSeconds(0.1);

        mover.Velocity = new Vector3(speed, 0f, 0f);
        mover.Spin = spin;
        host.RunSeconds(2.5 / speed);

        Assert.Contains("collide Rock", journal.Entries);
        // Unstopped, the limb would end at x = 3.5, inside the rock; stopped, it touches the near face (x = 2.5, the
        // limb's half size 0.25 off it), pressed in a little by the parent that drags it on each step.
        var dragPerStep = speed * host.Engine.Time.FixedDelta;
        Assert.True(limb.Transform.Position.X < 2.25f + 0.4f + dragPerStep, $"the limb at {limb.Transform.Position} went into the rock at {rock.Transform.Position}");
    }

    // A floor that turns solid a few seconds into a level: its holder in the package is made with the level, so
    // switching it on and off in play makes nothing, and a crate dropped on it once it is on lands there.
    [Fact]
    public void A_solid_collider_without_a_body_switched_on_in_play_makes_no_garbage_and_holds_what_falls_on_it()
    {
        using var host = TestEngines.Empty();
        var floor = Box(host, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), trigger: false);
        floor.Enabled = false;
        var crate = Box(host, "Crate", new Vector3(0f, 3f, 0f), Vector3.One, trigger: false);
        var crateBody = crate.SceneObject.AddComponent<PhysicsBody>();
        crateBody.IsKinematic = true;
        host.RunSeconds(0.1);

        var bytes = Garbage.LeastPerRound(() =>
        {
            floor.Enabled = true;
            host.RunFrames(1);
            floor.Enabled = false;
            host.RunFrames(1);
        });
        floor.Enabled = true;
        crateBody.IsKinematic = false;
        host.RunSeconds(1.5);

        Assert.Equal(0, bytes);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_object_and_pushes_a_sleeping_dynamic_box_aside()
    {
        using var host = TestEngines.Empty();
        var paddle = Box(host, "Paddle", new Vector3(-2f, 0f, 0f), new Vector3(0.5f, 1f, 1f), trigger: false);
        paddle.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        var mover = paddle.SceneObject.AddComponent<SteadyMover>();
        var crate = Box(host, "Crate", Vector3.Zero, Vector3.One, trigger: false);
        var crateBody = crate.SceneObject.AddComponent<PhysicsBody>();
        crateBody.UseGravity = false;
        host.RunSeconds(2.0);
        Assert.True(crateBody.IsSleeping);

        mover.Velocity = new Vector3(3f, 0f, 0f);
        host.RunSeconds(1.5);

        Assert.Equal(-2f + 3f * 1.5f, paddle.Transform.Position.X, 0.2f);
        Assert.True(crate.Transform.Position.X > paddle.Transform.Position.X, $"crate at {crate.Transform.Position.X}, paddle at {paddle.Transform.Position.X}");
    }

    // A person hanging on the wall is made of kinematic limbs without colliders: the simulation leaves them out while
    // their animation moves them. When the ragdoll takes over, everything must start from where the objects are now.
    [Fact]
    public void A_limb_released_after_moving_unfelt_hangs_from_its_parent_where_both_are_now()
    {
        using var host = TestEngines.Empty();
        var torso = host.Engine.Scenes.CreateObject("Torso");
        torso.Transform.Position = new Vector3(0f, 10f, 0f);
        torso.AddComponent<PhysicsBody>().IsKinematic = true;
        var mover = torso.AddComponent<SteadyMover>();
        var arm = host.Engine.Scenes.CreateObject("Arm", torso);
        arm.Transform.Position = new Vector3(1f, 10f, 0f);
        var armBody = arm.AddComponent<PhysicsBody>();
        armBody.IsKinematic = true;
        var joint = arm.AddComponent<CharacterJoint>();
        joint.ConnectedBody = torso.GetComponent<PhysicsBody>();
        joint.Anchor = new Vector3(-0.5f, 0f, 0f);
        host.RunSeconds(0.1);
        mover.Velocity = new Vector3(3f, 0f, 0f);
        host.RunSeconds(0.5);
        mover.Velocity = Vector3.Zero;

        armBody.IsKinematic = false;
        host.RunSeconds(1.0);

        var torsoAt = torso.Transform.Position;
        Assert.Equal(1.5f, torsoAt.X, 0.15f);
        Assert.InRange(Vector3.Distance(arm.Transform.Position, torsoAt), 0.8f, 1.2f);
        Assert.True(arm.Transform.Position.Y < torsoAt.Y, $"the arm at {arm.Transform.Position} does not hang from the torso at {torsoAt}");
    }

    [Fact]
    public void A_kinematic_body_whose_collider_comes_on_after_moving_unfelt_starts_from_where_its_object_is()
    {
        // Carried on from where it was left, the paddle would rush through the distance its object moved unfelt in
        // one step, throwing whatever lies in between.
        using var host = TestEngines.Empty();
        var paddle = Box(host, "Paddle", new Vector3(-3f, 0f, 0f), new Vector3(0.5f, 1f, 1f), trigger: false);
        var body = paddle.SceneObject.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        var mover = paddle.SceneObject.AddComponent<SteadyMover>();
        host.RunSeconds(0.1);
        paddle.Enabled = false;
        mover.Velocity = new Vector3(3f, 0f, 0f);
        host.RunSeconds(0.6);
        mover.Velocity = Vector3.Zero;

        paddle.Enabled = true;
        host.RunFrames(1);

        Assert.Equal(Vector3.Zero, body.Velocity);
        mover.Velocity = new Vector3(0f, 2f, 0f);
        host.RunFrames(3);
        Assert.Equal(2f, body.Velocity.Y, 0.01f);
    }

    // A collider keeps its shape while it is off and gives it to the body again when it comes back on: whatever
    // changed in between (its size, its place on the body) must be what collides.
    [Fact]
    public void A_collider_switched_off_changed_and_on_again_rests_on_the_ground_by_its_new_box()
    {
        using var host = TestEngines.Empty();
        Box(host, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), trigger: false);
        var crate = Box(host, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: false);
        var body = crate.SceneObject.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        host.RunSeconds(0.2);

        crate.Enabled = false;
        crate.Size = new Vector3(1f, 3f, 1f);
        crate.Centre = new Vector3(0f, 0.5f, 0f);
        host.RunSeconds(0.1);
        crate.Enabled = true;
        body.IsKinematic = false;
        host.RunSeconds(2.0);

        // The box's bottom is 1 below the body's origin now (half its height less its centre's rise).
        Assert.Equal(1f, crate.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_box_landing_on_the_ground_reports_one_collision_on_each_side_with_points_under_the_box()
    {
        using var host = TestEngines.Empty();
        var ground = Box(host, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), trigger: false);
        var crate = Box(host, "Crate", new Vector3(2f, 1.5f, -1f), Vector3.One, trigger: false);
        crate.SceneObject.AddComponent<PhysicsBody>().Mass = 5f;
        var crateJournal = Journal(crate);
        var groundJournal = Journal(ground);

        host.RunSeconds(3.0);

        Assert.Equal(new[] { "collide Ground" }, crateJournal.Entries);
        Assert.Equal(new[] { "collide Crate" }, groundJournal.Entries);
        Assert.NotEmpty(crateJournal.LastContactPoints);
        foreach (var point in crateJournal.LastContactPoints)
        {
            Assert.Equal(0f, point.Y, 0.1f);
            Assert.InRange(point.X, 1.4f, 2.6f);
            Assert.InRange(point.Z, -1.6f, -0.4f);
        }

        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_box_falling_fast_past_a_post_a_hair_away_reports_only_the_ground_it_lands_on()
    {
        // A pair closing fast may get a contact record that never fills: it must not be reported.
        using var host = TestEngines.Empty();
        var ground = Box(host, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), trigger: false);
        var post = Box(host, "Post", new Vector3(0f, 2f, 0f), new Vector3(1f, 4f, 1f), trigger: false);
        var crate = Box(host, "Crate", new Vector3(1.02f, 12f, 0f), Vector3.One, trigger: false);
        crate.SceneObject.AddComponent<PhysicsBody>().Mass = 5f;
        var crateJournal = Journal(crate);
        var postJournal = Journal(post);
        Journal(ground);

        host.RunSeconds(3.0);

        Assert.Equal(new[] { "collide Ground" }, crateJournal.Entries);
        Assert.Empty(postJournal.Entries);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_trigger_never_pushes_and_two_static_boxes_never_touch()
    {
        using var host = TestEngines.Empty();
        var floor = Box(host, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), trigger: true);
        var wallA = Box(host, "WallA", new Vector3(3f, 0f, 0f), Vector3.One, trigger: false);
        var wallB = Box(host, "WallB", new Vector3(3.5f, 0f, 0f), Vector3.One, trigger: false);
        var crate = Box(host, "Crate", new Vector3(0f, 1f, 0f), Vector3.One, trigger: false);
        crate.SceneObject.AddComponent<PhysicsBody>();
        var floorJournal = Journal(floor);
        var wallJournals = new[] { Journal(wallA), Journal(wallB) };

        host.RunSeconds(1.0);

        Assert.True(crate.Transform.Position.Y < -1f, $"crate at {crate.Transform.Position.Y}");
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, floorJournal.Entries);
        Assert.All(wallJournals, journal => Assert.Empty(journal.Entries));
    }

    // Force 5000, radius 3, 10 kg: the push is the force held for one 1/60 s step, less with distance, none outside.
    [Theory]
    [InlineData(0.5f, 5000f * (1f - 0.5f / 3f) / 60f / 10f)]
    [InlineData(2.5f, 5000f * (1f - 2.5f / 3f) / 60f / 10f)]
    [InlineData(3.5f, 0f)]
    public void An_explosion_pushes_away_from_its_centre_less_with_distance_and_not_beyond_its_radius(float distance, float expectedSpeed)
    {
        using var host = TestEngines.Empty();
        var rock = Box(host, "Rock", new Vector3(distance, 5f, 0f), Vector3.One, trigger: false);
        var body = rock.SceneObject.AddComponent<PhysicsBody>();
        body.Mass = 10f;
        body.UseGravity = false;

        body.AddExplosionForce(5000f, new Vector3(0f, 5f, 0f), 3f);

        Assert.Equal(expectedSpeed, body.Velocity.Length(), 0.01f);
        Assert.Equal(expectedSpeed, body.Velocity.X, 0.01f);
    }

    [Fact]
    public void The_upward_modifier_lifts_what_an_explosion_throws_and_a_kinematic_body_is_not_thrown()
    {
        using var host = TestEngines.Empty();
        var cell = Box(host, "Cell", new Vector3(1f, 0f, 0f), Vector3.One, trigger: false).SceneObject.AddComponent<PhysicsBody>();
        cell.UseGravity = false;
        var held = Box(host, "Held", new Vector3(-1f, 0f, 0f), Vector3.One, trigger: false).SceneObject.AddComponent<PhysicsBody>();
        held.IsKinematic = true;

        cell.AddExplosionForce(600f, Vector3.Zero, 3f, upwardsModifier: 1f);
        held.AddExplosionForce(600f, Vector3.Zero, 3f, upwardsModifier: 1f);

        Assert.True(cell.Velocity.Y > 0f && cell.Velocity.X > 0f, $"velocity {cell.Velocity}");
        Assert.Equal(Vector3.Zero, held.Velocity);
    }

    [Fact]
    public void A_clone_of_a_falling_body_is_its_own_body_and_a_template_never_joins_the_world()
    {
        using var host = TestEngines.Empty();
        var template = new Platform.Scenes.SceneObject("Rock");
        template.AddComponent<BoxCollider>();
        template.AddComponent<PhysicsBody>();
        var original = host.Engine.Scenes.Instantiate(template, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        host.RunSeconds(0.5);
        var copy = host.Engine.Scenes.Instantiate(original, new Vector3(5f, 10f, 0f), Quaternion.Identity);

        host.RunSeconds(0.5);

        Assert.Equal(2, host.Engine.Physics.BodyCount);
        Assert.Null(template.GetComponent<BoxCollider>()!.AttachedBody);
        Assert.Equal(copy.GetComponent<PhysicsBody>(), copy.GetComponent<BoxCollider>()!.AttachedBody);
        Assert.True(original.Transform.Position.Y < copy.Transform.Position.Y - 1f, $"original {original.Transform.Position.Y}, copy {copy.Transform.Position.Y}");
        Assert.True(copy.Transform.Position.Y < 9f, $"copy at {copy.Transform.Position.Y}");
        Assert.Equal(5f, copy.Transform.Position.X, 0.001f);
    }
}
