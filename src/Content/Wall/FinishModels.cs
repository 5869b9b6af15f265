using Content.Art;
using Platform.Particles;
using Platform.Rendering;
using static Content.Wall.WallLook;

namespace Content.Wall;

/// <summary>The top of the wall: a grassy plateau, the finish volume below its edge and the rescue helicopter.</summary>
public static class FinishModels
{
    private static readonly Mesh Cube = Meshes.Box(1f);
    private static readonly Mesh Cabin = Meshes.Faceted(Meshes.LowPolySphere(0.9f, 8, 5));
    private static readonly Mesh Boom = Meshes.Faceted(Meshes.LowPolyCone(0.3f, 2.4f, 6));
    private static readonly Mesh Hub = Meshes.Faceted(Meshes.LowPolyCylinder(0.12f, 0.3f, 6));
    private static readonly Mesh Skid = Meshes.Faceted(Meshes.LowPolyCylinder(0.06f, 2f, 6));
    private static readonly Mesh Pad = Meshes.Faceted(Meshes.LowPolyCylinder(1.4f, 0.06f, 10));
    private static readonly Mesh Pole = Meshes.Faceted(Meshes.LowPolyCylinder(0.05f, 1f, 6));

    /// <summary>Z of the plateau's front edge: behind the climbing line (z 0), in line with the rock face below it.</summary>
    public const float LipZ = 0.45f;

    /// <summary>Z of the plateau's back edge.</summary>
    public const float PlateauBack = 8f;
    private const float TopThickness = 0.16f;
    private const float PadZ = 3.2f;
    private const float LadderRestLength = 1.6f;

    /// <summary>The finish, its root at the plateau's top surface on the centre line.</summary>
    public static SceneObject Finish() => Finish(Enums.Environments.Desert);

    /// <summary>The finish of a wall of <paramref name="environment"/>: the plateau is of the wall's own rock.</summary>
    public static SceneObject Finish(Enums.Environments environment)
    {
        var root = new SceneObject("Finish");
        var finish = root.AddComponent<Finish>();

        var ground = root.CreateChild("FinishGround");
        // One block of the wall's rock, its front edge in line with the rock face just behind the climbing line, so
        // the climber arrives in front of the lip, hauls itself over it and stands on the flat top at the ground's Y.
        var depth = PlateauBack - LipZ;
        var middle = LipZ + depth / 2f;
        // The rock stops inside the top layer, so no two faces share the top's height.
        Part(ground, "Plateau", Cube, RockModels.RockMaterial(environment), new Vector3(0f, -1.75f, middle), scale: new Vector3(15f, 3.3f, depth));
        var top = environment == Enums.Environments.Desert ? DesertLedge : Grass;
        Part(ground, "Top", Cube, top, new Vector3(0f, -TopThickness / 2f, middle), scale: new Vector3(15.2f, TopThickness, depth + 0.04f));
        // A pale helipad behind the climber's spot, its yellow H flush with the top, so nothing dark lies on the ground.
        Part(ground, "Pad", Pad, Steel, new Vector3(0f, 0.01f, PadZ));
        Part(ground, "PadBarL", Cube, Warning, new Vector3(-0.45f, 0.035f, PadZ), scale: new Vector3(0.18f, 0.02f, 1.2f));
        Part(ground, "PadBarR", Cube, Warning, new Vector3(0.45f, 0.035f, PadZ), scale: new Vector3(0.18f, 0.02f, 1.2f));
        Part(ground, "PadBarMid", Cube, Warning, new Vector3(0f, 0.035f, PadZ), scale: new Vector3(0.9f, 0.02f, 0.18f));
        SummitFlag(ground, new Vector3(-3.6f, 0f, LipZ + 1.2f));

        // The climber passes through this volume on the way up; leaving it over the top ends the climb.
        var volume = root.CreateChild("FinishVolume", new Vector3(0f, -4f, 0f));
        var box = volume.AddComponent<Platform.Physics.BoxCollider>();
        box.Size = new Vector3(2f * 2.4f + 2f, 4f, 3f);
        box.IsTrigger = true;
        var trigger = volume.AddComponent<FinishHelicopterTrigger>();
        trigger.Finish = finish;
        trigger.helicopterSound = Audio.GameSounds.Source(root, "HelicopterSound", Audio.GameSounds.Helicopter, 0.7f);
        finish.finishAudioSource = Audio.GameSounds.Source(root, "FinishSound", Audio.GameSounds.Finish);

        var confetti = ParticleTemplates.CreateConfetti();
        confetti.SetParent(root, keepWorld: false);
        confetti.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var particles = confetti.GetComponent<ParticleSystem>()!;
        particles.PlayOnActivate = false;
        particles.DestroyWhenFinished = false;
        particles.Space = ParticleSpace.World;

        finish.finishGround = ground;
        finish.helicopter = Helicopter();
        finish.helicopter.SetParent(root, keepWorld: false);
        finish.helicopter.Transform.LocalPosition = new Vector3(0f, 1.3f, 0.6f);
        finish.finishParticle = new List<ParticleSystem> { particles };
        return root;
    }

    // A red pennant on a pole at the side of the top: the summit reads as the end of the climb.
    private static void SummitFlag(SceneObject ground, Vector3 at)
    {
        Part(ground, "FlagPole", Pole, Steel, at + new Vector3(0f, 1.1f, 0f), scale: new Vector3(1f, 2.2f, 1f));
        Part(ground, "Flag", Cube, Danger, at + new Vector3(0.42f, 1.95f, 0f), scale: new Vector3(0.8f, 0.5f, 0.04f));
    }

    // A rope ladder from the cabin's belly: two rope rails and wooden rungs, one unit long, scaled to its length.
    private static void Ladder(SceneObject helicopter)
    {
        var ladder = helicopter.CreateChild("Ladder", new Vector3(0f, 0.35f, 0f));
        var span = ladder.CreateChild("Span");
        span.Transform.LocalScale = new Vector3(1f, LadderRestLength, 1f);
        for (var i = -1; i <= 1; i += 2)
        {
            Part(span, $"Rail{i}", Cube, LadderRope, new Vector3(0.2f * i, -0.5f, 0f), scale: new Vector3(0.05f, 1f, 0.05f));
        }

        const int rungs = 6;
        for (var r = 0; r < rungs; r++)
        {
            Part(span, $"Rung{r}", Cube, Wood, new Vector3(0f, -(r + 1f) / rungs, 0f), scale: new Vector3(0.44f, 0.03f, 0.06f));
        }

        ladder.AddComponent<RescueLadder>().span = span;
    }

    /// <summary>A bright orange helicopter with a top rotor turning about Y and a tail rotor about Z.</summary>
    public static SceneObject Helicopter()
    {
        var root = new SceneObject("Helicopter");
        var heli = root.AddComponent<Helicopter>();
        Part(root, "Cabin", Cabin, HeliBody, new Vector3(0f, 1.2f, 0f), scale: new Vector3(1.3f, 1f, 1f));
        Part(root, "Window", Cabin, HeliGlass, new Vector3(-0.55f, 1.35f, 0f), scale: new Vector3(0.7f, 0.65f, 0.8f));
        Part(root, "Tail", Boom, HeliBody, new Vector3(2f, 1.35f, 0f), new Vector3(0f, 0f, 90f));
        Part(root, "Fin", Cube, HeliBody, new Vector3(3.1f, 1.75f, 0f), scale: new Vector3(0.3f, 0.7f, 0.08f));
        for (var i = -1; i <= 1; i += 2)
        {
            Part(root, $"Skid{i}", Skid, Rubber, new Vector3(0f, 0.05f, 0.55f * i), new Vector3(0f, 0f, 90f));
            Part(root, $"Strut{i}", Cube, Rubber, new Vector3(0f, 0.3f, 0.5f * i), scale: new Vector3(0.08f, 0.5f, 0.08f));
        }

        var large = root.CreateChild("LargePropeller", new Vector3(0f, 2.25f, 0f));
        Part(large, "Hub", Hub, DarkSteel, Vector3.Zero);
        Part(large, "BladeA", Cube, WarningBlack, new Vector3(0f, 0.12f, 0f), scale: new Vector3(5f, 0.05f, 0.28f));
        Part(large, "BladeB", Cube, WarningBlack, new Vector3(0f, 0.12f, 0f), scale: new Vector3(0.28f, 0.05f, 5f));
        var small = root.CreateChild("SmallPropeller", new Vector3(3.15f, 1.6f, -0.1f));
        Part(small, "BladeA", Cube, Warning, Vector3.Zero, scale: new Vector3(1.1f, 0.12f, 0.04f));
        Part(small, "BladeB", Cube, Warning, Vector3.Zero, scale: new Vector3(0.12f, 1.1f, 0.04f));
        heli.largePropeller = large;
        heli.smallPropeller = small;
        Ladder(root);
        return root;
    }
}
