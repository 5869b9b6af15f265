using System.Globalization;
using Platform.Services.Analytics;

/// <summary>
/// Turns the game's moments into analytics events: a name and an ordered map of parameters, handed to the
/// engine's analytics service and written to the log as "name: {key=value,...}". What it reports about the player
/// is read from the stored profile at the moment of the call. The service copies what it is given, so one map per
/// engine is filled anew for each event, and the level names are made once per level: an event makes no garbage.
/// </summary>
public static class Analytics
{
    private static readonly EngineLocal<Scratch> Reused = new(() => new Scratch());

    private sealed class Scratch
    {
        public readonly AnalyticsParameters Map = new();
        public readonly Dictionary<int, string> LevelNames = new();
    }

    private static AnalyticsParameters NewMap()
    {
        var map = Reused.Value.Map;
        map.Clear();
        return map;
    }

    private static string LevelName(int levelNumber)
    {
        var names = Reused.Value.LevelNames;
        if (!names.TryGetValue(levelNumber, out var name))
        {
            name = "Level" + levelNumber.ToString(CultureInfo.InvariantCulture);
            names.Add(levelNumber, name);
        }

        return name;
    }

    /// <summary>
    /// The level parameters: nine entries for every level event, five more (result, time, collected people,
    /// continue, points) when the level has ended. The map is the engine's reused one, valid until the next event.
    /// </summary>
    public static AnalyticsParameters GetLogParams(int levelNumber, bool isLevelFinish, int completePercentage, bool isLoose, int completionTime, int points)
    {
        var player = PlayerData.Instance;
        var map = NewMap();
        map.Add("level_number", levelNumber);
        map.Add("level_name", LevelName(levelNumber));
        map.Add("level_count", player.LevelsCount);
        map.Add("level_diff", "Regular");
        map.Add("level_loop", 1);
        map.Add("level_random", player.CurrentDisplayedLevel > player.CurrentLevel);
        map.Add("level_type", "Normal");
        map.Add("game_mode", "Classic");
        map.Add("camera_number", player.CameraABValue);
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
        Send("level_start", GetLogParams(levelNumber, false, 100, false, 0, 0), flush: true, "level_start");

    public static void LevelCompleted(int levelNumber, int completionTime, int completePercentage, bool isLoose, int points) =>
        Send("level_finish", GetLogParams(levelNumber, true, completePercentage, isLoose, completionTime, points), flush: true, "level_finish");

    public static void Loose(int levelNumber, int completePercentage, int completionTime) =>
        LevelCompleted(levelNumber, completionTime, completePercentage, true, 0);

    /// <summary>An event carrying one float under "level_number" (the death screen sends the level this way).</summary>
    public static void TrackValueEvent(string eventName, float eventValue) =>
        Send(eventName, One("level_number", eventValue), flush: false, eventName);

    public static void TrackVibrationToggle() =>
        Send("vibration_toggled", One("LevelsCount", PlayerData.Instance.LevelsCount), flush: false, "vibration_toggled");

    /// <summary>A bought upgrade; note that its log line is headed by the parameter name, not the event name.</summary>
    public static void TrackUpgrade(Enums.UpgradeItem upgradeItem, int level)
    {
        var map = NewMap();
        map.Add("UpgradeItem", UpgradeName(upgradeItem));
        map.Add("Level", level);
        Send("Upgrade", map, flush: false, "UpgradeItem");
    }

    /// <summary>An event without parameters; the log line is the name alone.</summary>
    public static void TrackEvent(string eventName)
    {
        Engine.Current.Analytics.Report(eventName);
        GameLog.Info(eventName);
    }

    /// <summary>The log text of a map: "{key=value,...}" in map order.</summary>
    public static string MapText(AnalyticsParameters map) => new ParametersText(map).ToString();

    private static AnalyticsParameters One(string key, float value)
    {
        var map = NewMap();
        map.Add(key, value);
        return map;
    }

    private static AnalyticsParameters One(string key, int value)
    {
        var map = NewMap();
        map.Add(key, value);
        return map;
    }

    // The item's name without boxing the value.
    private static string UpgradeName(Enums.UpgradeItem item) => item switch
    {
        Enums.UpgradeItem.Speed => nameof(Enums.UpgradeItem.Speed),
        Enums.UpgradeItem.Strength => nameof(Enums.UpgradeItem.Strength),
        Enums.UpgradeItem.MagnetPower => nameof(Enums.UpgradeItem.MagnetPower),
        _ => item.ToString(),
    };

    private static void Send(string eventName, AnalyticsParameters map, bool flush, string logHead)
    {
        var service = Engine.Current.Analytics;
        service.Report(eventName, map);
        if (flush)
        {
            service.Flush();
        }

        GameLog.Info($"{logHead}: {new ParametersText(map)}");
    }
}
