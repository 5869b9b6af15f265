using Content.Art;
using Obstacles;
using Platform.Physics;
using Platform.Rendering;
using static Content.Wall.WallLook;

namespace Content.Wall;

/// <summary>
/// Falling obstacles: a heavy object held above the wall in a falling group, dropped when the climber enters its
/// trap zone. The five models keep the order the controller indexes them by: weights, desert rock, anvil, forest
/// rock, anchor.
/// </summary>
public static class FallingModels
{
    // The deadly core: narrow and central, so a climber grazing the body's edge meets only the solid body (and
    // knocks it away when light), while one right under it is hit.
    public const float CoreWidth = 0.3f;
    public const float CoreShare = 0.45f;

    private static readonly Mesh Cube = Meshes.Box(1f);
    private static readonly Mesh Plate = Meshes.Faceted(Meshes.LowPolyCylinder(0.5f, 0.2f, 10));
    private static readonly Mesh Rock = Meshes.Faceted(Meshes.LowPolySphere(0.5f, 6, 4));
    private static readonly Mesh Ring = Meshes.Faceted(Meshes.LowPolyCylinder(0.22f, 0.1f, 8));
    private static readonly Mesh Horn = Meshes.Faceted(Meshes.LowPolyCone(0.2f, 0.45f, 5));
    private static readonly Mesh Fluke = Meshes.Faceted(Meshes.LowPolyCone(0.16f, 0.4f, 4));

    /// <summary>The five models in the controller's order; each has its fitting box first and a deadly core below.</summary>
    public static List<SceneObject> Models() => new() { Weights(), DesertRock(), Anvil(), ForestRock(), Anchor() };

    /// <summary>A whole falling obstacle with its trap zone, relative to its root.</summary>
    public static SceneObject Falling(Enums.FallingObstacle type, bool rotate, float offset, float speed, Vector3 trapAt, Vector3 trapSize)
    {
        var root = new SceneObject($"Falling {type}");
        var controller = root.AddComponent<FallingObstaclesController>();
        controller.fallingObstacleType = type;
        controller.isRotateActive = rotate;

        var trap = WallLook.Trigger(root, "Trap", "Trap", trapAt, trapSize);

        var group = root.CreateChild("FallingGroup");
        var body = group.CreateChild("Body");
        body.AddComponent<PhysicsBody>().IsKinematic = true;
        body.AddComponent<BoxCollider>();
        var movement = body.AddComponent<FallingObstacleMovement>();
        movement.targetOffset = offset;
        movement.speed = speed;
        body.AddComponent<FallingObstaclesPhysics>();
        // On the body itself, not on a wider volume of its own: the body takes the first contact of any of its
        // colliders as its single hit. It shows where the falling object meets the climber's body.
        body.AddComponent<ObstacleParticleController>().particleSystemTemplate = ParticleTemplates.CreateHit(
            type is Enums.FallingObstacle.DesertRock1 or Enums.FallingObstacle.ForestRock1 ? HitKind.RockChips : HitKind.Sparks);

        controller.obstacleParent = body;
        controller.obstacles = Models();
        AddWarning(root, offset, trap.SceneObject, movement);
        return root;
    }

    // Just in front of the rock and the shadows on it, behind the climbing line.
    private const float WarningZ = 0.4f;

    /// <summary>One arrow every this many units down the column.</summary>
    private const float ArrowSpacing = 1.6f;

    private static readonly Dictionary<int, Mesh> ArrowColumns = new();

    // A diamond sign with a falling rock and an arrow under it just below the waiting object, and red arrows down the
    // column it drops through: what comes, where from and where to, readable from below.
    private static void AddWarning(SceneObject root, float offset, SceneObject trap, FallingObstacleMovement movement)
    {
        var warning = root.CreateChild("Warning");
        var sign = warning.CreateChild("Sign", new Vector3(0f, -1.55f, WarningZ - 0.05f));
        Part(sign, "Border", Cube, WarningBlack, Vector3.Zero, new Vector3(0f, 0f, 45f), new Vector3(0.78f, 0.78f, 0.04f));
        Part(sign, "Face", Cube, Warning, new Vector3(0f, 0f, -0.01f), new Vector3(0f, 0f, 45f), new Vector3(0.64f, 0.64f, 0.04f));
        Part(sign, "Stone", Rock, WarningBlack, new Vector3(0f, 0.13f, -0.04f), scale: new Vector3(0.26f, 0.2f, 0.04f));
        Part(sign, "Shaft", Cube, WarningBlack, new Vector3(0f, -0.08f, -0.04f), scale: new Vector3(0.06f, 0.16f, 0.02f));
        Part(sign, "Head", Horn, WarningBlack, new Vector3(0f, -0.2f, -0.04f), new Vector3(0f, 0f, 180f), new Vector3(0.6f, 0.25f, 0.2f));

        var arrows = Part(warning, "Arrows", ArrowColumn(offset), DangerGlow, Vector3.Zero);
        var pulse = root.AddComponent<FallingWarning>();
        pulse.sign = sign;
        pulse.arrows = arrows.GetComponent<MeshRenderer>();
        pulse.trap = trap;
        pulse.movement = movement;
    }

    // Down-pointing chevrons from under the sign to the end of the drop; one mesh per drop length, shared.
    private static Mesh ArrowColumn(float offset)
    {
        var key = (int)MathF.Round(offset * 10f);
        lock (ArrowColumns)
        {
            if (ArrowColumns.TryGetValue(key, out var mesh))
            {
                return mesh;
            }

            var parts = new List<MeshPart>();
            for (var y = -2.6f; y > -offset; y -= ArrowSpacing)
            {
                for (var side = -1; side <= 1; side += 2)
                {
                    parts.Add(MeshPart.At(Cube, new Vector3(0.17f * side, y + 0.14f, WarningZ), Rotations.Euler(0f, 0f, -40f * side), new Vector3(0.12f, 0.5f, 0.02f)));
                }
            }

            mesh = Meshes.Combine("FallingArrows", parts.ToArray());
            ArrowColumns[key] = mesh;
            return mesh;
        }
    }

    private static SceneObject Model(string name, Vector3 boxSize, Vector3 boxCentre)
    {
        var model = new SceneObject(name);
        // Only the size counts here: the controller copies it to the body's solid box.
        var fit = model.AddComponent<BoxCollider>();
        fit.Size = boxSize;
        fit.Centre = boxCentre;
        fit.Enabled = false;
        var core = model.CreateChild("Core", boxCentre);
        core.Tag = "FallingObstacleItem";
        var coreBox = core.AddComponent<BoxCollider>();
        coreBox.Size = new Vector3(CoreWidth, boxSize.Y * CoreShare, boxSize.Z * CoreShare);
        coreBox.IsTrigger = true;
        return model;
    }

    private static SceneObject Weights()
    {
        var model = Model("Weights", new Vector3(1.6f, 0.8f, 0.8f), Vector3.Zero);
        Part(model, "Bar", Cube, Steel, Vector3.Zero, scale: new Vector3(1.6f, 0.1f, 0.1f));
        for (var i = -1; i <= 1; i += 2)
        {
            Part(model, $"Plate{i}", Plate, WarningBlack, new Vector3(0.55f * i, 0f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.8f, 1.2f, 0.8f));
            Part(model, $"Rim{i}", Plate, Danger, new Vector3(0.7f * i, 0f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.6f, 0.5f, 0.6f));
        }

        return model;
    }

    private static SceneObject DesertRock()
    {
        var model = Model("DesertRock1", new Vector3(1.4f, 1.2f, 1.2f), Vector3.Zero);
        Part(model, "Rock", Rock, Sandstone, Vector3.Zero, new Vector3(10f, 30f, 0f), new Vector3(1.4f, 1.2f, 1.2f));
        Part(model, "Chip", Rock, WallLook.DesertRock, new Vector3(0.4f, 0.35f, -0.2f), scale: new Vector3(0.5f));
        return model;
    }

    private static SceneObject Anvil()
    {
        var model = Model("Anvil", new Vector3(1.5f, 0.9f, 0.7f), Vector3.Zero);
        Part(model, "Top", Cube, DarkSteel, new Vector3(0f, 0.28f, 0f), scale: new Vector3(1.5f, 0.3f, 0.65f));
        Part(model, "Waist", Cube, DarkSteel, Vector3.Zero, scale: new Vector3(0.5f, 0.35f, 0.45f));
        Part(model, "Foot", Cube, DarkSteel, new Vector3(0f, -0.3f, 0f), scale: new Vector3(1f, 0.3f, 0.7f));
        Part(model, "Horn", Horn, DarkSteel, new Vector3(-0.95f, 0.3f, 0f), new Vector3(0f, 0f, 90f));
        Part(model, "Label", Cube, Warning, new Vector3(0f, -0.3f, -0.36f), scale: new Vector3(0.6f, 0.14f, 0.02f));
        return model;
    }

    private static SceneObject ForestRock()
    {
        var model = Model("ForestRock1", new Vector3(1.4f, 1.2f, 1.2f), Vector3.Zero);
        Part(model, "Rock", Rock, Boulder, Vector3.Zero, new Vector3(-15f, 50f, 0f), new Vector3(1.4f, 1.2f, 1.2f));
        Part(model, "Moss", Rock, Grass, new Vector3(0f, 0.45f, 0f), scale: new Vector3(0.9f, 0.3f, 0.8f));
        return model;
    }

    private static SceneObject Anchor()
    {
        var model = Model("Anchor", new Vector3(1.4f, 1.8f, 0.5f), Vector3.Zero);
        Part(model, "Shank", Cube, DarkSteel, new Vector3(0f, 0.1f, 0f), scale: new Vector3(0.18f, 1.5f, 0.18f));
        Part(model, "Stock", Cube, DarkSteel, new Vector3(0f, 0.6f, 0f), scale: new Vector3(0.8f, 0.14f, 0.14f));
        Part(model, "Ring", Ring, Warning, new Vector3(0f, 0.85f, 0f), new Vector3(90f, 0f, 0f));
        Part(model, "Crown", Cube, DarkSteel, new Vector3(0f, -0.65f, 0f), scale: new Vector3(1.3f, 0.16f, 0.18f));
        for (var i = -1; i <= 1; i += 2)
        {
            Part(model, $"Fluke{i}", Fluke, Danger, new Vector3(0.65f * i, -0.5f, 0f));
        }

        return model;
    }
}
