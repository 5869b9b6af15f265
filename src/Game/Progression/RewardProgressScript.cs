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

    protected override void OnActivate() => unlockPercentText = GetComponentInChildren<TextLabel>()!;

    protected override void OnFirstFrame() => RunAfter(1f, _transform, static bar => bar.TweenScale(1f, 1f));

    public void SetPercent(float percent)
    {
        // The reward may show the bar while the bar's own activation is still to come.
        unlockPercentText ??= GetComponentInChildren<TextLabel>()!;
        currentPercent = percent;
        // A fill past the threshold can overshoot 1 (a stored 0.8 plus a third); the bar never reads more than full.
        var whole = Math.Clamp((int)MathF.Ceiling(percent * 100f), 0, 100);
        if (whole != _shownWholePercent || unlockPercentText.IsEmpty)
        {
            _shownWholePercent = whole;
            unlockPercentText.SetText($"{whole}%");
        }

        RewardFillImage.FillAmount = Math.Clamp(percent, 0f, 1f);
    }

    /// <summary>Fills from the shown value to <paramref name="targetPercent"/> over <paramref name="animTime"/> seconds (times the multiplier).</summary>
    public void PlayFillAnim(float targetPercent, float animTime, Action? onComplete) =>
        StartRoutine(new FillAnim(this, targetPercent, animTime, onComplete), static (ref FillAnim fill, int _) => fill.Turn());

    public void IncreaseAnimSpeed(float multiplier) => this.multiplier = multiplier;

    /// <summary>One fill: at the end of each frame the bar moves on by the frame's time, then ends on the target.</summary>
    private struct FillAnim
    {
        private readonly RewardProgressScript _bar;
        private readonly float _target;
        private readonly float _fullTime;
        private readonly float _from;
        private readonly Action? _onComplete;
        private float _timeLeft;

        public FillAnim(RewardProgressScript bar, float target, float animTime, Action? onComplete)
        {
            _bar = bar;
            _target = target;
            _fullTime = animTime;
            _timeLeft = animTime;
            _from = bar.currentPercent;
            _onComplete = onComplete;
        }

        public Wait Turn()
        {
            if (_timeLeft > 0f)
            {
                var t = Math.Clamp(1f - _timeLeft / _fullTime, 0f, 1f);
                _bar.SetPercent(_from + (_target - _from) * t);
                _timeLeft -= GameTime.Delta * _bar.multiplier;
                return Wait.EndOfFrame;
            }

            _bar.SetPercent(_target);
            _onComplete?.Invoke();
            return Wait.Done;
        }
    }
}
