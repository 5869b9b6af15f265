/*
 * Checks how a rock wall is put together. SpawnRockSegments stacks containers under one root, and
 * Initialize gives a container its shape as the first child and then up to one item for each side.
 * The tests spawn the whole wall or initialise a single container made by Container(), and many
 * count children on that basis. A host has to be created first, because loading and instantiating
 * work on its world.
 */
using System.Numerics;
using Content;
using Content.Wall;
using Platform.Rendering;

namespace Game.Tests.Wall;

public class WallGeneratorTests
{
    /// <summary>
    /// The game's resources are registered with the fixture because Container() loads the segment
    /// template by its path. The caller owns the host and disposes of it.
    /// </summary>
    private static GameHost Host() => GameHosts.Fixture(_ => { }, GameContent.RegisterResources);

    /// <summary>
    /// The chance defaults to 1, so both items appear and the counts do not depend on luck. It is
    /// set on the instantiated segment, not on the template.
    /// </summary>
    private static RockSegment Container(float chance = 1f)
    {
        var template = World.LoadResource(RockSegmentsSpawnHelper.SegmentTemplatePath)!;
        var segment = World.Instantiate(template).GetComponent<RockSegment>()!;
        segment.environmentItemChance = chance;
        return segment;
    }

    [Fact]
    public void A_default_wall_stacks_five_dressed_segments_19_apart_each_with_one_rock_and_one_ledge_renderer()
    {
        using var host = Host();
        var root = RockSegmentsSpawnHelper.SpawnRockSegments()!;

        var heights = root.Transform.Children.Select(c => c.Position.Y).ToArray();
        Assert.Equal(new[] { 0f, 19f, 38f, 57f, 76f }, heights);
        foreach (var container in root.Transform.Children)
        {
            var renderers = container.SceneObject.GetComponentsInChildren<MeshRenderer>();
            var shape = container.GetChild(0).SceneObject;
            var shapeRenderers = shape.GetComponentsInChildren<MeshRenderer>();
            Assert.Single(shapeRenderers, r => r.SceneObject.Name.Contains("Rock", StringComparison.Ordinal));
            Assert.Single(shapeRenderers, r => r.SceneObject.Name.Contains("Ledge", StringComparison.Ordinal));
            // More renderers in the container than in its shape means that something besides the
            // shape was placed there.
            Assert.True(renderers.Count > shapeRenderers.Count);
        }

        Assert.False(host.Engine.Log.Contains("Failed to assign rock material for a segment"));
        RockSegmentsSpawnHelper.DeleteRockSegments();
        // Searching by tag finds segments wherever they hang in the scene, so a leftover outside
        // the root would show up as well.
        var left = new List<SceneObject>();
        World.Scenes.FindAllWithTag(RockSegmentsSpawnHelper.SpawnedSegmentTag, left);
        Assert.Empty(left);
    }

    [Theory]
    [InlineData(Enums.Environments.Desert, "DesertRock", "DesertLedge")]
    [InlineData(Enums.Environments.Forest, "ForestRock", "ForestLedge")]
    public void Each_environment_dresses_the_shape_in_its_own_material_entry(Enums.Environments env, string rock, string ledge)
    {
        using var host = Host();
        var segment = Container();
        var shape = segment.Initialize(Vector3.Zero, Enums.RockSegments.RegularSegment2, env, segment.SceneObject, false)!;

        Assert.Equal(rock, shape.Transform.Find("Rock")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal(ledge, shape.Transform.Find("Ledges")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(0f, 0)]
    public void The_item_chance_decides_each_side(float chance, int items)
    {
        using var host = Host();
        // Ten fresh containers, so that a side which only sometimes gets its item would very
        // likely be noticed.
        for (var run = 0; run < 10; run++)
        {
            var segment = Container(chance);
            segment.Initialize(Vector3.Zero, Enums.RockSegments.RegularSegment1, Enums.Environments.Forest, segment.SceneObject, false);
            // The extra one is the shape itself: 3 children at chance 1, 1 at chance 0.
            Assert.Equal(items + 1, segment.Transform.ChildCount);
        }
    }

    [Fact]
    public void A_list_of_two_items_always_gives_its_first()
    {
        using var host = Host();
        var segment = Container();
        segment.desertEnvTemplates = new List<SceneObject> { RockModels.Item("Cactus1")!, RockModels.Item("Cactus2")! };
        // An even random pick would return the first item twenty times in a row only about once in
        // a million runs.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal("Cactus1", segment.GetEnvItem(Enums.Environments.Desert, 1f)!.Name);
        }
    }

    [Fact]
    public void Re_initialising_a_container_leaves_exactly_the_new_shape_and_items()
    {
        using var host = Host();
        var segment = Container();
        segment.Initialize(Vector3.Zero, Enums.RockSegments.RegularSegment1, Enums.Environments.Desert, segment.SceneObject, false);
        // ToArray fixes the list now; a lazy query would be evaluated after the second Initialize
        // and return the new children instead.
        var before = segment.Transform.Children.Select(c => c.SceneObject).ToArray();

        var shape = segment.Initialize(Vector3.Zero, Enums.RockSegments.SegmentWithLeftSideHole1, Enums.Environments.Forest, segment.SceneObject, false)!;

        Assert.All(before, o => Assert.True(o.IsDestroyed));
        // One shape and, at the default chance of 1, two items; a leftover from the first round
        // would raise the count.
        Assert.Equal(3, segment.Transform.ChildCount);
        Assert.Same(shape, segment.Transform.GetChild(0).SceneObject);
        Assert.Equal("SegmentWithLeftSideHole1", shape.Name);
        Assert.All(segment.Transform.Children.Skip(1), c => Assert.Contains(c.SceneObject.Name, RockModels.ForestItems));
    }
}
