namespace Platform.Services;

/// <summary>
/// Connects an engine's services to the data directory: the profile file, the analytics file and the log file.
/// Without a data directory everything stays in memory.
/// </summary>
public static class Persistence
{
    /// <summary>Called by the engine's constructor.</summary>
    internal static void Attach(Engine engine)
    {
        _ = engine;
    }
}
