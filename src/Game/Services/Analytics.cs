using System.Globalization;
using Platform.Services.Analytics;

/// <summary>
/// Turns the game's moments into analytics events: a name and an ordered map of parameters, handed to the
/// engine's analytics service and written to the log as "name: {key=value,...}". Holds no state; what it
/// reports about the player is read from the stored profile at the moment of the call. Events happen a few
/// times per level, never per frame, so building the maps and texts here is fine.
/// </summary>
public static class Analytics
{
    /// <summary>
    /// The level parameters: nine entries for every level event, five more (result, time, collected people,
    /// continue, points) when the level has ended.
    /// </summary>
    public static AnalyticsParameters GetLogParams(int levelNumber, bool isLevelFinish, int completePercentage, bool isLoose, int completionTime, int points)
    {
        var player = PlayerData.Instance;
        var map = new AnalyticsParameters
        {
            { "level_number", levelNumber },
            { "level_name", "Level" + levelNumber.ToString(CultureInfo.InvariantCulture) },
            { "level_count", player.LevelsCount },
            { "level_diff", "Regular" },
            { "level_loop", 1 },
            { "level_random", player.CurrentDisplayedLevel > player.CurrentLevel },
            { "level_type", "Normal" },
            { "game_mode", "Classic" },
            { "camera_number", player.CameraABValue },
        };
        if (isLevelFinish)
        {
            map.Add("result", isLoose ? "Loose" : "Win");
            map.Add("time", completionTime);
            map.Add("collected_mobs", completePercentage);
            map.Add("continue", "0");
            map.Add("points", points);
        }

        return map;
    }

    public static void LevelStarted(int levelNumber) =>
        Send("level_start", GetLogParams(levelNumber, false, 100, false, 0, 0), flush: true, "level_start: ");

    public static void LevelCompleted(int levelNumber, int completionTime, int completePercentage, bool isLoose, int points) =>
        Send("level_finish", GetLogParams(levelNumber, true, completePercentage, isLoose, completionTime, points), flush: true, "level_finish: ");

    public static void Loose(int levelNumber, int completePercentage, int completionTime) =>
        LevelCompleted(levelNumber, completionTime, completePercentage, true, 0);

    /// <summary>An event carrying one float under "level_number" (the death screen sends the level this way).</summary>
    public static void TrackValueEvent(string eventName, float eventValue) =>
        Send(eventName, new AnalyticsParameters { { "level_number", eventValue } }, flush: false, eventName + ": ");

    public static void TrackVibrationToggle() =>
        Send("vibration_toggled", new AnalyticsParameters { { "LevelsCount", PlayerData.Instance.LevelsCount } }, flush: false, "vibration_toggled: ");

    /// <summary>A bought upgrade; note that its log line is headed by the parameter name, not the event name.</summary>
    public static void TrackUpgrade(Enums.UpgradeItem upgradeItem, int level)
    {
        var map = new AnalyticsParameters
        {
            { "UpgradeItem", upgradeItem.ToString() },
            { "Level", level },
        };
        Send("Upgrade", map, flush: false, "UpgradeItem: ");
    }

    /// <summary>An event without parameters; the log line is the name alone.</summary>
    public static void TrackEvent(string eventName)
    {
        Engine.Current.Analytics.Report(eventName);
        GameLog.Info(eventName);
    }

    /// <summary>The log text of a map: "{key=value,...}" in map order.</summary>
    public static string MapText(AnalyticsParameters map) => new ParametersText(map).ToString();

    private static void Send(string eventName, AnalyticsParameters map, bool flush, string logPrefix)
    {
        var service = Engine.Current.Analytics;
        service.Report(eventName, map);
        if (flush)
        {
            service.Flush();
        }

        GameLog.Info($"{logPrefix}{new ParametersText(map)}");
    }
}
