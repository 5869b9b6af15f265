/*
 * Feeds FrameStatistics made-up durations in ticks and checks the figures in its JSON. Each frame
 * is a BeforeFrame followed by an AfterFrame, and the first WarmUpFrames of them count towards the
 * total only.
 */
using System.Diagnostics;
using System.Text.Json;
using Desktop.Headless;

namespace Game.Tests.CommandLine;

public class FrameStatisticsTests
{
    /// <summary>
    /// The cases are a run of known length, an endless one (null), and an endless one longer than
    /// the 131,072 frames kept for ranking.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(null, 100)]
    [InlineData(null, 200_000)]
    public void Figures_leave_out_the_warm_up_and_rank_the_steady_frames(int? expectedFrames, int steadyFrames)
    {
        var stats = new FrameStatistics(expectedFrames is null ? null : expectedFrames + FrameStatistics.WarmUpFrames);
        for (var i = 0; i < FrameStatistics.WarmUpFrames; i++)
        {
            stats.BeforeFrame();
            stats.AfterFrame(1_000_000_000); // warm-up frames are slow and must not count
        }

        // Steady frames take 1, 2, 3, ... ticks, so every figure is known.
        for (var i = 1; i <= steadyFrames; i++)
        {
            stats.BeforeFrame();
            stats.AfterFrame(i);
        }

        using var json = JsonDocument.Parse(stats.ToJson("test"));
        var root = json.RootElement;
        var ms = 1000.0 / Stopwatch.Frequency;

        // An endless run keeps only the latest frames for ranking; the mean still covers them all.
        var kept = Math.Min(steadyFrames, 1 << 17);
        // For 200,000 steady frames this is 200,000 - 131,072 + 1 = 68,929, the shortest duration
        // still kept.
        var firstKept = steadyFrames - kept + 1;
        Assert.Equal(FrameStatistics.WarmUpFrames + steadyFrames, root.GetProperty("frames").GetInt64());
        Assert.Equal(steadyFrames, root.GetProperty("steadyFrames").GetInt64());
        Assert.Equal(Math.Round((steadyFrames + 1) / 2.0 * ms, 4), root.GetProperty("meanMs").GetDouble(), 4);
        Assert.Equal(Math.Round(steadyFrames * ms, 4), root.GetProperty("maxMs").GetDouble(), 4);
        // Nearest rank among the kept frames: with 100 frames the 99th, so 99 ticks; with 200,000
        // it is 68,928 + 129,762 = 198,690 ticks.
        Assert.Equal(Math.Round((firstKept - 1 + Math.Ceiling(0.99 * kept)) * ms, 4), root.GetProperty("p99Ms").GetDouble(), 4);
        Assert.Equal(Math.Round((firstKept - 1 + Math.Ceiling(0.50 * kept)) * ms, 4), root.GetProperty("p50Ms").GetDouble(), 4);
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_reports_no_steady_frames()
    {
        var stats = new FrameStatistics(10);
        for (var i = 0; i < 10; i++)
        {
            stats.BeforeFrame();
            stats.AfterFrame(5);
        }

        using var json = JsonDocument.Parse(stats.ToJson("test"));
        Assert.Equal(0, json.RootElement.GetProperty("steadyFrames").GetInt64());
        // With nothing to rank the figure is 0, not an error.
        Assert.Equal(0, json.RootElement.GetProperty("p99Ms").GetDouble());
    }
}
