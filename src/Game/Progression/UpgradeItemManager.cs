using System.Globalization;
using Platform.Audio;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// One button of the upgrade panel, selling one upgrade item: shows its level number and price, what it does and
/// what it does now, is pressable only while the player has more points than the price and a level is left to sell,
/// and buys a level when pressed. Pressed while it cannot buy, it shakes and plays the refusal sound.
/// </summary>
public class UpgradeItemManager : Component
{
    /// <summary>The price label's text once the last level is bought.</summary>
    public const string MaxedPriceText = "Max";

    /// <summary>How far the button swings to each side when a press is refused, in reference units.</summary>
    public const float ShakeWidth = 26f;

    public const float ShakeSeconds = 0.4f;

    public Enums.UpgradeItem upgradeItem;

    public TextLabel levelText = null!;

    public TextLabel priceText = null!;

    /// <summary>Shows the stored points after a purchase.</summary>
    public TextLabel pointsAmountText = null!;

    /// <summary>Shows what the bought level does now ("+5% speed", "Rope holds 5"); optional.</summary>
    public TextLabel? effectText;

    /// <summary>Played when a press is refused; optional.</summary>
    public AudioSource? refusalSound;

    /// <summary>The rope's places before any Strength upgrade, for the effect text; the climber's own when wired.</summary>
    public int baseWeightLimit = RopeSlotsManager.DefaultWeightLimit;

    /// <summary>Found before the first frame: the first button on this object or below it.</summary>
    public UiButton button = null!;

    /// <summary>The item's current price, cached by <see cref="SetButtonInfo"/>.</summary>
    public int upgradeItemPrice;

    /// <summary>Found before the first frame: the panel on this object or above it.</summary>
    public UpgradeMenu upgradeMenu = null!;

    private UiRect? _rect;
    private Vector2 _restPosition;
    private Action<float>? _shakeStep;

    /// <summary>How many presses were refused since the panel came up.</summary>
    public int RefusedPresses { get; private set; }

    protected override void OnFirstFrame()
    {
        button = GetComponentInChildren<UiButton>()!;
        upgradeMenu = GetComponentInParent<UpgradeMenu>()!;
        button.Refused += OnRefused;
        _rect = button.GetComponent<UiRect>();
        _restPosition = _rect?.AnchoredPosition ?? Vector2.Zero;
        SetButtonInfo();
        SetButtonInteraction(CanBuy());
    }

    // A shake cut off by the panel going away must not leave the button off its place.
    protected override void OnDeactivate()
    {
        if (_rect is not null && Tween.KillTweensOf(SceneObject) > 0)
        {
            _rect.AnchoredPosition = _restPosition;
        }
    }

    protected override void OnDestroy()
    {
        if (button is not null)
        {
            button.Refused -= OnRefused;
        }
    }

    public void SetButtonInfo()
    {
        var player = PlayerData.Instance;
        upgradeItemPrice = player.GetUpgradePrice(upgradeItem);
        levelText.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", player.GetUpgradeLevel(upgradeItem) + 1);
        priceText.Text = UpgradeEffects.IsMaxed(upgradeItem) ? MaxedPriceText : string.Format(CultureInfo.InvariantCulture, "{0}", upgradeItemPrice);
        if (effectText is not null)
        {
            effectText.Text = EffectText(upgradeItem, UpgradeEffects.Multiplier(upgradeItem), baseWeightLimit);
        }
    }

    /// <summary>What an item does at a multiplier, in a few words.</summary>
    public static string EffectText(Enums.UpgradeItem item, float multiplier, int baseWeightLimit)
    {
        var percent = (int)MathF.Round((multiplier - 1f) * 100f);
        return item switch
        {
            Enums.UpgradeItem.Speed => percent == 0 ? "Normal speed" : string.Format(CultureInfo.InvariantCulture, "+{0}% speed", percent),
            Enums.UpgradeItem.Strength => string.Format(CultureInfo.InvariantCulture, "Rope holds {0}", UpgradeEffects.WeightLimit(baseWeightLimit, multiplier)),
            Enums.UpgradeItem.MagnetPower => percent == 0 ? "Normal reach" : string.Format(CultureInfo.InvariantCulture, "+{0}% reach", percent),
            _ => string.Empty,
        };
    }

    /// <summary>Pressable exactly when the points are above the cached price (equal is not enough) and a level is left.</summary>
    public void UpdateItemAvailability() => SetButtonInteraction(CanBuy());

    public void SetButtonInteraction(bool interactable) => button.Interactable = interactable;

    public void OnUpgradeButtonClick()
    {
        var player = PlayerData.Instance;
        if (player.EarnedPoints < upgradeItemPrice || UpgradeEffects.IsMaxed(upgradeItem))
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

    private bool CanBuy() => PlayerData.Instance.EarnedPoints > upgradeItemPrice && !UpgradeEffects.IsMaxed(upgradeItem);

    // A greyed button pressed: a short shake from side to side, dying away, and the refusal sound.
    private void OnRefused(UiButton pressed)
    {
        RefusedPresses++;
        refusalSound?.Play();
        if (_rect is null)
        {
            return;
        }

        Tween.KillTweensOf(SceneObject);
        _rect.AnchoredPosition = _restPosition;
        Tween.Value(0f, 1f, ShakeSeconds, _shakeStep ??= ShakeStep).SetTarget(SceneObject).SetEase(Ease.Linear);
    }

    private void ShakeStep(float t)
    {
        if (_rect is not null)
        {
            _rect.AnchoredPosition = _restPosition + new Vector2(ShakeWidth * MathF.Sin(t * MathF.PI * 6f) * (1f - t), 0f);
        }
    }
}
