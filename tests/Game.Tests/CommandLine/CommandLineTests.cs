/*
 * Checks how a line of arguments becomes a LaunchOptions value or is refused with a reason. The
 * refusal, help and author tests go through LaunchRun.Of and look at the exit code, standard
 * output and error lines of the launch. The parsing tests call GameCommandLine.Parse directly and
 * inspect the outcome, so no game has to run. GoodLines feeds its pairs of line and expected
 * options to the parsing theory.
 */
using Desktop.CommandLine;

namespace Game.Tests.CommandLine;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because a test below
/// reads the current directory, which the whole process shares.
/// </summary>
[Collection(WindowAndDirectory.Name)]
public class CommandLineTests
{
    /// <summary>
    /// Where two flags disagree, the second value is the one the error must name. With --frames 10
    /// and --screenshot-frame 11 the picture would be due after the run has ended, so
    /// --screenshot-frame is at fault. A well-formed value can still be out of range, as with
    /// --window 10x960 or --segments 41.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 5 --frames 6", "--frames")]
    [InlineData("--seed -1", "--seed")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--level 0", "--level")]
    [InlineData("--screenshot-frame x --screenshot a.png", "--screenshot-frame")]
    [InlineData("--screenshot-frame 5", "--screenshot-frame")]
    [InlineData("--frames 10 --screenshot a.png --screenshot-frame 11", "--screenshot-frame")]
    [InlineData("--window 540", "--window")]
    [InlineData("--window 540x", "--window")]
    [InlineData("--window x960", "--window")]
    [InlineData("--window 540x960x2", "--window")]
    [InlineData("--window -540x960", "--window")]
    [InlineData("--window 10x960", "--window")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--headless --frmaes 3", "--frmaes")]
    [InlineData("stray", "stray")]
    [InlineData("author", "author")]
    [InlineData("author level.txt --segments none", "--segments")]
    [InlineData("author level.txt --segments 41", "--segments")]
    [InlineData("author level.txt --environment Jungle", "--environment")]
    [InlineData("author level.txt --seed -2", "--seed")]
    public void A_bad_command_line_gets_one_error_line_naming_the_flag_and_exit_2(string line, string flag)
    {
        var run = LaunchRun.Of(Launch.Split(line));

        Assert.Equal(GameCommandLine.UsageError, run.ExitCode);
        // Assert.Single fails on no line as well as on two, and returns the one line for the next
        // check.
        var error = Assert.Single(run.ErrorLines);
        Assert.Contains(flag, error, StringComparison.Ordinal);
        // A refusal goes to standard error alone, so a reader of standard output gets nothing to
        // misread.
        Assert.Equal(string.Empty, run.Output);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("directory")]
    public void A_data_directory_that_is_a_file_is_refused_and_a_screenshot_that_is_a_directory_too(string what)
    {
        using var temp = new TempDirectory();
        var file = temp.Combine("prefs-not-a-dir");
        File.WriteAllText(file, "x");
        // Each case gives a flag a path that exists but is of the wrong kind: a file where a
        // directory is wanted, and a directory where a picture file is to be written.
        var args = what == "file"
            ? new[] { "--data-dir", file }
            : new[] { "--screenshot", temp.Path };

        var run = LaunchRun.Of(args);

        Assert.Equal(GameCommandLine.UsageError, run.ExitCode);
        Assert.Contains(what == "file" ? "--data-dir" : "--screenshot", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    public static TheoryData<string, LaunchOptions> GoodLines()
    {
        // Each expected value changes only what its line sets. LaunchOptions is a record and
        // compares by value, so a flag that also altered some other option would fail the test.
        // SeedGiven is what tells --seed 0 apart from no seed at all, and 18446744073709551615 is
        // the largest ulong, so the seed must not pass through a signed type.
        var defaults = new LaunchOptions { DataDirectory = Launch.DefaultDataDirectory };
        return new TheoryData<string, LaunchOptions>
        {
            { string.Empty, defaults },
            { "--data-dir /tmp/d --seed 42 --headless --frames 120", defaults with { DataDirectory = "/tmp/d", DataDirectoryGiven = true, Seed = 42, SeedGiven = true, Headless = true, Frames = 120 } },
            { "--seed 18446744073709551615", defaults with { Seed = ulong.MaxValue, SeedGiven = true } },
            { "--seed 0", defaults with { Seed = 0, SeedGiven = true } },
            { "--autoplay --frames 600 --screenshot /tmp/shot.png", defaults with { Autoplay = true, Frames = 600, Screenshot = "/tmp/shot.png" } },
            { "--screenshot /tmp/s.png --screenshot-frame 30 --frames 30", defaults with { Screenshot = "/tmp/s.png", ScreenshotFrame = 30, Frames = 30 } },
            { "--window 540x960 --fullscreen --mute", defaults with { Window = new WindowSize(540, 960), Fullscreen = true, Mute = true } },
            { "--window 1080X1920", defaults with { Window = new WindowSize(1080, 1920) } },
            { "--reset-progress --bench --level 3", defaults with { ResetProgress = true, Bench = true, Level = 3 } },
            { "--frames=7", defaults with { Frames = 7 } },
        };
    }

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_command_line_parses_to_its_options(string line, LaunchOptions expected)
    {
        var error = new StringWriter();
        // The default data directory comes in as a delegate, so the expected options can name the
        // same one.
        var outcome = new GameCommandLine(() => Launch.DefaultDataDirectory).Parse(Launch.Split(line), TextWriter.Null, error);

        // Checked before the options, so that a line refused by mistake fails with the parser's
        // own message and not with a bare mismatch.
        Assert.Equal(string.Empty, error.ToString());
        Assert.Equal(expected, outcome.Launch);
    }

    [Fact]
    public void A_relative_data_directory_is_made_absolute()
    {
        var outcome = new GameCommandLine(() => Launch.DefaultDataDirectory).Parse(["--data-dir", "saves"], TextWriter.Null, TextWriter.Null);

        // The base is the current directory at the time of the check, so it must not change
        // between Parse and this line.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), outcome.Launch!.DataDirectory);
    }

    [Fact]
    public void Help_lists_every_flag_with_its_text_and_exits_0()
    {
        var run = LaunchRun.Of(["--help"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(string.Empty, run.Error);
        string[] flags =
        [
            "--data-dir", "--seed", "--headless", "--frames", "--autoplay", "--screenshot", "--screenshot-frame",
            "--window", "--fullscreen", "--mute", "--reset-progress", "--bench", "--level",
        ];
        var lines = run.Output.Split('\n');
        // The search text ends in a space, so that --screenshot cannot match the row of
        // --screenshot-frame.
        foreach (var flag in flags)
        {
            // The flag's own row carries a description after the usage column.
            var row = Array.Find(lines, l => l.TrimStart().StartsWith(flag + " ", StringComparison.Ordinal));
            Assert.True(row is not null, $"no help row for {flag}");
            // Accepts a flag, an optional value in angle brackets, at least two spaces and then
            // some text. A row that ends after the flag or its value fails.
            Assert.Matches(@"^\s*--\S+( <\S+>)?\s{2,}\S", row);
        }

        Assert.Contains("author", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_author_command_on_a_missing_level_file_says_so_in_one_line_and_exits_2()
    {
        // The other arguments are well formed, which leaves the missing file as the reason for the
        // refusal.
        var run = LaunchRun.Of(["author", "/no/such/dir/Level1.json", "--segments", "12", "--environment", "Forest", "--seed", "5", "--delete"]);

        Assert.Equal(GameCommandLine.UsageError, run.ExitCode);
        Assert.Contains("Level1.json refused: the file does not exist", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }
}
