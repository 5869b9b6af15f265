using Platform.UI;

/// <summary>The upgrade panel's root, above all its item buttons.</summary>
public class UpgradeMenu : Component
{
    /// <summary>Every item button of the panel re-evaluates whether it can be pressed.</summary>
    public void UpdateItemsAvailability() => SceneObject.SendMessage("UpdateItemAvailability");
}
