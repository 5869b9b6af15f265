using System.Runtime.CompilerServices;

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
    /// <summary>Takes one line; its message is only valid during the call.</summary>
    void Write(in LogLine line);

    void Flush()
    {
    }
}

/// <summary>
/// The engine log: information, warning and error lines. It keeps the most recent entries in memory
/// (tests read them) and hands every entry to its sinks. A message written with interpolation is formatted into
/// the log's reused buffer and handed on as a span, so logging on the frame path makes no garbage.
/// </summary>
public sealed class EngineLog
{
    // The memory only serves tests and tools reading recent lines (sinks get every line): the last hundred or so,
    // not a whole session's, so a long session does not grow by its own history.
    private const int MemoryLimit = 128;
    private readonly KeptLines _entries = new(MemoryLimit);
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<long> _frame;
    private readonly Func<DateTime> _utc;
    private readonly char[] _buffer = new char[512];
    private bool _bufferInUse;

    public EngineLog(Func<long> frame, Func<DateTime> utc)
    {
        _frame = frame;
        _utc = utc;
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    /// <summary>Lines written since the log began (the memory keeps only the latest).</summary>
    public long LineCount { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Info([InterpolatedStringHandlerArgument("")] ref LogMessage message) => message.WriteTo(LogLevel.Info);

    public void Warning([InterpolatedStringHandlerArgument("")] ref LogMessage message) => message.WriteTo(LogLevel.Warning);

    public void Error([InterpolatedStringHandlerArgument("")] ref LogMessage message) => message.WriteTo(LogLevel.Error);

    public void Write(LogLevel level, string message) => Write(level, message, message);

    public void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, null, message);

    private void Write(LogLevel level, string? text, ReadOnlySpan<char> message)
    {
        var frame = _frame();
        var utc = _utc();
        LineCount++;
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }

        _entries.Add(level, text, message, frame, utc);
        var line = new LogLine(level, message, frame, utc);
        foreach (var sink in _sinks)
        {
            sink.Write(line);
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
    public bool Contains(string message, LogLevel? level = null) => _entries.CountOf(message, level) > 0;

    public int Count(string message) => _entries.CountOf(message, null);

    // A message formatted while another is (a value whose formatting logs) gets no buffer and uses the pool.
    internal Span<char> RentBuffer()
    {
        if (_bufferInUse)
        {
            return default;
        }

        _bufferInUse = true;
        return _buffer;
    }

    internal void ReturnBuffer() => _bufferInUse = false;
}
