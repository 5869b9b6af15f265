using Platform.Rendering;
using Platform.Tweening;
using UI;

namespace Content.Screens;

/// <summary>
/// What the finish screen shows of the skins: a dark silhouette of the next skin where the showcase presents an
/// unlocked one, so the bar is seen filling toward something; when this finish unlocks it, the showcase takes the
/// silhouette's place in colour under a "New skin!" caption.
/// </summary>
public sealed class NextSkinTeaser : Component, IPreparedWithShowcase
{
    public static readonly Material Silhouette = new Material("SkinSilhouette", Color.ParseHex("#24304D")).Freeze();

    public RewardManager? reward;

    /// <summary>Where the silhouette stands: beside the showcase's anchor, under the main camera.</summary>
    public SceneObject? silhouetteHolder;

    /// <summary>The "New skin!" caption, hidden until the showcase shows the unlocked skin.</summary>
    public SceneObject? unlockedCaption;

    [NotCloned]
    private bool _unlockShown;

    protected override void OnActivate()
    {
        unlockedCaption?.SetActive(false);
        if (reward is null || silhouetteHolder is null || !reward.HasNextSkin || reward.spawnedSkins.Count == 0)
        {
            return;
        }

        PrepareWithShowcase();
        silhouetteHolder.SetActive(!_unlockShown);
    }

    /// <summary>Makes the silhouette's figure, once; while the level loads its holder is inactive, so it runs nothing until shown.</summary>
    public void PrepareWithShowcase()
    {
        if (reward is null || silhouetteHolder is null || !reward.HasNextSkin || reward.spawnedSkins.Count == 0 || silhouetteHolder.Transform.Children.Count > 0)
        {
            return;
        }

        var figure = World.Instantiate(reward.spawnedSkins[reward.GetSkinId()], silhouetteHolder);
        figure.Transform.LocalPosition = Vector3.Zero;
        foreach (var renderer in figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.SharedMaterial = Silhouette;
        }
    }

    protected override void OnDeactivate()
    {
        if (silhouetteHolder.IsAlive())
        {
            silhouetteHolder!.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (_unlockShown || reward?.showcase3d?.model is not { IsTemplate: false })
        {
            return;
        }

        _unlockShown = true;
        silhouetteHolder?.SetActive(false);
        if (unlockedCaption is not null)
        {
            unlockedCaption.SetActive(true);
            unlockedCaption.Transform.LocalScale = new Vector3(0.2f);
            unlockedCaption.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
        }
    }
}
