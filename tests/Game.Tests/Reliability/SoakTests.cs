using Soak;
using Xunit.Abstractions;

namespace Game.Tests.Reliability;

/// <summary>
/// Long runs of the real game headless. The command-line check (tools/Soak) runs the full lengths; these run
/// shorter ones that still pass through every level and screen.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Random_touches_and_keys_across_every_level_and_screen_raise_no_exception_and_log_no_error()
    {
        // Long enough for the rotation to bring up each of the twelve levels.
        var report = Checks.Soak(frames: 36_000, seed: 7);
        output.WriteLine(report.Figures());

        Assert.Null(report.Exception);
        Assert.DoesNotContain(report.Errors.Keys, m => !Expected.ErrorLines.Contains(m));
        Assert.Empty(report.Warnings);
        Assert.Equal(report.LevelCount, report.LevelsSeen.Count);
        Assert.Equal(new[] { "CoreGameState", "DeathMenuState", "FinishMenuState", "MainMenuState" }, report.StatesSeen);
        Assert.True(report.Touches > 0 && report.Keys > 0 && report.Characters > 0 && report.Resizes > 0);
    }

    [Fact]
    public void Levels_in_a_row_leave_the_same_live_objects_after_every_reload_of_one_skin_and_memory_flat()
    {
        var report = Checks.Levels(levels: 20, warmUp: 8, seed: 3);
        output.WriteLine(report.Figures());

        Assert.Null(report.Exception);
        Assert.Equal(0, report.ErrorLines);
        Assert.Equal(20, report.LiveAfterReload.Count);
        Assert.True(report.LiveCountsEqual, "live objects after the reloads: " + report.LiveCounts);
        Assert.True(report.MemoryGrowthPercent < 5, $"managed memory grew {report.MemoryGrowthPercent:0.00} % after warm-up");
    }
}
