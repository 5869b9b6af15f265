using Characters;
using Content.Rescue;
using Content.Wall;
using Prefabs.Victims;

namespace Content.Levels;

/// <summary>
/// Builds a level scene from its level file: every listed object by kind, the sky and fog of its look, and the
/// level's marker. A file the reader refuses fails the scene with the reader's message; the load is then
/// reported failed and nothing of the level is made.
/// </summary>
public static class LevelScene
{
    public static SceneDefinition Definition(string sceneName, string path) => new(sceneName, b => Build(b, path));

    public static void Build(SceneBuilder scene, string path)
    {
        var result = LevelFileReader.Read(path);
        if (result.Level is not { } level)
        {
            scene.Fail(result.Error!);
            return;
        }

        Build(scene, level);
    }

    public static void Build(SceneBuilder scene, LevelDocument level)
    {
        scene.Add(Sky(level));
        var environment = EnvironmentOf(level);

        var segmentHeights = new List<float>();
        foreach (var obj in level.Objects)
        {
            var made = Make(obj, environment, level.FileName, out var problem);
            if (made is null)
            {
                scene.Fail($"Level file {level.FileName} refused: object {obj.Index} ({obj.Kind}) {problem}.");
                return;
            }

            Pose(made, obj);
            scene.Add(made);
            if (obj.Kind == LevelKinds.Segment)
            {
                segmentHeights.Add(obj.Position.Y);
            }
        }

        scene.Add(WallSurroundings.Build(environment, segmentHeights));
    }

    /// <summary>The level's sky and fog: an object that sets them when it is created.</summary>
    internal static SceneObject Sky(LevelDocument level)
    {
        var sky = new SceneObject("Sky");
        sky.AddComponent<SkyboxChanger>().skybox = level.Sky == "Desert1" ? Enums.Skybox.Desert1 : Enums.Skybox.Forest1;
        return sky;
    }

    internal static Enums.Environments EnvironmentOf(LevelDocument level) => level.Environment == "Desert" ? Enums.Environments.Desert : Enums.Environments.Forest;

    /// <summary>
    /// One object of a level as its scene would hold it, posed, outside every scene (a template to clone into one);
    /// null with the reason when the game cannot build it (a name it does not have).
    /// </summary>
    internal static SceneObject? MakeObject(LevelObject obj, Enums.Environments environment, out string problem)
    {
        var made = Make(obj, environment, string.Empty, out problem);
        if (made is not null)
        {
            Pose(made, obj);
        }

        return made;
    }

    /// <summary>
    /// Makes one object of each kind and variant (the kind with its text settings, in the level's environment) not in
    /// <paramref name="seen"/> yet, the way <see cref="Build(SceneBuilder, LevelDocument)"/> makes them, and drops
    /// it: the builders run once and the shared meshes they keep are made. The objects stay templates outside every
    /// scene and engine, and nothing here draws a random number or logs. Returns how many were made.
    /// </summary>
    internal static int MakeSamples(LevelDocument level, HashSet<string> seen)
    {
        var environment = level.Environment == "Desert" ? Enums.Environments.Desert : Enums.Environments.Forest;
        var made = 0;
        foreach (var obj in level.Objects)
        {
            if (!seen.Add(VariantKey(obj, level.Environment)))
            {
                continue;
            }

            if (Make(obj, environment, level.FileName, out _) is { } sample)
            {
                Pose(sample, obj);
                made++;
            }
        }

        return made;
    }

    private static string VariantKey(LevelObject obj, string environment)
    {
        var key = new System.Text.StringBuilder(obj.Kind).Append('|').Append(environment);
        foreach (var (name, value) in obj.Node)
        {
            if (value is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var text) && name != "kind")
            {
                key.Append('|').Append(name).Append('=').Append(text);
            }
        }

        return key.ToString();
    }

    private static SceneObject? Make(LevelObject obj, Enums.Environments environment, string file, out string problem)
    {
        problem = string.Empty;
        switch (obj.Kind)
        {
            case LevelKinds.Segment:
            {
                if (!Enum.TryParse<Enums.RockSegments>(obj.Text("shape"), out var shape) || !Enum.IsDefined(shape))
                {
                    problem = "has an unknown \"shape\"";
                    return null;
                }

                var env = obj.GetString("environment", environment.ToString()) == "Desert" ? Enums.Environments.Desert : Enums.Environments.Forest;
                var container = new SceneObject($"Segment {shape}");
                MarkGenerated(container, obj);
                RockModels.DressedShape(shape, env).SetParent(container, keepWorld: false);
                return container;
            }

            case LevelKinds.EnvironmentItem:
            {
                var item = RockModels.Item(obj.Text("item"));
                if (item is null)
                {
                    problem = "has an unknown \"item\"";
                    return null;
                }

                MarkGenerated(item, obj);
                return item;
            }

            case LevelKinds.Person:
            {
                if (!Enum.TryParse<CharacterSkinChanger.PropManModels>(obj.Text("model"), out var model) || !Enum.IsDefined(model) ||
                    !Enum.TryParse<AnimationSelector.AnimationSwitch>(obj.Text("animation"), out var animation) || !Enum.IsDefined(animation))
                {
                    problem = "has an unknown \"model\" or \"animation\"";
                    return null;
                }

                var person = PersonFactory.Create(Vector3.Zero, model, animation);
                if (obj.Flag("callsForHelp") && person.GetComponentInChildren<EmojisSpawner>(includeInactive: true) is { } bubble)
                {
                    bubble.isStatic = true;
                    bubble.staticEmojiCategory = Enums.EmojiCategories.Sos;
                    bubble.staticText = "HELP!";
                }

                return person;
            }

            case LevelKinds.DropOff:
                return PickupModels.DropOff();
            case LevelKinds.PowerUp:
            {
                var size = obj.Text("size");
                if (!LevelKinds.Names.PowerUpSizes.Contains(size))
                {
                    problem = "has a \"size\" that is neither \"big\" nor \"small\"";
                    return null;
                }

                return PickupModels.PowerUp(size == "big");
            }

            case LevelKinds.Block:
                return ObstacleModels.Block(obj.Vector("size"), obj.Number("power"));
            case LevelKinds.Slick:
            {
                if (!Enum.TryParse<Enums.SlickObstacles>(obj.Text("type"), out var type) || !Enum.IsDefined(type))
                {
                    problem = "has a \"type\" that is neither \"Ice\" nor \"Water\"";
                    return null;
                }

                return ObstacleModels.Slick(type, obj.Flag("damage"));
            }

            case LevelKinds.Saw:
            {
                var motion = obj.Text("motion");
                if (!LevelKinds.Names.SawMotions.Contains(motion))
                {
                    problem = "has a \"motion\" that is not \"fixed\", \"moving\" or \"spinning\"";
                    return null;
                }

                return ObstacleModels.Saw(motion, obj.Number("travel"), obj.Number("period"));
            }

            case LevelKinds.Spears:
                return ObstacleModels.Spears(obj.Number("width"));
            case LevelKinds.Hammer:
                return ObstacleModels.Hammer(obj.Number("period"));
            case LevelKinds.Deadly:
                return ObstacleModels.Deadly(obj.Vector("size"));
            case LevelKinds.Falling:
            {
                if (!Enum.TryParse<Enums.FallingObstacle>(obj.Text("type"), out var type) || !Enum.IsDefined(type))
                {
                    problem = "has an unknown falling \"type\"";
                    return null;
                }

                var offset = obj.Number("offset");
                var speed = obj.Number("speed");
                if (offset <= 0f || speed <= 0f)
                {
                    problem = "needs a positive \"offset\" and \"speed\"";
                    return null;
                }

                return FallingModels.Falling(type, obj.Flag("rotate"), offset, speed,
                    obj.Vector("trapAt"), obj.Vector("trapSize"));
            }

            case LevelKinds.Floor:
            {
                var floor = new SceneObject("Floor");
                var box = floor.AddComponent<Platform.Physics.BoxCollider>();
                box.Size = obj.Vector("size");
                // The floor collides only once its controller switches it on.
                box.Enabled = false;
                floor.AddComponent<FloorController>().collisionActivationTime = (int)obj.Number("delay");
                return floor;
            }

            case LevelKinds.Finish:
                return FinishModels.Finish(environment);
            case LevelKinds.Marker:
            {
                var marker = new SceneObject("LevelManager");
                marker.AddComponent<LevelManager>();
                return marker;
            }

            default:
                // The reader refuses unknown kinds; a kind added there but not here is a fault of this builder.
                problem = $"is a kind this game cannot build yet (file {file})";
                return null;
        }
    }

    private static void MarkGenerated(SceneObject obj, LevelObject entry)
    {
        if (entry.Flag("generated"))
        {
            obj.Tag = RockSegmentsSpawnHelper.SpawnedSegmentTag;
        }
    }

    private static void Pose(SceneObject obj, LevelObject entry)
    {
        obj.Transform.LocalPosition = entry.Position;
        obj.Transform.LocalRotation = Rotations.Euler(entry.Rotation);
        if (entry.Scale != Vector3.One)
        {
            obj.Transform.LocalScale = entry.Scale;
        }
    }
}
