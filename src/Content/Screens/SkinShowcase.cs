using Content.Art;
using Platform.Rendering;

namespace Content.Screens;

/// <summary>
/// The skin showcase: a <see cref="Showcase3d"/> with its "Anchor" child. The model is drawn in the 3D view, so
/// the base scene puts the showcase under the main camera at <see cref="CameraLocalPosition"/>, where it shows
/// in the finish screen's open middle.
/// </summary>
public static class SkinShowcase
{
    /// <summary>
    /// In front of the camera, feet below its centre, so a figure about 2.2 units tall stands in the finish screen's
    /// open middle, between its subtitle and the skin bar's caption.
    /// </summary>
    public static readonly Vector3 CameraLocalPosition = new(0f, -0.95f, 6f);

    public const string SilhouetteChildName = "Silhouette";

    /// <summary>A template; <paramref name="showupParticle"/> is the burst played when a skin shows (by default a soft puff).</summary>
    public static SceneObject Build(SceneObject? showupParticle = null, string name = "Showcase")
    {
        var root = new SceneObject(name);
        root.CreateChild(Showcase3d.AnchorChildName);
        // The next skin's silhouette stands where an unlocked skin shows; the finish screen fills it in.
        root.CreateChild(SilhouetteChildName).SetActive(false);
        var showcase = root.AddComponent<Showcase3d>();
        showcase.ShowupParticle = showupParticle ?? ShowupPuff();
        return root;
    }

    private static SceneObject ShowupPuff()
    {
        var puff = ParticleTemplates.CreatePuff();
        puff.Name = "ShowupParticle";
        // It bursts around the figure in front of the camera, and stays there while the camera rises with the
        // departing helicopter.
        puff.GetComponent<Platform.Particles.ParticleSystem>()!.Space = Platform.Particles.ParticleSpace.Local;
        return puff;
    }

    // Body, shorts and hair colours of the stand-in skins, one row per skin number.
    private static readonly (string Body, string Shorts, string Hair)[] Palettes =
    {
        ("#F2C29B", "#3A86FF", "#5B3A29"),
        ("#F2C29B", "#FF5D8F", "#F4D35E"),
        ("#C68E62", "#20BF6B", "#2D2D2D"),
        ("#8D5B3E", "#FF9F1C", "#1B1B1B"),
        ("#F7D9C4", "#9B5DE5", "#E4572E"),
        ("#E0AC82", "#2EC4B6", "#FFFFFF"),
    };

    private static readonly Lazy<(Mesh Body, Mesh Head, Mesh Shorts, Mesh Hair, Mesh Leg)> Parts = new(() => (
        Meshes.Capsule(0.34f, 1.05f, name: "SkinBody"),
        Meshes.Sphere(0.3f, name: "SkinHead"),
        Meshes.Cylinder(0.36f, 0.34f, name: "SkinShorts"),
        Meshes.Sphere(0.31f, name: "SkinHair"),
        Meshes.Capsule(0.13f, 0.7f, name: "SkinLeg")));

    /// <summary>
    /// Stand-ins for the climber's skin models, by skin number, until the character models exist: a rounded
    /// figure (body, head, hair, shorts, legs) about 2.2 units tall with its feet at the origin, in a different
    /// palette for each skin, named "Skin0", "Skin1", ...
    /// </summary>
    public static List<SceneObject> PlaceholderSkins(int count = 6)
    {
        var parts = Parts.Value;
        var skins = new List<SceneObject>(count);
        for (var i = 0; i < count; i++)
        {
            var (body, shorts, hair) = Palettes[i % Palettes.Length];
            var skinMaterial = new Material("SkinBody" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.ParseHex(body));
            var skin = new SceneObject("Skin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Part(skin, "Body", parts.Body, skinMaterial, new Vector3(0f, 1.25f, 0f), Vector3.One);
            Part(skin, "Head", parts.Head, skinMaterial, new Vector3(0f, 1.98f, 0f), Vector3.One);
            Part(skin, "Hair", parts.Hair, new Material("SkinHair", Color.ParseHex(hair)), new Vector3(0f, 2.1f, 0.06f), new Vector3(1.08f, 0.75f, 1.08f));
            Part(skin, "Shorts", parts.Shorts, new Material("SkinShorts", Color.ParseHex(shorts)), new Vector3(0f, 0.8f, 0f), Vector3.One);
            Part(skin, "LegLeft", parts.Leg, skinMaterial, new Vector3(-0.16f, 0.38f, 0f), Vector3.One);
            Part(skin, "LegRight", parts.Leg, skinMaterial, new Vector3(0.16f, 0.38f, 0f), Vector3.One);
            skins.Add(skin);
        }

        return skins;
    }

    private static void Part(SceneObject skin, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = skin.CreateChild(name, position);
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
