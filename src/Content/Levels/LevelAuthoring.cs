using System.Globalization;
using System.Text.Json.Nodes;
using Content.Wall;
using Platform.Hosting;
using Platform.Rendering;

namespace Content.Levels;

/// <summary>
/// Runs the wall generator on a level file: the file's scene is loaded in a headless engine, the generated wall is
/// replaced (or removed), and the file is written back atomically after the new text passed the reader's checks. Only
/// the entries marked generated (segments and environment items) change; every other entry and property stays as it
/// was, in its place. A read-only file is refused before any work; a symbolic link is written through to its target.
/// </summary>
public static class LevelAuthoring
{
    public sealed record Request(string LevelFile, int Segments = 5, string? Environment = null, ulong Seed = 1, bool Delete = false);

    /// <summary>The most segments a wall may have: as many as a level file may hold.</summary>
    public static int MaxSegments => LevelKinds.Rules[LevelKinds.Segment].MaxCount;

    /// <summary>Null when the file was written, otherwise one line saying what went wrong.</summary>
    public static string? Run(Request request)
    {
        var read = LevelFileReader.Read(request.LevelFile);
        if (read.Level is not { } level)
        {
            return read.Error;
        }

        if (request.Segments < 1 || request.Segments > MaxSegments)
        {
            return $"the number of segments must be 1 to {MaxSegments}";
        }

        // Before any work: a file the author marked read-only is left as it is.
        if (LevelFileWriter.CannotWrite(request.LevelFile) is { } readOnly)
        {
            return readOnly;
        }

        var environmentName = request.Environment ?? level.Environment;
        if (!Enum.TryParse<Enums.Environments>(environmentName, out var environment) || !Enum.IsDefined(environment))
        {
            return $"unknown environment \"{environmentName}\" (expected Desert or Forest)";
        }

        var generated = new List<JsonObject>();
        if (Generate(level, request.Delete ? 0 : request.Segments, environment, request.Seed, generated) is { } failed)
        {
            return failed;
        }

        var objects = (JsonArray)level.Root["objects"]!;
        var entries = new List<JsonObject>(objects.Count);
        foreach (var node in objects)
        {
            entries.Add((JsonObject)node!);
        }

        objects.Clear();
        foreach (var entry in ReplaceGenerated(entries, generated))
        {
            objects.Add(entry);
        }

        // What is written must be a level this game loads, by the same checks as any other file.
        if (LevelFileReader.Parse(LevelFileWriter.Format(level.Root), level.FileName).Error is { } refused)
        {
            return $"{refused} That is with the new wall, so the file is left as it was.";
        }

        try
        {
            LevelFileWriter.WriteAtomic(request.LevelFile, level.Root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot write {level.FileName} ({ex.Message})";
        }

        return null;
    }

    /// <summary>
    /// Runs the wall generator for <paramref name="level"/>: the level's scene is made in a headless engine seeded with
    /// <paramref name="seed"/>, its generated wall removed, and a new one of <paramref name="segments"/> segments built;
    /// its segments and items are added to <paramref name="generated"/> as level entries marked generated (none for 0
    /// segments: the level is only proved to load). Null when that worked, otherwise one line saying what went wrong.
    /// </summary>
    public static string? Generate(LevelDocument level, int segments, Enums.Environments environment, ulong seed, List<JsonObject> generated)
    {
        if (segments < 0 || segments > MaxSegments)
        {
            return $"the number of segments must be 1 to {MaxSegments}";
        }

        // The generator's engine is current while it runs; the caller's (the editor's) is current again after.
        var caller = Engine.HasCurrent ? Engine.Current : null;
        try
        {
            return GenerateHeadless(level, segments, environment, seed, generated);
        }
        finally
        {
            caller?.MakeCurrent();
        }
    }

    private static string? GenerateHeadless(LevelDocument level, int segments, Enums.Environments environment, ulong seed, List<JsonObject> generated)
    {

        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = seed }, engine =>
        {
            GameContent.RegisterResources(engine);
            engine.Scenes.SetBuildList(new[]
            {
                new SceneDefinition("Authoring", BuildBareBase),
                new SceneDefinition("Level", b => LevelScene.Build(b, level)),
            });
        });
        host.RunFrames(1);
        var handle = host.Engine.Scenes.LoadAdditive("Level");
        host.RunFrames(1);
        if (!handle.IsLoaded)
        {
            return handle.Failure ?? $"the level in {level.FileName} did not load";
        }

        RockSegmentsSpawnHelper.DeleteRockSegments();
        if (segments == 0)
        {
            return null;
        }

        RockSegmentsSpawnHelper.segmentsCount = segments;
        RockSegmentsSpawnHelper.environment = environment;
        var root = RockSegmentsSpawnHelper.SpawnRockSegments();
        if (root is null || root.Transform.ChildCount != segments)
        {
            return "the wall generator did not build the wall (see its log)";
        }

        Collect(root, generated);
        return null;
    }

    /// <summary>
    /// <paramref name="objects"/> with its generated entries replaced by <paramref name="generated"/>: the new wall
    /// goes where the old one was, or first when there was none; every other entry keeps its order.
    /// </summary>
    public static List<JsonObject> ReplaceGenerated(IReadOnlyList<JsonObject> objects, IReadOnlyList<JsonObject> generated)
    {
        var kept = new List<JsonObject>(objects.Count + generated.Count);
        var insertAt = -1;
        foreach (var entry in objects)
        {
            if (IsGenerated(entry))
            {
                insertAt = insertAt < 0 ? kept.Count : insertAt;
            }
            else
            {
                kept.Add(entry);
            }
        }

        kept.InsertRange(insertAt < 0 ? 0 : insertAt, generated);
        return kept;
    }

    /// <summary>Whether the generator owns <paramref name="entry"/>: a segment or environment item marked generated.</summary>
    public static bool IsGenerated(JsonObject entry) =>
        entry["kind"] is JsonValue kind && kind.TryGetValue<string>(out var k) && k is LevelKinds.Segment or LevelKinds.EnvironmentItem &&
        entry["generated"] is JsonValue g && g.TryGetValue<bool>(out var b) && b;

    private static void Collect(SceneObject root, List<JsonObject> entries)
    {
        foreach (var containerTransform in root.Transform.Children)
        {
            var container = containerTransform.SceneObject;
            var segment = container.GetComponent<RockSegment>()!;
            entries.Add(new JsonObject
            {
                ["kind"] = LevelKinds.Segment,
                ["at"] = LevelNumbers.Vector(container.Transform.Position),
                ["shape"] = segment.rockSegment.ToString(),
                ["environment"] = segment.environment.ToString(),
                ["generated"] = true,
            });
            foreach (var child in container.Transform.Children)
            {
                var item = child.SceneObject;
                if (RockModels.Item(item.Name) is null)
                {
                    continue; // the shape itself
                }

                entries.Add(new JsonObject
                {
                    ["kind"] = LevelKinds.EnvironmentItem,
                    ["at"] = LevelNumbers.Vector(item.Transform.Position),
                    ["rotation"] = LevelNumbers.Vector(Rotations.ToEuler(item.Transform.Rotation)),
                    ["item"] = item.Name,
                    ["generated"] = true,
                });
            }
        }
    }

    /// <summary>Just enough of a base for a level scene to come alive: its sky component reads the world parameters.</summary>
    internal static void BuildBareBase(SceneBuilder scene)
    {
        var parameters = scene.Create("WorldParameters").AddComponent<WorldParametersManager>();
        parameters.skyboxes = new List<Material>
        {
            new("SkyForest1", Scenes.BaseScene.ForestSky),
            new("SkyDesert1", Scenes.BaseScene.DesertSky),
        };
    }
}
