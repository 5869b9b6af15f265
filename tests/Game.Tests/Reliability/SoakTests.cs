using Soak;
using Xunit.Abstractions;

namespace Game.Tests.Reliability;

/// <summary>
/// A long run of the real game headless with random input. CI's soak is this test; tools/Soak runs the same check
/// at any length by hand.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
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
}
