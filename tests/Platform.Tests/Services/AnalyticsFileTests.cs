using System.Text;
using System.Text.Json;
using Platform.Services;
using Platform.Services.Analytics;
using Platform.Timing;

namespace Platform.Tests.Services;

public class AnalyticsFileTests
{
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
        var map = new AnalyticsParameters { { "level", 3 }, { "is_loose", false }, { "time", 12.5f }, { "name", "Ann \"A\"" }, { "bad", float.NaN } };
        analytics.Report("level_finish", map);
        map.Add("late", 1); // changed after reporting: not part of the event
        analytics.Flush();

        var lines = Lines(dir);
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"name\":\"game_open\",\"time\":\"2026-03-04T05:06:07.089Z\"}", lines[0]);

        using var second = JsonDocument.Parse(lines[1]);
        var root = second.RootElement;
        Assert.Equal("level_finish", root.GetProperty("name").GetString());
        Assert.Equal("2026-03-04T05:06:07.089Z", root.GetProperty("time").GetString());
        var parameters = root.GetProperty("parameters").EnumerateArray()
            .Select(p => $"{p.GetProperty("name").GetString()}:{p.GetProperty("type").GetString()}:{p.GetProperty("value").GetRawText()}")
            .ToArray();
        Assert.Equal(new[] { "level:int:3", "is_loose:bool:false", "time:float:12.5", "name:string:\"Ann \\\"A\\\"\"", "bad:float:\"NaN\"" }, parameters);
        Assert.Equal(1, analytics.FlushCount);
    }

    [Fact]
    public void Buffered_events_are_written_on_a_flush_request_every_few_seconds_and_at_exit()
    {
        using var dir = new TempDirectory();
        var host = ServiceHosts.Open(dir.Path);
        var analytics = host.Engine.Analytics;

        analytics.Report("a");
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
        Assert.Equal(1, analytics.FlushCount);
    }

    [Fact]
    public void Appending_after_an_unfinished_last_line_starts_a_new_line_and_leaves_earlier_lines_alone()
    {
        using var dir = new TempDirectory();
        const string earlier = "{\"name\":\"old\",\"time\":\"2025-12-31T00:00:00.000Z\"}\n{\"name\":\"cut";
        File.WriteAllText(dir.File(AnalyticsFile.FileName), earlier);

        using (var host = ServiceHosts.Open(dir.Path))
        {
            host.Engine.Analytics.Report("new");
            host.Engine.Analytics.Flush();
        }

        var text = dir.Read(AnalyticsFile.FileName);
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
        files.BytesBeforeFull = before.Length + 12;
        analytics.Report("second");
        analytics.Flush();
        analytics.Report("third");
        analytics.Flush();

        Assert.Equal(before, File.ReadAllBytes(dir.File(AnalyticsFile.FileName)));
        Assert.Equal(1, host.Warnings());
        Assert.Equal(2, analytics.PendingCount);

        files.Fault = Fault.None;
        analytics.Flush();
        var names = Lines(dir).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        Assert.Equal(new[] { "first", "second", "third" }, names);
        Assert.Equal(0, analytics.PendingCount);
    }
}

public class LogFileTests
{
    [Fact]
    public void Game_log_gets_every_line_at_the_end_of_the_frame_and_error_lines_at_once()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File(PersistenceSystem.LogFileName), "last run\n");
        using var host = ServiceHosts.Open(dir.Path);
        var log = host.Engine.Log;

        var script = host.Script();
        script.Steps[host.Frames + 1] = e => e.Log.Info("in a frame");
        host.RunFrames(1);
        Assert.Contains($"[info] f{host.Frames}: in a frame", dir.Read(PersistenceSystem.LogFileName), StringComparison.Ordinal);

        log.Warning("between frames");
        log.Error("broke");
        Assert.Contains($"[warn] f{host.Frames}: between frames", dir.Read(PersistenceSystem.LogFileName), StringComparison.Ordinal);
        Assert.Contains($"[error] f{host.Frames}: broke", dir.Read(PersistenceSystem.LogFileName), StringComparison.Ordinal);

        log.Warning("after the last frame");
        host.Engine.Shutdown();
        var lines = dir.Read(PersistenceSystem.LogFileName).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "in a frame", "between frames", "broke", "after the last frame" }, lines.Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]));
        Assert.Equal("last run\n", File.ReadAllText(dir.File(PersistenceSystem.PreviousLogFileName)));
    }
}

public class DataDirectoryTests
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/summit-haul")]
    [InlineData(null, "/home/ann/.local/share/summit-haul")]
    [InlineData("", "/home/ann/.local/share/summit-haul")]
    [InlineData("relative/data", "/home/ann/.local/share/summit-haul")]
    public void The_default_follows_xdg_data_home_and_falls_back_to_local_share(string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Equal(expected, DataDirectory.ResolveXdg(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann"));
    }

    [Fact]
    public void A_path_that_is_a_file_is_a_usage_error_and_a_directory_or_a_new_path_is_not()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("profile"), "x");

        Assert.Equal($"'{dir.File("profile")}' is a file, not a directory", DataDirectory.Validate(dir.File("profile")));
        Assert.Null(DataDirectory.Validate(dir.Path));
        Assert.Null(DataDirectory.Validate(dir.File("new")));
        Assert.NotNull(DataDirectory.Validate(" "));
    }

    [Theory]
    [InlineData("profile")] // the path is a file
    [InlineData("profile/data")] // a file stands where a parent directory should be
    public void An_unusable_data_directory_warns_once_and_keeps_the_profile_in_memory(string relative)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("profile"), "x");

        using var host = ServiceHosts.Open(Path.Combine(dir.Path, relative));
        var script = host.Script();
        script.Steps[host.Frames + 1] = e => e.Preferences.SetInt("CurrentLevel", 2);
        host.Engine.Analytics.Report("level_start");
        host.Engine.Analytics.Flush();
        host.RunSeconds(6);
        host.Engine.Shutdown();

        Assert.True(host.Persistence().InMemory);
        Assert.Equal(2, host.Engine.Preferences.GetInt("CurrentLevel"));
        Assert.Equal(1, host.Warnings());
        Assert.Equal(new[] { "profile" }, dir.FileNames());
        Assert.False(Directory.Exists(dir.File("profile")));
    }

    [Fact]
    public void A_directory_that_refuses_new_files_still_gives_its_profile_and_leaves_it_unchanged()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("prefs.json"), "{\"schema\":1,\"values\":{\"CurrentLevel\":{\"int\":7}}}");
        var files = new FaultyFileLayer { Fault = Fault.CreateDenied, Target = "" };

        using var host = ServiceHosts.Open(dir.Path, files);
        Assert.Equal(7, host.Engine.Preferences.GetInt("CurrentLevel"));
        host.Engine.Preferences.SetInt("CurrentLevel", 8);
        host.RunSeconds(3);
        host.Engine.Shutdown();

        Assert.True(host.Persistence().InMemory);
        Assert.Equal(1, host.Warnings());
        Assert.Equal("{\"schema\":1,\"values\":{\"CurrentLevel\":{\"int\":7}}}", File.ReadAllText(dir.File("prefs.json")));
        Assert.Equal(8, host.Engine.Preferences.GetInt("CurrentLevel"));
    }
}
