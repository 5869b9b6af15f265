using Platform.UI;

namespace Content.Screens;

/// <summary>While its screen is up, the back key (Escape) presses the screen's back button.</summary>
public sealed class EscapeGoesBack : Component
{
    public UiButton button = null!;

    [NotCloned]
    private UiSystem? _ui;

    // Made once: a method group handed to the event is a new delegate at every show. With no other screen's
    // handler on the event, adding and removing this one then makes nothing.
    [NotCloned]
    private Action? _onBack;

    protected override void OnActivate()
    {
        _ui = UiSystem.Of(Engine);
        if (_ui is not null)
        {
            _ui.Back += _onBack ??= OnBack;
        }
    }

    protected override void OnDeactivate()
    {
        if (_ui is not null)
        {
            _ui.Back -= _onBack;
            _ui = null;
        }
    }

    private void OnBack() => button.Click();
}
