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
    private const string MasterVolumeKey = "MasterVolume";
    private const string WindowWidthKey = "WindowWidth";
    private const string WindowHeightKey = "WindowHeight";
    private const string WindowXKey = "WindowX";
    private const string WindowYKey = "WindowY";
    private const string WindowFullscreenKey = "WindowFullscreen";

    /// <summary>The name of a player who has not chosen one.</summary>
    public const string DefaultPlayerName = "Player";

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

    /// <summary>The level reached; a stored number below 1 (a damaged or hand-edited profile) reads as 1.</summary>
    public int CurrentLevel
    {
        get => Math.Max(1, Store.GetInt(CurrentLevelKey, 1));
        set => Store.SetInt(CurrentLevelKey, value);
    }

    /// <summary>The second level counter; below 1 it reads as 1, like <see cref="CurrentLevel"/>.</summary>
    public int CurrentDisplayedLevel
    {
        get => Math.Max(1, Store.GetInt(CurrentDisplayedLevelKey, 1));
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

    /// <summary>Loudness of everything, 0 to 1, under the sound switch; a stored value outside that reads clamped.</summary>
    public float MasterVolume
    {
        get
        {
            var volume = Store.GetFloat(MasterVolumeKey, 1f);
            return float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        }

        set => Store.SetFloat(MasterVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The audio listener's master volume the settings give: the volume while sound is on, else 0.</summary>
    public float ListenerVolume => IsSoundsActive ? MasterVolume : 0f;

    /// <summary>
    /// The window as the player left it: its size and position (window pixels, the size of the window while not full
    /// screen) and whether it was full screen. Not part of the progress: <see cref="ClearState"/> leaves it.
    /// </summary>
    public (int Width, int Height, int X, int Y, bool Fullscreen)? Window
    {
        get => Store.HasKey(WindowWidthKey) && Store.HasKey(WindowHeightKey)
            ? (Store.GetInt(WindowWidthKey, 0), Store.GetInt(WindowHeightKey, 0), Store.GetInt(WindowXKey, 0), Store.GetInt(WindowYKey, 0), GetBool(WindowFullscreenKey, false))
            : null;
        set
        {
            if (value is not { } window)
            {
                return;
            }

            Store.SetInt(WindowWidthKey, window.Width);
            Store.SetInt(WindowHeightKey, window.Height);
            Store.SetInt(WindowXKey, window.X);
            Store.SetInt(WindowYKey, window.Y);
            SetBool(WindowFullscreenKey, window.Fullscreen);
        }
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

    /// <summary>
    /// Puts a stored level number below 1 back to 1, with one warning: such a number selects no level scene, and once
    /// it is mended the warning does not come again. The main menu calls it before it reads the level.
    /// </summary>
    public void MendLevels()
    {
        var level = Store.GetInt(CurrentLevelKey, 1);
        var displayed = Store.GetInt(CurrentDisplayedLevelKey, 1);
        if (level >= 1 && displayed >= 1)
        {
            return;
        }

        GameLog.Warning($"The stored level ({level}, shown as {displayed}) is below 1; it reads as level 1.");
        CurrentLevel = Math.Max(1, level);
        CurrentDisplayedLevel = Math.Max(1, displayed);
    }

    // Counters and balances stop at the ends of the stored int instead of wrapping: level 2147483647 finished stays
    // 2147483647, it does not become a negative level that no scene has.
    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>Advances both level counters, the displayed one first.</summary>
    public void IncrementLevel()
    {
        CurrentDisplayedLevel = Saturated(CurrentDisplayedLevel + 1L);
        CurrentLevel = Saturated(CurrentLevel + 1L);
    }

    public void IncrementRealLevel() => CurrentLevel = Saturated(CurrentLevel + 1L);

    public void IncrementDisplayedLevel() => CurrentDisplayedLevel = Saturated(CurrentDisplayedLevel + 1L);

    public void IncrementLevelsCount() => LevelsCount = Saturated(LevelsCount + 1L);

    public void AddPoints(int points) => EarnedPoints = Saturated((long)EarnedPoints + points);

    /// <summary>Takes points off the balance; the caller checks that they are there.</summary>
    public void SpendPoints(int points) => EarnedPoints = Saturated((long)EarnedPoints - points);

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
        Store.SetFloat(MasterVolumeKey, 1f);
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
                SpeedMultiplierLevel = Saturated(SpeedMultiplierLevel + 1L);
                break;
            case Enums.UpgradeItem.Strength:
                StrengthMultiplierLevel = Saturated(StrengthMultiplierLevel + 1L);
                break;
            case Enums.UpgradeItem.MagnetPower:
                MagnetPowerMultiplierLevel = Saturated(MagnetPowerMultiplierLevel + 1L);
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
    /// 32-bit float (exact up to 16,777,216) and held inside the int's range; 0 for a value outside the enumeration.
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

        // The int's largest value rounds up to 2^31 as a float, one past what an int holds.
        var price = (float)MultiPrice(basePrice, stepPrice, GetUpgradeLevel(item));
        return price >= 2147483648f ? int.MaxValue : (int)price;
    }

    /// <summary>
    /// base + step × (1 + 2 + … + steps), held inside the int's range instead of wrapping (a wrapped price could come
    /// out negative, and buying would then pay points); base when steps is below 1. Summed in closed form so that a
    /// huge stored level cannot stall the game in a loop.
    /// </summary>
    private static int MultiPrice(int basePrice, int stepPrice, int numberOfSteps)
    {
        if (numberOfSteps < 1)
        {
            return basePrice;
        }

        var triangle = numberOfSteps * (numberOfSteps + 1L) / 2;
        // Wide enough for the largest step times the largest triangle.
        return (int)Int128.Clamp(basePrice + ((Int128)stepPrice * triangle), int.MinValue, int.MaxValue);
    }

    private static bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) != 0;

    private static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}
