/// <summary>
/// The authoring generator of the wall: a stack of segment containers, each with a random segment shape dressed
/// in the environment's materials and with environment items at its sides. The running game never calls it.
/// </summary>
public static class RockSegmentsSpawnHelper
{
    public const string SpawnedSegmentTag = "SpawnedSegment";
    public const string SegmentTemplatePath = "Rocks/RockSegment";

    // The generator's settings are held by the engine: they outlive scene loads, and a new engine starts from these.
    private static readonly EngineLocal<int> SegmentsCount = new(() => 5);
    private static readonly EngineLocal<Enums.Environments> Environment = new(() => Enums.Environments.Desert);
    private static readonly EngineLocal<Vector3> SpawnStartPosition = new();

    public static int segmentsCount
    {
        get => SegmentsCount.Value;
        set => SegmentsCount.Value = value;
    }

    public static Enums.Environments environment
    {
        get => Environment.Value;
        set => Environment.Value = value;
    }

    public static Vector3 spawnStartPosition
    {
        get => SpawnStartPosition.Value;
        set => SpawnStartPosition.Value = value;
    }

    /// <summary>Builds a whole wall from the generator settings; returns its root, or null without the segment template.</summary>
    public static SceneObject? SpawnRockSegments()
    {
        var root = World.CreateObject("Rocks Parent");
        root.Tag = SpawnedSegmentTag;
        var template = World.LoadResource(SegmentTemplatePath);
        if (template is null)
        {
            GameLog.Error($"No segment template at resource path {SegmentTemplatePath}");
            return root;
        }

        var p = spawnStartPosition;
        for (var i = 0; i < segmentsCount; i++)
        {
            var container = World.Instantiate(template, p, Quaternion.Identity, root);
            container.Tag = SpawnedSegmentTag;
            var segment = container.GetComponent<RockSegment>();
            if (segment is null)
            {
                GameLog.Error($"The segment template at {SegmentTemplatePath} has no RockSegment.");
                break;
            }

            segment.Initialize(p, Enums.RockSegments.RegularSegment1, environment, container, true);
            p += GetSpawnShift(segment.rockSegment);
        }

        return root;
    }

    /// <summary>Destroys at once every object tagged as generated wall, with all its content.</summary>
    public static void DeleteRockSegments()
    {
        var tagged = new List<SceneObject>();
        World.Scenes.FindAllWithTag(SpawnedSegmentTag, tagged);
        foreach (var obj in tagged)
        {
            World.DestroyNow(obj);
        }
    }

    public static Vector3 GetSpawnShift(Enums.RockSegments rockSegment) => rockSegment switch
    {
        Enums.RockSegments.RegularSegment1 or Enums.RockSegments.RegularSegment2 or Enums.RockSegments.SegmentWithLeftSideHole1 => new Vector3(0f, 19f, 0f),
        _ => Vector3.Zero,
    };
}
