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
    private static readonly Mesh Slab = Meshes.Faceted(Meshes.RoundedBox(new Vector3(3f, 0.35f, 2.6f), 0.1f, 1));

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

    /// <summary>A pale stone ledge with a blue flag; people are set down on its top, 0.75 below the point.</summary>
    public static SceneObject DropOff()
    {
        var root = new SceneObject("DropOffLedge");
        root.AddComponent<DropOffPoint>();
        Part(root, "Ledge", Slab, DropOffStone, new Vector3(0f, -0.93f, 0.2f));
        Part(root, "Grass", Cube, Grass, new Vector3(0f, -0.74f, 0.9f), scale: new Vector3(3f, 0.06f, 1f));
        Part(root, "FlagPole", Pole, Steel, new Vector3(1.3f, 0.35f, 0.9f), scale: new Vector3(1f, 2.2f, 1f));
        Part(root, "Flag", Cube, Flag, new Vector3(0.95f, 1.15f, 0.9f), scale: new Vector3(0.7f, 0.45f, 0.04f));
        WallLook.Trigger(root, "Zone", "DropOffPoint", new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 1.6f, 2f));
        return root;
    }
}
