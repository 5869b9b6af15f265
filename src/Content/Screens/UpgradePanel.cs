using Platform.UI;

namespace Content.Screens;

/// <summary>
/// The upgrade panel: three big buttons along the bottom of the screen (speed, strength, magnet), each with its
/// level and price, greyed while the balance is not above the price; above them the balance.
/// </summary>
public static class UpgradePanel
{
    public const int SortOrder = 15;

    private static readonly (Enums.UpgradeItem Item, string Caption, Color Color)[] Items =
    {
        (Enums.UpgradeItem.Speed, "Speed", ScreenStyle.Sky),
        (Enums.UpgradeItem.Strength, "Strength", ScreenStyle.Berry),
        (Enums.UpgradeItem.MagnetPower, "Magnet", ScreenStyle.Lagoon),
    };

    /// <summary>
    /// A template with the <see cref="UpgradeMenu"/> and one <see cref="UpgradeItemManager"/> per item. After a
    /// purchase the balance is written to <paramref name="pointsAmountText"/> (the HUD's counter, say); without
    /// one the panel shows a balance of its own above the buttons.
    /// </summary>
    public static SceneObject Build(TextLabel? pointsAmountText = null, string name = "UpgradePanel")
    {
        var root = new SceneObject(name);
        UiFactory.CreateCanvas(root, SortOrder);
        root.AddComponent<UpgradeMenu>();

        // Low and compact, so the climber standing at the foot of the wall stays in view above it.
        var strip = UiFactory.Element(root, "Strip", new Vector2(0.5f, 0f), new Vector2(1020, 400), new Vector2(0, 36));
        var balance = pointsAmountText ?? BuildBalance(root, strip.SceneObject);
        for (var i = 0; i < Items.Length; i++)
        {
            var (item, caption, color) = Items[i];
            BuildItem(strip.SceneObject, item, caption, color, new Vector2(-336 + 336 * i, 0), balance);
        }

        return root;
    }

    // The panel's own balance above the buttons, for a menu that shows no points counter of its own.
    private static TextLabel BuildBalance(SceneObject root, SceneObject strip)
    {
        var pill = UiFactory.Image(strip, "Balance", new Vector2(0.5f, 1f), new Vector2(400, 120), Vector2.Zero, ScreenStyle.Night.WithAlpha(0.55f), roundness: 1f);
        pill.RaycastTarget = false;
        UiFactory.Image(pill.SceneObject, "Coin", new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(16, 0), Color.White, picture: CoinPicture.Coin).RaycastTarget = false;
        var balance = ScreenStyle.Outlined(UiFactory.Label(pill.SceneObject, "BalanceText", "0", 76f, new Vector2(0f, 0.5f), new Vector2(250, 110), new Vector2(132, 0)));
        balance.Alignment = TextAlignment.Left;
        root.AddComponent<StoredPointsLabel>().label = balance;
        return balance;
    }

    private static void BuildItem(SceneObject parent, Enums.UpgradeItem item, string caption, Color color, Vector2 position, TextLabel pointsAmountText)
    {
        var image = UiFactory.Image(parent, caption + "Upgrade", new Vector2(0.5f, 0f), new Vector2(320, 270), position, color, roundness: 0.25f);
        var button = image.SceneObject.AddComponent<UiButton>();
        button.DisabledTint = ScreenStyle.Disabled;
        FocusPop.On(button);
        var obj = image.SceneObject;

        ScreenStyle.Outlined(UiFactory.Label(obj, "Name", caption, 60f, new Vector2(0.5f, 1f), new Vector2(310, 80), new Vector2(0, -14)));
        var level = ScreenStyle.Outlined(UiFactory.Label(obj, "Level", "Level 1", 50f, new Vector2(0.5f, 0.5f), new Vector2(300, 70), new Vector2(0, 12)));

        var pricePill = UiFactory.Image(obj, "Price", new Vector2(0.5f, 0f), new Vector2(260, 88), new Vector2(0, 18), ScreenStyle.Night.WithAlpha(0.45f), roundness: 1f);
        pricePill.RaycastTarget = false;
        UiFactory.Image(pricePill.SceneObject, "Coin", new Vector2(0f, 0.5f), new Vector2(68, 68), new Vector2(12, 0), Color.White, picture: CoinPicture.Coin).RaycastTarget = false;
        var price = ScreenStyle.Outlined(UiFactory.Label(pricePill.SceneObject, "PriceText", "0", 58f, new Vector2(0f, 0.5f), new Vector2(170, 84), new Vector2(84, 0)));
        price.Alignment = TextAlignment.Center;

        var manager = obj.AddComponent<UpgradeItemManager>();
        manager.upgradeItem = item;
        manager.levelText = level;
        manager.priceText = price;
        manager.pointsAmountText = pointsAmountText;
        button.AddClick(manager, nameof(UpgradeItemManager.OnUpgradeButtonClick));
    }
}
