using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Platform.Input;
using Platform.Services.Preferences;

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
/// out. The last line holds the frame count and the state digest the recording run ended with.
/// </summary>
public sealed class ReplayFile
{
    public const string Format = "summit-haul-replay";
    public const int Version = 1;

    public ulong Seed { get; init; }

    public DateTime StartUtc { get; init; }

    public bool FixedFrames { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The recorded input is the player's own, with the attract mode between it and the engine.</summary>
    public bool Attract { get; init; }

    /// <summary>The stored profile when the run began.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Profile { get; init; } = new Dictionary<string, PreferenceValue>();

    public SortedDictionary<long, RecordedFrame> Frames { get; } = new();

    /// <summary>Frames the recording ran; null when the recording was cut off before its end line.</summary>
    public long? FrameCount { get; private set; }

    public string? Digest { get; private set; }

    /// <summary>Reads a recording; a file that is not one raises <see cref="ReplayFormatException"/> with one line saying why.</summary>
    public static ReplayFile Read(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"'{path}' cannot be read ({e.Message})");
        }

        if (lines.Length == 0)
        {
            throw new ReplayFormatException($"'{path}' is empty");
        }

        var header = ReadHeader(path, lines[0]);
        long? end = null;
        string? digest = null;
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            try
            {
                using var json = JsonDocument.Parse(lines[i]);
                var root = json.RootElement;
                if (root.TryGetProperty("end", out var endValue))
                {
                    end = endValue.GetInt64();
                    digest = root.TryGetProperty("digest", out var d) ? d.GetString() : null;
                    continue;
                }

                var frame = ReadFrame(root);
                header.Frames[frame.Number] = frame;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
            {
                throw new ReplayFormatException($"'{path}' line {i + 1} is not a recorded frame ({FirstLine(e.Message)})");
            }
        }

        header.FrameCount = end;
        header.Digest = digest;
        return header;
    }

    private static ReplayFile ReadHeader(string path, string line)
    {
        try
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (!root.TryGetProperty("format", out var format) || format.GetString() != Format)
            {
                throw new ReplayFormatException($"'{path}' is not a Summit Haul recording");
            }

            var version = root.GetProperty("version").GetInt32();
            if (version != Version)
            {
                throw new ReplayFormatException($"'{path}' is a recording of version {version}; this build plays version {Version}");
            }

            var profileBytes = System.Text.Encoding.UTF8.GetBytes(root.GetProperty("profile").GetRawText());
            if (!PreferenceFileFormat.TryParse(profileBytes, out var profile, out var problem))
            {
                throw new ReplayFormatException($"'{path}' holds a damaged profile ({problem})");
            }

            return new ReplayFile
            {
                Seed = root.GetProperty("seed").GetUInt64(),
                StartUtc = DateTime.Parse(root.GetProperty("startUtc").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                FixedFrames = root.GetProperty("fixedFrames").GetBoolean(),
                Autoplay = root.TryGetProperty("autoplay", out var a) && a.GetBoolean(),
                Attract = root.TryGetProperty("attract", out var attract) && attract.GetBoolean(),
                Profile = profile.Values,
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new ReplayFormatException($"'{path}' does not start with a recording's header ({FirstLine(e.Message)})");
        }
    }

    private static RecordedFrame ReadFrame(JsonElement root)
    {
        var frame = new RecordedFrame(root.GetProperty("f").GetInt64());
        if (root.TryGetProperty("w", out var w))
        {
            frame.ScreenWidth = w.GetSingle();
            frame.ScreenHeight = root.GetProperty("h").GetSingle();
        }

        if (root.TryGetProperty("dt", out var dt))
        {
            frame.Seconds = dt.GetDouble();
        }

        if (root.TryGetProperty("s", out var s))
        {
            frame.TimeScale = s.GetSingle();
        }

        if (root.TryGetProperty("p", out var pointers))
        {
            foreach (var p in pointers.EnumerateArray())
            {
                frame.Pointers.Add(new PointerState(p[0].GetInt32(), p[1].GetInt32() != 0, new Vector2(p[2].GetSingle(), p[3].GetSingle())));
            }
        }

        if (root.TryGetProperty("k", out var keys))
        {
            foreach (var k in keys.EnumerateArray())
            {
                frame.Keys.Add(k.GetString()!);
            }
        }

        if (root.TryGetProperty("c", out var chars))
        {
            foreach (var c in chars.EnumerateArray())
            {
                frame.Characters.Add(c.GetInt32());
            }
        }

        return frame;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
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

    public List<PointerState> Pointers { get; } = new();

    public List<string> Keys { get; } = new();

    public List<int> Characters { get; } = new();
}

/// <summary>A file given to <c>--replay</c> that is not a recording this build can play.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
