using Platform.UI;

namespace Autoplay;

/// <summary>
/// Shows its canvas while the attract demo plays and hides it otherwise. It sits in the base scene, so every level
/// the demo plays has it; it is checked each frame after input, so the caption goes in the frame the demo ends.
/// </summary>
public sealed class DemoCaption : Component
{
    public Canvas? canvas;

    protected override void OnActivate() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        if (canvas is not null)
        {
            canvas.Enabled = AttractMode.Of(Engine) is { IsDemonstrating: true };
        }
    }
}
