using Desktop.Windowing;
using Game.Tests.CommandLine;

namespace Game.Tests.Windowing;

public class NoDisplayTests
{
    /// <summary>
    /// The second value is the probe's answer: true for a display that responds, false for one that
    /// does not, and null when the client library is missing.
    /// </summary>
    [Theory]
    [InlineData(null, true, "DISPLAY is not set")]
    [InlineData("", true, "DISPLAY is not set")]
    [InlineData(" ", true, "DISPLAY is not set")]
    [InlineData(":7", false, "the X display ':7' does not answer")]
    [InlineData(":7", null, "the X11 client library (libX11.so.6) is not installed")]
    [InlineData(":7", true, null)]
    public void A_display_is_looked_for_the_way_the_window_library_looks_for_it(string? display, bool? answers, string? problem)
    {
        string? asked = null;
        var found = DisplayProbe.Problem(name => name == "DISPLAY" ? display : null, d =>
        {
            asked = d;
            return answers;
        });

        Assert.Equal(problem, found);
        // A blank name must be reported without probing, so asked stays null; otherwise the name
        // is passed on unchanged.
        Assert.Equal(string.IsNullOrWhiteSpace(display) ? null : display, asked);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4242", "the X display ':4242' does not answer")]
    public void A_windowed_run_without_a_display_says_so_in_one_line_and_exits_2_touching_nothing(string? display, string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Only X11 systems start without a desktop to draw on.
            return;
        }

        using var temp = new TempDirectory();
        var data = temp.Combine("data");
        using var game = GameProcess.Start(["--frames", "30", "--data-dir", data], environment =>
        {
            // Removed so that DISPLAY alone decides whether the game finds a desktop.
            environment.Remove("WAYLAND_DISPLAY");
            environment["DISPLAY"] = display;
            if (display is null)
            {
                environment.Remove("DISPLAY");
            }
        });

        Assert.Equal(string.Empty, game.Output());
        Assert.Equal(2, game.Exit());
        Assert.Equal([DisplayProbe.Line(problem)], game.ErrorLines());
        // The directory was named on the command line, so its absence shows that the run stopped
        // before creating any data.
        Assert.False(Directory.Exists(data), "the data directory was made");
    }
}
