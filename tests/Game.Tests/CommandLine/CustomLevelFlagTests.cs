/*
 * Covers playing a single level from a file and opening one in the editor. The first test plays
 * the Tiny level to a win and checks that a given profile keeps its bytes. The second collects the
 * refusals of both flags, and the last shows that the editor accepts a level the game refuses.
 * Each test writes its level files into a temporary directory first.
 */
using Platform.Hosting;

namespace Game.Tests.CommandLine;

/// <summary><c>--level-file</c> and <c>--edit</c> on the command line.</summary>
public class CustomLevelFlagTests
{
    // A wall of one segment with one person on the way to a low finish: the autoplay player finishes it in seconds.
    internal const string Tiny = """
        {
          "format": "summit-haul-level",
          "version": 1,
          "environment": "Forest",
          "objects": [
            {"kind":"segment","at":[0,0,0],"shape":"RegularSegment1","generated":true},
            {"kind":"marker","at":[0,0,0]},
            {"kind":"floor","at":[0,-1.5,0]},
            {"kind":"person","at":[0,6,0]},
            {"kind":"finish","at":[0,12,0]}
          ]
        }
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_file_is_played_as_the_only_level_on_a_throw_away_profile(bool dataDirectoryGiven)
    {
        using var temp = new TempDirectory();
        var level = temp.Combine("Tiny.json");
        File.WriteAllText(level, Tiny);
        var data = temp.Combine("data");
        // The profile needs a block of its own: the host is disposed at its end, which puts
        // prefs.json on disk before its bytes are read below.
        if (dataDirectoryGiven)
        {
            using var host = new GameHost(new EngineOptions { DataDirectory = data });
            host.Engine.Preferences.SetInt("CurrentLevel", 7);
            host.Engine.Preferences.SetInt("EarnedPoints", 55);
        }

        var prefs = Path.Combine(data, "prefs.json");
        var before = dataDirectoryGiven ? File.ReadAllBytes(prefs) : null;

        var run = LaunchRun.Of(Launch.Split($"--headless --autoplay --frames 600 --seed 3 --level-file {level}{(dataDirectoryGiven ? " --data-dir " + data : string.Empty)}"));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.Contains(dataDirectoryGiven ? "on a copy of the profile" : "on a throw-away profile", StringComparison.Ordinal));
        // The level counts as number 1 of 1 even though the given profile stands at level 7, so
        // the stored progress does not choose what is played.
        Assert.Contains(run.ErrorLines, l => l.Contains("level_finish: {level_number=1,level_name=Level1,level_count=1", StringComparison.Ordinal) && l.Contains("result=Win", StringComparison.Ordinal));
        if (dataDirectoryGiven)
        {
            // Comparing bytes catches any rewrite that alters the file, not just a changed level
            // or score.
            Assert.Equal(before, File.ReadAllBytes(prefs));
        }
        else
        {
            Assert.False(Directory.Exists(data));
        }
    }

    /// <summary>
    /// Attribute arguments must be constants, so {dir} stands in for the temporary directory until
    /// the test runs. Missing.json and New.json are deliberately not written. New.json is refused
    /// because of --headless, as its message shows, and not because it is absent.
    /// </summary>
    [Theory]
    [InlineData("--level-file {dir}/Missing.json", "--level-file: Level file Missing.json refused: the file does not exist.")]
    [InlineData("--level-file {dir}/Broken.json", "--level-file: Level file Broken.json refused: it has no finish: a level needs one the climber can reach.")]
    [InlineData("--level-file {dir}", "is a directory, not a level file")]
    [InlineData("--edit {dir}/NotJson.json", "--edit: Level file NotJson.json refused: it is not valid JSON")]
    [InlineData("--edit {dir}/New.json --headless", "--edit: the editor runs in the window on its own")]
    [InlineData("--level-file {dir}/Good.json --level 2", "--level-file: it plays the one level in the file")]
    public void A_level_file_the_game_or_the_editor_cannot_use_is_refused_with_the_reason_and_exit_2(string line, string message)
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.Combine("Broken.json"), """{"format":"summit-haul-level","version":1,"objects":[]}""");
        File.WriteAllText(temp.Combine("NotJson.json"), "level?");
        // Good.json holds a playable level, so the clash with --level is the only thing left to
        // refuse.
        File.WriteAllText(temp.Combine("Good.json"), Tiny);

        var run = LaunchRun.Of(Launch.Split(line.Replace("{dir}", temp.Path, StringComparison.Ordinal)));

        Assert.Equal(Desktop.CommandLine.GameCommandLine.UsageError, run.ExitCode);
        Assert.Contains(message, Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_in_the_making_opens_in_the_editor_although_the_game_would_not_play_it()
    {
        using var temp = new TempDirectory();
        var path = temp.Combine("Unfinished.json");
        // The same text as Broken.json above, which --level-file refuses for having no finish.
        File.WriteAllText(path, """{"format":"summit-haul-level","version":1,"objects":[]}""");

        // Only parses, so the test opens no editor window.
        var outcome = new Desktop.CommandLine.GameCommandLine(() => Launch.DefaultDataDirectory).Parse(["--edit", path], TextWriter.Null, TextWriter.Null);

        Assert.Equal(path, outcome.Launch!.Edit);
    }
}
