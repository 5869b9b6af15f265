using System.Text;
using System.Text.Json.Nodes;
using Content;
using CsCheck;
using Desktop.Replay;
using Platform.Hosting;
using Platform.Timing;
using Soak;

namespace Game.Tests.Reliability;

/// <summary>
/// Damaged and hostile recordings: the reader refuses them with one line naming the file, or reads a recording
/// whose every value a replay can play (frames rising and within its end, finite numbers, bounded lists), and a
/// replay of what it read runs to its end.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
public class ReplayHostileInputTests
{
    private const string Name = "/recordings/run.rec";

    /// <summary>A real recording: random touches, keys, typed code points and screen sizes mixed with autoplay.</summary>
    private static readonly Lazy<byte[]> Recorded = new(Record);

    private static byte[] Record()
    {
        var path = Path.Combine(Path.GetTempPath(), $"summit-haul-replay-fixture-{Guid.NewGuid():N}.rec");
        try
        {
            var inner = new RandomInput(3, new Autoplay.AutoplayPlayer(), randomFrames: 200, autoplayFrames: 100);
            using (var recorder = new InputRecorder(inner, path, fixedFrames: true))
            {
                using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 9, Clock = new SimulatedClock(), Input = recorder });
                recorder.Begin(host.Engine, 9, autoplay: true);
                host.RunFrames(600);
                recorder.Finish(host.Frames, StateDigest.Of(host.Engine));
            }

            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static string[] RecordedLines => Encoding.UTF8.GetString(Recorded.Value).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Reads <paramref name="bytes"/>; a refusal must be one line naming the file, an acceptance playable values only.</summary>
    private static ReplayFile? ReadOrRefuse(byte[] bytes)
    {
        ReplayFile recording;
        try
        {
            recording = ReplayFile.Parse(bytes, Name);
        }
        catch (ReplayFormatException e)
        {
            Assert.StartsWith($"'{Name}' ", e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', e.Message);
            Assert.DoesNotContain('\r', e.Message);
            return null;
        }

        Assert.InRange(recording.LastFrame, 0, ReplayFile.MaxFrames);
        foreach (var (number, frame) in recording.Frames)
        {
            Assert.InRange(number, 1, recording.LastFrame);
            Assert.True(frame.Pointers.Count <= ReplayFile.MaxEventsPerFrame && frame.Keys.Count <= ReplayFile.MaxEventsPerFrame && frame.Characters.Count <= ReplayFile.MaxEventsPerFrame);
            Assert.All(frame.Pointers, p => Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y)));
            Assert.True(frame.Seconds is null or >= 0 && double.IsFinite(frame.Seconds ?? 0));
            Assert.True(frame.TimeScale is null or >= 0 && float.IsFinite(frame.TimeScale ?? 0));
            Assert.True(frame.ScreenWidth is null or >= 0 && float.IsFinite(frame.ScreenWidth ?? 0) && float.IsFinite(frame.ScreenHeight ?? 0));
        }

        return recording;
    }

    [Fact]
    public void The_fixture_is_a_recording_the_reader_takes_whole()
    {
        var recording = ReadOrRefuse(Recorded.Value);

        Assert.NotNull(recording);
        Assert.Equal(600, recording.FrameCount);
        Assert.Contains(recording.Frames.Values, f => f.Pointers.Count > 0);
        Assert.Contains(recording.Frames.Values, f => f.Characters.Count > 0);
    }

    [Fact]
    public void Random_bytes_are_refused_or_read_never_thrown()
    {
        Gen.Byte.Array[0, 400].Sample(bytes => ReadOrRefuse(bytes), iter: 3000);
    }

    [Fact]
    public void Bytes_of_a_real_recording_flipped_dropped_or_added_are_refused_or_read()
    {
        var good = Recorded.Value;
        Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte, Gen.Int[0, 2]).Array[1, 8].Sample(edits =>
        {
            var bytes = new List<byte>(good);
            foreach (var (at, value, kind) in edits)
            {
                var i = at % Math.Max(1, bytes.Count);
                switch (kind)
                {
                    case 0 when bytes.Count > 0: bytes[i] = value; break;
                    case 1 when bytes.Count > 0: bytes.RemoveAt(i); break;
                    default: bytes.Insert(i, value); break;
                }
            }

            ReadOrRefuse(bytes.ToArray());
        }, iter: 2000);
    }

    /// <summary>Values that do not belong where a recording has a number, a flag, a string or a list.</summary>
    private static readonly Func<JsonNode?>[] HostileValues =
    [
        () => null, () => "x", () => true, () => -1, () => 0, () => 1.5, () => 1e308, () => -1e308, () => 3.5e38,
        () => long.MaxValue, () => long.MinValue, () => JsonNode.Parse("18446744073709551616"), () => new JsonArray(),
        () => new JsonObject(), () => new JsonArray(1), () => new JsonArray(0, 1), () => new JsonArray(0, 1, "x", 4),
        () => new JsonArray(0, 1, 2, 3, 4), () => new JsonArray([.. Enumerable.Range(0, 100).Select(i => (JsonNode?)new JsonArray(i, 1, 5, 5))]),
        () => JsonNode.Parse(new string('[', 40) + new string(']', 40)),
    ];

    private static readonly string[] Fields = ["f", "w", "h", "dt", "s", "p", "k", "c", "end", "digest", "seed", "version", "startUtc", "fixedFrames", "autoplay", "attract", "profile", "format"];

    /// <summary>One edit of a recording's lines: drop, repeat, swap with the next, cut the file short, or set a field to a hostile value.</summary>
    private static readonly Gen<(int Kind, int Line, int Field, int Value, int Cut)> LineEdit =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 10_000], Gen.Int[0, Fields.Length - 1], Gen.Int[0, HostileValues.Length - 1], Gen.Int[0, 100]);

    private static byte[] Edited((int Kind, int Line, int Field, int Value, int Cut)[] edits)
    {
        var lines = new List<string>(RecordedLines);
        foreach (var (kind, at, field, value, cut) in edits)
        {
            if (lines.Count == 0)
            {
                break;
            }

            var i = at % lines.Count;
            switch (kind)
            {
                case 0: lines.RemoveAt(i); break;
                case 1: lines.Insert(i, lines[i]); break;
                case 2 when i + 1 < lines.Count: (lines[i], lines[i + 1]) = (lines[i + 1], lines[i]); break;
                case 3: lines[i] = lines[i][..(lines[i].Length * cut / 100)]; lines.RemoveRange(i + 1, lines.Count - i - 1); break;
                default:
                    // A line an earlier edit cut short is no object to set a field in.
                    if (TryObject(lines[i]) is { } node)
                    {
                        node[Fields[field]] = HostileValues[value]();
                        lines[i] = node.ToJsonString();
                    }

                    break;
            }
        }

        return Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
    }

    private static JsonObject? TryObject(string line)
    {
        try
        {
            return JsonNode.Parse(line) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    [Fact]
    public void Lines_of_a_real_recording_dropped_repeated_swapped_cut_or_given_hostile_values_are_refused_or_read()
    {
        LineEdit.Array[1, 4].Sample(edits => ReadOrRefuse(Edited(edits)), iter: 2000);
    }

    [Fact]
    public void Whatever_the_reader_takes_from_a_damaged_recording_replays_to_its_end()
    {
        var played = 0;
        LineEdit.Array[1, 3].Sample(edits =>
        {
            // Long ones (an end moved far out) are the reader's business above, not worth playing here.
            if (ReadOrRefuse(Edited(edits)) is { LastFrame: <= 1200 } recording)
            {
                var result = ReplaySession.Play(recording, TextWriter.Null);
                Assert.Equal(recording.LastFrame, result.Frames);
                played++;
            }
        }, iter: 25);

        Assert.True(played > 0, "no damaged recording was accepted to play");
    }
}
