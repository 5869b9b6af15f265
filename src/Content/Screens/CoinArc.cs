using Platform.Tweening;
using Platform.UI;

namespace Content.Screens;

/// <summary>
/// Lifts a flying coin's picture up and back down while the coin itself flies straight to the counter, so the
/// coin seems to arc on its way.
/// </summary>
public sealed class CoinArc : Component
{
    /// <summary>Height of the arc in reference units.</summary>
    public float Height = 140f;

    /// <summary>Time to the top of the arc; the coins' flights last 0.6 to 0.8 s.</summary>
    public float RiseSeconds = 0.35f;

    protected override void OnFirstFrame()
    {
        var rect = GetComponent<UiRect>();
        rect?.TweenAnchorY(Height, RiseSeconds).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
    }
}
