using System.Globalization;
using Platform.Tweening;
using Platform.UI;

/// <summary>The skin progress bar: a fill image, a percent text and a fill animation whose speed can be raised.</summary>
public class RewardProgressScript : Component
{
    /// <summary>The bar's root; grows to scale 1 a second after start.</summary>
    public Transform _transform = null!;

    public UiImage RewardFillImage = null!;

    /// <summary>Speed factor of the fill animation.</summary>
    public float multiplier = 1f;

    /// <summary>Found on activation: the first text label on this object or below it.</summary>
    public TextLabel unlockPercentText = null!;

    /// <summary>The value last shown.</summary>
    public float currentPercent;

    // The whole percent last written, so the text is only formatted again when the number changes
    // (the fill runs every frame for a second).
    [NotCloned]
    private int _shownWholePercent = int.MinValue;

    // "0%" to "100%", each made the first time it is shown and then kept: the fill shows them frame after frame.
    private static readonly string?[] Percents = new string?[101];

    protected override void OnActivate() => unlockPercentText = GetComponentInChildren<TextLabel>()!;

    protected override void OnFirstFrame() => StartRoutine(ScaleUp());

    public void SetPercent(float percent)
    {
        // The reward may show the bar while the bar's own activation is still to come.
        unlockPercentText ??= GetComponentInChildren<TextLabel>()!;
        currentPercent = percent;
        // A fill past the threshold can overshoot 1 (a stored 0.8 plus a third); the bar never reads more than full.
        var whole = Math.Clamp((int)MathF.Ceiling(percent * 100f), 0, 100);
        if (whole != _shownWholePercent || unlockPercentText.Text.Length == 0)
        {
            _shownWholePercent = whole;
            unlockPercentText.Text = PercentText(whole);
        }

        RewardFillImage.FillAmount = Math.Clamp(percent, 0f, 1f);
    }

    private static string PercentText(int whole) => Percents[whole] ??= string.Format(CultureInfo.InvariantCulture, "{0}%", whole);

    /// <summary>Fills from the shown value to <paramref name="targetPercent"/> over <paramref name="animTime"/> seconds (times the multiplier).</summary>
    public void PlayFillAnim(float targetPercent, float animTime, Action? onComplete) =>
        StartRoutine(DoPlayFillAnim(targetPercent, animTime, onComplete));

    public void IncreaseAnimSpeed(float multiplier) => this.multiplier = multiplier;

    private IEnumerator<Wait> DoPlayFillAnim(float targetPercent, float animTime, Action? onComplete)
    {
        var fullAnimTime = animTime;
        var initialPercent = currentPercent;
        while (animTime > 0f)
        {
            var t = Math.Clamp(1f - animTime / fullAnimTime, 0f, 1f);
            SetPercent(initialPercent + (targetPercent - initialPercent) * t);
            animTime -= GameTime.Delta * multiplier;
            yield return Wait.EndOfFrame;
        }

        SetPercent(targetPercent);
        onComplete?.Invoke();
    }

    private IEnumerator<Wait> ScaleUp()
    {
        yield return Wait.Seconds(1f);
        _transform.TweenScale(1f, 1f);
    }
}
