/*
 * Builds rock segments in a fixture host and measures the resulting geometry. One theory runs over
 * the full product of segment kinds and environments and compares mesh bounds with the segment
 * height. The other initializes a segment from its template and reads the rotations of the items
 * placed on it.
 */
using System.Numerics;
using Content;
using Content.Wall;
using Platform.Rendering;

namespace Game.Tests.Wall;

public class WallModelTests
{
    public static TheoryData<Enums.RockSegments, Enums.Environments> Shapes()
    {
        var data = new TheoryData<Enums.RockSegments, Enums.Environments>();
        // Enumerating the enums means a newly added kind or environment is tested without editing
        // this table.
        foreach (var kind in Enum.GetValues<Enums.RockSegments>())
        {
            foreach (var env in Enum.GetValues<Enums.Environments>())
            {
                data.Add(kind, env);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_part_of_a_segment_rises_above_its_top_where_the_finish_lies_on_the_last_one(Enums.RockSegments kind, Enums.Environments env)
    {
        using var host = GameHosts.Fixture(_ => { });
        var shape = World.Instantiate(RockModels.DressedShape(kind, env));

        var renderers = shape.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.Bounds.Max.Y <= RockModels.SegmentHeight, $"{r.SceneObject.Name} reaches {r.Bounds.Max.Y}"));
    }

    [Theory]
    [InlineData(Enums.Environments.Forest)]
    [InlineData(Enums.Environments.Desert)]
    public void Items_the_generator_tilts_toward_the_wall_still_grow_straight_up(Enums.Environments env)
    {
        using var host = GameHosts.Fixture(_ => { }, GameContent.RegisterResources);
        var segment = World.Instantiate(World.LoadResource(RockSegmentsSpawnHelper.SegmentTemplatePath)!).GetComponent<RockSegment>()!;
        segment.Initialize(Vector3.Zero, Enums.RockSegments.RegularSegment1, env, segment.SceneObject, false);

        // The first child is skipped; the two that remain are the items under test.
        var items = segment.Transform.Children.Skip(1).ToList();
        Assert.Equal(2, items.Count);
        foreach (var item in items)
        {
            // For a tilt about Z, X of the rotated up axis is the sine of the angle, so 0.6 to 0.8
            // is about 37 to 53 degrees; Abs accepts a lean to either side.
            Assert.InRange(MathF.Abs(Vector3.Transform(Vector3.UnitY, item.Rotation).X), 0.6f, 0.8f);
            var growth = item.Find("Growth")!;
            // Y here is the cosine of the lean, so 0.999 allows under 3 degrees.
            Assert.True(Vector3.Transform(Vector3.UnitY, growth.Rotation).Y > 0.999f, $"{item.SceneObject.Name} leans");
        }
    }
}
