using System.Text.Json;
using Platform;
using Platform.Input;
using Platform.Services.Preferences;

namespace Desktop.Replay;

/// <summary>
/// Passes another input source through and writes what it gave, frame by frame, into a recording (see
/// <see cref="ReplayFile"/>). <see cref="Begin"/> writes the header and must come before the first frame, once the
/// profile is as the run starts it (after a progress reset); <see cref="Finish"/> writes the end line. A recording
/// that would grow past what a replay reads (<see cref="ReplayFile.MaxBytes"/>, <see cref="ReplayFile.MaxFrames"/>)
/// stops there with one warning and gets no end line: it replays up to its last frame without a digest to compare.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    /// <summary>Room kept below the size limit for the line being written (a frame's line is far shorter).</summary>
    private const long LineRoom = 64 << 10;

    private readonly IInputSource _inner;
    private readonly Stream _file;
    private readonly Utf8JsonWriter _writer;
    private readonly bool _fixedFrames;
    private Engine? _engine;
    private float _width = float.NaN;
    private float _height = float.NaN;
    private float _scale = 1f;
    private double _elapsed;
    private bool _cut;

    /// <param name="fixedFrames">Every frame lasts the host's fixed step (headless); otherwise each frame's duration is written.</param>
    public InputRecorder(IInputSource inner, string path, bool fixedFrames)
        : this(inner, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), path, fixedFrames)
    {
    }

    /// <param name="file">The recording's file, open for writing and empty; the recorder closes it.</param>
    public InputRecorder(IInputSource inner, Stream file, string path, bool fixedFrames)
    {
        _inner = inner;
        _fixedFrames = fixedFrames;
        Path = path;
        _file = file;
        _writer = new Utf8JsonWriter(_file);
    }

    public string Path { get; }

    public long FramesRecorded { get; private set; }

    /// <param name="attract">The attract mode stands between the recorded input and the engine; the replay puts it back.</param>
    public void Begin(Engine engine, ulong seed, bool autoplay, bool attract = false)
    {
        _engine = engine;
        _writer.WriteStartObject();
        _writer.WriteString("format", ReplayFile.Format);
        _writer.WriteNumber("version", ReplayFile.Version);
        _writer.WriteNumber("seed", seed);
        _writer.WriteString("startUtc", engine.Time.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        _writer.WriteBoolean("fixedFrames", _fixedFrames);
        _writer.WriteBoolean("autoplay", autoplay);
        _writer.WriteBoolean("attract", attract);
        _writer.WritePropertyName("profile");
        using (var profile = JsonDocument.Parse(PreferenceFileFormat.Write(engine.Preferences)))
        {
            profile.RootElement.WriteTo(_writer);
        }

        _writer.WriteEndObject();
        EndLine();
    }

    public void Poll(long frameNumber, InputFrame frame)
    {
        _inner.Poll(frameNumber, frame);
        if (_engine is null)
        {
            // Begin was not called: nothing to record against.
            return;
        }

        if (_cut)
        {
            return;
        }

        if (frameNumber > ReplayFile.MaxFrames || _file.Position > ReplayFile.MaxBytes - LineRoom)
        {
            Stop(frameNumber, $"a recording holds at most {ReplayFile.MaxFrames} frames and {ReplayFile.MaxBytes >> 20} MiB.");
            return;
        }

        FramesRecorded = frameNumber;
        var time = _engine.Time;
        var sizeChanged = frame.ScreenWidth != _width || frame.ScreenHeight != _height;
        var scaleChanged = time.Scale != _scale;

        // The engine has begun this frame: its unscaled clock already counts it. The difference of two
        // neighbouring totals is exact, and adding it back gives the same total on replay.
        var seconds = time.UnscaledElapsed - _elapsed;
        _elapsed = time.UnscaledElapsed;

        if (_fixedFrames && !sizeChanged && !scaleChanged && frame.Pointers.Count == 0 && frame.KeysPressed.Count == 0 && frame.Characters.Count == 0)
        {
            return;
        }

        try
        {
            WriteFrame(frameNumber, frame, sizeChanged, scaleChanged, seconds, time.Scale);
        }
        catch (IOException e)
        {
            // A full disk ends the recording, not the game.
            Stop(frameNumber, e.Message);
        }
    }

    private void WriteFrame(long frameNumber, InputFrame frame, bool sizeChanged, bool scaleChanged, double seconds, float scale)
    {
        _writer.WriteStartObject();
        _writer.WriteNumber("f", frameNumber);
        if (sizeChanged)
        {
            _width = frame.ScreenWidth;
            _height = frame.ScreenHeight;
            _writer.WriteNumber("w", _width);
            _writer.WriteNumber("h", _height);
        }

        if (!_fixedFrames)
        {
            _writer.WriteNumber("dt", seconds);
        }

        if (scaleChanged)
        {
            _scale = scale;
            _writer.WriteNumber("s", _scale);
        }

        if (frame.Pointers.Count > 0)
        {
            _writer.WriteStartArray("p");
            foreach (var p in frame.Pointers)
            {
                _writer.WriteStartArray();
                _writer.WriteNumberValue(p.FingerId);
                _writer.WriteNumberValue(p.IsDown ? 1 : 0);
                _writer.WriteNumberValue(p.Position.X);
                _writer.WriteNumberValue(p.Position.Y);
                _writer.WriteEndArray();
            }

            _writer.WriteEndArray();
        }

        if (frame.KeysPressed.Count > 0)
        {
            _writer.WriteStartArray("k");
            foreach (var key in frame.KeysPressed)
            {
                _writer.WriteStringValue(key);
            }

            _writer.WriteEndArray();
        }

        if (frame.Characters.Count > 0)
        {
            _writer.WriteStartArray("c");
            foreach (var c in frame.Characters)
            {
                _writer.WriteNumberValue(c);
            }

            _writer.WriteEndArray();
        }

        _writer.WriteEndObject();
        EndLine();
    }

    /// <summary>Writes the end line (the frames run and the digest of the state they ended in) and logs where the recording went.</summary>
    public void Finish(long frames, string digest)
    {
        if (!_cut)
        {
            try
            {
                _writer.WriteStartObject();
                _writer.WriteNumber("end", frames);
                _writer.WriteString("digest", digest);
                _writer.WriteEndObject();
                EndLine();
                _file.Flush();
                _engine?.Log.Info($"Recorded {frames} frames to {Path}; state digest {digest}");
                return;
            }
            catch (IOException e)
            {
                Stop(frames, e.Message);
            }
        }

        _engine?.Log.Info($"Recorded {FramesRecorded} frames to {Path}, cut off before the end of the run (no digest to compare with)");
    }

    private void Stop(long frameNumber, string reason)
    {
        _cut = true;
        _engine?.Log.Warning($"Recording stopped at frame {frameNumber}: {reason} {Path} replays up to there.");
    }

    private void EndLine()
    {
        _writer.Flush();
        _writer.Reset();
        _file.WriteByte((byte)'\n');
    }

    public void Dispose()
    {
        // A disk that filled up was already reported (Stop); what reached it stays.
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
        }

        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
