/*
 * Checks the reward part of the finish screen: each finish adds a step to the stored skin
 * progress, and the step that fills it unlocks a skin, shows it in the showcase and raises the
 * skin number. Finish plays one finished level by instantiating a new screen and running its first
 * frame, in which the step is taken. Progress and skin number live in the host's preferences, so
 * repeated calls within a test build on each other. Tests that need a starting state write the
 * preferences before the screen appears, then run seconds to points just before and after each
 * timed event.
 */
using Content.Screens;
using UI;

namespace Game.Tests.Progression;

public sealed class SkinRewardTests : IDisposable
{
    private readonly GameHost _host;
    private readonly Showcase3d _showcase;
    /// <summary>
    /// The names identify which entry was shown, since copies are checked by name.
    /// </summary>
    private readonly List<SceneObject> _skins = new() { new SceneObject("Skin0"), new SceneObject("Skin1"), new SceneObject("Skin2") };

    public SkinRewardTests()
    {
        _host = GameHosts.Fixture(scene => scene.Add(SkinShowcase.Build()));
        _showcase = _host.Engine.Scenes.FindFirst<Showcase3d>()!;
    }

    public void Dispose() => _host.Dispose();

    private static PlayerData Player => PlayerData.Instance;

    /// <summary>A fresh finish screen's reward, as every finished level brings.</summary>
    private RewardManager Finish(params int[] levelsPerSkin)
    {
        var template = SkinRewardScreen.Build(_showcase, _skins, levelsPerSkin);
        var reward = World.Instantiate(template).GetComponent<RewardManager>()!;
        _host.RunFrames(1);
        return reward;
    }

    private string PercentText(RewardManager reward) => reward.rewardProgress.unlockPercentText.Text;

    /// <summary>
    /// Each row lists the texts of the finishes before the unlocking one, so it holds one text
    /// fewer than the levels. A third is 33.3% and reads 34% because the text rounds up.
    /// </summary>
    public static TheoryData<int, string[]> Steps => new()
    {
        { 4, new[] { "25%", "50%", "75%" } },
        { 3, new[] { "34%", "67%" } },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_finish_fills_one_step_and_the_last_step_unlocks(int levels, string[] shown)
    {
        foreach (var text in shown)
        {
            var reward = Finish(0, levels, 5);
            // The fill ends 3 s after the screen starts, so 3.1 s reads the bar at rest.
            _host.RunSeconds(3.1);
            Assert.Equal(text, PercentText(reward));
            Assert.Equal(0, Player.SkinNumber);
            World.Destroy(reward.SceneObject);
        }

        var unlocking = Finish(0, levels, 5);
        // An unlocking finish reports no progressing from its first frame, although its bar still
        // fills for 3 s.
        Assert.False(unlocking.isProgressing);
        _host.RunSeconds(3.1);
        Assert.Equal(1, Player.SkinNumber);
        Assert.Equal(0f, Player.SkinProgress);
        Assert.True(unlocking.rewardProgress.SceneObject.IsDestroyed);
        // The showcase shows the skin of the number before it was raised.
        Assert.Equal("Skin0", _showcase.model!.Name);
        Assert.False(_showcase.model.IsTemplate);
    }

    /// <summary>
    /// With 60 levels the 59th finish reaches 59/60 = 0.983 and unlocks; with 50 levels the 49th
    /// reaches 0.98 and does not. The threshold therefore lies between about 0.98 and 0.983.
    /// </summary>
    [Theory]
    [InlineData(60, 59)]
    [InlineData(50, 50)]
    public void The_threshold_below_one_unlocks_long_skins_a_finish_early(int levels, int unlockingFinish)
    {
        for (var finish = 1; finish <= unlockingFinish; finish++)
        {
            var reward = Finish(0, levels);
            // Only the stored step matters here; the fill need not run.
            Assert.Equal(finish == unlockingFinish, !reward.isProgressing);
            World.Destroy(reward.SceneObject);
            if (finish == unlockingFinish)
            {
                break;
            }

            _host.RunFrames(1);
        }
    }

    [Theory]
    [InlineData(0, 0.5f, "50%")]
    [InlineData(0, 0.75f, "75%")]  // this finish unlocks
    [InlineData(2, 0.5f, "100%")]  // every skin unlocked: the bar is held full
    public void The_bar_shows_the_stored_progress_in_the_frame_the_screen_comes_up(int skinNumber, float stored, string shown)
    {
        _host.Engine.Preferences.SetInt("skinNumber", skinNumber);
        _host.Engine.Preferences.SetFloat("SkinProgress", stored);
        var template = SkinRewardScreen.Build(_showcase, _skins, new[] { 0, 4, 4 });
        // An inactive template gives an inactive copy, so the frame below passes without starting
        // the reward. No frame runs between switching it on and the asserts, which means the text
        // has to be set by the activation itself.
        template.SetActive(false);
        var reward = World.Instantiate(template);
        _host.RunFrames(1);

        // The finish screen switches it on during a frame; that frame is drawn before its first-frame call.
        reward.SetActive(true);
        var bar = reward.GetComponentInChildren<RewardProgressScript>()!;
        Assert.Equal(shown, bar.unlockPercentText.Text);
        // The expected fill is the progress stored before this finish: 0.5 shows as 50% and not as
        // the 75% it is heading for.
        Assert.Equal(skinNumber == 2 ? 1f : stored, bar.RewardFillImage.FillAmount);
    }

    [Theory]
    [InlineData(0.3333f, "34%", 0.3333f)]
    [InlineData(1.14f, "100%", 1f)]   // a stored 0.8 and a third: the fill overshoots full
    [InlineData(-0.1f, "0%", 0f)]
    public void The_bar_reads_its_value_rounded_up_and_never_past_full_or_below_empty(float percent, string shown, float fill)
    {
        var bar = Finish(0, 4).rewardProgress;
        bar.SetPercent(percent);
        Assert.Equal(shown, bar.unlockPercentText.Text);
        Assert.Equal(fill, bar.RewardFillImage.FillAmount);
        // Only the text and the image are clamped; currentPercent keeps the raw value, 1.14 or
        // -0.1 included.
        Assert.Equal(percent, bar.currentPercent);
    }

    [Fact]
    public void Without_an_unlock_the_next_level_is_allowed_at_2_25_s_and_the_fill_ends_at_3_s()
    {
        var reward = Finish(0, 4);
        // The step is stored in the first frame while the bar still reads 0%, so the stored value
        // runs ahead of what the player sees.
        Assert.Equal(0.25f, Player.SkinProgress);
        Assert.Contains(_host.Engine.Log.Entries, e => e.Message == "Current progress value 0.25");
        Assert.Equal("0%", PercentText(reward));

        _host.RunSeconds(2.2);
        Assert.False(reward.allowedNext);
        Assert.True(reward.isProgressing);
        _host.RunSeconds(0.1);
        Assert.True(reward.allowedNext);
        _host.RunSeconds(0.6); // 2.9 s
        Assert.True(reward.isProgressing);
        _host.RunSeconds(0.15);
        Assert.False(reward.isProgressing);
        Assert.Equal("25%", PercentText(reward));
    }

    [Fact]
    public void With_an_unlock_the_progress_resets_at_2_s_the_skin_changes_at_3_s_and_next_is_allowed_at_4_s()
    {
        // 0.75 plus a step of 1/4 makes 1, so this finish unlocks.
        _host.Engine.Preferences.SetFloat("SkinProgress", 0.75f);
        var reward = Finish(0, 4);
        Assert.False(reward.isProgressing);
        Assert.False(reward.allowedNext);

        _host.RunSeconds(1.9);
        // The old 0.75 stays stored until the reset at 2 s; the full value 1 is not written in
        // between.
        Assert.Equal(0.75f, Player.SkinProgress);
        _host.RunSeconds(0.2);
        Assert.Equal(0f, Player.SkinProgress);
        _host.RunSeconds(0.8); // 2.9 s
        Assert.Equal(0, Player.SkinNumber);
        Assert.False(reward.rewardProgress.SceneObject.IsDestroyed);
        // The fill took its target before the reset at 2 s cleared the value: it heads for 100%, not 0%.
        Assert.InRange(reward.rewardProgress.currentPercent, 0.95f, 1f);
        _host.RunSeconds(0.15);
        Assert.Equal(1, Player.SkinNumber);
        Assert.True(reward.rewardProgress.SceneObject.IsDestroyed);
        _host.RunSeconds(0.8); // 3.85 s
        Assert.False(reward.allowedNext);
        _host.RunSeconds(0.2);
        Assert.True(reward.allowedNext);
        Assert.False(reward.isProgressing);
    }

    [Theory]
    [InlineData(0, 0.5f, true, false)]   // no unlock: the silhouette of skin 1 stays
    [InlineData(0, 0.75f, false, true)]  // unlock: the showcase takes its place under "New skin!"
    [InlineData(2, 0.5f, false, false)]  // every skin unlocked: nothing to tease
    public void The_next_skin_shows_as_a_silhouette_until_this_finish_unlocks_it(int skinNumber, float stored, bool silhouetteAfter, bool captionAfter)
    {
        _host.Engine.Preferences.SetInt("skinNumber", skinNumber);
        _host.Engine.Preferences.SetFloat("SkinProgress", stored);
        var reward = Finish(0, 4, 4);
        var holder = _showcase.Transform.Find(SkinShowcase.SilhouetteChildName)!.SceneObject;
        var caption = reward.Transform.Find("NewSkin")!.SceneObject;
        // Skin number 2 is the last entry of the three skins, so only numbers 0 and 1 have
        // something to tease.
        Assert.Equal(skinNumber < 2, holder.ActiveSelf);
        Assert.False(caption.ActiveSelf);
        if (skinNumber < 2)
        {
            // The figure comes from the list entry at the stored skin number, the same entry the
            // showcase displays on an unlock: number 0 teases Skin0.
            var figure = Assert.Single(holder.Transform.Children).SceneObject;
            Assert.StartsWith(_skins[skinNumber].Name, figure.Name);
        }

        // 3.2 s is just past the unlock at 3 s, when the silhouette gives way to the caption.
        _host.RunSeconds(3.2);
        Assert.Equal(silhouetteAfter, holder.ActiveSelf);
        Assert.Equal(captionAfter, caption.ActiveSelf);
    }

    [Fact]
    public void The_silhouette_is_the_next_skin_s_model_in_one_dark_colour()
    {
        var skin = SkinShowcase.PlaceholderSkins(1)[0];
        using var host = GameHosts.Fixture(scene => scene.Add(SkinShowcase.Build()));
        var showcase = host.Engine.Scenes.FindFirst<Showcase3d>()!;
        World.Instantiate(SkinRewardScreen.Build(showcase, new[] { skin }));
        host.RunFrames(1);

        var holder = showcase.Transform.Find(SkinShowcase.SilhouetteChildName)!.SceneObject;
        var renderers = holder.GetComponentsInChildren<Platform.Rendering.MeshRenderer>();
        // The counts must match because a check over all renderers would also pass on an empty
        // list or on a figure with parts missing.
        Assert.Equal(skin.GetComponentsInChildren<Platform.Rendering.MeshRenderer>().Count, renderers.Count);
        Assert.All(renderers, r => Assert.Same(NextSkinTeaser.Silhouette, r.SharedMaterial));
    }

    [Fact]
    public void A_raised_multiplier_finishes_the_fill_sooner()
    {
        var reward = Finish(0, 4);
        // At 2.1 s the fill has 0.9 s to go. Five times faster that takes 0.18 s, which fits in
        // the 0.25 s run below.
        _host.RunSeconds(2.1);
        reward.rewardProgress.multiplier = 5f;
        _host.RunSeconds(0.25);
        Assert.False(reward.isProgressing);
    }

    [Fact]
    public void After_the_last_skin_the_bar_stays_full_and_the_next_level_is_allowed_at_once()
    {
        _host.Engine.Preferences.SetInt("skinNumber", 2);
        _host.Engine.Preferences.SetFloat("SkinProgress", 0.5f);
        var reward = Finish(0, 3, 4);

        Assert.False(reward.isProgressing);
        Assert.True(reward.allowedNext);
        Assert.Equal("100%", PercentText(reward));
        Assert.Equal(0f, reward.progressStep);
        // 4.5 s outlasts the whole unlock timeline, whose last event is at 4 s, so a late reset,
        // skin change or showcase model would be caught here.
        _host.RunSeconds(4.5);
        Assert.Equal(2, Player.SkinNumber);
        Assert.Equal(0.5f, Player.SkinProgress);
        Assert.Null(_showcase.model);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    public void The_showcase_model_is_the_stored_skins_entry_clamped_to_the_list(int skinNumber, int expected)
    {
        _host.Engine.Preferences.SetInt("skinNumber", skinNumber);
        // Ten entries keep a next step available even at skin number 7, so the screen still counts
        // progress there. The list has three skins, which clamps 7 to index 2.
        var reward = Finish(0, 3, 3, 3, 3, 3, 3, 3, 3, 3);

        Assert.Equal(expected, reward.GetSkinId());
    }

    [Fact]
    public void The_bar_grows_to_full_size_a_second_after_it_starts()
    {
        var reward = Finish(0, 4);
        var bar = reward.rewardProgress._transform;
        var start = bar.LocalScale.X;
        Assert.True(start < 1f);
        _host.RunSeconds(0.95);
        // The scale must not move during the first second; the next check, at about 2 s, finds the
        // growth finished.
        Assert.Equal(start, bar.LocalScale.X);
        _host.RunSeconds(1.1);
        Assert.Equal(1f, bar.LocalScale.X, 3);
    }

    [Fact]
    public void The_example_wiring_fills_the_bar_in_three_seconds_then_spins_its_model()
    {
        var bar = SkinRewardScreen.Build(_showcase, _skins).GetComponentInChildren<RewardProgressScript>()!;
        var holder = new SceneObject("Example");
        var barObject = bar.SceneObject;
        // The bar is taken out of its screen and put under the holder so that instantiating the
        // holder copies both together. The asserts therefore read the bar through the live copy,
        // while the showcase stays the one in the scene.
        barObject.SetParent(holder, keepWorld: false);
        var example = holder.AddComponent<Usage_RewardProgress>();
        example.RewardProgress = bar;
        example.Showcase3d = _showcase;
        example.ExampleStaticModel = _skins[2];
        var live = World.Instantiate(holder).GetComponent<Usage_RewardProgress>()!;

        _host.RunSeconds(1.5);
        // Half of the 3 s fill gives about 0.5, with 0.05 of room either way.
        Assert.InRange(live.RewardProgress.currentPercent, 0.45f, 0.55f);
        _host.RunSeconds(1.6);
        Assert.True(live.RewardProgress.SceneObject.IsDestroyed);
        Assert.Equal("Skin2", _showcase.model!.Name);
        Assert.Equal(1, Player.SkinNumber);
    }
}
