namespace Game.Tests.Windowing;

/// <summary>A table of cases that needs a display: skipped, with the reason, where DISPLAY is not set (run under xvfb-run).</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is not set): run the tests under xvfb-run to include the windowed runs.";
        }
    }
}
