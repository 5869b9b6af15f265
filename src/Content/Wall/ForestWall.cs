using Platform.Rendering;
using static Content.Wall.RockModels;
using static Content.Wall.WallLook;

namespace Content.Wall;

/// <summary>
/// The forest's own wall: stacked six-sided stone columns of two greys with moss on every top and moss trailing down their
/// fronts, grassy ledges on rock shelves, and a fern-hung cave in the shape with the hole. Like the desert's, each
/// shape is one "Rock" renderer and one "Ledges" renderer, and its parts are laid out without a random draw.
/// </summary>
internal static class ForestWall
{
    private const int Columns = 6;
    private const float ColumnWidth = HalfWidth * 2f / Columns;

    /// <summary>The highest point of a column: just under the segment's top, so the finish's top layer covers it.</summary>
    private const float ColumnTop = SegmentHeight - 0.03f;

    private static readonly Mesh Cube = Meshes.Box(1f);

    // Six-sided columns with a ridge toward the camera, so both faces in view catch the light and no dark face lies
    // between two columns: 0.866 across the faces (x), a unit across the corners (z). Few vertices for a stone.
    private const float ColumnAcross = 0.866f;
    private static readonly Mesh Column = Meshes.Combine("ForestColumn", MeshPart.At(Meshes.Cylinder(0.5f, 1f, 6), Vector3.Zero, Rotations.Euler(0f, 30f, 0f), Vector3.One));
    private static readonly Mesh Leaf = Meshes.Cone(0.13f, 0.26f, 3);
    private static readonly Mesh Tuft = Meshes.Cone(0.16f, 0.35f, 4);
    private static readonly Mesh Frond = Meshes.Cone(0.22f, 0.9f, 4);
    private static readonly Dictionary<Enums.RockSegments, ShapeMeshes> Cache = new();

    /// <summary>A dressed forest shape with its base at the origin.</summary>
    public static SceneObject Shape(Enums.RockSegments kind)
    {
        var meshes = MeshesOf(kind);
        var root = new SceneObject(kind.ToString());
        Part(root, "Rock", meshes.Rock, ForestRock, Vector3.Zero);
        Part(root, "Ledges", meshes.Ledges, ForestLedge, Vector3.Zero);
        Part(root, "Stone", meshes.Stone, ForestStone, Vector3.Zero);
        Part(root, "Shelves", meshes.Shelves, ForestShelf, Vector3.Zero);
        Part(root, "Moss", meshes.Moss, Moss, Vector3.Zero);
        if (meshes.Cave is { } cave)
        {
            Part(root, "Cave", cave, ForestCave, Vector3.Zero);
            Part(root, "Ferns", meshes.Ferns!, Leaves, Vector3.Zero);
        }

        return root;
    }

    private sealed record ShapeMeshes(Mesh Rock, Mesh Stone, Mesh Ledges, Mesh Shelves, Mesh Moss, Mesh? Cave, Mesh? Ferns);

    private static ShapeMeshes MeshesOf(Enums.RockSegments kind)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var meshes))
            {
                meshes = Build(kind);
                Cache[kind] = meshes;
            }

            return meshes;
        }
    }

    private static ShapeMeshes Build(Enums.RockSegments kind)
    {
        var rock = new List<MeshPart>();
        var stone = new List<MeshPart>();
        var moss = new List<MeshPart>();
        var hole = kind == Enums.RockSegments.SegmentWithLeftSideHole1;
        var seed = (int)kind * 11 + 5;
        for (var c = 0; c < Columns; c++)
        {
            var x = -HalfWidth + ColumnWidth * (c + 0.5f);
            // Three stones a column, split at heights of their own so the joints never line up across the wall.
            var h = Hash(seed, c, 0);
            var first = 5.2f + 0.6f * (h % 5);
            var second = first + 5.4f + 0.5f * ((h >> 4) % 5);
            float[] joints = { -0.35f - 0.1f * ((h >> 8) % 3), first, second, ColumnTop };
            for (var b = 0; b < 3; b++)
            {
                var bottom = joints[b];
                var top = joints[b + 1];
                if (hole && c == 0 && b == 1)
                {
                    // The cave's mouth: the middle stone of the outer column steps back and splits around it.
                    continue;
                }

                var hb = Hash(seed, c, b + 1);
                var depth = 2.2f + 0.15f * (hb % 5);
                var front = FaceZ - 0.15f - 0.12f * ((hb >> 3) % 5);
                var centre = new Vector3(x, (bottom + top) / 2f, front + depth / 2f);
                var turn = Rotations.Euler(0f, ((hb >> 6) % 5 - 2) * 2.5f, ((hb >> 9) % 3 - 1) * 1f);
                var size = new Vector3(ColumnWidth * 1.03f, top - bottom, depth);
                var highest = b == 2;
                if (highest)
                {
                    (centre, size) = HeldUnder(centre, size, turn, ColumnTop);
                }

                // Two greys in turn, so the columns read apart.
                ((c + b) % 2 == 0 ? rock : stone).Add(MeshPart.At(Column, centre, turn, size with { X = size.X / ColumnAcross }));
                // The highest stones get no cushion: the next segment or the finish's top sits on them.
                MossOn(moss, hb, x, centre.Y + size.Y / 2f, front, depth, turn, cushion: !highest);
            }
        }

        Mesh? cave = null;
        Mesh? ferns = null;
        if (hole)
        {
            (cave, ferns) = BuildCave(rock);
        }

        var (ledges, shelves) = BuildLedges(kind, moss);
        return new ShapeMeshes(
            Meshes.Faceted(Meshes.Combine("ForestRock", rock.ToArray())),
            Meshes.Faceted(Meshes.Combine("ForestStone", stone.ToArray())),
            ledges,
            shelves,
            // Moss stays smooth-shaded: soft cushions, and half the vertices of a faceted mesh.
            Meshes.Combine("ForestMoss", moss.ToArray()),
            cave,
            ferns);
    }

    // A moss cushion over the stone's top, hanging a little over its front, with thin vines trailing from it down the
    // stone's face.
    private static void MossOn(List<MeshPart> moss, int h, float x, float top, float front, float depth, Quaternion turn, bool cushion)
    {
        if (!cushion)
        {
            return;
        }

        moss.Add(MeshPart.At(Column, new Vector3(x, top - 0.06f, front + depth / 2f - 0.06f), turn, new Vector3(ColumnWidth * 1.08f / ColumnAcross, 0.26f, depth + 0.1f)));
        var vines = 1 + (h >> 13) % 2;
        for (var i = 0; i < vines; i++)
        {
            var dx = -0.5f + (i + 0.5f) / vines + 0.12f * ((h >> (15 + i)) % 3 - 1);
            var length = 0.7f + 0.45f * ((h >> (18 + i)) % 3);
            var sway = Rotations.Euler(0f, 0f, ((h >> (21 + i)) % 3 - 1) * 5f);
            // On the face: it falls back from the column's ridge toward its edges by a quarter of its depth.
            var face = front + (MathF.Abs(dx) / (ColumnWidth / 2f) * 0.25f * depth);
            moss.Add(MeshPart.At(Cube, new Vector3(x + dx, top - 0.1f - length / 2f, face - 0.05f), turn * sway, new Vector3(0.07f, length, 0.06f)));
            moss.Add(MeshPart.At(Leaf, new Vector3(x + dx, top - 0.1f - length, face - 0.07f), turn * sway, new Vector3(1f, 1f, 0.5f)));
        }
    }

    // The cave at the left, between the outer column's lower and upper stones: set-back walls of the darker stone, a
    // back of a deep moss green (not a flat dark face), and ferns hanging from its brow and growing from its floor.
    private static (Mesh Cave, Mesh Ferns) BuildCave(List<MeshPart> rock)
    {
        var x = -HalfWidth + ColumnWidth / 2f;
        var bottom = CaveBottom;
        var top = CaveTop;
        var middle = (bottom + top) / 2f;
        var cave = new List<MeshPart>
        {
            MeshPart.At(Cube, new Vector3(x, middle, FaceZ + 1.9f), Quaternion.Identity, new Vector3(ColumnWidth * 1.03f, top - bottom + 0.2f, 0.6f)),
        };
        // The mouth's sides and brow stand in front of the back, in rock.
        rock.Add(MeshPart.At(Cube, new Vector3(x - ColumnWidth * 0.42f, middle, FaceZ + 0.6f), Quaternion.Identity, new Vector3(0.3f, top - bottom, 2.2f)));
        rock.Add(MeshPart.At(Cube, new Vector3(x, top - 0.2f, FaceZ + 0.1f), Rotations.Euler(0f, 0f, -4f), new Vector3(ColumnWidth * 1.05f, 0.5f, 1.2f)));
        var ferns = new List<MeshPart>();
        for (var i = 0; i < 4; i++)
        {
            var fx = x - 0.5f + 0.33f * i;
            // From the brow, pointing down; from the floor, up and out.
            ferns.Add(MeshPart.At(Frond, new Vector3(fx, top - 0.75f - 0.1f * (i % 2), FaceZ - 0.2f), Rotations.Euler(180f + 10f * (i - 1.5f), 0f, 0f), new Vector3(1f, 0.8f + 0.2f * (i % 2), 1f)));
            ferns.Add(MeshPart.At(Frond, new Vector3(fx, bottom + 0.45f, FaceZ - 0.3f), Rotations.Euler(-15f, 0f, 20f * (i - 1.5f)), Vector3.One));
        }

        return (Meshes.Combine("ForestCave", cave.ToArray()), Meshes.Faceted(Meshes.Combine("ForestFerns", ferns.ToArray())));
    }

    /// <summary>The cave's floor and roof heights, in the shape's own coordinates.</summary>
    private static float CaveBottom => 7.2f;

    private static float CaveTop => 11.4f;

    // The ledges at the same heights as the desert's, each a shelf of the darker stone under a grass top with tufts.
    private static (Mesh Ledges, Mesh Shelves) BuildLedges(Enums.RockSegments kind, List<MeshPart> moss)
    {
        var grass = new List<MeshPart>();
        var shelves = new List<MeshPart>();
        var heights = LedgeHeights(kind);
        for (var i = 0; i < heights.Length; i++)
        {
            var left = i % 2 == 0;
            var x = left ? -3.2f : 3.2f;
            var turn = Rotations.Euler(0f, 0f, left ? -4f : 4f);
            shelves.Add(MeshPart.At(Cube, new Vector3(x, heights[i] - 0.2f, FaceZ - 0.3f), turn, new Vector3(2.8f, 0.55f, 1.2f)));
            grass.Add(MeshPart.At(Cube, new Vector3(x, heights[i] + 0.1f, FaceZ - 0.3f), turn, new Vector3(2.9f, 0.18f, 1.24f)));
            for (var k = 0; k < 5; k++)
            {
                var along = -1.2f + 0.6f * k;
                var tip = Vector3.Transform(new Vector3(along, 0.3f, 0f), turn);
                moss.Add(MeshPart.At(Tuft, new Vector3(x + tip.X, heights[i] + tip.Y, FaceZ - 0.75f + 0.12f * (k % 2)), turn, new Vector3(1f, 0.8f + 0.3f * (k % 3), 1f)));
            }
        }

        if (kind == Enums.RockSegments.SegmentWithLeftSideHole1)
        {
            shelves.Add(MeshPart.At(Cube, new Vector3(-3.4f, CaveBottom - 0.3f, FaceZ), Quaternion.Identity, new Vector3(2.4f, 0.5f, 1.6f)));
            grass.Add(MeshPart.At(Cube, new Vector3(-3.4f, CaveBottom, FaceZ), Quaternion.Identity, new Vector3(2.45f, 0.16f, 1.64f)));
        }

        // Boxes only: their faces are flat already.
        return (Meshes.Combine("ForestLedges", grass.ToArray()), Meshes.Combine("ForestShelves", shelves.ToArray()));
    }
}
