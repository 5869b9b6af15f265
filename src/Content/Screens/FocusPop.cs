using Platform.UI;

namespace Content.Screens;

/// <summary>
/// Makes the keyboard focus easy to see: the control grows a little while it has the focus. The engine's own
/// focus tint is too faint on the screens' bright colours to find at a glance.
/// </summary>
public sealed class FocusPop : Component
{
    public const float FocusedScale = 1.1f;

    public UiSelectable control = null!;

    [NotCloned]
    private bool _shown;

    /// <summary>Adds the pop to <paramref name="control"/>'s own object and returns the control.</summary>
    public static T On<T>(T control) where T : UiSelectable
    {
        control.SceneObject.AddComponent<FocusPop>().control = control;
        return control;
    }

    protected override void OnAfterFrame()
    {
        var focused = control.IsFocused && control.Interactable;
        if (focused == _shown)
        {
            return;
        }

        _shown = focused;
        var s = focused ? FocusedScale : 1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDeactivate()
    {
        _shown = false;
        Transform.LocalScale = Vector3.One;
    }
}
