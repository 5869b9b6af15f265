/*
 * Checks the text, memory, counts and allocations of EngineLog. The frame number and the time come
 * in through delegates, so the tests control both and can compare whole lines. Messages go to the
 * log's own memory and to the sinks added: Collect keeps lines as strings and Writer sends them to
 * a text writer. Nested logs from inside its own formatting, to test a message that begins while
 * another is half built.
 */
using Platform.Logging;

namespace Platform.Tests.Logging;

public class EngineLogTests
{
    private static readonly DateTime Noon = new(2026, 1, 1, 12, 0, 0, 250, DateTimeKind.Utc);

    [Fact]
    public void Formatted_and_plain_messages_read_the_same_in_the_memory_and_in_every_sink()
    {
        // The log's delegate captures this variable, so raising it later changes the stamp of the
        // lines that follow from f41 to f42.
        var frame = 41L;
        var log = new EngineLog(() => frame, () => Noon);
        var lines = new List<string>();
        log.AddSink(new Collect(lines));
        var text = new StringWriter();
        log.AddSink(new Writer(text));

        // The holes cover an integer, a float, a double, an enum and a string, and numbers must
        // come out with a decimal point.
        log.Info($"Level {7} at {1.5f} of {-0.25} in {DayOfWeek.Friday}, {"named"}");
        frame++;
        log.Warning("a plain one");
        var inner = new Nested(log);
        // Formatting the hole logs "nested 42" before the outer message is complete, so the nested
        // line comes first in the memory and in the sinks.
        log.Error($"outer {inner} end");
        // A message this long has to arrive whole in the memory and in both sinks.
        var longer = new string('x', 2000);
        log.Info($"long {longer}!");

        Assert.Equal(
            ["Level 7 at 1.5 of -0.25 in Friday, named", "a plain one", "nested 42", "outer inner end", $"long {longer}!"],
            log.Entries.Select(e => e.Message));
        Assert.Equal("2026-01-01T12:00:00.250Z [info] f41: Level 7 at 1.5 of -0.25 in Friday, named", lines[0]);
        Assert.Equal("2026-01-01T12:00:00.250Z [warn] f42: a plain one", lines[1]);
        // A message logged while another is being formatted gets its own text and leaves the outer one whole.
        Assert.Equal("2026-01-01T12:00:00.250Z [info] f42: nested 42", lines[2]);
        Assert.Equal("2026-01-01T12:00:00.250Z [error] f42: outer inner end", lines[3]);
        Assert.Equal(string.Join(Environment.NewLine, lines) + Environment.NewLine, text.ToString());
        // Only the Error call counts; the warning does not.
        Assert.Equal(1, log.ErrorCount);
        Assert.True(log.Contains("a plain one", LogLevel.Warning));
        Assert.True(log.Contains("nested 42"));
        Assert.False(log.Contains("a plain one", LogLevel.Error));
    }

    [Fact]
    public void The_memory_keeps_the_latest_lines_and_counts_them_all()
    {
        var log = new EngineLog(() => 0, () => Noon);
        for (var i = 0; i < 300; i++)
        {
            log.Info($"line {i}");
        }

        Assert.Equal(300, log.LineCount);
        // The memory holds 128 entries, so after 300 lines the oldest one kept is 300 - 128 = 172.
        Assert.Equal(Enumerable.Range(172, 128).Select(i => $"line {i}"), log.Entries.Select(e => e.Message));
        Assert.Equal("line 299", log.Entries[^1].Message);
        Assert.Equal(1, log.Count("line 250"));
        Assert.Equal(0, log.Count("line 100"));
    }

    [Fact]
    public void Formatted_lines_to_a_stream_make_no_garbage_once_warm()
    {
        var frame = 0L;
        var log = new EngineLog(() => frame, () => Noon);
        // Stream.Null throws the bytes away, so no growing store adds to the measured allocations.
        using var file = new StreamWriter(Stream.Null);
        log.AddSink(new Writer(file));
        var level = 3;
        var share = 0.75f;

        // A round logs 400 lines, more than three times what the memory holds, so it wraps within
        // the first round.
        void Round()
        {
            for (var i = 0; i < 200; i++)
            {
                frame++;
                // The frame number differs in every line, so each text has to be formatted anew,
                // and the value types and the enum would show up as garbage if they were boxed.
                log.Info($"Current progress value {share} at level {level} ({DayOfWeek.Monday}) - {frame}");
                log.Warning("plain");
            }
        }

        // Warm: the memory wraps, the pool and the code are ready.
        Round();
        Round();
        Assert.Equal(0, Garbage.LeastPerRound(Round));
        Assert.Equal("plain", log.Entries[^1].Message);
    }

    private sealed class Collect(List<string> lines) : ILogSink
    {
        /// <summary>
        /// ToString makes a new string for each line, so the allocation test uses Writer instead.
        /// </summary>
        public void Write(in LogLine line) => lines.Add(line.ToString());
    }

    private sealed class Writer(TextWriter writer) : ILogSink
    {
        /// <summary>
        /// WriteTo ends the line itself, so the sink adds no line break.
        /// </summary>
        public void Write(in LogLine line) => line.WriteTo(writer);
    }

    private sealed class Nested(EngineLog log) : ISpanFormattable
    {
        public string ToString(string? format, IFormatProvider? formatProvider) => "inner";

        /// <summary>
        /// Logs first and writes its own text afterwards, while the outer message is still open.
        /// The count is set to 5 only once the copy has succeeded; a destination that is too short
        /// gives false with a count of 0.
        /// </summary>
        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
        {
            log.Info($"nested {42}");
            charsWritten = 0;
            return "inner".AsSpan().TryCopyTo(destination) && (charsWritten = 5) == 5;
        }
    }
}
