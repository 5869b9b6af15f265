namespace Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame, DateTime Utc);

/// <summary>Somewhere log lines go: standard error, a file, a test's list.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    void Flush()
    {
    }
}

/// <summary>
/// The engine log: information, warning and error lines. It keeps the most recent entries in memory
/// (tests read them) and hands every entry to its sinks.
/// </summary>
public sealed class EngineLog
{
    // The memory only serves tests and tools reading recent lines (sinks get every line): the last hundred or so,
    // not a whole session's, so a long session does not grow by its own history.
    private const int MemoryLimit = 128;
    private readonly List<LogEntry> _entries = new();
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<long> _frame;
    private readonly Func<DateTime> _utc;

    public EngineLog(Func<long> frame, Func<DateTime> utc)
    {
        _frame = frame;
        _utc = utc;
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame(), _utc());
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }

        if (_entries.Count >= MemoryLimit)
        {
            _entries.RemoveRange(0, MemoryLimit / 2);
        }

        _entries.Add(entry);
        foreach (var sink in _sinks)
        {
            sink.Write(entry);
        }
    }

    public void Flush()
    {
        foreach (var sink in _sinks)
        {
            sink.Flush();
        }
    }

    /// <summary>True when some kept entry of this level has exactly this message.</summary>
    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (var entry in _entries)
        {
            if (entry.Message == message && (level is null || entry.Level == level))
            {
                return true;
            }
        }

        return false;
    }

    public int Count(string message)
    {
        var n = 0;
        foreach (var entry in _entries)
        {
            if (entry.Message == message)
            {
                n++;
            }
        }

        return n;
    }

    public static string Format(in LogEntry entry) =>
        $"{entry.Utc:yyyy-MM-ddTHH:mm:ss.fffZ} [{LevelName(entry.Level)}] f{entry.Frame}: {entry.Message}";

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
