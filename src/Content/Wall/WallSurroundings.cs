using Platform.Rendering;
using static Content.Wall.WallLook;

namespace Content.Wall;

/// <summary>
/// The world around the climbing wall, which a wide window and the foot of the wall show: the ground the wall stands
/// on, out to the horizon with a few plants and boulders, and the mountain's rock on both sides of the wall, set back
/// behind its face, stepping back and down away from it, and falling below the summit at the top. Nothing here can be
/// touched; a narrow portrait view sees only its inner edge.
/// </summary>
public static class WallSurroundings
{
    /// <summary>Height of the ground's top: where the climber stands at the foot of the wall.</summary>
    public const float GroundY = -0.25f;

    // The flanks' columns, from the wall outward: centre x, width, z of the front face, depth. Each steps back from
    // the one inside it, so the climbing face stands out in front.
    private static readonly (float X, float Width, float Front, float Depth)[] Columns =
    {
        (6.6f, 3.8f, 2.4f, 3f),
        (10.3f, 4.4f, 3.4f, 3.5f),
        (15f, 5.6f, 4.6f, 4f),
        (21.8f, 8.6f, 6.2f, 5f),
        (31.5f, 11.5f, 8.5f, 6f),
    };

    // How high each column reaches in the top segment, as a share of the segment: the mountain's shoulders fall away
    // from the summit.
    private static readonly float[] ShoulderHeights = { 0.8f, 0.62f, 0.45f, 0.3f, 0.18f };

    private const int Rows = 3;

    private static readonly Mesh Cube = Meshes.Box(1f);

    private static readonly Lazy<Mesh> LeftFlank = new(() => Flank(-1f, shoulder: false));
    private static readonly Lazy<Mesh> RightFlank = new(() => Flank(1f, shoulder: false));
    private static readonly Lazy<Mesh> LeftShoulder = new(() => Flank(-1f, shoulder: true));
    private static readonly Lazy<Mesh> RightShoulder = new(() => Flank(1f, shoulder: true));

    private static readonly Mesh GroundMesh = Meshes.Box(Vector3.One, "Ground");

    public static readonly Material DesertGround = new Material("DesertGround", Color.ParseHex("#EDBE78")).Freeze();
    public static readonly Material ForestGround = new Material("ForestGround", Color.ParseHex("#79B65A")).Freeze();

    // A shade darker than the climbing face, so the face reads in front of the mountain around it.
    private static readonly Lazy<Material> DesertFlank = new(() => Darker("DesertFlank", DesertRock));
    private static readonly Lazy<Material> ForestFlank = new(() => Darker("ForestFlank", ForestRock));

    public static Material FlankMaterial(Enums.Environments env) => env == Enums.Environments.Desert ? DesertFlank.Value : ForestFlank.Value;

    public static Material GroundMaterial(Enums.Environments env) => env == Enums.Environments.Desert ? DesertGround : ForestGround;

    // Where the ground's plants and boulders stand: x, z, item (0 to 3 of the environment's items), scale. Clear of
    // the climbing line in front of the wall.
    private static readonly (float X, float Z, int Item, float Scale)[] GroundItems =
    {
        (-4.4f, 0.9f, 2, 1f),
        (4.5f, 1f, 3, 1.1f),
        (-7.5f, 0.5f, 0, 1.3f),
        (8.2f, 1.2f, 1, 1.2f),
        (-11f, -3f, 3, 1.4f),
        (12.5f, -2f, 0, 1.5f),
        (-15.5f, 2f, 1, 1.6f),
        (17f, 3f, 2, 1.8f),
        (-21f, -1f, 0, 1.8f),
        (23f, 0f, 3, 1.7f),
        (-27f, 5f, 2, 2f),
        (29f, 6f, 0, 2.2f),
    };

    /// <summary>One material's share of the ground's plants and boulders, merged into one mesh.</summary>
    private sealed record DressingPart(Material Material, Mesh Mesh);

    private static readonly Lazy<IReadOnlyList<DressingPart>> DesertDressing = new(() => Dressing(RockModels.DesertItems));
    private static readonly Lazy<IReadOnlyList<DressingPart>> ForestDressing = new(() => Dressing(RockModels.ForestItems));

    /// <summary>
    /// The surroundings of a wall of <paramref name="segmentHeights"/> (the base heights of its segments, each
    /// <see cref="RockModels.SegmentHeight"/> tall) in <paramref name="env"/>.
    /// </summary>
    public static SceneObject Build(Enums.Environments env, IReadOnlyList<float> segmentHeights)
    {
        var root = new SceneObject("Surroundings");
        root.AddComponent<FootGround>();
        Part(root, "Ground", GroundMesh, GroundMaterial(env), new Vector3(0f, GroundY - 1.5f, 10f), scale: new Vector3(200f, 3f, 110f));

        foreach (var part in (env == Enums.Environments.Desert ? DesertDressing : ForestDressing).Value)
        {
            Part(root, "Dressing " + part.Material.Name, part.Mesh, part.Material, Vector3.Zero);
        }

        var top = float.MinValue;
        foreach (var y in segmentHeights)
        {
            top = MathF.Max(top, y);
        }

        var material = FlankMaterial(env);
        foreach (var y in segmentHeights)
        {
            var shoulder = y >= top;
            Part(root, "FlankLeft", (shoulder ? LeftShoulder : LeftFlank).Value, material, new Vector3(0f, y, 0f));
            Part(root, "FlankRight", (shoulder ? RightShoulder : RightFlank).Value, material, new Vector3(0f, y, 0f));
        }

        return root;
    }

    // The environment's items placed on the ground, merged by material: a few draws, and a few objects in the level.
    private static IReadOnlyList<DressingPart> Dressing(string[] items)
    {
        var holder = new SceneObject("Dressing");
        foreach (var (x, z, item, scale) in GroundItems)
        {
            if (RockModels.Item(items[item]) is { } made)
            {
                made.SetParent(holder, keepWorld: false);
                made.Transform.LocalPosition = new Vector3(x, GroundY, z);
                made.Transform.LocalScale = new Vector3(scale);
                made.Transform.LocalRotation = Rotations.Euler(0f, x * 37f % 360f, 0f);
            }
        }

        var byMaterial = new Dictionary<Material, List<MeshPart>>();
        var order = new List<Material>();
        foreach (var renderer in holder.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (renderer.Mesh is not { } mesh || renderer.SharedMaterial is not { } material)
            {
                continue;
            }

            if (!byMaterial.TryGetValue(material, out var parts))
            {
                byMaterial[material] = parts = new List<MeshPart>();
                order.Add(material);
            }

            parts.Add(new MeshPart(mesh, renderer.Transform.LocalToWorld));
        }

        var merged = new List<DressingPart>(order.Count);
        foreach (var material in order)
        {
            merged.Add(new DressingPart(material, Meshes.Combine("Dressing " + material.Name, byMaterial[material].ToArray())));
        }

        return merged;
    }

    // One segment's height of the mountain on one side (sign −1 left, 1 right): chunky slabs of slightly different
    // depth and tilt, column by column, without any random draw.
    private static Mesh Flank(float sign, bool shoulder)
    {
        var parts = new List<MeshPart>();
        var cellH = RockModels.SegmentHeight / Rows;
        for (var c = 0; c < Columns.Length; c++)
        {
            var (x, width, front, depth) = Columns[c];
            var reach = shoulder ? ShoulderHeights[c] * RockModels.SegmentHeight : RockModels.SegmentHeight;
            for (var r = 0; r < Rows && r * cellH < reach; r++)
            {
                var h = Mix(c, r, shoulder ? 7 : 3);
                var height = MathF.Min(cellH, reach - r * cellH);
                var grow = 1.1f + 0.06f * (h % 3);
                var tilt = Rotations.Euler(((h >> 3) % 5 - 2) * 2f, ((h >> 6) % 5 - 2) * 3f * sign, ((h >> 9) % 5 - 2) * 3f * sign);
                var z = front + depth / 2f + 0.3f * ((h >> 4) % 3);
                var centre = new Vector3(sign * (x + 0.4f * ((h >> 11) % 3 - 1)), r * cellH + height / 2f, z);
                parts.Add(MeshPart.At(Cube, centre, tilt, new Vector3(width * grow, height * grow, depth)));
            }
        }

        return Meshes.Faceted(Meshes.Combine(sign < 0f ? "FlankLeft" : "FlankRight", parts.ToArray()));
    }

    private static Material Darker(string name, Material rock) => new Material(name, Color.Lerp(rock.MainColor, new Color(0.22f, 0.18f, 0.17f), 0.24f)).Freeze();

    // A well-stirred whole number from a cell's place: the slabs' variety.
    private static int Mix(int column, int row, int seed)
    {
        unchecked
        {
            var h = (uint)(column * 92821 + row * 68917 + seed * 4111) * 2654435761u;
            return (int)(h >> 9);
        }
    }
}
