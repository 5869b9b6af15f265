using System.Buffers;
using System.Globalization;

namespace Platform.Logging;

/// <summary>
/// A log line as the sinks get it: the message is a span of the log's own buffer, valid only during the write,
/// so a formatted message reaches a file or stream without becoming a string.
/// </summary>
public readonly ref struct LogLine
{
    public LogLine(LogLevel level, ReadOnlySpan<char> message, long frame, DateTime utc)
    {
        Level = level;
        Message = message;
        Frame = frame;
        Utc = utc;
    }

    public LogLevel Level { get; }

    public ReadOnlySpan<char> Message { get; }

    public long Frame { get; }

    public DateTime Utc { get; }

    public static implicit operator LogLine(in LogEntry entry) => new(entry.Level, entry.Message, entry.Frame, entry.Utc);

    /// <summary>
    /// Writes "time [level] fFRAME: message" and the writer's line break in one write (one flush on an
    /// auto-flushing stream), through a pooled buffer, so nothing is allocated once the pool is warm.
    /// </summary>
    public void WriteTo(TextWriter writer)
    {
        var newLine = writer.NewLine;
        var buffer = ArrayPool<char>.Shared.Rent(HeadLength + Message.Length + newLine.Length);
        try
        {
            var n = Format(buffer);
            newLine.AsSpan().CopyTo(buffer.AsSpan(n));
            writer.Write(buffer, 0, n + newLine.Length);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    /// <summary>The line as <see cref="WriteTo"/> writes it, without the line break (for tests and tools).</summary>
    public override string ToString()
    {
        var buffer = new char[HeadLength + Message.Length];
        return new string(buffer, 0, Format(buffer));
    }

    // The time, level and frame take at most this many characters.
    private const int HeadLength = 64;

    private int Format(Span<char> to)
    {
        var n = 0;
        // The time's format as the log has always had it (the current culture's separators).
        if (Utc.TryFormat(to, out var written, "yyyy-MM-ddTHH:mm:ss.fffZ"))
        {
            n = written;
        }

        n += Append(to[n..], " [");
        n += Append(to[n..], LevelName(Level));
        n += Append(to[n..], "] f");
        if (Frame.TryFormat(to[n..], out written, default, CultureInfo.InvariantCulture))
        {
            n += written;
        }

        n += Append(to[n..], ": ");
        Message.CopyTo(to[n..]);
        return n + Message.Length;
    }

    private static int Append(Span<char> to, string text)
    {
        text.AsSpan().CopyTo(to);
        return text.Length;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
