using Platform.UI;

namespace Content.Screens;

/// <summary>
/// The upgrade panel: three big buttons along the bottom of the screen (speed, strength, magnet), each saying what
/// it does, its level, what it does now and its price, greyed while the balance is not above the price or the last
/// level is bought (a press then shakes it and plays a refusal sound); above them the balance.
/// </summary>
public static class UpgradePanel
{
    public const int SortOrder = 15;

    public const float ButtonHeight = 330f;

    private static readonly (Enums.UpgradeItem Item, string Caption, string Does, Color Color)[] Items =
    {
        (Enums.UpgradeItem.Speed, "Speed", "Climb faster", ScreenStyle.Sky),
        (Enums.UpgradeItem.Strength, "Strength", "Carry more people", ScreenStyle.Berry),
        (Enums.UpgradeItem.MagnetPower, "Magnet", "Catch from farther", ScreenStyle.Lagoon),
    };

    /// <summary>
    /// A template with the <see cref="UpgradeMenu"/> and one <see cref="UpgradeItemManager"/> per item. After a
    /// purchase the balance is written to <paramref name="pointsAmountText"/> (the HUD's counter, say); without
    /// one the panel shows a balance of its own above the buttons. <paramref name="baseWeightLimit"/> is the climber's
    /// rope before any Strength upgrade, for the Strength button to say how many it holds.
    /// </summary>
    public static SceneObject Build(TextLabel? pointsAmountText = null, string name = "UpgradePanel", int baseWeightLimit = RopeSlotsManager.DefaultWeightLimit)
    {
        var root = new SceneObject(name);
        UiFactory.CreateCanvas(root, SortOrder);
        root.AddComponent<UpgradeMenu>();
        var refusal = Audio.GameSounds.Source(root, "Refusal", Audio.GameSounds.Refuse, 0.7f);

        // Low and compact, so the climber standing at the foot of the wall stays in view above it.
        var strip = UiFactory.Element(root, "Strip", new Vector2(0.5f, 0f), new Vector2(1020, ButtonHeight + 130f), new Vector2(0, 36));
        var balance = pointsAmountText ?? BuildBalance(root, strip.SceneObject);
        for (var i = 0; i < Items.Length; i++)
        {
            var (item, caption, does, color) = Items[i];
            var manager = BuildItem(strip.SceneObject, item, caption, does, color, new Vector2(-336 + 336 * i, 0), balance);
            manager.refusalSound = refusal;
            manager.baseWeightLimit = baseWeightLimit;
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

    // Top to bottom: the item's name, what it does, its level, what it does now, and the price of the next level.
    private static UpgradeItemManager BuildItem(SceneObject parent, Enums.UpgradeItem item, string caption, string does, Color color, Vector2 position, TextLabel pointsAmountText)
    {
        var image = UiFactory.Image(parent, caption + "Upgrade", new Vector2(0.5f, 0f), new Vector2(320, ButtonHeight), position, color, roundness: 0.25f);
        var button = image.SceneObject.AddComponent<UiButton>();
        button.DisabledTint = ScreenStyle.Disabled;
        FocusPop.On(button);
        var obj = image.SceneObject;

        ScreenStyle.Outlined(UiFactory.Label(obj, "Name", caption, 56f, new Vector2(0.5f, 1f), new Vector2(310, 70), new Vector2(0, -10)));
        ScreenStyle.Outlined(UiFactory.Label(obj, "Does", does, 34f, new Vector2(0.5f, 1f), new Vector2(310, 44), new Vector2(0, -76)), 0.1f);
        var level = ScreenStyle.Outlined(UiFactory.Label(obj, "Level", "Level 1", 40f, new Vector2(0.5f, 1f), new Vector2(300, 50), new Vector2(0, -124)));
        var effect = ScreenStyle.Outlined(UiFactory.Label(obj, "Effect", string.Empty, 40f, new Vector2(0.5f, 1f), new Vector2(310, 50), new Vector2(0, -174)));
        effect.Color = ScreenStyle.Gold;

        var pricePill = UiFactory.Image(obj, "Price", new Vector2(0.5f, 0f), new Vector2(260, 80), new Vector2(0, 14), ScreenStyle.Night.WithAlpha(0.45f), roundness: 1f);
        pricePill.RaycastTarget = false;
        UiFactory.Image(pricePill.SceneObject, "Coin", new Vector2(0f, 0.5f), new Vector2(62, 62), new Vector2(12, 0), Color.White, picture: CoinPicture.Coin).RaycastTarget = false;
        var price = ScreenStyle.Outlined(UiFactory.Label(pricePill.SceneObject, "PriceText", "0", 54f, new Vector2(0f, 0.5f), new Vector2(170, 78), new Vector2(80, 0)));
        price.Alignment = TextAlignment.Center;

        var manager = obj.AddComponent<UpgradeItemManager>();
        manager.upgradeItem = item;
        manager.levelText = level;
        manager.priceText = price;
        manager.effectText = effect;
        manager.pointsAmountText = pointsAmountText;
        button.AddClick(manager, nameof(UpgradeItemManager.OnUpgradeButtonClick));
        return manager;
    }
}
