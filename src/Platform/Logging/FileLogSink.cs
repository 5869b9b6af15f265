using System.Text;

namespace Platform.Logging;

/// <summary>
/// Writes log lines to a file (the data directory's <c>game.log</c>). Lines are buffered and pushed out at the end
/// of each frame that logged something (<see cref="Flush"/>), at once for an error line, and when closed, so a
/// chatty frame costs one write and an error is on disk before whatever comes next. If the file fails (disk full)
/// the sink says so once on standard error and stops writing; the game goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private bool _dirty;
    private bool _failed;
    private bool _closed;

    public FileLogSink(Stream stream, string name)
    {
        Name = name;
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 16 * 1024);
    }

    /// <summary>The file's path, for messages.</summary>
    public string Name { get; }

    /// <summary>True once the file failed and the sink stopped writing.</summary>
    public bool Failed => _failed;

    public void Write(in LogEntry entry)
    {
        if (_failed || _closed)
        {
            return;
        }

        try
        {
            _writer.Write(EngineLog.Format(entry));
            _writer.Write('\n');
            _dirty = true;
            if (entry.Level == LogLevel.Error)
            {
                FlushNow();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>Pushes buffered lines to the file; does nothing when nothing was written since the last flush.</summary>
    public void Flush()
    {
        if (!_dirty || _failed || _closed)
        {
            return;
        }

        try
        {
            FlushNow();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        Flush();
        _closed = true;
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void FlushNow()
    {
        _writer.Flush();
        _dirty = false;
    }

    private void Fail(Exception e)
    {
        _failed = true;
#pragma warning disable RS0030 // The log cannot report its own failure through itself: standard error is what is left.
        Console.Error.WriteLine($"Logging to {Name} stopped: {e.Message}");
#pragma warning restore RS0030
    }
}
