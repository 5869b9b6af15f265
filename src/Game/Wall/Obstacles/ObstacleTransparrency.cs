using Platform.Rendering;
using Platform.Tweening;
using Prefabs.Characters;

/// <summary>Fades and removes an obstacle once the climber has passed above it.</summary>
public class ObstacleTransparrency : Component
{
    public float CheckDistanceOffsetY = 3f;
    public List<MeshRenderer> meshRenderers = new();
    public ManCharacter? manCharacter;
    public bool isTracking = true;

    private Action? _remove;

    /// <summary>
    /// Copies of a material kept spare from the level's load for each of an obstacle's renderers that wear it:
    /// one obstacle may still be fading when the next one starts.
    /// </summary>
    private const int ObstaclesFadingAtOnce = 2;

    // The renderers' shared materials and the fading copies put in their place, given back when the obstacle goes.
    [NotCloned]
    private List<(Material Shared, Material Copy)>? _fading;

    protected override void OnCreate()
    {
        SceneObject.GetComponentsInChildren(meshRenderers);
        manCharacter = TrackManager.instance?.manCharacter;
        _fading = new List<(Material, Material)>(meshRenderers.Count);
        _remove = Remove;
        foreach (var renderer in meshRenderers)
        {
            if (renderer.SharedMaterial is { } shared)
            {
                FadeMaterials.Reserve(shared, ObstaclesFadingAtOnce * Wearing(shared));
            }
        }
    }

    protected override void OnFrame()
    {
        if (!isTracking || manCharacter is null)
        {
            return;
        }

        if (manCharacter.Transform.Position.Y > Transform.Position.Y + CheckDistanceOffsetY)
        {
            Fade();
            isTracking = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_fading is null)
        {
            return;
        }

        foreach (var (shared, copy) in _fading)
        {
            FadeMaterials.Return(shared, copy);
        }

        _fading.Clear();
    }

    private void Remove() => World.Destroy(SceneObject);

    private int Wearing(Material shared)
    {
        var count = 0;
        foreach (var renderer in meshRenderers)
        {
            count += renderer.SharedMaterial == shared ? 1 : 0;
        }

        return count;
    }

    private void Fade()
    {
        Transform.TweenMoveZ(Transform.Position.Z + 0.75f, 0.23f).OnComplete(_remove ??= Remove);
        foreach (var renderer in meshRenderers)
        {
            var shared = renderer.SharedMaterial;
            if (shared is null)
            {
                continue;
            }

            // Each renderer fades its own copy, as reading its own material would make one.
            var material = FadeMaterials.Take(shared);
            renderer.Material = material;
            (_fading ??= new List<(Material, Material)>()).Add((shared, material));
            var baseColor = material.GetColor("_BaseColor");
            material.TweenColor(baseColor.WithAlpha(0f), 0.2f);
        }
    }
}
