using Content.Art;
using Obstacles;
using Platform.Physics;
using Platform.Rendering;
using static Content.Wall.WallLook;

namespace Content.Wall;

/// <summary>
/// The wall's fixed hazards and blocks, built in code. Each builder returns a new template at the origin; the
/// level builder poses it. Every touchable collider carries the tag the climber's contact classification reads,
/// and every obstacle fades away once the climber is past it, so it stops covering the rope and the people below.
/// </summary>
public static class ObstacleModels
{
    private static readonly Mesh Cube = Meshes.Box(1f);
    private static readonly Mesh SawBlade = BuildSawBlade();
    private static readonly Mesh Spike = Meshes.Faceted(Meshes.LowPolyCone(0.14f, 0.7f, 5));
    private static readonly Mesh Bolt = Meshes.Faceted(Meshes.LowPolyCylinder(0.12f, 0.25f, 6));
    private static readonly Mesh Rod = Meshes.Faceted(Meshes.LowPolyCylinder(0.09f, 1f, 6));
    private static readonly Mesh Log = Meshes.Faceted(Meshes.LowPolyCylinder(0.35f, 1f, 8));
    private static readonly Mesh HammerHead = Meshes.Faceted(Meshes.LowPolyCylinder(0.45f, 1.2f, 8));
    private static readonly Mesh IceSheet = Meshes.Faceted(Meshes.RoundedBox(new Vector3(2f, 1.2f, 0.2f), 0.08f, 1));
    private static readonly Mesh Icicle = Meshes.Faceted(Meshes.LowPolyCone(0.12f, 0.5f, 5));
    private static readonly Mesh Puddle = Meshes.Faceted(Meshes.LowPolyCylinder(1f, 0.15f, 9));
    private static readonly Mesh Drop = Meshes.Faceted(Meshes.LowPolySphere(0.14f, 5, 4));

    /// <summary>A wooden crate that bursts into eight cells; <paramref name="size"/> is the whole block.</summary>
    public static SceneObject Block(Vector3 size, float explosionPower)
    {
        var root = new SceneObject("DestructibleBlock");
        var block = root.AddComponent<DestructibleObstacle>();
        block.explosionPower = explosionPower;

        // The collider comes first below the root: the burst switches off exactly this object (and its hit effect).
        HazardTrigger(root, "Hit", "DestructibleObstacle", Vector3.Zero, size, HitKind.Splinters);

        var whole = root.CreateChild("Whole");
        Part(whole, "Crate", Cube, Crate, Vector3.Zero, scale: size);
        var band = new Vector3(size.X * 1.02f, size.Y * 0.16f, size.Z * 1.02f);
        Part(whole, "BandTop", Cube, CrateDark, new Vector3(0f, size.Y * 0.34f, 0f), scale: band);
        Part(whole, "BandBottom", Cube, CrateDark, new Vector3(0f, -size.Y * 0.34f, 0f), scale: band);
        Part(whole, "Cross", Cube, CrateDark, new Vector3(0f, 0f, -size.Z * 0.51f), new Vector3(0f, 0f, 35f), new Vector3(size.X * 1.05f, size.Y * 0.14f, 0.04f));

        // The cells wait hidden; each is a small body of its own that the burst throws about.
        var cells = root.CreateChild("Cells");
        var half = size / 2f;
        var index = 0;
        for (var x = -1; x <= 1; x += 2)
        {
            for (var y = -1; y <= 1; y += 2)
            {
                for (var z = -1; z <= 1; z += 2)
                {
                    var cell = Part(cells, $"Cell{index}", Cube, index % 3 == 0 ? CrateDark : Crate, new Vector3(x, y, z) * half / 2f, scale: half * 0.96f);
                    var body = cell.AddComponent<PhysicsBody>();
                    body.Mass = 0.5f;
                    cell.AddComponent<BoxCollider>().Size = Vector3.One;
                    index++;
                }
            }
        }

        cells.SetActive(false);
        block.MainModel = whole;
        block.CellsContainer = cells;
        return FadesOncePassed(root);
    }

    /// <summary>An ice sheet or a puddle that makes the climber slide; a damaging patch has red warning studs.</summary>
    public static SceneObject Slick(Enums.SlickObstacles type, bool damage)
    {
        var root = new SceneObject(type == Enums.SlickObstacles.Ice ? "IcePatch" : "WaterPatch");
        var holder = root.CreateChild("Model");
        var slick = root.AddComponent<SlickObstacle>();
        slick.slickObstacleType = type;
        slick.parent = holder;
        slick.slickObstacles = new List<SceneObject> { IceModel(), WaterModel() };
        // The patch's box comes first: the slick obstacle sizes the first box it finds from its model.
        HazardTrigger(root, "Patch", damage ? "SlickObstacle" : "SlickObstacleNoDamage", Vector3.Zero, new Vector3(2f, 0.4f, 1f),
            type == Enums.SlickObstacles.Ice ? HitKind.IceShards : HitKind.Splash);
        if (damage)
        {
            for (var i = -1; i <= 1; i += 2)
            {
                Part(root, $"Stud{i}", Spike, Danger, new Vector3(1.2f * i, 0f, -0.1f), new Vector3(-90f, 0f, 0f));
            }
        }

        // After the slick component, so the fade also takes the model that component places on creation.
        return FadesOncePassed(root);
    }

    private static SceneObject IceModel()
    {
        var ice = new SceneObject("Ice");
        Part(ice, "Sheet", IceSheet, WallLook.Ice, Vector3.Zero);
        for (var i = 0; i < 4; i++)
        {
            Part(ice, $"Icicle{i}", Icicle, WallLook.Ice, new Vector3(-0.75f + 0.5f * i, -0.75f, -0.05f), new Vector3(180f, 0f, 0f), new Vector3(1f, 0.8f + 0.3f * (i % 2), 1f));
        }

        return ice;
    }

    private static SceneObject WaterModel()
    {
        var water = new SceneObject("Water");
        // A puddle standing on the wall: a flat disc turned to face the viewer, squashed into a wide stain.
        Part(water, "Puddle", Puddle, WallLook.Water, Vector3.Zero, new Vector3(-90f, 0f, 0f), new Vector3(1f, 1f, 0.45f));
        for (var i = 0; i < 3; i++)
        {
            Part(water, $"Drop{i}", Drop, WallLook.Water, new Vector3(-0.55f + 0.55f * i, -0.95f - 0.15f * (i % 2), -0.1f));
        }

        return water;
    }

    /// <summary>A saw: "fixed" spins in place, "moving" also travels back and forth, "spinning" circles on an arm.</summary>
    public static SceneObject Saw(string motion, float travel, float period)
    {
        switch (motion)
        {
            case "moving":
            {
                var root = new SceneObject("MovableSaw");
                Part(root, "Rail", Cube, WarningBlack, new Vector3(0f, 0f, 0.35f), scale: new Vector3(travel * 2f + 1.6f, 0.18f, 0.1f));
                var carriage = root.CreateChild("Carriage");
                var mover = carriage.AddComponent<SawMover>();
                mover.travel = travel;
                mover.period = period;
                SpinningBlade(carriage, "MovableSaw");
                return FadesOncePassed(root);
            }

            case "spinning":
            {
                var root = new SceneObject("SpinningSaw");
                Part(root, "Hub", Bolt, Warning, Vector3.Zero, new Vector3(-90f, 0f, 0f), new Vector3(2.5f, 1f, 2.5f));
                var tilt = root.CreateChild("Tilt");
                tilt.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
                var arm = tilt.CreateChild("Arm");
                arm.AddComponent<SawObstacle>().saw = arm;
                Part(arm, "Beam", Cube, WarningBlack, new Vector3(0.75f, 0f, 0f), scale: new Vector3(1.5f, 0.12f, 0.25f));
                var end = arm.CreateChild("End", new Vector3(1.5f, 0f, 0f));
                // The blade stands in the arm's plane again (the arm's holder is turned to face the viewer).
                end.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
                SpinningBlade(end, "SpinningSaw");
                return FadesOncePassed(root);
            }

            default:
            {
                var root = new SceneObject("Saw");
                Part(root, "Mount", Cube, Warning, new Vector3(0f, -0.9f, 0.3f), scale: new Vector3(0.5f, 1f, 0.2f));
                Part(root, "MountStripe", Cube, WarningBlack, new Vector3(0f, -0.9f, 0.18f), new Vector3(0f, 0f, 40f), new Vector3(0.12f, 1f, 0.06f));
                SpinningBlade(root, "SawObstacle");
                return FadesOncePassed(root);
            }
        }
    }

    // The blade faces the viewer and turns about its own axis; the hit box does not turn with it.
    private static void SpinningBlade(SceneObject parent, string tag)
    {
        var face = parent.CreateChild("Face");
        face.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        var spinner = face.CreateChild("Spinner");
        spinner.AddComponent<SawObstacle>().saw = spinner;
        Part(spinner, "Blade", SawBlade, Steel, Vector3.Zero);
        Part(spinner, "Bolt", Bolt, Danger, new Vector3(0f, -0.05f, 0f));
        HazardTrigger(parent, "Hit", tag, Vector3.Zero, new Vector3(1.4f, 1.4f, 0.8f), HitKind.Sparks);
    }

    /// <summary>A spiked roller turning about the lane's width: spears around a log.</summary>
    public static SceneObject Spears(float width)
    {
        var root = new SceneObject("Spears");
        Part(root, "BracketLeft", Cube, Warning, new Vector3(-width / 2f - 0.15f, 0f, 0.2f), scale: new Vector3(0.25f, 0.9f, 0.6f));
        Part(root, "BracketRight", Cube, Warning, new Vector3(width / 2f + 0.15f, 0f, 0.2f), scale: new Vector3(0.25f, 0.9f, 0.6f));
        var roller = root.CreateChild("Roller");
        var spears = root.AddComponent<SpearsObstacle>();
        spears.spear = roller;
        Part(roller, "Log", Log, DarkSteel, Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(1f, width, 1f));
        var rows = Math.Max(2, (int)MathF.Round(width / 0.6f));
        for (var i = 0; i < rows; i++)
        {
            var x = -width / 2f + width * (i + 0.5f) / rows;
            for (var k = 0; k < 4; k++)
            {
                var angle = k * 90f + (i % 2) * 45f;
                var direction = Vector3.Transform(Vector3.UnitY, Rotations.Euler(angle, 0f, 0f));
                Part(roller, $"Spear{i}_{k}", Spike, k % 2 == 0 ? Steel : Danger, new Vector3(x, 0f, 0f) + direction * 0.55f, new Vector3(angle, 0f, 0f));
            }
        }

        HazardTrigger(root, "Hit", "SpearsObstacle", Vector3.Zero, new Vector3(width, 1.6f, 1.6f), HitKind.Sparks);
        return FadesOncePassed(root);
    }

    /// <summary>A steel hammer on a pole, swinging from a pivot above its head.</summary>
    public static SceneObject Hammer(float period)
    {
        var root = new SceneObject("Hammer");
        Part(root, "Pivot", Bolt, Warning, Vector3.Zero, new Vector3(-90f, 0f, 0f), new Vector3(2f, 1f, 2f));
        var arm = root.CreateChild("Arm");
        var swing = arm.AddComponent<HammerSwing>();
        swing.period = period;
        Part(arm, "Pole", Rod, Wood, new Vector3(0f, -1.4f, 0f), scale: new Vector3(1f, 2.8f, 1f));
        var head = arm.CreateChild("Head", new Vector3(0f, -3f, 0f));
        Part(head, "Iron", HammerHead, DarkSteel, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Part(head, "StripeLeft", HammerHead, Warning, new Vector3(-0.45f, 0f, 0f), new Vector3(0f, 0f, 90f), new Vector3(1.05f, 0.12f, 1.05f));
        Part(head, "StripeRight", HammerHead, Warning, new Vector3(0.45f, 0f, 0f), new Vector3(0f, 0f, 90f), new Vector3(1.05f, 0.12f, 1.05f));
        HazardTrigger(head, "Hit", "HammerObstacle", Vector3.Zero, new Vector3(1.2f, 0.9f, 0.9f), HitKind.Sparks);
        return FadesOncePassed(root);
    }

    /// <summary>A bar of red and black spikes: touching it is deadly.</summary>
    public static SceneObject Deadly(Vector3 size)
    {
        var root = new SceneObject("DeadlyBar");
        Part(root, "Bar", Cube, WarningBlack, Vector3.Zero, scale: new Vector3(size.X, size.Y * 0.45f, size.Z));
        var count = Math.Max(2, (int)MathF.Round(size.X / 0.45f));
        for (var i = 0; i < count; i++)
        {
            var x = -size.X / 2f + size.X * (i + 0.5f) / count;
            Part(root, $"SpikeUp{i}", Spike, i % 2 == 0 ? Danger : Steel, new Vector3(x, size.Y * 0.3f, 0f), scale: new Vector3(1f, size.Y * 0.6f, 1f));
            Part(root, $"SpikeDown{i}", Spike, i % 2 == 0 ? Steel : Danger, new Vector3(x, -size.Y * 0.3f, 0f), new Vector3(180f, 0f, 0f), new Vector3(1f, size.Y * 0.6f, 1f));
        }

        HazardTrigger(root, "Hit", "DeadlyObstacle", Vector3.Zero, size, HitKind.Sparks);
        return FadesOncePassed(root);
    }

    // Added last: the fade takes the renderers the obstacle has when it is created.
    private static SceneObject FadesOncePassed(SceneObject root)
    {
        root.AddComponent<ObstacleTransparrency>();
        return root;
    }

    /// <summary>A flat steel disc with teeth around its rim, lying in the XZ plane.</summary>
    private static Mesh BuildSawBlade()
    {
        const int teeth = 12;
        var parts = new MeshPart[teeth + 1];
        parts[0] = MeshPart.At(Meshes.LowPolyCylinder(0.6f, 0.08f, 12), Vector3.Zero);
        var tooth = Meshes.LowPolyCone(0.13f, 0.3f, 4);
        for (var i = 0; i < teeth; i++)
        {
            var angle = 360f / teeth * i;
            var outward = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0f, angle, 0f));
            // Each tooth leans forward along the turn, like a real blade.
            parts[i + 1] = MeshPart.At(tooth, outward * 0.68f, Rotations.Euler(0f, angle, -90f + 20f), new Vector3(1f, 1f, 0.5f));
        }

        return Meshes.Faceted(Meshes.Combine("SawBlade", parts));
    }
}
