using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Platform.Input;
using Platform.Services.Preferences;
using Platform.Services.Storage;

namespace Desktop.Replay;

/// <summary>
/// A recorded run, one JSON object per line:
/// <code>
/// {"format":"summit-haul-replay","version":1,"seed":42,"startUtc":"2026-12-23T02:52:21.0000000Z","fixedFrames":true,"autoplay":true,"attract":false,"profile":{...}}
/// {"f":1,"w":1080,"h":1920}
/// {"f":25,"p":[[200,1,540,1056]],"k":["Escape"],"c":[65]}
/// {"end":6000,"digest":"3f0c..."}
/// </code>
/// The header holds what decides a run besides its input: the seed, the simulated clock's start, the stored
/// profile at the first frame (in the profile file's own format) and whether every frame lasted one fixed step
/// (headless) or the duration the window measured, and whether the attract mode stood between the recorded input
/// and the engine (a window without --autoplay), so its demos play again. Each frame line holds what the input source gave that frame:
/// pointers as [finger, down (1/0), x, y], keys by name, typed code points; the screen size (w, h) when it
/// changed, the frame's duration (dt, seconds) when frames are not fixed, and the time scale (s) when it changed
/// before the frame (the window pauses the game while it is out of focus). Frames with nothing to say are left
/// out; frame numbers rise from line to line. The last line holds the frame count and the state digest the
/// recording run ended with.
/// </summary>
public sealed class ReplayFile
{
    public const string Format = "summit-haul-replay";
    public const int Version = 1;

    /// <summary>The largest recording read (some hours of a windowed run); the recorder stops before it.</summary>
    public const long MaxBytes = 32L << 20;

    /// <summary>The most frames a recording may run (about 46 hours at 60 frames a second), so no replay is endless.</summary>
    public const long MaxFrames = 10_000_000;

    /// <summary>Most pointers, keys or typed characters in one recorded frame (far more than hands or a keyboard give).</summary>
    public const int MaxEventsPerFrame = 64;

    private const float MaxScreenSide = 65536f;
    private const double MaxFrameSeconds = 3600;
    private const float MaxTimeScale = 1000f;

    private static readonly JsonDocumentOptions LineOptions = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    private readonly Dictionary<long, RecordedFrame> _frames = new();

    public ulong Seed { get; init; }

    public DateTime StartUtc { get; init; }

    public bool FixedFrames { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The recorded input is the player's own, with the attract mode between it and the engine.</summary>
    public bool Attract { get; init; }

    /// <summary>The stored profile when the run began.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Profile { get; init; } = new Dictionary<string, PreferenceValue>();

    /// <summary>The frames that had something to say, by frame number.</summary>
    public IReadOnlyDictionary<long, RecordedFrame> Frames => _frames;

    /// <summary>Frames the recording ran; null when the recording was cut off before its end line.</summary>
    public long? FrameCount { get; private set; }

    public string? Digest { get; private set; }

    /// <summary>The number of the last frame a replay plays: the end line's count, else the last recorded frame.</summary>
    public long LastFrame => FrameCount ?? _lastRecorded;

    private long _lastRecorded;

    /// <summary>
    /// Reads a recording. A file that is not one (missing, not a regular file, too large, damaged in any line)
    /// raises <see cref="ReplayFormatException"/> with one line naming the file and saying why.
    /// </summary>
    public static ReplayFile Read(string path) => Parse(ReadBounded(path), path);

    /// <summary>Reads a recording's bytes; <paramref name="path"/> names it in messages.</summary>
    internal static ReplayFile Parse(byte[] bytes, string path)
    {
        var lines = new LineCursor(bytes);
        if (!lines.Next(out var first, out var number))
        {
            throw new ReplayFormatException($"'{path}' is empty");
        }

        if (number != 1)
        {
            throw new ReplayFormatException($"'{path}' does not start with a recording's header (line 1 is empty)");
        }

        ReplayFile recording;
        try
        {
            recording = ReadHeader(path, first);
        }
        catch (LineException e)
        {
            throw new ReplayFormatException($"'{path}' does not start with a recording's header ({e.Message})");
        }

        var ended = false;
        while (lines.Next(out var line, out number))
        {
            try
            {
                if (ended)
                {
                    throw new LineException("it comes after the end line");
                }

                ended = recording.ReadLine(line);
            }
            catch (LineException e)
            {
                throw new ReplayFormatException($"'{path}' line {number} is not a recorded frame ({e.Message})");
            }
        }

        return recording;
    }

    // The whole file, refused before it is opened when it is no regular file (a FIFO would wait, /dev/zero never
    // ends) and before it is read when it is larger than a recording can be; read to at most one byte past the
    // limit, so a file that grows meanwhile is refused too.
    private static byte[] ReadBounded(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind != FileKind.Regular)
        {
            throw new ReplayFormatException($"'{path}' cannot be played: {FileKinds.Describe(kind)}");
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length > MaxBytes)
            {
                throw TooLarge(path, file.Length);
            }

            // Sized from the length, grown when the file holds more than it said (files of /proc say 0).
            var buffer = new byte[(int)Math.Min(file.Length + 1, MaxBytes + 1)];
            var read = 0;
            int n;
            while ((n = file.Read(buffer, read, buffer.Length - read)) > 0)
            {
                read += n;
                if (read == buffer.Length)
                {
                    if (buffer.Length > MaxBytes)
                    {
                        throw TooLarge(path, null);
                    }

                    Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L + 4096, MaxBytes + 1));
                }
            }

            return buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"'{path}' cannot be read ({FirstLine(e.Message)})");
        }
    }

    private static ReplayFormatException TooLarge(string path, long? length) =>
        new($"'{path}' is {(length is { } l ? $"{l} bytes" : "larger than that")}, more than a recording can be ({MaxBytes >> 20} MiB)");

    private static ReplayFile ReadHeader(string path, ReadOnlyMemory<byte> line)
    {
        using var json = Parse(line);
        var root = Object(json.RootElement, "the line");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || !format.ValueEquals(Format))
        {
            throw new ReplayFormatException($"'{path}' is not a Summit Haul recording");
        }

        var version = Whole(Required(root, "version"), "version", int.MinValue, int.MaxValue);
        if (version != Version)
        {
            throw new ReplayFormatException($"'{path}' is a recording of version {version}; this build plays version {Version}");
        }

        var seedValue = Required(root, "seed");
        if (seedValue.ValueKind != JsonValueKind.Number || !seedValue.TryGetUInt64(out var seed))
        {
            throw new LineException($"\"seed\" is not a whole number from 0 to {ulong.MaxValue}");
        }

        var startText = Text(Required(root, "startUtc"), "startUtc");
        if (!DateTime.TryParse(startText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start))
        {
            throw new LineException("\"startUtc\" is not a date and time");
        }

        var profileValue = Object(Required(root, "profile"), "\"profile\"");
        // The profile's own bytes, as the profile file's reader checks them (text of broken UTF-8 included).
        if (!PreferenceFileFormat.TryParse(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(profileValue).ToArray(), out var profile, out var problem))
        {
            throw new ReplayFormatException($"'{path}' holds a damaged profile ({problem})");
        }

        return new ReplayFile
        {
            Seed = seed,
            StartUtc = start,
            FixedFrames = Flag(Required(root, "fixedFrames"), "fixedFrames"),
            Autoplay = root.TryGetProperty("autoplay", out var autoplay) && Flag(autoplay, "autoplay"),
            Attract = root.TryGetProperty("attract", out var attract) && Flag(attract, "attract"),
            Profile = profile.Values,
        };
    }

    /// <summary>Reads one line after the header; true when it was the end line.</summary>
    private bool ReadLine(ReadOnlyMemory<byte> line)
    {
        using var json = Parse(line);
        var root = Object(json.RootElement, "the line");
        if (root.TryGetProperty("end", out var endValue))
        {
            var end = Whole(endValue, "end", 0, MaxFrames);
            if (end < _lastRecorded)
            {
                throw new LineException($"the recording ends at frame {end}, before its frame {_lastRecorded}");
            }

            FrameCount = end;
            Digest = root.TryGetProperty("digest", out var digest) ? Text(digest, "digest") : null;
            return true;
        }

        var frame = ReadFrame(root, _lastRecorded);
        _frames.Add(frame.Number, frame);
        _lastRecorded = frame.Number;
        return false;
    }

    private static RecordedFrame ReadFrame(JsonElement root, long previous)
    {
        var number = Whole(Required(root, "f"), "f", 1, MaxFrames);
        if (number <= previous)
        {
            throw new LineException($"frame {number} does not come after frame {previous}");
        }

        var frame = new RecordedFrame(number);
        var hasWidth = root.TryGetProperty("w", out var w);
        var hasHeight = root.TryGetProperty("h", out var h);
        if (hasWidth != hasHeight)
        {
            throw new LineException("a screen size needs both \"w\" and \"h\"");
        }

        if (hasWidth)
        {
            // A minimised window reports no size at all.
            frame.ScreenWidth = FiniteFloat(w, "w", 0f, MaxScreenSide);
            frame.ScreenHeight = FiniteFloat(h, "h", 0f, MaxScreenSide);
        }

        if (root.TryGetProperty("dt", out var dt))
        {
            frame.Seconds = FiniteDouble(dt, "dt", 0, MaxFrameSeconds);
        }

        if (root.TryGetProperty("s", out var s))
        {
            frame.TimeScale = FiniteFloat(s, "s", 0f, MaxTimeScale);
        }

        if (root.TryGetProperty("p", out var pointers))
        {
            frame.Pointers = Items(pointers, "p", p =>
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 4)
                {
                    throw new LineException("a pointer in \"p\" is not [finger, down, x, y]");
                }

                var finger = (int)Whole(p[0], "p finger", int.MinValue, int.MaxValue);
                var down = Whole(p[1], "p down", 0, 1) == 1;
                return new PointerState(finger, down, new Vector2(FiniteFloat(p[2], "p x", float.MinValue, float.MaxValue), FiniteFloat(p[3], "p y", float.MinValue, float.MaxValue)));
            });
        }

        if (root.TryGetProperty("k", out var keys))
        {
            frame.Keys = Items(keys, "k", k => Text(k, "k"));
        }

        if (root.TryGetProperty("c", out var chars))
        {
            // Any code point the input source gave, no character at all included: the game's text fields filter them.
            frame.Characters = Items(chars, "c", c => (int)Whole(c, "c", int.MinValue, int.MaxValue));
        }

        return frame;
    }

    private static JsonDocument Parse(ReadOnlyMemory<byte> line)
    {
        try
        {
            return JsonDocument.Parse(line, LineOptions);
        }
        catch (JsonException e)
        {
            throw new LineException("not JSON: " + FirstLine(e.Message));
        }
    }

    private static JsonElement Object(JsonElement value, string what) =>
        value.ValueKind == JsonValueKind.Object ? value : throw new LineException(what + " is not a JSON object");

    private static JsonElement Required(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) ? value : throw new LineException($"\"{name}\" is missing");

    private static long Whole(JsonElement value, string name, long min, long max)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var number) || number < min || number > max)
        {
            throw new LineException($"\"{name}\" is not a whole number from {min} to {max}");
        }

        return number;
    }

    private static float FiniteFloat(JsonElement value, string name, float min, float max)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number) || number < min || number > max)
        {
            throw new LineException($"\"{name}\" is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }

        return number;
    }

    private static double FiniteDouble(JsonElement value, string name, double min, double max)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number) || number < min || number > max)
        {
            throw new LineException($"\"{name}\" is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }

        return number;
    }

    private static bool Flag(JsonElement value, string name) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new LineException($"\"{name}\" is not true or false"),
    };

    private static string Text(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new LineException($"\"{name}\" is not a string");
        }

        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // The reader passes bytes inside a string through; only turning them into text finds them broken.
            throw new LineException($"\"{name}\" is not valid UTF-8 text");
        }
    }

    private static T[] Items<T>(JsonElement array, string name, Func<JsonElement, T> read)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new LineException($"\"{name}\" is not a list");
        }

        var count = array.GetArrayLength();
        if (count > MaxEventsPerFrame)
        {
            throw new LineException($"\"{name}\" holds {count} entries, more than the {MaxEventsPerFrame} a frame may have");
        }

        var items = new T[count];
        for (var i = 0; i < count; i++)
        {
            items[i] = read(array[i]);
        }

        return items;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    /// <summary>What is wrong with one line; the reader adds the file and the line number.</summary>
    private sealed class LineException(string message) : Exception(message);

    /// <summary>The non-empty lines of the file with their numbers (from 1), without their line breaks.</summary>
    private struct LineCursor(byte[] bytes)
    {
        private int _at;
        private int _number;

        public bool Next(out ReadOnlyMemory<byte> line, out int number)
        {
            while (_at < bytes.Length)
            {
                var rest = bytes.AsSpan(_at);
                var length = rest.IndexOf((byte)'\n');
                if (length < 0)
                {
                    length = rest.Length;
                }

                var start = _at;
                _at += length + 1;
                _number++;
                var end = length > 0 && bytes[start + length - 1] == '\r' ? length - 1 : length;
                if (end > 0)
                {
                    line = bytes.AsMemory(start, end);
                    number = _number;
                    return true;
                }
            }

            line = default;
            number = _number;
            return false;
        }
    }
}

/// <summary>What the input source gave in one frame of a recorded run.</summary>
public sealed class RecordedFrame(long number)
{
    public long Number { get; } = number;

    public float? ScreenWidth { get; set; }

    public float? ScreenHeight { get; set; }

    public double? Seconds { get; set; }

    public float? TimeScale { get; set; }

    public IReadOnlyList<PointerState> Pointers { get; set; } = [];

    public IReadOnlyList<string> Keys { get; set; } = [];

    public IReadOnlyList<int> Characters { get; set; } = [];
}

/// <summary>A file given to <c>--replay</c> that is not a recording this build can play.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
