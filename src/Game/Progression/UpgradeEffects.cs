/// <summary>
/// What the bought upgrade levels do in play, through the store's own multipliers: Speed scales the climbing speed,
/// Strength the rope's weight limit and MagnetPower the reach within which a person is caught. The store sells levels
/// up to <see cref="MaxLevel"/>: a faster climber leaves less time to steer round a hazard, and past that level some
/// walls would ask more of the steering than the arrow keys give.
/// </summary>
public static class UpgradeEffects
{
    /// <summary>The highest level of an item the store sells.</summary>
    public const int MaxLevel = 9;

    /// <summary>
    /// The store's multiplier of an item at its bought level; a stored level outside 0 to <see cref="MaxLevel"/>
    /// (a profile edited by hand) plays as the nearest of the two.
    /// </summary>
    public static float Multiplier(Enums.UpgradeItem item)
    {
        var player = PlayerData.Instance;
        return player.GetUpgradeMultiplier(item, Math.Clamp(player.GetUpgradeLevel(item), 0, MaxLevel));
    }

    /// <summary>Whether the store has no further level of the item to sell.</summary>
    public static bool IsMaxed(Enums.UpgradeItem item) => PlayerData.Instance.GetUpgradeLevel(item) >= MaxLevel;

    /// <summary>
    /// The weight limit of a rope of <paramref name="baseLimit"/> places made stronger by <paramref name="multiplier"/>.
    /// A rope holds whole people, so a started place counts as one: the first level of Strength already carries one
    /// more person, and later levels add one each time the product passes a whole number.
    /// </summary>
    public static int WeightLimit(int baseLimit, float multiplier) => (int)MathF.Ceiling(baseLimit * multiplier - 0.001f);
}
