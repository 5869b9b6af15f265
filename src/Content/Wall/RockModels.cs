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
    private static readonly Dictionary<Enums.RockSegments, (Mesh Rock, Mesh Ledges, Mesh? Cave)> ShapeMeshes = new();

    public static readonly string[] DesertItems = { "Cactus1", "Cactus2", "DesertBoulder", "DesertShrub" };
    public static readonly string[] ForestItems = { "Pine1", "Tree1", "Bush1", "ForestBoulder" };

    public static Material RockMaterial(Enums.Environments env) => env == Enums.Environments.Desert ? DesertRock : ForestRock;

    public static Material LedgeMaterial(Enums.Environments env) => env == Enums.Environments.Desert ? DesertLedge : ForestLedge;

    /// <summary>A segment shape with its base at the origin, in neutral materials until dressed.</summary>
    public static SceneObject Shape(Enums.RockSegments kind)
    {
        var root = new SceneObject(kind.ToString());
        var (rock, ledges, cave) = MeshesOf(kind);
        Part(root, "Rock", rock, ForestRock, Vector3.Zero);
        Part(root, "Ledges", ledges, ForestLedge, Vector3.Zero);
        if (cave is not null)
        {
            Part(root, "Cave", cave, DesertCave, Vector3.Zero);
        }

        AddSolid(root);
        return root;
    }

    /// <summary>
    /// A dressed shape: the environment's rock and ledge materials already on it. The forest has shapes of its own
    /// (<see cref="ForestWall"/>); the generator's templates are the desert's, dressed by material alone.
    /// </summary>
    public static SceneObject DressedShape(Enums.RockSegments kind, Enums.Environments env)
    {
        if (env != Enums.Environments.Desert)
        {
            var forest = ForestWall.Shape(kind);
            AddSolid(forest);
            return forest;
        }

        var shape = Shape(kind);
        shape.Transform.Find("Rock")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial = RockMaterial(env);
        shape.Transform.Find("Ledges")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial = LedgeMaterial(env);
        return shape;
    }

    // A few solid boxes: what thrown bodies and block cells bounce off.
    private static void AddSolid(SceneObject root) =>
        Solid(root, new Vector3(0f, SegmentHeight / 2f, FaceZ + 1f), new Vector3(HalfWidth * 2f, SegmentHeight, 2f));

    private static void Solid(SceneObject root, Vector3 centre, Vector3 size)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Centre = centre;
        box.Size = size;
    }

    private static (Mesh Rock, Mesh Ledges, Mesh? Cave) MeshesOf(Enums.RockSegments kind)
    {
        lock (ShapeMeshes)
        {
            if (!ShapeMeshes.TryGetValue(kind, out var meshes))
            {
                meshes = (BuildRock(kind), BuildLedges(kind), kind == Enums.RockSegments.SegmentWithLeftSideHole1 ? BuildCave() : null);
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
                if (kind == Enums.RockSegments.SegmentWithLeftSideHole1 && c == CaveColumn && r == CaveRow)
                {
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

    private const int CaveColumn = 0;
    private const int CaveRow = 2;

    // The hole at the left: a recess two units deep, its back a shade of the rock (not a flat dark face) with its own
    // floor, and teeth of rock hanging from its brow, so it reads as a cave at a glance.
    private static Mesh BuildCave()
    {
        const float w = HalfWidth * 2f / 4f;
        const float h = SegmentHeight / 5f;
        var x = -HalfWidth + w * (CaveColumn + 0.5f);
        var y = h * (CaveRow + 0.5f);
        var parts = new List<MeshPart>
        {
            MeshPart.At(Cube, new Vector3(x, y, FaceZ + 2.2f), Quaternion.Identity, new Vector3(w, h, 0.6f)),
            MeshPart.At(Cube, new Vector3(x, y - h / 2f + 0.1f, FaceZ + 1.2f), Quaternion.Identity, new Vector3(w, 0.2f, 1.6f)),
        };
        var tooth = Meshes.LowPolyCone(0.25f, 0.7f, 4);
        for (var i = 0; i < 3; i++)
        {
            parts.Add(MeshPart.At(tooth, new Vector3(x - 0.6f + 0.6f * i, y + h / 2f - 0.35f - 0.1f * (i % 2), FaceZ + 0.6f), Rotations.Euler(180f, 0f, 0f), new Vector3(1f, 0.8f + 0.3f * (i % 2), 1f)));
        }

        return Meshes.Faceted(Meshes.Combine("Cave", parts.ToArray()));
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

    internal static float[] LedgeHeights(Enums.RockSegments kind) => kind switch
    {
        Enums.RockSegments.RegularSegment1 => new[] { 3.5f, 10f, 16f },
        Enums.RockSegments.RegularSegment2 => new[] { 2f, 7.5f, 13f, 18f },
        _ => new[] { 5f, 15f },
    };

    private static Mesh BuildLedges(Enums.RockSegments kind)
    {
        var parts = new List<MeshPart>();
        var heights = LedgeHeights(kind);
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

    internal static int Hash(int seed, int a, int b)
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
        "DesertBoulder" => Boulders(name, desert: true, Sandstone, WallLook.DesertRock),
        "DesertShrub" => Shrub(name, desert: true, Cactus, CactusFlower),
        "Pine1" => Pine(),
        "Tree1" => RoundTree(),
        "Bush1" => Shrub(name, desert: false, Leaves, LeavesLight),
        "ForestBoulder" => Boulders(name, desert: false, Boulder, Grass),
        _ => null,
    };

    private static readonly Mesh Trunk = Meshes.Faceted(Meshes.LowPolyCylinder(0.25f, 1f, 6));
    private static readonly Mesh Cone = Meshes.Faceted(Meshes.LowPolyCone(1f, 1f, 7));
    private static readonly Mesh Ball = Meshes.Faceted(Meshes.LowPolySphere(0.5f, 7, 5));

    private static readonly Mesh ShelfBlock = Meshes.Faceted(Meshes.Box(1f));

    // An item stands on a shelf of rock at the wall's side and grows straight up, however the generator turned it.
    private static SceneObject OnShelf(string name, bool desert, out SceneObject growth)
    {
        var root = new SceneObject(name);
        growth = root.CreateChild("Growth");
        root.AddComponent<GrowsUpright>().growth = growth;
        Part(growth, "Shelf", ShelfBlock, desert ? WallLook.DesertRock : ForestShelf, new Vector3(0f, -0.32f, 0f), scale: new Vector3(2.3f, 0.64f, 1.8f));
        Part(growth, "ShelfTop", ShelfBlock, desert ? DesertLedge : Moss, new Vector3(0f, -0.03f, 0f), scale: new Vector3(2.4f, 0.12f, 1.9f));
        return root;
    }

    private static SceneObject Saguaro()
    {
        var root = OnShelf("Cactus1", desert: true, out var g);
        Part(g, "Stem", Trunk, Cactus, new Vector3(0f, 1.5f, 0f), scale: new Vector3(1.6f, 3f, 1.6f));
        Part(g, "Top", Ball, Cactus, new Vector3(0f, 3f, 0f), scale: new Vector3(0.8f));
        Part(g, "ArmL", Trunk, Cactus, new Vector3(-0.6f, 1.6f, 0f), new Vector3(0f, 0f, 90f), new Vector3(1.1f, 0.8f, 1.1f));
        Part(g, "ArmLUp", Trunk, Cactus, new Vector3(-0.95f, 2.1f, 0f), scale: new Vector3(1.1f, 1.1f, 1.1f));
        Part(g, "ArmR", Trunk, Cactus, new Vector3(0.55f, 2.1f, 0f), new Vector3(0f, 0f, 90f), new Vector3(1f, 0.7f, 1f));
        Part(g, "ArmRUp", Trunk, Cactus, new Vector3(0.85f, 2.5f, 0f), scale: new Vector3(1f, 0.9f, 1f));
        Part(g, "Flower", Ball, CactusFlower, new Vector3(0f, 3.35f, 0f), scale: new Vector3(0.3f));
        return root;
    }

    private static SceneObject BarrelCactus()
    {
        var root = OnShelf("Cactus2", desert: true, out var g);
        Part(g, "Barrel", Ball, Cactus, new Vector3(0f, 0.6f, 0f), scale: new Vector3(1.3f, 1.4f, 1.3f));
        Part(g, "Flower", Ball, CactusFlower, new Vector3(0f, 1.3f, 0f), scale: new Vector3(0.4f, 0.25f, 0.4f));
        return root;
    }

    private static SceneObject Boulders(string name, bool desert, Material main, Material top)
    {
        var root = OnShelf(name, desert, out var g);
        Part(g, "Big", Ball, main, new Vector3(0f, 0.6f, 0f), new Vector3(0f, 20f, 10f), new Vector3(1.8f, 1.3f, 1.5f));
        Part(g, "Small", Ball, main, new Vector3(0.9f, 0.35f, -0.2f), new Vector3(0f, 40f, 0f), new Vector3(0.8f));
        Part(g, "Cap", Ball, top, new Vector3(0f, 1.15f, 0f), scale: new Vector3(1f, 0.35f, 0.9f));
        return root;
    }

    private static SceneObject Shrub(string name, bool desert, Material main, Material accent)
    {
        var root = OnShelf(name, desert, out var g);
        Part(g, "Clump", Ball, main, new Vector3(0f, 0.5f, 0f), scale: new Vector3(1.6f, 1f, 1.3f));
        Part(g, "ClumpL", Ball, main, new Vector3(-0.6f, 0.4f, 0f), scale: new Vector3(0.9f));
        Part(g, "Accent", Ball, accent, new Vector3(0.4f, 0.8f, -0.3f), scale: new Vector3(0.6f));
        return root;
    }

    private static SceneObject Pine()
    {
        var root = OnShelf("Pine1", desert: false, out var g);
        Part(g, "Trunk", Trunk, Bark, new Vector3(0f, 0.6f, 0f), scale: new Vector3(1f, 1.2f, 1f));
        Part(g, "Lower", Cone, Leaves, new Vector3(0f, 1.2f, 0f), scale: new Vector3(1.4f, 1.6f, 1.4f));
        Part(g, "Middle", Cone, Leaves, new Vector3(0f, 2.1f, 0f), scale: new Vector3(1.1f, 1.4f, 1.1f));
        Part(g, "Upper", Cone, LeavesLight, new Vector3(0f, 2.9f, 0f), scale: new Vector3(0.75f, 1.2f, 0.75f));
        return root;
    }

    private static SceneObject RoundTree()
    {
        var root = OnShelf("Tree1", desert: false, out var g);
        Part(g, "Trunk", Trunk, Bark, new Vector3(0f, 1f, 0f), scale: new Vector3(1.1f, 2f, 1.1f));
        Part(g, "Crown", Ball, LeavesLight, new Vector3(0f, 2.6f, 0f), scale: new Vector3(2.4f, 2.1f, 2.2f));
        Part(g, "CrownSide", Ball, Leaves, new Vector3(0.7f, 2.2f, -0.3f), scale: new Vector3(1.3f));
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
