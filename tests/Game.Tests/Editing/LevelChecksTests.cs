/*
 * Runs `LevelChecks` over every shipped level, one small good level and a table of bad ones, each
 * built to trip a single check. `Level` wraps a row's JSON in a minimal document with a floor and
 * a marker and parses it with `wholeLevel: false`. That lets a level without a finish through the
 * reader, so the check itself gets to report it. Problems are compared by message and by the
 * indices of the objects they name.
 */
using Content;
using Content.Editing.Checks;
using Content.Levels;

namespace Game.Tests.Editing;

public class LevelChecksTests
{
    [Theory]
    [MemberData(nameof(Levels.LevelSceneTests.AllLevels), MemberType = typeof(Levels.LevelSceneTests))]
    public void Every_shipped_level_passes_every_check(int number)
    {
        var level = LevelFileReader.Read(Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(number))).Level!;

        // Turned into text with the object indices, so a failing level shows what is wrong and
        // where.
        Assert.Empty(LevelChecks.Run(level).Select(p => $"{p.Message} [{string.Join(", ", p.Objects)}]"));
    }

    /// <summary>
    /// At x 0, inside the reachable -2.4 to 2.4, and above the obstacles of the rows, so adding it
    /// brings no problem of its own.
    /// </summary>
    private const string Finish = """{"kind":"finish","at":[0,40,0]}""";

    // Five rows of three people across the lane: no way by without taking one of each row, one more than the rope holds.
    private const string FivePeopleRows =
        """{"kind":"person","at":[-1.8,10,0]},{"kind":"person","at":[0,10,0]},{"kind":"person","at":[1.8,10,0]},""" +
        """{"kind":"person","at":[-1.8,16,0]},{"kind":"person","at":[0,16,0]},{"kind":"person","at":[1.8,16,0]},""" +
        """{"kind":"person","at":[-1.8,22,0]},{"kind":"person","at":[0,22,0]},{"kind":"person","at":[1.8,22,0]},""" +
        """{"kind":"person","at":[-1.8,28,0]},{"kind":"person","at":[0,28,0]},{"kind":"person","at":[1.8,28,0]},""" +
        """{"kind":"person","at":[-1.8,34,0]},{"kind":"person","at":[0,34,0]},{"kind":"person","at":[1.8,34,0]}""";

    // Objects 0 and 1 are the floor and the marker, so what a row adds starts at 2.
    private static LevelDocument Level(string objects) => LevelFileReader.Parse(
        $$"""{"format":"summit-haul-level","version":1,"objects":[{"kind":"floor","at":[0,-1.5,0]},{"kind":"marker"}{{(objects.Length > 0 ? "," + objects : "")}}]}""",
        "Checked.json", wholeLevel: false).Level!;

    [Fact]
    public void A_small_good_level_passes()
    {
        // Near misses on purpose: the saw sits to one side and leaves room to pass, and a single
        // person stays within the rope's four places.
        Assert.Empty(LevelChecks.Run(Level($$"""{"kind":"person","at":[1,10,0]},{"kind":"saw","at":[-1.5,20,0]},{"kind":"dropOff","at":[1.6,25,0]},{{Finish}}""")));
    }

    /// <summary>
    /// The columns are the added objects, the start of the expected message and the indices it
    /// names. In the floor row, `Level` already holds one floor and four more make five, so only
    /// the last, index 5, is over the limit of 4. In the overlap row, the saw and the person share
    /// x -1.5 and stand half a unit apart in height.
    /// </summary>
    [Theory]
    [InlineData("", "No finish: a level needs one where the climber can reach it.", "")]
    [InlineData(Finish + "," + Finish, "2 finishes: a level has one.", "2,3")]
    [InlineData("""{"kind":"finish","at":[3,40,0]}""", "Object 2 (finish) has \"at\" x outside -2.4 to 2.4, where the climber cannot reach it.", "2")]
    [InlineData("""{"kind":"finish","at":[0,40,0],"scale":[2,2,2]}""", "Object 2 (finish) may not be rotated or scaled", "2")]
    [InlineData("""{"kind":"floor"},{"kind":"floor"},{"kind":"floor"},{"kind":"floor"},""" + Finish, "5 of kind \"floor\": a level holds at most 4", "5")]
    [InlineData("""{"kind":"segment","shape":"Tower"},""" + Finish, "Object 2 (segment) has \"shape\" \"Tower\", which the game does not have", "2")]
    [InlineData("""{"kind":"environmentItem","at":[5,10,2]},""" + Finish, "Object 2 (environmentItem) has no \"item\"", "2")]
    [InlineData("""{"kind":"spears","at":[-1.5,20,0],"width":3},{"kind":"spears","at":[1.5,20,0],"width":3},""" + Finish, "No way past at height 1", "2,3")]
    [InlineData(FivePeopleRows + "," + Finish, "More people than the rope can hold (4 places, one more per big power-up) with no ledge on the way", "2,3,4,5,6,7,8,9,10,11,12,13,14,15,16")]
    [InlineData("""{"kind":"person","at":[5,10,0]},""" + Finish, "Object 2 (person) is outside the lane, where the climber cannot reach it.", "2")]
    [InlineData("""{"kind":"powerUp","at":[0,10,4]},""" + Finish, "Object 2 (powerUp) is outside the lane, where the climber cannot reach it.", "2")]
    [InlineData("""{"kind":"saw","at":[-6,10,0]},""" + Finish, "Object 2 (saw) is outside the lane, where the climber never meets it.", "2")]
    [InlineData("""{"kind":"saw","at":[-1.5,20,0]},{"kind":"person","at":[-1.5,19.5,0]},""" + Finish, "Objects 2 (saw) and 3 (person) overlap.", "2,3")]
    public void A_bad_level_is_reported_once_naming_the_objects_concerned(string objects, string message, string concerned)
    {
        // `Single` also fails when one mistake is reported twice or sets off a second check.
        var problem = Assert.Single(LevelChecks.Run(Level(objects)));

        // Only the start is compared, since some messages go on with details after it.
        Assert.StartsWith(message, problem.Message);
        Assert.Equal(concerned, string.Join(",", problem.Objects));
    }
}
