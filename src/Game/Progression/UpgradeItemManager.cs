using System.Globalization;
using Platform.UI;

/// <summary>
/// One button of the upgrade panel, selling one upgrade item: shows its level number and price, is pressable only
/// while the player has more points than the price, and buys a level when pressed.
/// </summary>
public class UpgradeItemManager : Component
{
    public Enums.UpgradeItem upgradeItem;

    public TextLabel levelText = null!;

    public TextLabel priceText = null!;

    /// <summary>Shows the stored points after a purchase.</summary>
    public TextLabel pointsAmountText = null!;

    /// <summary>Found before the first frame: the first button on this object or below it.</summary>
    public UiButton button = null!;

    /// <summary>The item's current price, cached by <see cref="SetButtonInfo"/>.</summary>
    public int upgradeItemPrice;

    /// <summary>Found before the first frame: the panel on this object or above it.</summary>
    public UpgradeMenu upgradeMenu = null!;

    protected override void OnFirstFrame()
    {
        button = GetComponentInChildren<UiButton>()!;
        upgradeMenu = GetComponentInParent<UpgradeMenu>()!;
        SetButtonInfo();
        SetButtonInteraction(PlayerData.Instance.EarnedPoints > upgradeItemPrice);
    }

    public void SetButtonInfo()
    {
        var player = PlayerData.Instance;
        upgradeItemPrice = player.GetUpgradePrice(upgradeItem);
        levelText.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", player.GetUpgradeLevel(upgradeItem) + 1);
        priceText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", upgradeItemPrice);
    }

    /// <summary>Pressable exactly when the points are above the cached price (equal is not enough).</summary>
    public void UpdateItemAvailability() => SetButtonInteraction(PlayerData.Instance.EarnedPoints > upgradeItemPrice);

    public void SetButtonInteraction(bool interactable) => button.Interactable = interactable;

    public void OnUpgradeButtonClick()
    {
        var player = PlayerData.Instance;
        if (player.EarnedPoints < upgradeItemPrice)
        {
            return;
        }

        player.UpgradeLevel(upgradeItem);
        player.SpendPoints(upgradeItemPrice);
        SetButtonInfo();
        pointsAmountText.SetText($"{player.EarnedPoints}");
        upgradeMenu.UpdateItemsAvailability();
        Analytics.TrackUpgrade(upgradeItem, player.GetUpgradeLevel(upgradeItem) + 1);
    }
}
