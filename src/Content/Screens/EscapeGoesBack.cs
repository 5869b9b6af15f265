using Platform.UI;

namespace Content.Screens;

/// <summary>While its screen is up, the back key (Escape) presses the screen's back button.</summary>
public sealed class EscapeGoesBack : Component
{
    public UiButton button = null!;

    [NotCloned]
    private UiSystem? _ui;

    protected override void OnActivate()
    {
        _ui = UiSystem.Of(Engine);
        if (_ui is not null)
        {
            _ui.Back += OnBack;
        }
    }

    protected override void OnDeactivate()
    {
        if (_ui is not null)
        {
            _ui.Back -= OnBack;
            _ui = null;
        }
    }

    private void OnBack() => button.Click();
}
