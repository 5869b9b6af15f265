using Content.Art;
using Obstacles;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Wall;

/// <summary>
/// The wall's palette and a few helpers to build models from coloured parts. Hazards are metal with warning
/// yellow, black and red; pick-ups glow green and gold; rock is warm sandstone in the desert and mossy grey-green
/// in the forest.
/// </summary>
internal static class WallLook
{
    public static readonly Material Steel = new("Steel", Color.ParseHex("#C9D2DC"));
    public static readonly Material DarkSteel = new("DarkSteel", Color.ParseHex("#5B6673"));
    public static readonly Material Warning = new("Warning", Color.ParseHex("#FFC21A"));
    public static readonly Material WarningBlack = new("WarningBlack", Color.ParseHex("#26262B"));
    public static readonly Material Danger = new("Danger", Color.ParseHex("#E8323C"));
    public static readonly Material DangerGlow = new("DangerGlow", new Color(0.91f, 0.2f, 0.24f, 0.9f)) { Transparent = true };
    public static readonly Material Wood = new("Wood", Color.ParseHex("#A8693A"));
    public static readonly Material Crate = new("Crate", Color.ParseHex("#D98C3F"));
    public static readonly Material CrateDark = new("CrateDark", Color.ParseHex("#9C5A26"));
    public static readonly Material Ice = new("Ice", new Color(0.70f, 0.92f, 1f, 0.85f)) { Transparent = true };
    public static readonly Material Water = new("Water", new Color(0.25f, 0.62f, 0.98f, 0.8f)) { Transparent = true };
    public static readonly Material Poison = new("Poison", Color.ParseHex("#B04CE0"));
    public static readonly Material PowerGreen = new("PowerGreen", Color.ParseHex("#19E05A"));
    public static readonly Material PowerGold = new("PowerGold", Color.ParseHex("#FFC400"));
    public static readonly Material Glow = new("Glow", new Color(1f, 1f, 0.7f, 0.3f)) { Transparent = true };
    public static readonly Material Grass = new("Grass", Color.ParseHex("#5CC04A"));
    public static readonly Material DropOffStone = new("DropOffStone", Color.ParseHex("#E9E2D0"));
    public static readonly Material Flag = new("Flag", Color.ParseHex("#2F9BFF"));
    public static readonly Material HeliBody = new("HeliBody", Color.ParseHex("#F25A2C"));
    public static readonly Material HeliGlass = new("HeliGlass", new Color(0.55f, 0.85f, 1f, 0.8f)) { Transparent = true };
    public static readonly Material LadderRope = new("LadderRope", Color.ParseHex("#F2C14E"));
    public static readonly Material Rubber = new("Rubber", Color.ParseHex("#2E2E33"));

    // Rock and ledge per environment: entry 0 forest, entry 1 desert (the generator's indexing).
    public static readonly Material ForestRock = new("ForestRock", Color.ParseHex("#7D8070"));
    public static readonly Material DesertRock = new("DesertRock", Color.ParseHex("#C46A36"));
    public static readonly Material ForestLedge = new("ForestLedge", Color.ParseHex("#4FB33A"));
    public static readonly Material DesertLedge = new("DesertLedge", Color.ParseHex("#F2C27B"));

    // The inside of a cave: a shade of its rock, never a flat dark face.
    public static readonly Material DesertCave = new("DesertCave", Color.ParseHex("#9C4E27"));

    // The forest's own wall: two greys of stone, moss, shelves of the darker stone and a moss-green cave.
    public static readonly Material ForestStone = new("ForestStone", Color.ParseHex("#8E8A76"));
    public static readonly Material ForestShelf = new("ForestShelf", Color.ParseHex("#66604F"));
    public static readonly Material Moss = new("Moss", Color.ParseHex("#4E9E3C"));
    public static readonly Material ForestCave = new("ForestCave", Color.ParseHex("#3F6B45"));

    public static readonly Material Cactus = new("Cactus", Color.ParseHex("#4FA845"));
    public static readonly Material CactusFlower = new("CactusFlower", Color.ParseHex("#FF6F91"));
    public static readonly Material Sandstone = new("Sandstone", Color.ParseHex("#C77B45"));
    public static readonly Material Bark = new("Bark", Color.ParseHex("#7A4B2A"));
    public static readonly Material Leaves = new("Leaves", Color.ParseHex("#3E9E46"));
    public static readonly Material LeavesLight = new("LeavesLight", Color.ParseHex("#79C94E"));
    public static readonly Material Boulder = new("Boulder", Color.ParseHex("#7E8580"));

    public static Mesh Faceted(Mesh mesh) => Meshes.Faceted(mesh);

    /// <summary>A child with a renderer: the building block of every model here.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var part = parent.CreateChild(name, position);
        if (euler is { } e)
        {
            part.Transform.LocalRotation = Rotations.Euler(e);
        }

        if (scale is { } s)
        {
            part.Transform.LocalScale = s;
        }

        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return part;
    }

    /// <summary>
    /// How much larger than its hazard's hit box a hit-effect volume is. The climber's body, which the effect waits
    /// for, is smaller than its catch volume (0.8 x 1.7 against 1.3 x 1.9) and than its falling-object detector (1.6 x
    /// 1.6, reaching higher): with this margin the body meets the effect no later than the hazard meets the climber,
    /// which may stop it dead at once.
    /// </summary>
    public static readonly Vector3 HitEffectMargin = new(0.8f, 0.6f, 0f);

    /// <summary>
    /// A hazard's tagged hit box with its hit effect around it, on a child: whatever switches the hit box off (a
    /// burst block) switches its effect off with it.
    /// </summary>
    public static BoxCollider HazardTrigger(SceneObject parent, string name, string tag, Vector3 position, Vector3 size, HitKind kind)
    {
        var box = Trigger(parent, name, tag, position, size);
        HitEffect(box.SceneObject, Vector3.Zero, size, kind);
        return box;
    }

    /// <summary>
    /// An untagged trigger a little larger than a hazard's hit box (the climber's classification ignores it) that
    /// plays <paramref name="kind"/> at its centre when the climber's body enters it.
    /// </summary>
    public static ObstacleParticleController HitEffect(SceneObject parent, Vector3 position, Vector3 size, HitKind kind)
    {
        // The effect plays at its object: on the hazard's face toward the camera, not hidden inside its model.
        var front = size.Z * 0.5f + 0.05f;
        var obj = parent.CreateChild("HitEffect", position - new Vector3(0f, 0f, front));
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size + HitEffectMargin;
        box.Centre = new Vector3(0f, 0f, front);
        box.IsTrigger = true;
        var effect = obj.AddComponent<ObstacleParticleController>();
        effect.particleSystemTemplate = ParticleTemplates.CreateHit(kind);
        return effect;
    }

    /// <summary>A trigger box with a tag on its own child, the shape the climber's catch volume reads.</summary>
    public static BoxCollider Trigger(SceneObject parent, string name, string tag, Vector3 position, Vector3 size)
    {
        var obj = parent.CreateChild(name, position);
        obj.Tag = tag;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    // Every material above is shared by all models of every level and engine: frozen, so a stray write throws
    // instead of recolouring them all. Found by reflection so that a colour added above is frozen too.
    static WallLook()
    {
        foreach (var field in typeof(WallLook).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static))
        {
            (field.GetValue(null) as Material)?.Freeze();
        }
    }
}
