using Platform.Physics;
using Platform.Rendering;
using static Content.Wall.WallLook;

namespace Content.Wall;

/// <summary>
/// The wall's building blocks: three segment shapes 19 units tall (each one "Rock" renderer and one "Ledges"
/// renderer, so the generator can dress them), the environment items beside the wall, and the segment container
/// template the generator clones.
/// </summary>
public static class RockModels
{
    public const float SegmentHeight = 19f;
    public const float HalfWidth = 4.6f;

    /// <summary>Z of the rock's front face; everything the climber touches stands in front of it.</summary>
    public const float FaceZ = 1.4f;

    private static readonly Mesh Cube = Meshes.Box(1f);
    private static readonly Dictionary<Enums.RockSegments, (Mesh Rock, Mesh Ledges)> ShapeMeshes = new();

    public static readonly string[] DesertItems = { "Cactus1", "Cactus2", "DesertBoulder", "DesertShrub" };
    public static readonly string[] ForestItems = { "Pine1", "Tree1", "Bush1", "ForestBoulder" };

    public static Material RockMaterial(Enums.Environments env) => env == Enums.Environments.Desert ? DesertRock : ForestRock;

    public static Material LedgeMaterial(Enums.Environments env) => env == Enums.Environments.Desert ? DesertLedge : ForestLedge;

    /// <summary>A segment shape with its base at the origin, in neutral materials until dressed.</summary>
    public static SceneObject Shape(Enums.RockSegments kind)
    {
        var root = new SceneObject(kind.ToString());
        var (rock, ledges) = MeshesOf(kind);
        Part(root, "Rock", rock, ForestRock, Vector3.Zero);
        Part(root, "Ledges", ledges, ForestLedge, Vector3.Zero);
        if (kind == Enums.RockSegments.SegmentWithLeftSideHole1)
        {
            Part(root, "Hollow", Cube, Shadow, new Vector3(-3.45f, 9.5f, FaceZ + 1.6f), scale: new Vector3(2.2f, 3.6f, 0.2f));
        }

        // A few solid boxes: what thrown bodies and block cells bounce off.
        Solid(root, new Vector3(0f, SegmentHeight / 2f, FaceZ + 1f), new Vector3(HalfWidth * 2f, SegmentHeight, 2f));
        return root;
    }

    /// <summary>A dressed shape: the environment's rock and ledge materials already on it.</summary>
    public static SceneObject DressedShape(Enums.RockSegments kind, Enums.Environments env)
    {
        var shape = Shape(kind);
        shape.Transform.Find("Rock")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial = RockMaterial(env);
        shape.Transform.Find("Ledges")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial = LedgeMaterial(env);
        return shape;
    }

    private static void Solid(SceneObject root, Vector3 centre, Vector3 size)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Centre = centre;
        box.Size = size;
    }

    private static (Mesh Rock, Mesh Ledges) MeshesOf(Enums.RockSegments kind)
    {
        lock (ShapeMeshes)
        {
            if (!ShapeMeshes.TryGetValue(kind, out var meshes))
            {
                meshes = (BuildRock(kind), BuildLedges(kind));
                ShapeMeshes[kind] = meshes;
            }

            return meshes;
        }
    }

    // Chunky slabs of slightly different depth and tilt: a faceted rock face without any random draw.
    private static Mesh BuildRock(Enums.RockSegments kind)
    {
        var parts = new List<MeshPart>();
        var seed = (int)kind * 7 + 3;
        const int rows = 5;
        const int columns = 4;
        var cellW = HalfWidth * 2f / columns;
        var cellH = SegmentHeight / rows;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var x = -HalfWidth + cellW * (c + 0.5f);
                var y = cellH * (r + 0.5f);
                if (kind == Enums.RockSegments.SegmentWithLeftSideHole1 && c == 0 && r == 2)
                {
                    // The hole: only a thin back plate and a brow over it.
                    parts.Add(MeshPart.At(Cube, new Vector3(x, y, FaceZ + 2.2f), Quaternion.Identity, new Vector3(cellW, cellH, 0.6f)));
                    continue;
                }

                var h = Hash(seed, r, c);
                var depth = 2f + 0.9f * (h % 5) / 4f;
                var top = r == rows - 1;
                // The top row tips less, so its slabs can end flat under the segment's top.
                var lean = top ? 0.5f : 1f;
                var tilt = Rotations.Euler(((h >> 3) % 7 - 3) * 2f * lean, ((h >> 6) % 7 - 3) * 4f, ((h >> 9) % 5 - 2) * 2.5f * lean);
                var grow = 1.12f + 0.08f * ((h >> 12) % 3);
                var centre = new Vector3(x, y, FaceZ + 2f - depth / 2f + 0.15f * ((h >> 4) % 3));
                var size = new Vector3(cellW * grow, cellH * grow, depth);
                if (top)
                {
                    (centre, size) = HeldUnder(centre, size, tilt, SegmentHeight - 0.03f);
                }

                parts.Add(MeshPart.At(Cube, centre, tilt, size));
            }
        }

        if (kind == Enums.RockSegments.RegularSegment2)
        {
            // Two buttresses jutting out at the sides.
            parts.Add(MeshPart.At(Cube, new Vector3(-4.1f, 6f, FaceZ + 0.2f), Rotations.Euler(0f, 0f, 8f), new Vector3(1.6f, 5f, 1.2f)));
            parts.Add(MeshPart.At(Cube, new Vector3(4.1f, 14f, FaceZ + 0.2f), Rotations.Euler(0f, 0f, -6f), new Vector3(1.6f, 6f, 1.2f)));
        }

        return Meshes.Faceted(Meshes.Combine("Rock", parts.ToArray()));
    }

    /// <summary>
    /// A box turned by <paramref name="turn"/> cut down from its top (its bottom stays) so that no corner rises above
    /// <paramref name="limit"/>: the top stones of a segment end under the finish's top layer.
    /// </summary>
    internal static (Vector3 Centre, Vector3 Size) HeldUnder(Vector3 centre, Vector3 size, Quaternion turn, float limit)
    {
        var ax = MathF.Abs(Vector3.Transform(Vector3.UnitX, turn).Y);
        var ay = MathF.Abs(Vector3.Transform(Vector3.UnitY, turn).Y);
        var az = MathF.Abs(Vector3.Transform(Vector3.UnitZ, turn).Y);
        var bottom = centre.Y - size.Y / 2f;
        // The highest corner of a box of half height hy whose bottom stays: bottom + hy + ay·hy + ax·hx + az·hz.
        var most = (limit - bottom - (ax * size.X / 2f) - (az * size.Z / 2f)) / (1f + ay);
        var half = MathF.Min(size.Y / 2f, most);
        return (centre with { Y = bottom + half }, size with { Y = half * 2f });
    }

    private static Mesh BuildLedges(Enums.RockSegments kind)
    {
        var parts = new List<MeshPart>();
        float[] heights = kind switch
        {
            Enums.RockSegments.RegularSegment1 => new[] { 3.5f, 10f, 16f },
            Enums.RockSegments.RegularSegment2 => new[] { 2f, 7.5f, 13f, 18f },
            _ => new[] { 5f, 15f },
        };
        for (var i = 0; i < heights.Length; i++)
        {
            var left = i % 2 == 0;
            var x = left ? -3.2f : 3.2f;
            parts.Add(MeshPart.At(Cube, new Vector3(x, heights[i], FaceZ - 0.2f), Rotations.Euler(0f, 0f, left ? -4f : 4f), new Vector3(2.8f, 0.35f, 0.9f)));
        }

        if (kind == Enums.RockSegments.SegmentWithLeftSideHole1)
        {
            parts.Add(MeshPart.At(Cube, new Vector3(-3.4f, 7f, FaceZ), Quaternion.Identity, new Vector3(2.4f, 0.4f, 1.6f)));
        }

        return Meshes.Faceted(Meshes.Combine("Ledges", parts.ToArray()));
    }

    private static int Hash(int seed, int a, int b)
    {
        unchecked
        {
            var h = seed * 73856093 ^ a * 19349663 ^ b * 83492791;
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return h & 0x7fffffff;
        }
    }

    /// <summary>An environment item by its name, or null for a name this game does not know.</summary>
    public static SceneObject? Item(string name) => name switch
    {
        "Cactus1" => Saguaro(),
        "Cactus2" => BarrelCactus(),
        "DesertBoulder" => Boulders(name, Sandstone, WallLook.DesertRock),
        "DesertShrub" => Shrub(name, Cactus, CactusFlower),
        "Pine1" => Pine(),
        "Tree1" => RoundTree(),
        "Bush1" => Shrub(name, Leaves, LeavesLight),
        "ForestBoulder" => Boulders(name, Boulder, Grass),
        _ => null,
    };

    private static readonly Mesh Trunk = Meshes.Faceted(Meshes.LowPolyCylinder(0.25f, 1f, 6));
    private static readonly Mesh Cone = Meshes.Faceted(Meshes.LowPolyCone(1f, 1f, 7));
    private static readonly Mesh Ball = Meshes.Faceted(Meshes.LowPolySphere(0.5f, 7, 5));

    private static SceneObject Saguaro()
    {
        var root = new SceneObject("Cactus1");
        Part(root, "Stem", Trunk, Cactus, new Vector3(0f, 1.5f, 0f), scale: new Vector3(1.6f, 3f, 1.6f));
        Part(root, "Top", Ball, Cactus, new Vector3(0f, 3f, 0f), scale: new Vector3(0.8f));
        Part(root, "ArmL", Trunk, Cactus, new Vector3(-0.6f, 1.6f, 0f), new Vector3(0f, 0f, 90f), new Vector3(1.1f, 0.8f, 1.1f));
        Part(root, "ArmLUp", Trunk, Cactus, new Vector3(-0.95f, 2.1f, 0f), scale: new Vector3(1.1f, 1.1f, 1.1f));
        Part(root, "ArmR", Trunk, Cactus, new Vector3(0.55f, 2.1f, 0f), new Vector3(0f, 0f, 90f), new Vector3(1f, 0.7f, 1f));
        Part(root, "ArmRUp", Trunk, Cactus, new Vector3(0.85f, 2.5f, 0f), scale: new Vector3(1f, 0.9f, 1f));
        Part(root, "Flower", Ball, CactusFlower, new Vector3(0f, 3.35f, 0f), scale: new Vector3(0.3f));
        return root;
    }

    private static SceneObject BarrelCactus()
    {
        var root = new SceneObject("Cactus2");
        Part(root, "Barrel", Ball, Cactus, new Vector3(0f, 0.6f, 0f), scale: new Vector3(1.3f, 1.4f, 1.3f));
        Part(root, "Flower", Ball, CactusFlower, new Vector3(0f, 1.3f, 0f), scale: new Vector3(0.4f, 0.25f, 0.4f));
        return root;
    }

    private static SceneObject Boulders(string name, Material main, Material top)
    {
        var root = new SceneObject(name);
        Part(root, "Big", Ball, main, new Vector3(0f, 0.6f, 0f), new Vector3(0f, 20f, 10f), new Vector3(1.8f, 1.3f, 1.5f));
        Part(root, "Small", Ball, main, new Vector3(0.9f, 0.35f, -0.2f), new Vector3(0f, 40f, 0f), new Vector3(0.8f));
        Part(root, "Cap", Ball, top, new Vector3(0f, 1.15f, 0f), scale: new Vector3(1f, 0.35f, 0.9f));
        return root;
    }

    private static SceneObject Shrub(string name, Material main, Material accent)
    {
        var root = new SceneObject(name);
        Part(root, "Clump", Ball, main, new Vector3(0f, 0.5f, 0f), scale: new Vector3(1.6f, 1f, 1.3f));
        Part(root, "ClumpL", Ball, main, new Vector3(-0.6f, 0.4f, 0f), scale: new Vector3(0.9f));
        Part(root, "Accent", Ball, accent, new Vector3(0.4f, 0.8f, -0.3f), scale: new Vector3(0.6f));
        return root;
    }

    private static SceneObject Pine()
    {
        var root = new SceneObject("Pine1");
        Part(root, "Trunk", Trunk, Bark, new Vector3(0f, 0.6f, 0f), scale: new Vector3(1f, 1.2f, 1f));
        Part(root, "Lower", Cone, Leaves, new Vector3(0f, 1.2f, 0f), scale: new Vector3(1.4f, 1.6f, 1.4f));
        Part(root, "Middle", Cone, Leaves, new Vector3(0f, 2.1f, 0f), scale: new Vector3(1.1f, 1.4f, 1.1f));
        Part(root, "Upper", Cone, LeavesLight, new Vector3(0f, 2.9f, 0f), scale: new Vector3(0.75f, 1.2f, 0.75f));
        return root;
    }

    private static SceneObject RoundTree()
    {
        var root = new SceneObject("Tree1");
        Part(root, "Trunk", Trunk, Bark, new Vector3(0f, 1f, 0f), scale: new Vector3(1.1f, 2f, 1.1f));
        Part(root, "Crown", Ball, LeavesLight, new Vector3(0f, 2.6f, 0f), scale: new Vector3(2.4f, 2.1f, 2.2f));
        Part(root, "CrownSide", Ball, Leaves, new Vector3(0.7f, 2.2f, -0.3f), scale: new Vector3(1.3f));
        return root;
    }

    /// <summary>The container the generator clones for each segment: a <see cref="RockSegment"/> with every list filled.</summary>
    public static SceneObject SegmentTemplate()
    {
        var container = new SceneObject("RockSegment");
        var segment = container.AddComponent<RockSegment>();
        segment.rockMaterials = new List<Material> { ForestRock, DesertRock };
        segment.ledgeMaterials = new List<Material> { ForestLedge, DesertLedge };
        segment.rockTemplates = new List<SceneObject>
        {
            Shape(Enums.RockSegments.RegularSegment1),
            Shape(Enums.RockSegments.RegularSegment2),
            Shape(Enums.RockSegments.SegmentWithLeftSideHole1),
        };
        segment.desertEnvTemplates = new List<SceneObject>();
        foreach (var name in DesertItems)
        {
            segment.desertEnvTemplates.Add(Item(name)!);
        }

        segment.forestEnvTemplates = new List<SceneObject>();
        foreach (var name in ForestItems)
        {
            segment.forestEnvTemplates.Add(Item(name)!);
        }

        return container;
    }
}
