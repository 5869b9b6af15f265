using Platform.Rendering;

namespace Content.Art;

/// <summary>
/// A soft dark oval cast on the rock behind a character, a little down and to the right as the sun falls: it
/// grounds a figure on the wall without real shadows. It stays behind the character's hips wherever the body goes
/// (see <see cref="WallShadow"/>).
/// </summary>
public static class BlobShadow
{
    /// <summary>Just in front of the nearest rock, which stands at about 0.5 units behind the climbing line.</summary>
    public const float WallDepth = 0.45f;

    private static readonly Lazy<Mesh> Disc = new(() => Meshes.Cylinder(0.5f, 0.01f, 20, "BlobShadow"));

    public static SceneObject AddTo(SceneObject character, float width, float height, float centreY)
    {
        var shadow = character.CreateChild("BlobShadow", new Vector3(0.25f, centreY - 0.2f, WallDepth));
        // The disc lies in the wall's plane, facing the camera.
        shadow.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        shadow.Transform.LocalScale = new Vector3(width, 1f, height);
        shadow.AddComponent<WallShadow>();

        // On a child of its own: the shadow shows and hides it without touching the renderer, which the character
        // may switch off itself (a caught person vanishing for its move onto the rope).
        var disc = shadow.CreateChild("Disc");
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.Mesh = Disc.Value;
        renderer.SharedMaterial = new Material("BlobShadow", new Color(0.12f, 0.08f, 0.06f, 0.28f)) { Transparent = true };
        return shadow;
    }
}
