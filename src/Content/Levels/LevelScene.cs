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
        var look = scene.Create("Sky").AddComponent<SkyboxChanger>();
        look.skybox = level.Sky == "Desert1" ? Enums.Skybox.Desert1 : Enums.Skybox.Forest1;
        var environment = level.Environment == "Desert" ? Enums.Environments.Desert : Enums.Environments.Forest;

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
                if (!Enum.TryParse<Enums.RockSegments>(obj.GetString("shape", nameof(Enums.RockSegments.RegularSegment1)), out var shape) || !Enum.IsDefined(shape))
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
                var item = RockModels.Item(obj.GetString("item", string.Empty));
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
                if (!Enum.TryParse<CharacterSkinChanger.PropManModels>(obj.GetString("model", "PropMan_1"), out var model) || !Enum.IsDefined(model) ||
                    !Enum.TryParse<AnimationSelector.AnimationSwitch>(obj.GetString("animation", "HangingIdle"), out var animation) || !Enum.IsDefined(animation))
                {
                    problem = "has an unknown \"model\" or \"animation\"";
                    return null;
                }

                var person = PersonFactory.Create(Vector3.Zero, model, animation);
                if (obj.GetBool("callsForHelp", false) && person.GetComponentInChildren<EmojisSpawner>(includeInactive: true) is { } bubble)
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
                var size = obj.GetString("size", "big");
                if (size is not ("big" or "small"))
                {
                    problem = "has a \"size\" that is neither \"big\" nor \"small\"";
                    return null;
                }

                return PickupModels.PowerUp(size == "big");
            }

            case LevelKinds.Block:
                return ObstacleModels.Block(obj.GetVector("size", new Vector3(2f, 1.4f, 1.2f)), obj.GetFloat("power", 30f));
            case LevelKinds.Slick:
            {
                if (!Enum.TryParse<Enums.SlickObstacles>(obj.GetString("type", "Ice"), out var type) || !Enum.IsDefined(type))
                {
                    problem = "has a \"type\" that is neither \"Ice\" nor \"Water\"";
                    return null;
                }

                return ObstacleModels.Slick(type, obj.GetBool("damage", true));
            }

            case LevelKinds.Saw:
            {
                var motion = obj.GetString("motion", "fixed");
                if (motion is not ("fixed" or "moving" or "spinning"))
                {
                    problem = "has a \"motion\" that is not \"fixed\", \"moving\" or \"spinning\"";
                    return null;
                }

                return ObstacleModels.Saw(motion, obj.GetFloat("travel", 1.5f), obj.GetFloat("period", 3f));
            }

            case LevelKinds.Spears:
                return ObstacleModels.Spears(obj.GetFloat("width", 2.4f));
            case LevelKinds.Hammer:
                return ObstacleModels.Hammer(obj.GetFloat("period", 2.4f));
            case LevelKinds.Deadly:
                return ObstacleModels.Deadly(obj.GetVector("size", new Vector3(1.6f, 0.6f, 0.8f)));
            case LevelKinds.Falling:
            {
                if (!Enum.TryParse<Enums.FallingObstacle>(obj.GetString("type", "DesertRock1"), out var type) || !Enum.IsDefined(type))
                {
                    problem = "has an unknown falling \"type\"";
                    return null;
                }

                var offset = obj.GetFloat("offset", 20f);
                var speed = obj.GetFloat("speed", 2f);
                if (offset <= 0f || speed <= 0f)
                {
                    problem = "needs a positive \"offset\" and \"speed\"";
                    return null;
                }

                return FallingModels.Falling(type, obj.GetBool("rotate", true), offset, speed,
                    obj.GetVector("trapAt", new Vector3(0f, -9f, 0f)), obj.GetVector("trapSize", new Vector3(6f, 1f, 3f)));
            }

            case LevelKinds.Floor:
            {
                var floor = new SceneObject("Floor");
                var box = floor.AddComponent<Platform.Physics.BoxCollider>();
                box.Size = obj.GetVector("size", new Vector3(40f, 1f, 10f));
                // The floor collides only once its controller switches it on.
                box.Enabled = false;
                floor.AddComponent<FloorController>().collisionActivationTime = obj.GetInt("delay", 5);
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
        if (entry.GetBool("generated", false))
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
