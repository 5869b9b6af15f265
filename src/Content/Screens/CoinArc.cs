using Platform.Pooling;
using Platform.Tweening;
using Platform.UI;

namespace Content.Screens;

/// <summary>
/// Lifts a flying coin's picture up and back down while the coin itself flies straight to the counter, so the
/// coin seems to arc on its way.
/// </summary>
public sealed class CoinArc : Component, IReusable
{
    /// <summary>Height of the arc in reference units.</summary>
    public float Height = 140f;

    /// <summary>Time to the top of the arc; the coins' flights last 0.6 to 0.8 s.</summary>
    public float RiseSeconds = 0.35f;

    // A coin flown again by the HUD arcs again, from where its first arc began, in the frame after it is reused
    // (the frame a fresh coin's first-frame call would start it).
    [NotCloned]
    private bool _arced;

    [NotCloned]
    private bool _arcDue;

    [NotCloned]
    private Vector2 _rest;

    protected override void OnFirstFrame() => Arc();

    protected override void OnFrame()
    {
        if (_arcDue)
        {
            _arcDue = false;
            Arc();
        }
    }

    /// <summary>The coin has landed: the lift stops where it is, as it would with the coin destroyed.</summary>
    public void Park()
    {
        SceneObject.KillTweens();
        _arcDue = false;
    }

    public void Reuse()
    {
        if (GetComponent<UiRect>() is { } rect && _arced)
        {
            rect.AnchoredPosition = _rest;
        }

        _arcDue = _arced;
    }

    private void Arc()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }

        if (!_arced)
        {
            _arced = true;
            _rest = rect.AnchoredPosition;
        }

        rect.TweenAnchorY(Height, RiseSeconds).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
    }
}
