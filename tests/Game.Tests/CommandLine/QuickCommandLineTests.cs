/*
 * Gives the same argument lines to QuickCommandLine and to FullCommandLine and allows the quick
 * reader two outcomes: a launch equal to the full parser's, or null. The first theory runs both
 * readers and compares what they return. The second runs only the quick one, so it shows that a
 * line is handed on, not what the full parser then makes of it.
 */
using Desktop.CommandLine;

namespace Game.Tests.CommandLine;

/// <summary>
/// A plain launch is read without System.CommandLine; what it reads must be exactly what the full parser makes of the
/// same line, and what it cannot read exactly it must leave to the full parser.
/// </summary>
public class QuickCommandLineTests
{
    /// <summary>
    /// Both readers get this same delegate, so a difference between their launches cannot come from
    /// the default folder.
    /// </summary>
    private static readonly Func<string> DefaultDirectory = () => "default-data";

    [Theory]
    [InlineData("")]
    [InlineData("--frames 1 --data-dir {dir} --window 540x960")]
    [InlineData("--headless --frames 300 --seed 7 --autoplay")]
    [InlineData("--autoplay --frames 600 --screenshot {dir}/x.png --screenshot-frame 120 --window 1080X1920 --mute")]
    [InlineData("--bench --level 12 --seed 18446744073709551615 --fullscreen")]
    [InlineData("--reset-progress --data-dir {dir} --record {dir}/run.rec --level 3")]
    [InlineData("--level +4 --frames 10")]
    [InlineData("--edit {dir}/new-level.txt")]
    public void A_plain_launch_reads_the_same_as_the_full_parser(string line)
    {
        using var temp = new TempDirectory();
        // The folder is put in before the split, so a temp path with a space in it would break
        // into two arguments. The empty row becomes an empty array, a launch without flags.
        var args = Launch.Split(line.Replace("{dir}", temp.Path, StringComparison.Ordinal));

        var full = new FullCommandLine(DefaultDirectory).Parse(args, TextWriter.Null, TextWriter.Null);
        var quick = QuickCommandLine.TryRead(args, DefaultDirectory);

        // Without this check, a line refused by both readers would pass as null equal to null.
        Assert.NotNull(full.Launch);
        Assert.Equal(full.Launch, quick);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("author level.txt")]
    [InlineData("--frames 5 --frames 6")]
    [InlineData("--frames=5")]
    [InlineData("--headless true")]
    [InlineData("--mute false --frames 3")]
    [InlineData("--frames")]
    [InlineData("--frames 0")]
    [InlineData("--seed -1")]
    [InlineData("--data-dir @args.rsp")]
    [InlineData("--data-dir author")]
    [InlineData("--window 10x960")]
    [InlineData("--screenshot a.txt")]
    [InlineData("--screenshot-frame 5")]
    [InlineData("--replay missing.rec")]
    [InlineData("--edit x.txt --headless")]
    [InlineData("--bogus")]
    [InlineData("stray")]
    public void What_it_cannot_read_exactly_is_left_to_the_full_parser(string line)
    {
        Assert.Null(QuickCommandLine.TryRead(Launch.Split(line), DefaultDirectory));
    }
}
