using Desktop.CommandLine;

namespace Game.Tests.CommandLine;

/// <summary>Where a recording or a screenshot is to go is checked before the run: one line and exit 2, not a failure at its end.</summary>
// In-process windowed launches: refused before the window opens, but with the window's collection should one open.
[Collection(WindowAndDirectory.Name)]
public class OutputDestinationTests
{
    /// <summary>
    /// Rows: the flags ({0} is a fresh folder), whether the row opens a window (kept where there is a display), the
    /// start of the one error line.
    /// </summary>
    public static TheoryData<string, bool, string> Destinations()
    {
        var rows = new TheoryData<string, bool, string>
        {
            { "--headless --record {0}/fifo", false, "error: --record: '{0}/fifo' cannot be written (it is a pipe, socket or device" },
            { "--headless --record /dev/full", false, "error: --record: '/dev/full' cannot be written (it is a pipe, socket or device" },
            { "--headless --record /proc/summit-haul.rec", false, "error: --record: '/proc/summit-haul.rec' cannot be written (" },
            { "--headless --screenshot {0}/shot.jpg", false, "error: --screenshot: '{0}/shot.jpg' does not end in .png" },
            { "--screenshot {0}/shot", false, "error: --screenshot: '{0}/shot' does not end in .png" },
        };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            rows.Add("--screenshot /proc/shot.png", true, "error: --screenshot: '/proc/shot.png' cannot be written (");
            rows.Add("--screenshot {0}/a-file/shot.png", true, "error: --screenshot: '{0}/a-file/shot.png' cannot be written (");
            rows.Add("--screenshot {0}/fifo.png", true, "error: --screenshot: '{0}/fifo.png' cannot be written (it is a pipe, socket or device");
            rows.Add("--record {0}/fifo", true, "error: --record: '{0}/fifo' cannot be written (it is a pipe, socket or device");
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Destinations))]
    public async Task A_destination_that_cannot_be_written_is_refused_before_the_run_in_one_line(string flags, bool windowed, string says)
    {
        using var temp = new TempDirectory();
        Fifo.Make(temp.Combine("fifo"));
        Fifo.Make(temp.Combine("fifo.png"));
        File.WriteAllText(temp.Combine("a-file"), "x");
        var data = temp.Combine("data");
        var line = string.Format(System.Globalization.CultureInfo.InvariantCulture, flags, temp.Path);

        // The limit only guards against an open that waits on a FIFO forever; opening it to read lets it go.
        var running = Task.Run(() =>
        {
            var output = new StringWriter();
            var error = new StringWriter();
            var env = new LaunchEnvironment(output, error, () => Launch.DefaultDataDirectory, CancellationToken.None);
            var code = GameLauncher.Run(Launch.Split($"{line} --frames 30 --data-dir {data}"), env, windowed ? Desktop.Windowing.WindowedLaunch.Run : null);
            return new LaunchRun(code, output.ToString(), error.ToString());
        });
        if (await Task.WhenAny(running, Task.Delay(TimeSpan.FromSeconds(60))) != running)
        {
            foreach (var fifo in new[] { "fifo", "fifo.png" })
            {
                await new FileStream(temp.Combine(fifo), FileMode.Open, FileAccess.Read).DisposeAsync();
            }

            Assert.Fail("the run waited on its destination");
        }

        var run = await running;
        Assert.Equal(GameCommandLine.UsageError, run.ExitCode);
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, says, temp.Path), Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(string.Empty, run.Output);
        Assert.False(File.Exists(Path.Combine(data, "game.log")), "the run started");
    }
}
