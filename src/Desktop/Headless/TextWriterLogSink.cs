using Platform.Logging;

namespace Desktop.Headless;

/// <summary>Writes the engine log's lines to a text stream (standard error in the game, a buffer in tests).</summary>
internal sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public TextWriterLogSink(TextWriter writer) => _writer = writer;

    public void Write(in LogEntry entry) => _writer.WriteLine(EngineLog.Format(entry));

    public void Flush() => _writer.Flush();
}
