using Platform.Services.Preferences;

/// <summary>
/// The stored player profile: level reached, points, upgrade levels, skin progress, settings and name.
/// A process-wide singleton that outlives scene loads and keeps nothing in memory: every property reads or
/// writes its key of the engine's preference store at the moment it is used, so the store is the only truth.
/// The key names, value kinds and defaults below are the stored format; changing one loses players' progress.
/// </summary>
public class PlayerData
{
    private const string SkinProgressKey = "SkinProgress";
    private const string SkinNumberKey = "skinNumber";
    private const string CurrentLevelKey = "CurrentLevel";
    private const string CurrentDisplayedLevelKey = "CurrentDisplayedLevel";
    private const string EarnedPointsKey = "EarnedPoints";
    private const string IsVibrationActiveKey = "IsVibrationActive";
    private const string IsSoundsActiveKey = "IsSoundsActive";
    private const string LevelsCountKey = "PlayedLevelsCount";
    private const string CameraABKey = "CameraAB";
    private const string PlayerNameKey = "PlayerName";
    private const string SpeedMultiplierLevelKey = "SpeedMultiplierLevel";
    private const string StrengthMultiplierLevelKey = "StrengthMultiplierLevel";
    private const string MagnetPowerMultiplierLevelKey = "MagnetPowerMultiplierLevel";
    private const string CurrentUpgradeLevelKey = "CurrentUpgradeLevel";
    private const string BlocksForCurrentUpgradeLevelKey = "BlocksForCurrentUpgradeLevel";

    private const string DefaultPlayerName = "Player";

    // Held by the engine: it outlives scene loads, and a new engine starts without one.
    private static readonly EngineLocal<PlayerData?> Singleton = new();

    /// <summary>
    /// The profile. Made on first use as well as by <see cref="Create"/>, so a component that reads it before
    /// the game manager's activation (the engine does not order them) still finds it.
    /// </summary>
    public static PlayerData Instance => Singleton.Value ??= new PlayerData();

    /// <summary>Makes the profile if there is none yet; an existing one stays in use.</summary>
    public static void Create() => Singleton.Value ??= new PlayerData();

    // Read at each use: the engine owns the store, and a new engine brings a new one.
    private static PreferenceStore Store => Engine.Current.Preferences;

    public float SkinProgress
    {
        get => Store.GetFloat(SkinProgressKey, 0f);
        set => Store.SetFloat(SkinProgressKey, value);
    }

    public int SkinNumber
    {
        get => Store.GetInt(SkinNumberKey, 0);
        set => Store.SetInt(SkinNumberKey, value);
    }

    public int CurrentLevel
    {
        get => Store.GetInt(CurrentLevelKey, 1);
        set => Store.SetInt(CurrentLevelKey, value);
    }

    public int CurrentDisplayedLevel
    {
        get => Store.GetInt(CurrentDisplayedLevelKey, 1);
        set => Store.SetInt(CurrentDisplayedLevelKey, value);
    }

    public int EarnedPoints
    {
        get => Store.GetInt(EarnedPointsKey, 0);
        set => Store.SetInt(EarnedPointsKey, value);
    }

    public bool IsVibrationActive
    {
        get => GetBool(IsVibrationActiveKey, true);
        set => SetBool(IsVibrationActiveKey, value);
    }

    public bool IsSoundsActive
    {
        get => GetBool(IsSoundsActiveKey, true);
        set => SetBool(IsSoundsActiveKey, value);
    }

    public int LevelsCount
    {
        get => Store.GetInt(LevelsCountKey, 0);
        set => Store.SetInt(LevelsCountKey, value);
    }

    /// <summary>Camera variant: 0 until drawn, then 1 or 2.</summary>
    public int CameraABValue
    {
        get => Store.GetInt(CameraABKey, 0);
        set => Store.SetInt(CameraABKey, value);
    }

    public string PlayerName
    {
        get => Store.GetString(PlayerNameKey, DefaultPlayerName);
        set => Store.SetString(PlayerNameKey, value);
    }

    public int SpeedMultiplierLevel
    {
        get => Store.GetInt(SpeedMultiplierLevelKey, 0);
        set => Store.SetInt(SpeedMultiplierLevelKey, value);
    }

    public int StrengthMultiplierLevel
    {
        get => Store.GetInt(StrengthMultiplierLevelKey, 0);
        set => Store.SetInt(StrengthMultiplierLevelKey, value);
    }

    public int MagnetPowerMultiplierLevel
    {
        get => Store.GetInt(MagnetPowerMultiplierLevelKey, 0);
        set => Store.SetInt(MagnetPowerMultiplierLevelKey, value);
    }

    /// <summary>Kept in the stored format; only <see cref="ClearState"/> touches it.</summary>
    public int CurrentUpgradeLevel
    {
        get => Store.GetInt(CurrentUpgradeLevelKey, 1);
        set => Store.SetInt(CurrentUpgradeLevelKey, value);
    }

    /// <summary>Kept in the stored format; only <see cref="ClearState"/> touches it.</summary>
    public int BlocksForCurrentUpgradeLevel
    {
        get => Store.GetInt(BlocksForCurrentUpgradeLevelKey, 0);
        set => Store.SetInt(BlocksForCurrentUpgradeLevelKey, value);
    }

    /// <summary>Advances both level counters, the displayed one first.</summary>
    public void IncrementLevel()
    {
        CurrentDisplayedLevel += 1;
        CurrentLevel += 1;
    }

    public void IncrementRealLevel() => CurrentLevel += 1;

    public void IncrementDisplayedLevel() => CurrentDisplayedLevel += 1;

    public void IncrementLevelsCount() => LevelsCount += 1;

    public void AddPoints(int points) => EarnedPoints += points;

    /// <summary>Takes points off the balance; the caller checks that they are there.</summary>
    public void SpendPoints(int points) => EarnedPoints -= points;

    /// <summary>Writes every key's default, so the game behaves as on first start.</summary>
    public void ClearState()
    {
        Store.SetInt(CurrentLevelKey, 1);
        Store.SetInt(CurrentDisplayedLevelKey, 1);
        Store.SetInt(IsVibrationActiveKey, 1);
        Store.SetInt(IsSoundsActiveKey, 1);
        Store.SetInt(LevelsCountKey, 0);
        Store.SetInt(EarnedPointsKey, 0);
        Store.SetInt(SpeedMultiplierLevelKey, 0);
        Store.SetInt(StrengthMultiplierLevelKey, 0);
        Store.SetInt(MagnetPowerMultiplierLevelKey, 0);
        Store.SetInt(CurrentUpgradeLevelKey, 1);
        Store.SetInt(BlocksForCurrentUpgradeLevelKey, 0);
        Store.SetInt(SkinNumberKey, 0);
        Store.SetString(PlayerNameKey, DefaultPlayerName);
        Store.SetInt(CameraABKey, 0);
        Store.SetFloat(SkinProgressKey, 0f);
    }

    /// <summary>The bought level of an upgrade; 1 for a value outside the enumeration.</summary>
    public int GetUpgradeLevel(Enums.UpgradeItem item) => item switch
    {
        Enums.UpgradeItem.Speed => SpeedMultiplierLevel,
        Enums.UpgradeItem.Strength => StrengthMultiplierLevel,
        Enums.UpgradeItem.MagnetPower => MagnetPowerMultiplierLevel,
        _ => 1,
    };

    /// <summary>Raises an upgrade's bought level by one; a value outside the enumeration changes nothing.</summary>
    public void UpgradeLevel(Enums.UpgradeItem item)
    {
        switch (item)
        {
            case Enums.UpgradeItem.Speed:
                SpeedMultiplierLevel += 1;
                break;
            case Enums.UpgradeItem.Strength:
                StrengthMultiplierLevel += 1;
                break;
            case Enums.UpgradeItem.MagnetPower:
                MagnetPowerMultiplierLevel += 1;
                break;
        }
    }

    /// <summary>
    /// The factor of an upgrade at its bought level: the per-level multiplier to the power of the level, in
    /// single precision (0 becomes 1); 1 for a value outside the enumeration.
    /// </summary>
    public float GetUpgradeMultiplier(Enums.UpgradeItem item)
    {
        var parameters = WorldParametersManager.Instance;
        float perLevel;
        switch (item)
        {
            case Enums.UpgradeItem.Speed:
                perLevel = parameters.baseSpeedMultiplierPerLevel;
                break;
            case Enums.UpgradeItem.Strength:
                perLevel = parameters.baseStrengthMultiplierPerLevel;
                break;
            case Enums.UpgradeItem.MagnetPower:
                perLevel = parameters.baseMagnetPowerMultiplierPerLevel;
                break;
            default:
                return 1f;
        }

        var multiplier = MathF.Pow(perLevel, GetUpgradeLevel(item));
        return multiplier == 0f ? 1f : multiplier;
    }

    /// <summary>
    /// The price of an upgrade's next level: base + step × 1 + step × 2 + … + step × level, passed through a
    /// 32-bit float (exact up to 16,777,216); 0 for a value outside the enumeration.
    /// </summary>
    public int GetUpgradePrice(Enums.UpgradeItem item)
    {
        var parameters = WorldParametersManager.Instance;
        int basePrice;
        int stepPrice;
        switch (item)
        {
            case Enums.UpgradeItem.Speed:
                basePrice = parameters.baseSpeedUpgradePrice;
                stepPrice = parameters.baseSpeedStepPricePerLevel;
                break;
            case Enums.UpgradeItem.Strength:
                basePrice = parameters.baseStrengthUpgradePrice;
                stepPrice = parameters.baseStrengthStepPricePerLevel;
                break;
            case Enums.UpgradeItem.MagnetPower:
                basePrice = parameters.baseMagnetPowerUpgradePrice;
                stepPrice = parameters.baseMagnetStepPricePerLevel;
                break;
            default:
                return 0;
        }

        return (int)(float)MultiPrice(basePrice, stepPrice, GetUpgradeLevel(item));
    }

    /// <summary>
    /// base + step × (1 + 2 + … + steps) in 32-bit ints (wrapping like the running sum would); base when
    /// steps is below 1. Summed in closed form so that a huge stored level cannot stall the game in a loop;
    /// the wrapped result is the same as adding the terms one by one.
    /// </summary>
    private static int MultiPrice(int basePrice, int stepPrice, int numberOfSteps)
    {
        if (numberOfSteps < 1)
        {
            return basePrice;
        }

        var triangle = unchecked((int)((long)numberOfSteps * (numberOfSteps + 1L) / 2));
        return unchecked(basePrice + stepPrice * triangle);
    }

    private static bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) != 0;

    private static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}
