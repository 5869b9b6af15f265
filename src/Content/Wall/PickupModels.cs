using Content.Art;
using Items;
using Platform.Rendering;
using static Content.Wall.WallLook;

namespace Content.Wall;

/// <summary>Power-ups and drop-off ledges: the good things on the wall, in glowing green, gold and white.</summary>
public static class PickupModels
{
    private static readonly Mesh Gem = Meshes.Faceted(Meshes.LowPolySphere(0.45f, 6, 3));
    private static readonly Mesh Halo = Meshes.Faceted(Meshes.LowPolySphere(0.75f, 8, 5));
    private static readonly Mesh Cube = Meshes.Box(1f);
    private static readonly Mesh Coin = Meshes.Faceted(Meshes.LowPolyCylinder(0.35f, 0.1f, 10));
    private static readonly Mesh Pole = Meshes.Faceted(Meshes.LowPolyCylinder(0.05f, 1f, 6));

    /// <summary>A big power-up (green gem with a plus) or a small one (gold coin): collider under a shrinking parent.</summary>
    public static SceneObject PowerUp(bool big)
    {
        var root = new SceneObject(big ? "BigPowerUp" : "SmallPowerUp");
        var vanish = root.AddComponent<PowerUpVanish>();
        vanish.particles = ParticleTemplates.CreatePuff();
        WallLook.Trigger(root, "Pickup", big ? "PowerUp" : "SmallPowerUp", Vector3.Zero, big ? new Vector3(1.1f, 1.1f, 1f) : new Vector3(0.8f, 0.8f, 1f));

        var model = root.CreateChild("Model");
        model.AddComponent<Hover>();
        if (big)
        {
            // The glow stays still behind the turning gem, so it haloes it without dulling it.
            Part(root, "Glow", Halo, Glow, new Vector3(0f, 0f, 0.45f), scale: new Vector3(1f, 1f, 0.3f));
            Part(model, "Gem", Gem, PowerGreen, Vector3.Zero, scale: new Vector3(1.2f, 1.5f, 1.2f));
            Part(model, "PlusH", Cube, PowerGold, new Vector3(0f, 0f, -0.5f), scale: new Vector3(0.5f, 0.14f, 0.06f));
            Part(model, "PlusV", Cube, PowerGold, new Vector3(0f, 0f, -0.5f), scale: new Vector3(0.14f, 0.5f, 0.06f));
        }
        else
        {
            Part(root, "Glow", Halo, Glow, new Vector3(0f, 0f, 0.35f), scale: new Vector3(0.7f, 0.7f, 0.2f));
            Part(model, "Coin", Coin, PowerGold, Vector3.Zero, new Vector3(90f, 0f, 0f));
        }

        return root;
    }

    /// <summary>
    /// A wooden deck on steel brackets with a blue mat and a tall blue flag: the safe ledge reads apart from the pale,
    /// see-through ice at a glance. People are set down on its top, 0.75 below the point.
    /// </summary>
    public static SceneObject DropOff()
    {
        var root = new SceneObject("DropOffLedge");
        root.AddComponent<DropOffPoint>();
        const float top = -0.755f;
        for (var k = 0; k < 3; k++)
        {
            Part(root, $"Plank{k}", Cube, Wood, new Vector3(0f, top - 0.07f, -0.66f + 0.86f * k), scale: new Vector3(3f, 0.14f, 0.82f));
        }

        Part(root, "Beam", Cube, DarkSteel, new Vector3(0f, top - 0.22f, -1.0f), scale: new Vector3(3.1f, 0.18f, 0.2f));
        for (var i = -1; i <= 1; i += 2)
        {
            // Short knee braces back into the rock, so nothing hangs down into the climbing line below.
            Part(root, $"Bracket{i}", Cube, DarkSteel, new Vector3(1.15f * i, top - 0.45f, 0.8f), new Vector3(-45f, 0f, 0f), new Vector3(0.14f, 0.75f, 0.14f));
        }

        Part(root, "MatRim", Cube, Steel, new Vector3(0f, top + 0.01f, 0.1f), scale: new Vector3(2.5f, 0.02f, 1.9f));
        Part(root, "Mat", Cube, Flag, new Vector3(0f, top + 0.02f, 0.1f), scale: new Vector3(2.2f, 0.02f, 1.6f));
        Part(root, "FlagPole", Pole, Steel, new Vector3(1.3f, 0.55f, 0.9f), scale: new Vector3(1.2f, 2.6f, 1.2f));
        Part(root, "Flag", Cube, Flag, new Vector3(0.78f, 1.5f, 0.9f), scale: new Vector3(1f, 0.62f, 0.05f));
        Part(root, "FlagStripe", Cube, Steel, new Vector3(0.78f, 1.5f, 0.87f), scale: new Vector3(1f, 0.14f, 0.02f));
        WallLook.Trigger(root, "Zone", "DropOffPoint", new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 1.6f, 2f));
        return root;
    }
}
