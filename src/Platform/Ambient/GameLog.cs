using Platform.Logging;

namespace Platform;

/// <summary>The current engine's log, for game code. An interpolated message is formatted without a new string.</summary>
public static class GameLog
{
    public static void Info(string message) => Engine.Current.Log.Info(message);

    public static void Warning(string message) => Engine.Current.Log.Warning(message);

    public static void Error(string message) => Engine.Current.Log.Error(message);

    public static void Info(ref LogMessage message) => message.WriteTo(LogLevel.Info);

    public static void Warning(ref LogMessage message) => message.WriteTo(LogLevel.Warning);

    public static void Error(ref LogMessage message) => message.WriteTo(LogLevel.Error);
}
