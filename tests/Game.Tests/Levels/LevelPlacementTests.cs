using Content;
using Obstacles;
using Platform.Rendering;
using Platform.UI;
using Prefabs.Victims;

namespace Game.Tests.Levels;

/// <summary>Where the shipped levels put their people: in the open, never inside a ledge, a block or a hazard.</summary>
public class LevelPlacementTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 12));

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_person_waiting_on_the_wall_overlaps_a_ledge_or_a_solid_object(int number)
    {
        using var host = LevelSceneTests.HostWith(SceneCatalog.BuildList());
        var handle = host.Engine.Scenes.LoadAdditive($"Level{number}");
        host.RunFrames(2);
        Assert.True(handle.IsLoaded, handle.Failure);
        var people = new List<VictimController>();
        World.Scenes.FindAll(people);
        Assert.NotEmpty(people);

        var overlaps = new SortedSet<string>();
        // Hammers swing, saws travel and hands sway: look every few frames over a few seconds, as a swing and a
        // sway may meet for a moment only.
        for (var sample = 0; sample < 60; sample++)
        {
            var solids = Solids(handle.Scene!);
            foreach (var person in people)
            {
                foreach (var part in BodyOf(person))
                {
                    foreach (var (name, box) in solids)
                    {
                        if (part.Bounds.Intersects(box))
                        {
                            overlaps.Add($"{person.Name} at {person.Transform.Position} ({part.SceneObject.Name}) in {name}");
                        }
                    }
                }
            }

            host.RunFrames(4);
        }

        Assert.True(overlaps.Count == 0, $"Level{number}: " + string.Join("; ", overlaps));
    }

    // The person's drawn body, without its bubble and its shadow on the rock.
    private static IEnumerable<MeshRenderer> BodyOf(VictimController person)
    {
        foreach (var renderer in person.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Under(renderer.Transform, person.Transform, "BlobShadow") && renderer.SceneObject.GetComponentInParent<Canvas>() is null)
            {
                yield return renderer;
            }
        }
    }

    private static bool Under(Transform t, Transform root, string name)
    {
        for (var p = t; p is not null && p != root; p = p.Parent)
        {
            if (p.SceneObject.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    // What a person may not stand in: drop-off ledges, blocks, slick patches and every hazard, as drawn. The wall's
    // own ledges stand behind the climbing line, and pick-ups are not solid.
    private static List<(string Name, Bounds Box)> Solids(Scene scene)
    {
        var solids = new List<(string, Bounds)>();
        foreach (var root in scene.Roots)
        {
            var solid = root.GetComponent<DropOffPoint>() is not null || root.GetComponent<DestructibleObstacle>() is not null ||
                        root.GetComponent<SlickObstacle>() is not null || root.GetComponent<SpearsObstacle>() is not null ||
                        root.GetComponentInChildren<SawObstacle>() is not null || root.GetComponentInChildren<HammerSwing>() is not null ||
                        root.Name == "DeadlyBar";
            var holder = root.GetComponent<FallingObstaclesController>()?.obstacleParent;
            var parts = solid ? root : holder;
            if (parts is null)
            {
                continue;
            }

            foreach (var renderer in parts.GetComponentsInChildren<MeshRenderer>())
            {
                if (renderer.SceneObject.Name != "Glow")
                {
                    solids.Add(($"{root.Name} at {root.Transform.Position} ({renderer.SceneObject.Name})", renderer.Bounds));
                }
            }
        }

        return solids;
    }
}
