using Platform.Logging;
using Platform.Services.Storage;

namespace Platform.Services.Analytics;

/// <summary>
/// Appends whole lines to <c>analytics.jsonl</c>. Earlier lines are never touched: a batch is written in one go,
/// a batch that fails half-way is cut off again, and a last line left unfinished by a killed process is closed
/// with a line break before anything new follows it. Once the file has grown to <see cref="RotateBytes"/> it is
/// renamed to <c>analytics.previous.jsonl</c> (replacing the one before) and a new file begun, as the log keeps
/// one previous run. A failure (a full disk, no permission, a directory, FIFO or device where the file should be)
/// never reaches the game: the events stay buffered, and the first failure of a run of failures is logged.
/// </summary>
public sealed class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The file before the last rotation.</summary>
    public const string PreviousFileName = "analytics.previous.jsonl";

    /// <summary>Size at which the file is rotated (about forty thousand events).</summary>
    public const long RotateBytes = 4 << 20;

    private readonly IFileLayer _files;
    private Stream? _stream;
    private bool _warned;
    private bool _rotateWarned;

    public AnalyticsFile(string directory, IFileLayer files, EngineLog log)
    {
        FilePath = Path.Combine(directory, FileName);
        PreviousPath = Path.Combine(directory, PreviousFileName);
        _files = files;
        Log = log;
    }

    public string FilePath { get; }

    public string PreviousPath { get; }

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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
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

        if (start + lines.Length >= RotateBytes)
        {
            // The next batch opens the file afresh, and rotates it first.
            Close();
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
        // Checked before opening: a FIFO opened for appending can never be sought, a device never fills up.
        var kind = _files.KindOf(FilePath);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new IOException($"{FileName} cannot be appended to: {FileKinds.Describe(kind)}.");
        }

        var stream = _files.OpenAppend(FilePath);
        try
        {
            if (stream.Length >= RotateBytes)
            {
                stream.Dispose();
                Rotate();
                stream = _files.OpenAppend(FilePath);
            }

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

    // Moves the full file to the previous file's name. A rotation that fails keeps appending to the full file
    // (events are worth more than the size limit) and says so once.
    private void Rotate()
    {
        try
        {
            _files.Replace(FilePath, PreviousPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_rotateWarned)
            {
                _rotateWarned = true;
                Log.Warning($"Could not move the full {FileName} aside to {PreviousFileName} ({e.Message}); events are still appended to it.");
            }
        }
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
