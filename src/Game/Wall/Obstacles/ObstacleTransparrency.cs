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

    protected override void OnCreate()
    {
        SceneObject.GetComponentsInChildren(meshRenderers);
        manCharacter = TrackManager.instance?.manCharacter;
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

    private void Fade()
    {
        Transform.TweenMoveZ(Transform.Position.Z + 0.75f, 0.23f).OnComplete(() => World.Destroy(SceneObject));
        foreach (var renderer in meshRenderers)
        {
            var material = renderer.Material;
            if (material is null)
            {
                continue;
            }

            var baseColor = material.GetColor("_BaseColor");
            material.TweenColor(baseColor.WithAlpha(0f), 0.2f);
        }
    }
}
