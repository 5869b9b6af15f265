/*
 * Checks where the window library's messages end up. The first test runs the real game in bench
 * mode and examines its two output streams. The second works in-process on WindowLibraryLog, which
 * queues lines through Add and hands them to an EngineLog when DrainInto is called.
 */
using System.Text.Json;
using Desktop.Windowing;
using Game.Tests.CommandLine;
using Platform.Logging;
using Raylib_cs;

namespace Game.Tests.Windowing;

/// <summary>What a windowed run prints where: the window library's messages in the game's log, never on standard output.</summary>
// The library's message queue is the process's, as the window is.
[Collection(WindowAndDirectory.Name)]
public class WindowOutputTests
{
    [DisplayFact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void A_windowed_bench_prints_its_json_line_alone_and_the_library_speaks_through_the_log()
    {
        using var temp = new TempDirectory();
        // No --mute: on a machine without sound the library complains about the device.
        using var game = GameProcess.Start(["--bench", "--frames", "90", "--window", "270x480", "--seed", "1", "--data-dir", temp.Path]);

        var output = game.Output();

        Assert.Equal(0, game.Exit());
        // Dropping empty entries removes the piece after the final newline, so Single counts real
        // lines.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var json = JsonDocument.Parse(lines[0]);
        Assert.Equal("window", json.RootElement.GetProperty("mode").GetString());
        // The sound system's own complaints must not leak to standard error either.
        Assert.DoesNotContain(game.ErrorLines(), l => l.StartsWith("ALSA", StringComparison.Ordinal));
    }

    [Fact]
    public void The_library_s_lines_reach_the_log_with_their_level_and_a_flood_is_cut_short()
    {
        var log = new EngineLog(() => 0, () => DateTime.UnixEpoch);
        // The queue is shared by the whole process, so it is emptied before the sink is attached.
        // Lines left by earlier tests would otherwise take the place of the first entries checked
        // below.
        WindowLibraryLog.DrainInto(log);
        var lines = new Lines();
        log.AddSink(lines);

        WindowLibraryLog.Add(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
        WindowLibraryLog.Add(TraceLogLevel.Error, "SHADER: failed");
        // With the two lines above, 302 go in, and fewer than 300 may come out.
        for (var i = 0; i < 300; i++)
        {
            WindowLibraryLog.Add(TraceLogLevel.Info, "again");
        }

        WindowLibraryLog.DrainInto(log);

        Assert.Equal((LogLevel.Warning, "Raylib: AUDIO: Failed to initialize playback device"), (lines[0].Level, lines[0].Message));
        Assert.Equal(LogLevel.Error, lines[1].Level);
        Assert.True(lines.Count < 300, "every line of the flood was kept");
        // The notice about dropped messages comes last, after the lines that were kept.
        Assert.Contains("messages were dropped", lines[^1].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Being both a list and a sink, it lets the test index the entries in the order they were
    /// written.
    /// </summary>
    private sealed class Lines : List<LogEntry>, ILogSink
    {
        public void Write(in LogEntry entry) => Add(entry);
    }
}
