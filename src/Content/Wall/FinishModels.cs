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

    /// <summary>The finish, its root at the plateau's top surface on the centre line.</summary>
    public static SceneObject Finish() => Finish(Enums.Environments.Desert);

    /// <summary>The finish of a wall of <paramref name="environment"/>: the plateau is of the wall's own rock.</summary>
    public static SceneObject Finish(Enums.Environments environment)
    {
        var root = new SceneObject("Finish");
        var finish = root.AddComponent<Finish>();

        var ground = root.CreateChild("FinishGround");
        Part(ground, "Plateau", Cube, RockModels.RockMaterial(environment), new Vector3(0f, -1f, 1.5f), scale: new Vector3(14f, 2f, 5f));
        Part(ground, "Turf", Cube, environment == Enums.Environments.Desert ? DesertLedge : Grass, new Vector3(0f, 0.05f, 1.5f), scale: new Vector3(14.2f, 0.12f, 5.2f));
        Part(ground, "Pad", Pad, WarningBlack, new Vector3(0f, 0.13f, 1.5f));
        Part(ground, "PadMark", Cube, Warning, new Vector3(0f, 0.17f, 1.5f), scale: new Vector3(0.3f, 0.02f, 1.4f));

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
        return root;
    }
}
