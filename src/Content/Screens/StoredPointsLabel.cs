using Platform.UI;

namespace Content.Screens;

/// <summary>Writes the stored points into a label whenever its screen comes up.</summary>
public sealed class StoredPointsLabel : Component
{
    public TextLabel label = null!;

    protected override void OnActivate() => label.SetText($"{PlayerData.Instance.EarnedPoints}");
}
