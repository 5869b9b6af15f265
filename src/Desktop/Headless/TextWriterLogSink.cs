using Platform.Logging;

namespace Desktop.Headless;

/// <summary>Writes the engine log's lines to a text stream (standard error in the game, a buffer in tests).</summary>
internal sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public TextWriterLogSink(TextWriter writer) => _writer = writer;

    /// <summary>
    /// Sends <paramref name="log"/> to <paramref name="writer"/> from now on, after the lines it keeps from before
    /// (those logged while the engine was being built: the data directory, a damaged profile set aside).
    /// </summary>
    public static TextWriterLogSink Attach(EngineLog log, TextWriter writer)
    {
        var sink = new TextWriterLogSink(writer);
        foreach (var entry in log.Entries)
        {
            sink.Write(entry);
        }

        log.AddSink(sink);
        return sink;
    }

    public void Write(in LogEntry entry) => _writer.WriteLine(EngineLog.Format(entry));

    public void Flush() => _writer.Flush();
}
