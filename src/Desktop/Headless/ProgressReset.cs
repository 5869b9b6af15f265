using Platform;

namespace Desktop.Headless;

/// <summary>
/// <c>--reset-progress</c>: puts the stored profile back to its first-start values before the first frame,
/// so the game starts as on a fresh install and the reset profile is saved at the end of that frame.
/// </summary>
internal static class ProgressReset
{
    public static void Apply(Engine engine)
    {
        // TODO(cli): call PlayerData.ClearState once the profile class is on main; until then the same keys
        // and first-start values are written here, in the profile's own order.
        var prefs = engine.Preferences;
        prefs.SetInt("CurrentLevel", 1);
        prefs.SetInt("CurrentDisplayedLevel", 1);
        prefs.SetInt("IsVibrationActive", 1);
        prefs.SetInt("IsSoundsActive", 1);
        prefs.SetInt("PlayedLevelsCount", 0);
        prefs.SetInt("EarnedPoints", 0);
        prefs.SetInt("SpeedMultiplierLevel", 0);
        prefs.SetInt("StrengthMultiplierLevel", 0);
        prefs.SetInt("MagnetPowerMultiplierLevel", 0);
        prefs.SetInt("CurrentUpgradeLevel", 1);
        prefs.SetInt("BlocksForCurrentUpgradeLevel", 0);
        prefs.SetInt("skinNumber", 0);
        prefs.SetString("PlayerName", "Player");
        prefs.SetInt("CameraAB", 0);
        prefs.SetFloat("SkinProgress", 0f);
    }
}
