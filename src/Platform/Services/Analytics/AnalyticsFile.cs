using Platform.Logging;
using Platform.Services.Storage;

namespace Platform.Services.Analytics;

/// <summary>
/// Appends whole lines to <c>analytics.jsonl</c>. Earlier lines are never touched: a batch is written in one go,
/// a batch that fails half-way is cut off again, and a last line left unfinished by a killed process is closed
/// with a line break before anything new follows it. The first failure of a run of failures is logged.
/// </summary>
public sealed class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";

    private readonly IFileLayer _files;
    private Stream? _stream;
    private bool _warned;

    public AnalyticsFile(string directory, IFileLayer files, EngineLog log)
    {
        FilePath = Path.Combine(directory, FileName);
        _files = files;
        Log = log;
    }

    public string FilePath { get; }

    internal EngineLog Log { get; }

    /// <summary>Appends <paramref name="lines"/> (each ending in a line break); false, with the file as it was, on failure.</summary>
    public bool Append(ReadOnlySpan<byte> lines)
    {
        long start = -1;
        try
        {
            _stream ??= Open();
            start = _stream.Length;
            _stream.Write(lines);
            _files.FlushToDisk(_stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Recover(start);
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"Could not write analytics to {FilePath}: {e.Message} The events are kept and written later.");
            }

            return false;
        }

        if (_warned)
        {
            _warned = false;
            Log.Info($"Analytics are written to {FilePath} again.");
        }

        return true;
    }

    public void Close()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
        }

        _stream = null;
    }

    private Stream Open()
    {
        var stream = _files.OpenAppend(FilePath);
        try
        {
            var length = stream.Length;
            if (length > 0)
            {
                stream.Seek(length - 1, SeekOrigin.Begin);
                var last = stream.ReadByte();
                stream.Seek(0, SeekOrigin.End);
                if (last != '\n')
                {
                    stream.WriteByte((byte)'\n');
                }
            }
        }
        catch
        {
            stream.Dispose();
            throw;
        }

        return stream;
    }

    // Cuts a half-written batch off so the file ends on a whole line, and drops the stream: the next append opens
    // the file afresh and checks its last byte again.
    private void Recover(long start)
    {
        if (_stream is null)
        {
            return;
        }

        try
        {
            if (start >= 0)
            {
                _stream.SetLength(start);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }

        Close();
    }
}
