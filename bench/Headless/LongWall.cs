using System.Numerics;
using Content.Levels;

namespace Bench.Headless;

/// <summary>
/// A wall four times as long as the busiest shipped level: Level12 stacked on itself four times, with one start
/// (marker and floor) at the bottom and one finish at the top. It holds more people than a level file may, so it is
/// built from the read file in code rather than written as one: the point is a wall whose far parts the climber
/// never comes near for most of the run.
/// </summary>
internal static class LongWall
{
    public const int Copies = 4;

    public static LevelDocument Build()
    {
        var path = Path.Combine(Content.SceneCatalog.DefaultLevelDirectory, "Level12.json");
        var read = LevelFileReader.Read(path);
        var level = read.Level ?? throw new InvalidOperationException(read.Error);
        var height = 0f;
        foreach (var obj in level.OfKind(LevelKinds.Finish))
        {
            height = obj.Position.Y;
        }

        var objects = new List<LevelObject>();
        for (var copy = 0; copy < Copies; copy++)
        {
            var lift = new Vector3(0f, copy * height, 0f);
            foreach (var obj in level.Objects)
            {
                var once = obj.Kind is LevelKinds.Marker or LevelKinds.Floor ? copy == 0 : obj.Kind == LevelKinds.Finish ? copy == Copies - 1 : true;
                if (once)
                {
                    objects.Add(new LevelObject(objects.Count, obj.Kind, obj.Node, obj.Position + lift, obj.Rotation, obj.Scale));
                }
            }
        }

        return new LevelDocument("LongWall", level.Root, level.Environment, level.Sky, objects);
    }
}
