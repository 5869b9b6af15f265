namespace UI;

/// <summary>
/// The skin reward of one finish screen: shows the stored progress, fills it by one step toward the next skin
/// and, when the threshold is reached, swaps the bar for the showcase of the unlocked skin. The finish screen
/// reads <see cref="isProgressing"/> and <see cref="allowedNext"/> to gate its next-level control.
/// Once every skin of <see cref="levelsPerSkin"/> is unlocked there is no next skin to fill toward: the bar is
/// held full and the next level is allowed at once, with nothing stored.
/// </summary>
public class RewardManager : Component
{
    public RewardProgressScript rewardProgress = null!;

    public Showcase3d showcase3d = null!;

    /// <summary>Progress at which the next skin unlocks.</summary>
    public float targetProgress = 0.98f;

    /// <summary>Progress toward the next skin; the stored value, read on creation.</summary>
    public float progressValue;

    /// <summary>The bar has still to finish its fill.</summary>
    public bool isProgressing;

    /// <summary>Entry k: finished levels that skin number k needs (entry 0 is never read).</summary>
    public List<int> levelsPerSkin = new();

    public bool allowedNext;

    /// <summary>The models the showcase shows, by skin number.</summary>
    public List<SceneObject> spawnedSkins = new();

    private bool _isPreview;

    // What the bar's fill leads to, and the delegates made once: a method group passed on is a new delegate each time.
    private Action? _afterFill;
    private Action? _playFill;
    private Action? _isProgressingFalse;
    private Action? _showcasePreview;

    public bool progressJustOnce = true;

    public float progressStep => CalculateProgressStep();

    /// <summary>Whether a skin after the current one is listed (false once the last one is unlocked).</summary>
    public bool HasNextSkin => PlayerData.Instance.SkinNumber + 1 < levelsPerSkin.Count;

    protected override void OnCreate()
    {
        progressValue = PlayerData.Instance.SkinProgress;
        isProgressing = true;
        allowedNext = false;
        _isPreview = false;
        rewardProgress.multiplier = 1f;
    }

    // The screen is drawn in the frame it comes up, before the first-frame call: the bar shows the stored progress
    // from that first picture rather than the template's empty bar.
    protected override void OnActivate()
    {
        if (progressJustOnce)
        {
            rewardProgress.SetPercent(HasNextSkin ? progressValue : 1f);
        }
    }

    /// <summary>
    /// Called while the level loads, before this screen is first shown: while a next skin is listed, the showcase's
    /// copy of it is made now rather than in the frame a finish unlocks it. Every load of one skin makes it, unlocking
    /// or not, so the level's objects are the same after each reload.
    /// </summary>
    public void PrepareShowcase()
    {
        if (HasNextSkin && spawnedSkins.Count > 0)
        {
            showcase3d?.PrepareModel(spawnedSkins[GetSkinId()]);
            GetComponent<IPreparedWithShowcase>()?.PrepareWithShowcase();
        }
    }

    protected override void OnFirstFrame() => MakeProgress();

    public void MakeProgress()
    {
        if (!HasNextSkin)
        {
            HoldFull();
            return;
        }

        rewardProgress.SetPercent(progressValue);
        progressValue += CalculateProgressStep();
        if (!progressJustOnce)
        {
            return;
        }

        if (progressValue < targetProgress)
        {
            PlayAnimDelay(_isProgressingFalse ??= IsProgressingFalse);
            progressJustOnce = false;
            AddProgress();
        }
        else
        {
            _isPreview = true;
            PlayAnimDelay(_showcasePreview ??= ShowcasePreview);
            progressJustOnce = false;
            isProgressing = false;
            RunAfter(2f, this, static reward => reward.ResetProgress());
        }
    }

    public void AddProgress()
    {
        PlayerData.Instance.SkinProgress = progressValue;
        GameLog.Info($"Current progress value {progressValue}");
    }

    public void IsProgressingFalse() => isProgressing = false;

    public void ShowcasePreview()
    {
        World.Destroy(rewardProgress.SceneObject);
        showcase3d.LoadModel(spawnedSkins[GetSkinId()], true)
            .AddScaleUpAnim(0.75f)
            .AddLimitedRotationAnim(-25f, 25f, 45f)
            .AddShowupParticleEffect(null)
            .Show();
    }

    public int GetSkinId()
    {
        if (spawnedSkins.Count == 0)
        {
            return 0;
        }

        // A negative number can only come from a damaged store; it shows the first skin rather than failing.
        return Math.Clamp(PlayerData.Instance.SkinNumber, 0, spawnedSkins.Count - 1);
    }

    /// <summary>One finish's share of the next skin: 1 / levels that skin needs, in single precision; 0 when there is no next skin.</summary>
    public float CalculateProgressStep()
    {
        if (!HasNextSkin)
        {
            return 0f;
        }

        var levels = (float)levelsPerSkin[PlayerData.Instance.SkinNumber + 1];
        return 100f / levels / 100f;
    }

    // Two seconds on, the bar fills to the progress of then and leads to the action; next is allowed a little later.
    private void PlayAnimDelay(Action action)
    {
        _afterFill = action;
        RunAfter(2f, _playFill ??= PlayFill);
    }

    private void PlayFill()
    {
        rewardProgress.PlayFillAnim(progressValue, 1f, _afterFill);
        RunAfter(_isPreview ? 2f : 0.25f, this, static reward => reward.allowedNext = true);
    }

    private void ResetProgress()
    {
        progressValue = 0f;
        PlayerData.Instance.SkinProgress = 0f;
    }

    // Every skin is unlocked: the bar stays full, nothing is stored, and the finish screen may move on at once.
    private void HoldFull()
    {
        progressJustOnce = false;
        rewardProgress.SetPercent(1f);
        isProgressing = false;
        allowedNext = true;
    }
}
