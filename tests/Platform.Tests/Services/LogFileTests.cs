/*
 * Checks when log lines reach the log file and that the previous run's log is kept under its own
 * name. The file is read between steps, because the moment of writing matters as much as the
 * content.
 */
using Platform.Services;

namespace Platform.Tests.Services;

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
        // The warning was logged outside a frame, so it is the error after it that brings both
        // lines to disk, in order.
        Assert.Contains($"[warn] f{host.Frames}: between frames", dir.Read(PersistenceSystem.LogFileName), StringComparison.Ordinal);
        Assert.Contains($"[error] f{host.Frames}: broke", dir.Read(PersistenceSystem.LogFileName), StringComparison.Ordinal);

        log.Warning("after the last frame");
        host.Engine.Shutdown();
        var lines = dir.Read(PersistenceSystem.LogFileName).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Cuts each line after its first ": ", so "[info] f1: in a frame" becomes "in a frame",
        // while the later colon in the data directory line is kept.
        Assert.Equal(new[] { $"Data directory: {dir.Path}", "in a frame", "between frames", "broke", "after the last frame" }, lines.Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]));
        Assert.Equal("last run\n", File.ReadAllText(dir.File(PersistenceSystem.PreviousLogFileName)));
    }
}
