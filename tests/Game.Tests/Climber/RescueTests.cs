/*
 * Plays the climber's contacts on small walls: catching people, overloading the rope, dropping
 * people off, dying and slipping. Each test places people or tagged trigger boxes above the
 * climber, lets it climb into them, and waits on a condition before checking slots, states and
 * timing. Since the climber only moves up, height decides the order of contacts. Two smaller
 * classes cover scenes with missing parts and the squash of the body on a catch.
 */
using System.Numerics;
using Characters;
using Prefabs.Characters;
using Prefabs.Victims;

namespace Game.Tests.Climber;

public class RescueTests
{
    /// <summary>
    /// Sorted by height, so index 0 is the person caught first. Only root objects are searched.
    /// </summary>
    private static VictimController[] PeopleIn(ClimbWall wall) =>
        World.Scenes.Loaded.SelectMany(s => s.Roots).Select(r => r.GetComponent<VictimController>()).OfType<VictimController>().OrderBy(v => v.Transform.Position.Y).ToArray();

    private static int CountPuffs()
    {
        var systems = new List<Platform.Particles.ParticleSystem>();
        World.Scenes.FindAll(systems);
        return systems.Count(s => s.SceneObject.Name == "ParticlePuff");
    }

    [Fact]
    public void Touching_people_moves_them_onto_slots_2_and_3_on_alternating_sides_with_puffs()
    {
        using var wall = new ClimbWall(w =>
        {
            w.Person(3f);
            w.Person(7f);
        });
        var people = PeopleIn(wall);
        // The side flag is static, shared by all people, so it is read before the first catch. It
        // must go from false to true and back to false over two catches.
        var firstSide = VictimController.isAttachToLeftSide;

        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 1));
        // The first person goes to slot 2 and the next to slot 3, so slot numbers run one ahead of
        // the number of people.
        Assert.Same(people[0], wall.Slots.slots[2]);
        Assert.True(wall.RunUntil(() => people[0].isAttached, 30));
        var sideAfterFirst = VictimController.isAttachToLeftSide;

        // The move onto the rope puffs where the person hung and, 0.1 s later, where it shows up again.
        wall.Host.RunFrames(8);
        Assert.Equal(2, CountPuffs());

        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 2));
        Assert.Same(people[1], wall.Slots.slots[3]);
        Assert.True(wall.RunUntil(() => people[1].isAttached, 30));

        Assert.False(firstSide);
        Assert.True(sideAfterFirst);
        Assert.False(VictimController.isAttachToLeftSide);
        Assert.Equal(2, wall.Host.Engine.Log.Count("Collide"));
        Assert.Same(wall.Parts.Rope.Transform.Find("Slot 2")!.SceneObject, people[0].attachmentTarget);
        Assert.Same(wall.Parts.Rope.Transform.Find("Slot 3")!.SceneObject, people[1].attachmentTarget);

        // Hanging people follow their slot each physics step (a step behind the rope, which is solved after them).
        wall.Host.RunFrames(5);
        Assert.True(Vector3.Distance(people[0].attachmentTarget!.Transform.Position, people[0].Transform.Position) < 0.2f);
    }

    [Fact]
    public void The_catch_hides_the_whole_body_where_it_hung_and_shows_it_on_the_rope_0_15_s_later()
    {
        using var wall = new ClimbWall(w => w.Person(3f));
        var person = PeopleIn(wall)[0];
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 1));
        // The list is taken once, at the catch, and the same renderers are checked through the
        // whole move.
        var renderers = person.SceneObject.GetComponentsInChildren<Platform.Rendering.MeshRenderer>();
        var caughtAt = wall.Host.Engine.Time.FrameCount;

        // The bodies are made of plain and skinned renderers alike; none of them may show during the move.
        Assert.Contains(renderers, r => r is not Platform.Rendering.SkinnedMeshRenderer);
        Assert.All(renderers, r => Assert.False(r.Enabled, r.SceneObject.Name));
        Assert.True(wall.RunUntil(() => person.isAttached, 30));
        // Being attached comes before being visible: the body is already on the rope here but must
        // still be hidden.
        Assert.All(renderers, r => Assert.False(r.Enabled, r.SceneObject.Name));

        Assert.True(wall.RunUntil(() => renderers.All(r => r.Enabled), 30));
        // 0.15 s is 9 frames at 60 a second, with one frame allowed either way.
        Assert.InRange(wall.Host.Engine.Time.FrameCount - caughtAt, 8, 10);
        Assert.True(Vector3.Distance(person.attachmentTarget!.Transform.Position, person.Transform.Position) < 0.2f);
    }

    [Fact]
    public void Five_people_over_a_limit_of_four_overweight_the_climber_which_slows_each_frame_dies_and_asks_for_the_death_screen_a_second_later()
    {
        using var wall = new ClimbWall(w =>
        {
            for (var i = 0; i < 5; i++)
            {
                // People stand at 3, 5.5, 8, 10.5 and 13, far enough apart to be caught one by
                // one.
                w.Person(3f + 2.5f * i);
            }
        });

        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 4));
        // Four is still within the limit, so the state must not change until the fifth catch.
        Assert.Equal(ManCharacter.CharacterState.Climbing, wall.Man.characterState);
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 5));
        Assert.Equal(ManCharacter.CharacterState.OverWeighted, wall.Man.characterState);
        Assert.True(wall.Weight.isOverWeighted);

        var speeds = new List<float>();
        // The condition runs once a frame, so it also serves to record the speed up to the frame
        // of death.
        Assert.True(wall.RunUntil(() =>
        {
            speeds.Add(wall.Movement.playerUpSpeed);
            return wall.Man.characterState == ManCharacter.CharacterState.Dead;
        }, 400));

        // 4 units/s less 0.025 a frame reaches 0.5 after 140 frames.
        Assert.InRange(speeds.Count, 139, 142);
        // Each speed must be lower than the one before, except that it may stay at zero.
        Assert.All(speeds.Zip(speeds.Skip(1)), pair => Assert.True(pair.Second < pair.First || pair.Second == 0f));
        Assert.True(wall.Ragdoll.isRagdollEnabled);
        Assert.False(wall.Movement.canMove);

        var diedAt = wall.Host.Engine.Time.FrameCount;
        Assert.True(wall.RunUntil(() => wall.Death.Entered == 1, 120));
        // One second is 60 frames, counted from the frame in which the dead state was seen.
        Assert.InRange(wall.Death.EnteredFrame - diedAt, 59, 61);
    }

    [Fact]
    public void A_drop_off_ledge_saves_everyone_on_the_rope_most_recent_first_and_empties_it()
    {
        using var wall = new ClimbWall(w =>
        {
            w.Person(3f);
            w.Person(5.5f);
            w.Person(8f);
            w.Tagged("DropOffPoint", 13f, o => o.AddComponent<DropOffPoint>());
        });
        var people = PeopleIn(wall);

        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 3));
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 0));
        var point = World.Scenes.FindFirst<DropOffPoint>()!;
        // The slots empty before the people have reached their places, so the move gets half a
        // second to finish.
        wall.Host.RunFrames(30);

        Assert.Equal(3, point.lastUsedSlot);
        // With the first person on slot 2, a last loaded index of 1 means an empty rope.
        Assert.Equal(1, wall.Slots.lastLoadedSlotIdx);
        Assert.Empty(wall.Slots.slots);
        // Places are given in the ledge's own space. The person from slot 4 gets the centre, slot
        // 3 the place one unit along X, and slot 2 the one along Z.
        var centre = point.Transform.TransformPoint(new Vector3(0f, -0.75f, 0f));
        Assert.True(Vector3.Distance(centre, people[2].Transform.Position) < 0.01f, "the last caught is placed first, in the centre");
        Assert.True(Vector3.Distance(point.Transform.TransformPoint(new Vector3(1f, -0.75f, 0f)), people[1].Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(point.Transform.TransformPoint(new Vector3(0f, -0.75f, 1f)), people[0].Transform.Position) < 0.01f);
        Assert.All(people, p => Assert.False(p.isAttached));
    }

    [Theory]
    [InlineData("SawObstacle")]
    [InlineData("SpearsObstacle")]
    [InlineData("MovableSaw")]
    [InlineData("HammerObstacle")]
    [InlineData("SpinningSaw")]
    [InlineData("DeadlyObstacle")]
    [InlineData("FallingObstacleItem")]
    public void A_deadly_contact_kills_at_once(string tag)
    {
        using var wall = new ClimbWall(w => w.Tagged(tag, 4f));

        Assert.True(wall.RunUntil(() => wall.Ragdoll.isRagdollEnabled));
        Assert.False(wall.Movement.canMove);
        // The death screen follows about 60 frames after the contact, and 70 leaves a small
        // margin.
        Assert.True(wall.RunUntil(() => wall.Death.Entered == 1, 70));
    }

    [Fact]
    public void A_slick_patch_slides_the_climber_down_for_a_moment_then_it_climbs_on()
    {
        using var wall = new ClimbWall(w => w.Tagged("SlickObstacleNoDamage", 4f));

        Assert.True(wall.RunUntil(() => wall.Movement.playerUpSpeed < 0f));
        Assert.Equal(-6f, wall.Movement.playerUpSpeed);
        // The slide must be over within 0.4 s, with the normal climbing speed of 4 restored.
        wall.Host.RunSeconds(0.4);
        Assert.Equal(4f, wall.Movement.playerUpSpeed);
    }
}

/// <summary>
/// Scenes that are put together wrongly must give a readable error in the log and leave the climber
/// climbing.
/// </summary>
public class OddSceneTests
{
    /// <summary>
    /// Each row pairs a tag with the component that the contact expects to find on the tagged
    /// object. The box made here has the tag only.
    /// </summary>
    [Theory]
    [InlineData("PropMan", "VictimController")]
    [InlineData("DropOffPoint", "DropOffPoint")]
    [InlineData("PowerUp", "PowerUpVanish")]
    [InlineData("Trap", "FallingObstaclesController")]
    [InlineData("DestructibleObstacle", "DestructibleObstacle")]
    public void A_tagged_collider_without_its_component_logs_one_clear_error_and_play_goes_on(string tag, string component)
    {
        using var wall = new ClimbWall(w => w.Tagged(tag, 4f));

        Assert.True(wall.RunUntil(() => wall.Host.Engine.Log.ErrorCount > 0, 200));
        // The climber stays in or passes through the box for another second, so an error repeated
        // on later frames would break the single-entry check.
        wall.Host.RunFrames(60);

        var error = Assert.Single(wall.Host.Engine.Log.Entries, e => e.Level == Platform.Logging.LogLevel.Error);
        Assert.Contains($"tagged \"{tag}\"", error.Message);
        Assert.Contains(component, error.Message);
        Assert.Equal(Prefabs.Characters.ManCharacter.CharacterState.Climbing, wall.Man.characterState);
    }

    [Fact]
    public void A_slot_beyond_the_ropes_points_logs_one_error_and_hangs_the_person_on_the_last_point()
    {
        using var wall = new ClimbWall();
        var rope = wall.Parts.Rope.GetComponent<RopeManager>()!;

        // One past the highest slot, the nearest index that has no point of its own.
        var target = rope.GetSlotTransform(rope.maxSlotIdx + 1);

        Assert.Same(rope.GetSlotTransform(rope.maxSlotIdx), target);
        Assert.Equal(1, wall.Host.Engine.Log.ErrorCount);
        // The message must name the slot that was asked for, not the one used in its place.
        Assert.Contains($"no attachment point for slot {rope.maxSlotIdx + 1}", wall.Host.Engine.Log.Entries[^1].Message);
    }
}

public class CatchFeelTests
{
    [Fact]
    public void A_catch_squashes_the_climbers_body_briefly_and_leaves_its_size_as_it_was()
    {
        using var wall = new ClimbWall(w => w.Person(3f));
        var body = wall.Parts.Root.GetComponent<global::Characters.CatchSquash>()!.body!;
        // The size at rest is read before the catch, as both later checks compare with it.
        var rest = body.Transform.LocalScale;

        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 1));
        // Six frames are 0.1 s, while the squash is still under way.
        wall.Host.RunFrames(6);
        Assert.NotEqual(rest, body.Transform.LocalScale);

        wall.Host.RunSeconds(0.5);
        Assert.True(Vector3.Distance(rest, body.Transform.LocalScale) < 1e-4f);
    }
}
