/*
 * Drives boxes through one another in an otherwise empty engine and checks which contacts get
 * reported, to whom and how often. The tests share one course: place colliders, give a mover a
 * steady velocity, run the host until the mover is well past, then compare whole journals. Because
 * complete lists are compared, a doubled enter, a missing exit or a wrong order fails as surely as
 * a missing contact. Journals have to be attached before the host runs, since they hold only what
 * arrives after that.
 */
using System.Numerics;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixtures;

namespace Platform.Tests.Physics;

public class TriggerContactTests
{
    public enum Mover
    {
        KinematicBody,
        ObjectWithoutBody,
    }

    // Climbing speeds with 0.2-thick volumes, then volumes so thin that the mover jumps over them between two steps:
    // only the sweep between poses can see those.
    [Theory]
    [InlineData(Mover.KinematicBody, 4f, 0.2f)]
    [InlineData(Mover.KinematicBody, 10f, 0.2f)]
    [InlineData(Mover.ObjectWithoutBody, 10f, 0.2f)]
    [InlineData(Mover.KinematicBody, 10f, 0.03f)]
    [InlineData(Mover.ObjectWithoutBody, 10f, 0.03f)]
    [InlineData(Mover.KinematicBody, 40f, 0.1f)]
    public void A_volume_passing_through_a_static_one_enters_and_exits_exactly_once(Mover mover, float speed, float thickness)
    {
        using var host = TestEngines.Empty();
        // With thickness 0.2 the ledge spans y 2.98 to 3.18, so the volumes overlap while the
        // catcher's centre is between 2.88 and 3.28. With 0.03 that window shrinks to 3.05 to
        // 3.11, which a mover at speed 10 crosses in 0.006 seconds.
        var ledge = Box(host, "Ledge", new Vector3(0f, 3.08f, 0f), new Vector3(2f, thickness, 2f), trigger: true);
        var catcher = Box(host, "Catch", Vector3.Zero, new Vector3(0.5f, thickness, 0.5f), trigger: true);
        // The other case adds no body to either object, so the contact has to be found from the
        // moved collider alone.
        if (mover == Mover.KinematicBody)
        {
            catcher.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        }

        catcher.SceneObject.AddComponent<SteadyMover>().Velocity = new Vector3(0f, speed, 0f);
        var ledgeJournal = Journal(ledge);
        var catchJournal = Journal(catcher);

        // 6 is far above the overlap, so the exit has had time to arrive, and so would a wrong
        // second enter.
        host.RunUntil(() => catcher.Transform.Position.Y > 6f, 2000);

        Assert.Equal(new[] { "enter Catch", "exit Catch" }, ledgeJournal.Entries);
        Assert.Equal(new[] { "enter Ledge", "exit Ledge" }, catchJournal.Entries);
    }

    [Fact]
    public void A_trigger_reports_to_its_own_object_and_to_its_body_object_and_a_solid_volume_counts_as_the_other_side()
    {
        using var host = TestEngines.Empty();
        // The rock is solid and fills y 1.5 to 2.5. The hand is 0.2 high, so they touch while the
        // climber is between 1.4 and 2.6, and the run to 4 covers both ends.
        var rock = Box(host, "Rock", new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 1f), trigger: false);
        var climber = host.Engine.Scenes.CreateObject("Climber");
        climber.AddComponent<PhysicsBody>().IsKinematic = true;
        climber.AddComponent<SteadyMover>().Velocity = new Vector3(0f, 5f, 0f);
        // The hand has no body or mover of its own: it is carried by its parent, and the body on
        // that parent is what makes the climber a receiver too.
        var hand = Box(host, "Hand", Vector3.Zero, new Vector3(0.3f, 0.2f, 0.3f), trigger: true, parent: climber);
        var rootJournal = climber.AddComponent<ContactJournal>();
        var handJournal = Journal(hand);
        var rockJournal = Journal(rock);

        host.RunUntil(() => climber.Transform.Position.Y > 4f, 1000);

        Assert.Equal(new[] { "enter Rock", "exit Rock" }, handJournal.Entries);
        Assert.Equal(new[] { "enter Rock", "exit Rock" }, rootJournal.Entries);
        // The rock is told of the collider that touched it, Hand, and not of the object holding
        // the body, Climber.
        Assert.Equal(new[] { "enter Hand", "exit Hand" }, rockJournal.Entries);
    }

    // Colliders are searched by height, tall ones apart: a tall one whose lowest point is far below a mover's must
    // still be met where it reaches up, among short ones that sort between the two.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_catch_volume_meets_a_tall_collider_high_above_its_lowest_point(bool poleIsTrigger, bool onBodies)
    {
        using var host = TestEngines.Empty();
        // The pole reaches from y 0 to 10, while the catcher at height 8 starts at 7.75, so their
        // lowest points lie far apart although they overlap.
        var pole = Box(host, "Pole", new Vector3(0f, 5f, 0f), new Vector3(0.5f, 10f, 0.5f), trigger: poleIsTrigger);
        if (onBodies)
        {
            pole.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        }

        // The steps have their lowest points at 0.85 to 5.85, between those of pole and catcher.
        // They stand at x 5, beyond the end of the catcher's path, so none of them may appear in
        // the journal.
        for (var i = 0; i < 6; i++)
        {
            var step = Box(host, $"Step{i}", new Vector3(5f, 1f + i, 0f), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
            if (onBodies)
            {
                step.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
            }
        }

        var catcher = Box(host, "Catch", new Vector3(-2f, 8f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        catcher.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        catcher.SceneObject.AddComponent<SteadyMover>().Velocity = new Vector3(4f, 0f, 0f);
        var catchJournal = Journal(catcher);

        // The boxes overlap for x between -0.5 and 0.5, so stopping past 2 leaves the pole fully
        // behind.
        host.RunUntil(() => catcher.Transform.Position.X > 2f, 1000);

        Assert.Equal(new[] { "enter Pole", "exit Pole" }, catchJournal.Entries);
    }

    // Both sides moving: the pair is tested once, from the side listed first, against where the other is this step.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_moving_volumes_one_without_a_body_meet_head_on_once(bool bodyFirst)
    {
        using var host = TestEngines.Empty();
        // Local functions let the test choose the creation order without repeating the set-up.
        BoxCollider Catcher() => Box(host, "Catch", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        BoxCollider Drop() => Box(host, "Drop", new Vector3(0f, 6f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var catcher = bodyFirst ? Catcher() : null;
        var drop = Drop();
        // When the body is not to come first, the catcher is still null here and gets created
        // after the drop.
        catcher ??= Catcher();
        catcher.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        catcher.SceneObject.AddComponent<SteadyMover>().Velocity = new Vector3(0f, 3f, 0f);
        // The drop gets a mover but no body. Closing at 6 units per second from 6 apart, the two
        // touch when the catcher is near 2.75 and part when it is near 3.25.
        drop.SceneObject.AddComponent<SteadyMover>().Velocity = new Vector3(0f, -3f, 0f);
        var catchJournal = Journal(catcher);

        host.RunUntil(() => catcher.Transform.Position.Y > 6f, 1000);

        Assert.Equal(new[] { "enter Drop", "exit Drop" }, catchJournal.Entries);
    }

    /// <summary>
    /// Ways for a collider to leave the simulation in the middle of a contact.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void A_collider_taken_out_while_touching_reports_nothing_more(Removal removal)
    {
        using var host = TestEngines.Empty();
        // The person spans y 0.5 to 3.5, so the catcher, 0.1 to each side of its centre, touches
        // from 0.4 to 3.6.
        var person = Box(host, "Person", new Vector3(0f, 2f, 0f), new Vector3(1f, 3f, 1f), trigger: true);
        var catcher = Box(host, "Catch", Vector3.Zero, new Vector3(0.5f, 0.2f, 0.5f), trigger: true);
        catcher.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        catcher.SceneObject.AddComponent<SteadyMover>().Velocity = new Vector3(0f, 4f, 0f);
        var catchJournal = Journal(catcher);

        // Stops at the first entry, which leaves the catcher still inside the person when the
        // removal happens.
        host.RunUntil(() => catchJournal.Entries.Count > 0, 600);
        Assert.Equal(new[] { "enter Person" }, catchJournal.Entries);

        switch (removal)
        {
            case Removal.DisableCollider:
                person.Enabled = false;
                break;
            case Removal.DeactivateObject:
                person.SceneObject.SetActive(false);
                break;
            case Removal.DestroyObject:
                host.Engine.DestroyNow(person.SceneObject);
                break;
        }

        // Carries the catcher past 3.6, where an exit would be written if the contact had outlived
        // the removal.
        host.RunUntil(() => catcher.Transform.Position.Y > 6f, 1000);

        Assert.Equal(new[] { "enter Person" }, catchJournal.Entries);
    }

    [Fact]
    public void A_collider_enabled_again_inside_a_volume_enters_afresh_and_one_disabled_from_the_start_never_touches()
    {
        using var host = TestEngines.Empty();
        var person = Box(host, "Person", new Vector3(0f, 2f, 0f), new Vector3(1f, 3f, 1f), trigger: true);
        var ghost = Box(host, "Ghost", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        // Disabled before the first step. The ghost spans y 1 to 2, right on the catcher's path,
        // so only its disabled state keeps it out of the journal.
        ghost.Enabled = false;
        var catcher = Box(host, "Catch", Vector3.Zero, new Vector3(0.5f, 0.2f, 0.5f), trigger: true);
        catcher.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        var mover = catcher.SceneObject.AddComponent<SteadyMover>();
        mover.Velocity = new Vector3(0f, 4f, 0f);
        var catchJournal = Journal(catcher);

        // At 1.5 the catcher is inside the person, which it would not leave before 3.6.
        host.RunUntil(() => catcher.Transform.Position.Y > 1.5f, 600);
        person.Enabled = false;
        // These frames let the engine notice the missing collider. They must stay few, because the
        // catcher keeps rising and has to be below 3.6 when the person comes back.
        host.RunFrames(5);
        person.Enabled = true;
        host.RunUntil(() => catcher.Transform.Position.Y > 6f, 1000);

        // Disabling writes no exit, so two enters stand next to each other, and the single exit
        // belongs to the second contact.
        Assert.Equal(new[] { "enter Person", "enter Person", "exit Person" }, catchJournal.Entries);
    }
}
