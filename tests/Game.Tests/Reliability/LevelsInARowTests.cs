using Soak;
using Xunit.Abstractions;

namespace Game.Tests.Reliability;

/// <summary>
/// Level runs in a row with the autoplay player: live objects after every reload and managed memory. CI's run of
/// levels is this test; tools/Soak runs the same check at any length by hand.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
[Collection(ProcessHeap.Name)]
public class LevelsInARowTests(ITestOutputHelper output)
{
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
