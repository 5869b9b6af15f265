/*
 * Runs the engine's analytics against a real temporary directory and checks what reaches the
 * analytics file: line format, allocation, timing of writes, recovery from failed writes,
 * unwritable paths and rotation. Each test opens a host through ServiceHosts, reports events on
 * host.Engine.Analytics, brings about a write by Flush, by running frames or by disposing the
 * host, and reads the file back. Reported events wait in memory until such a write, so an
 * assertion on the file has to follow one. Tests of failing storage hand the host a
 * FaultyFileLayer or put a special file at the path before the host opens.
 */
using System.Text.Json;
using Platform.Services;
using Platform.Logging;
using Platform.Services.Analytics;
using Platform.Services.Storage;
using Platform.Timing;

namespace Platform.Tests.Services;

public class AnalyticsFileTests
{
    /// <summary>
    /// A missing file reads as no lines, so a test can assert that nothing has been written yet
    /// without the read itself failing. Empty pieces are dropped because the newline after the last
    /// event would otherwise add one.
    /// </summary>
    private static string[] Lines(TempDirectory dir) =>
        File.Exists(dir.File(AnalyticsFile.FileName))
            ? dir.Read(AnalyticsFile.FileName).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            : [];

    [Fact]
    public void Each_event_is_one_line_with_its_name_ordered_typed_parameters_and_utc_time()
    {
        using var dir = new TempDirectory();
        using var host = ServiceHosts.Open(dir.Path);
        var analytics = host.Engine.Analytics;
        ((SimulatedClock)host.Engine.Time.Source).Set(new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc));

        analytics.Report("game_open");
        // The keys are not in alphabetical order, so a writer that sorted them would fail the
        // comparison below. JSON has no number for NaN, so it is expected as the string "NaN"
        // while its type stays float.
        var map = new AnalyticsParameters { { "level", 3 }, { "is_loose", false }, { "time", 12.5f }, { "name", "Ann \"A\"" }, { "bad", float.NaN } };
        analytics.Report("level_finish", map);
        map.Add("late", 1); // changed after reporting: not part of the event
        analytics.Flush();

        var lines = Lines(dir);
        Assert.Equal(2, lines.Length);
        // An event without parameters has no parameters property at all, and the 89 milliseconds
        // are padded to three digits.
        Assert.Equal("{\"name\":\"game_open\",\"time\":\"2026-03-04T05:06:07.089Z\"}", lines[0]);

        using var second = JsonDocument.Parse(lines[1]);
        var root = second.RootElement;
        Assert.Equal("level_finish", root.GetProperty("name").GetString());
        Assert.Equal("2026-03-04T05:06:07.089Z", root.GetProperty("time").GetString());
        // GetRawText keeps the JSON quotes and escapes, so a number written as a string would show
        // up as a difference.
        var parameters = root.GetProperty("parameters").EnumerateArray()
            .Select(p => $"{p.GetProperty("name").GetString()}:{p.GetProperty("type").GetString()}:{p.GetProperty("value").GetRawText()}")
            .ToArray();
        Assert.Equal(new[] { "level:int:3", "is_loose:bool:false", "time:float:12.5", "name:string:\"Ann \\\"A\\\"\"", "bad:float:\"NaN\"" }, parameters);
        Assert.Equal(1, analytics.FlushCount);
    }

    [Fact]
    public void A_reused_map_is_remembered_as_it_was_reported_and_events_cost_no_garbage_once_warm()
    {
        using var dir = new TempDirectory();
        using var host = ServiceHosts.Open(dir.Path);
        var analytics = host.Engine.Analytics;
        var map = new AnalyticsParameters();

        // One round reports 100 events, 50 with the shared map and 50 without, and writes them
        // with one flush. The map is cleared and refilled each time, so a remembered event that
        // only pointed at it would later show the wrong values.
        void Round()
        {
            for (var i = 0; i < 50; i++)
            {
                map.Clear();
                map.Add("level", i);
                map.Add("name", "Level3");
                map.Add("time", 0.5f * i);
                analytics.Report("level_finish", map);
                analytics.Report("plain");
            }

            analytics.Flush();
        }

        // Warm: the memory of reported events fills and wraps, the buffers reach their size.
        Round();
        Round();
        Assert.Equal(0, Garbage.LeastPerRound(Round));

        Assert.Equal(AnalyticsService.ReportedMemoryLimit, analytics.Reported.Count);
        // A round ends with level_finish for 49 and then plain, so counting from the end gives
        // plain, level 49, plain, level 48. Two different levels out of one reused map show that
        // each event kept its own values.
        var last = analytics.Reported[^2];
        Assert.Equal(("level_finish", 49), (last.Name, last.Parameters![0].Value.Int));
        Assert.Equal(48, analytics.Reported[^4].Parameters![0].Value.Int);
        Assert.Null(analytics.Reported[^1].Parameters);
        // Two warm-up rounds and three measured ones, at 100 lines each.
        Assert.Equal(5 * 100, Lines(dir).Length);
    }

    [Fact]
    public void Buffered_events_are_written_on_a_flush_request_every_few_seconds_and_at_exit()
    {
        using var dir = new TempDirectory();
        // Disposed by hand further down, because the write at exit is part of what is tested.
        var host = ServiceHosts.Open(dir.Path);
        var analytics = host.Engine.Analytics;

        analytics.Report("a");
        // Stops half a second short of the interval; the extra second below passes it, so the
        // first write has to fall between the two checks without any Flush.
        host.RunSeconds(PersistenceSystem.AnalyticsInterval - 0.5);
        Assert.Empty(Lines(dir));

        host.RunSeconds(1);
        Assert.Single(Lines(dir));

        analytics.Report("b");
        analytics.Flush();
        Assert.Equal(2, Lines(dir).Length);

        analytics.Report("c");
        host.Engine.Time.Scale = 0f; // paused game: the timer runs on unscaled time
        host.RunSeconds(PersistenceSystem.AnalyticsInterval + 0.1);
        Assert.Equal(3, Lines(dir).Length);

        analytics.Report("d");
        host.Dispose();
        var names = Lines(dir).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        Assert.Equal(new[] { "a", "b", "c", "d" }, names);
        // Four events reached the file by timer, request and exit, yet only the requested flush is
        // counted.
        Assert.Equal(1, analytics.FlushCount);
    }

    [Fact]
    public void Appending_after_an_unfinished_last_line_starts_a_new_line_and_leaves_earlier_lines_alone()
    {
        using var dir = new TempDirectory();
        // One complete line followed by a line that breaks off inside a name, with no newline at
        // its end.
        const string earlier = "{\"name\":\"old\",\"time\":\"2025-12-31T00:00:00.000Z\"}\n{\"name\":\"cut";
        File.WriteAllText(dir.File(AnalyticsFile.FileName), earlier);

        using (var host = ServiceHosts.Open(dir.Path))
        {
            host.Engine.Analytics.Report("new");
            host.Engine.Analytics.Flush();
        }

        var text = dir.Read(AnalyticsFile.FileName);
        // The newline after the old text closes the broken line, so splitting gives the old event,
        // the fragment and, at index 2, the new event.
        Assert.StartsWith(earlier + "\n", text, StringComparison.Ordinal);
        Assert.Equal("new", JsonDocument.Parse(text.Split('\n')[2]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_write_that_fails_half_way_is_cut_off_warned_once_and_written_whole_later()
    {
        using var dir = new TempDirectory();
        var files = new FaultyFileLayer { Target = AnalyticsFile.FileName };
        using var host = ServiceHosts.Open(dir.Path, files);
        var analytics = host.Engine.Analytics;
        analytics.Report("first");
        analytics.Flush();
        var before = File.ReadAllBytes(dir.File(AnalyticsFile.FileName));

        files.Fault = Fault.DiskFullMidWrite;
        // The limit lies 12 bytes past the present length, less than the line for "second" needs,
        // so the write stops inside that line.
        files.BytesBeforeFull = before.Length + 12;
        analytics.Report("second");
        analytics.Flush();
        analytics.Report("third");
        analytics.Flush();

        // Both failed flushes leave the earlier bytes as they were, with no part of a line behind
        // them. The two events stay pending, and the second failure adds no second warning.
        Assert.Equal(before, File.ReadAllBytes(dir.File(AnalyticsFile.FileName)));
        Assert.Equal(1, host.Warnings());
        Assert.Equal(2, analytics.PendingCount);

        files.Fault = Fault.None;
        // With the fault gone, one flush writes both pending events in the order they were
        // reported.
        analytics.Flush();
        var names = Lines(dir).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        Assert.Equal(new[] { "first", "second", "third" }, names);
        Assert.Equal(0, analytics.PendingCount);
    }

    [Theory]
    [InlineData(Stand.Fifo, Fault.None)]
    [InlineData(Stand.Directory, Fault.None)]
    [InlineData(Stand.Device, Fault.None)]
    [InlineData(null, Fault.OpenDenied)]
    public void An_analytics_file_that_cannot_be_written_is_warned_about_once_and_the_game_goes_on(Stand? stand, Fault fault)
    {
        using var dir = new TempDirectory();
        var path = dir.File(AnalyticsFile.FileName);
        // In the row without a special file the path stays empty, and the file layer refuses the
        // open instead.
        if (stand is { } s)
        {
            SpecialFiles.Make(path, s);
        }

        // Opening a FIFO can block until something opens its other end, so the run gets a time
        // limit to fail by instead of hanging.
        SpecialFiles.WithinLimit(() =>
        {
            var files = new FaultyFileLayer { Target = AnalyticsFile.FileName, Fault = fault };
            using var host = ServiceHosts.Open(dir.Path, files);
            var script = host.Script();
            for (var frame = 10; frame <= 1200; frame += 10)
            {
                script.Steps[frame] = e => e.Analytics.Report("tick");
            }

            // Frame 600 already has a report from the loop, and this assignment takes its place.
            // That is why the count below is compared with Reported and not with a fixed number.
            script.Steps[600] = e => e.Analytics.Flush();
            host.RunFrames(1200);

            Assert.Equal(1, host.Warnings());
            Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Could not write analytics", StringComparison.Ordinal));
            // Every event is still held, none written and none lost.
            Assert.Equal(host.Engine.Analytics.Reported.Count(r => r.Name == "tick"), host.Engine.Analytics.PendingCount);
            Assert.Equal(0, host.Engine.Log.ErrorCount);
        }, path);

        // What was put at the path is still there: it was neither deleted nor replaced by a
        // regular file, and the refused open left no file behind.
        Assert.Equal(stand switch { Stand.Directory => FileKind.Directory, null => FileKind.Missing, _ => FileKind.Other }, FileKinds.Of(path));
    }

    [Fact]
    public void A_full_file_is_rotated_keeping_one_previous_file()
    {
        using var dir = new TempDirectory();
        // Rotation has to replace this older file; the check that the previous file starts with
        // the filled text fails if "oldest" survives in it.
        File.WriteAllText(dir.File(AnalyticsFile.PreviousFileName), "oldest\n");
        // Just short of the limit: the next batch takes it over, and the batch after goes to a new file.
        var line = "{\"name\":\"old\",\"time\":\"2025-12-31T00:00:00.000Z\"}\n";
        var full = new System.Text.StringBuilder();
        // Stops when one more line would reach the limit, so at most one line's length is left and
        // the two events of the first batch must pass it. The text is ASCII, so its length in
        // characters is also its size in bytes and can be used to slice the file below.
        while (full.Length + line.Length < AnalyticsFile.RotateBytes)
        {
            full.Append(line);
        }

        File.WriteAllText(dir.File(AnalyticsFile.FileName), full.ToString());

        using var host = ServiceHosts.Open(dir.Path);
        var analytics = host.Engine.Analytics;
        analytics.Report("over");
        analytics.Report("limit");
        analytics.Flush();
        analytics.Report("after");
        analytics.Flush();

        Assert.Equal(["after"], Lines(dir).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        var previous = File.ReadAllText(dir.File(AnalyticsFile.PreviousFileName));
        Assert.StartsWith(full.ToString(), previous, StringComparison.Ordinal);
        var added = previous[full.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["over", "limit"], added.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.Equal(0, host.Warnings());
    }
}
