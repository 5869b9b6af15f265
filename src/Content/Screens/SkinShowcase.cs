namespace Content.Screens;

/// <summary>
/// The skin showcase: a <see cref="Showcase3d"/> with its "Anchor" child. The model is drawn in the 3D view, so
/// the base scene puts the showcase under the main camera at <see cref="CameraLocalPosition"/>, where it shows
/// in the finish screen's open middle.
/// </summary>
public static class SkinShowcase
{
    /// <summary>In front of the camera and a little above its centre, close enough to fill the middle of the screen.</summary>
    public static readonly Vector3 CameraLocalPosition = new(0f, 0.35f, 4.5f);

    /// <summary>A template; <paramref name="showupParticle"/> is the burst played when a skin shows (an empty template until particles exist).</summary>
    public static SceneObject Build(SceneObject? showupParticle = null, string name = "Showcase")
    {
        var root = new SceneObject(name);
        root.CreateChild(Showcase3d.AnchorChildName);
        var showcase = root.AddComponent<Showcase3d>();
        showcase.ShowupParticle = showupParticle ?? new SceneObject("ShowupParticle");
        return root;
    }

    /// <summary>
    /// Stand-ins for the climber's skin models, by skin number, until the character models exist: each a template
    /// with the parts a climber model has ("Body", "Head", "Shorts"), named "Skin0", "Skin1", ...
    /// </summary>
    public static List<SceneObject> PlaceholderSkins(int count = 6)
    {
        var skins = new List<SceneObject>(count);
        for (var i = 0; i < count; i++)
        {
            var skin = new SceneObject("Skin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            skin.CreateChild("Body", new Vector3(0f, 1f, 0f));
            skin.CreateChild("Head", new Vector3(0f, 1.8f, 0f));
            skin.CreateChild("Shorts", new Vector3(0f, 0.7f, 0f));
            skins.Add(skin);
        }

        return skins;
    }
}
