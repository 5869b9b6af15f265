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

        WallLook.Trigger(root, "Trap", "Trap", trapAt, trapSize);
        // A warning line down the drop's column, so the danger reads from below.
        Part(root, "DropLine", Cube, Danger, new Vector3(0f, -offset / 2f, 0.9f), scale: new Vector3(0.08f, offset, 0.02f));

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
        return root;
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
