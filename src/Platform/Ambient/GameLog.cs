namespace Platform;

/// <summary>The current engine's log, for game code.</summary>
public static class GameLog
{
    public static void Info(string message) => Engine.Current.Log.Info(message);

    public static void Warning(string message) => Engine.Current.Log.Warning(message);

    public static void Error(string message) => Engine.Current.Log.Error(message);
}
