using Platform.UI;
using UI;

namespace Content.Screens;

/// <summary>
/// The finish screen's skin reward: a caption, the progress bar toward the next skin with its percent, and the
/// reward logic that fills it and hands an unlocked skin to the showcase. Meant to sit under the finish screen,
/// which activates it once per finished level.
/// </summary>
public static class SkinRewardScreen
{
    public const int SortOrder = 25;

    /// <summary>Finished levels each skin needs, by skin number (entry 0, the starting skin, is never read).</summary>
    public static readonly int[] DefaultLevelsPerSkin = { 0, 3, 4, 4, 5, 6 };

    /// <summary>
    /// A template with the <see cref="RewardManager"/> and the bar's <see cref="RewardProgressScript"/>.
    /// <paramref name="skins"/> are the models the showcase shows, by skin number.
    /// </summary>
    public static SceneObject Build(Showcase3d showcase, IReadOnlyList<SceneObject> skins, IReadOnlyList<int>? levelsPerSkin = null, string name = "SkinReward")
    {
        var root = new SceneObject(name);
        UiFactory.CreateCanvas(root, SortOrder);

        var barRoot = UiFactory.Element(root, "SkinBar", new Vector2(0.5f, 0f), new Vector2(820, 130), new Vector2(0, 460));
        // The bar starts small and grows to full size a second after the screen comes up.
        barRoot.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        var fill = UiFactory.FillBar(barRoot.SceneObject, "Track", new Vector2(0.5f, 0.5f), new Vector2(820, 110), Vector2.Zero, ScreenStyle.Night.WithAlpha(0.55f), ScreenStyle.Leaf);
        fill.Roundness = 1f;
        fill.SceneObject.Parent!.GetComponent<UiImage>()!.RaycastTarget = false;
        fill.RaycastTarget = false;
        var percent = ScreenStyle.Outlined(UiFactory.Label(barRoot.SceneObject, "Percent", "0%", 76f, new Vector2(0.5f, 0.5f), new Vector2(400, 110)));
        percent.RaycastTarget = false;

        // The caption goes with the bar when an unlocked skin takes its place. It comes after the percent text,
        // which the bar takes as the first label below it.
        var caption = ScreenStyle.Outlined(UiFactory.Label(barRoot.SceneObject, "Caption", "Next skin", 84f, new Vector2(0.5f, 1f), new Vector2(900, 110), new Vector2(0, 130)));
        caption.RaycastTarget = false;

        var bar = barRoot.SceneObject.AddComponent<RewardProgressScript>();
        bar._transform = barRoot.Transform;
        bar.RewardFillImage = fill;

        // About where the bar's caption was, just below the unlocked skin's feet.
        var unlocked = ScreenStyle.Outlined(UiFactory.Label(root, "NewSkin", "New skin!", 110f, new Vector2(0.5f, 0f), new Vector2(900, 150), new Vector2(0, 520)));
        unlocked.Color = ScreenStyle.Gold;
        unlocked.RaycastTarget = false;
        unlocked.SceneObject.SetActive(false);

        var reward = root.AddComponent<RewardManager>();
        reward.rewardProgress = bar;
        reward.showcase3d = showcase;
        reward.levelsPerSkin = new List<int>(levelsPerSkin ?? DefaultLevelsPerSkin);
        reward.spawnedSkins = new List<SceneObject>(skins);

        var teaser = root.AddComponent<NextSkinTeaser>();
        teaser.reward = reward;
        teaser.silhouetteHolder = showcase.Transform.Find(SkinShowcase.SilhouetteChildName)?.SceneObject;
        teaser.unlockedCaption = unlocked.SceneObject;
        return root;
    }
}
