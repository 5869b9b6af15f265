/*
 * Checks how JSON level files are parsed, refused and written back. Parse takes the text and a
 * file name for its messages, while Read takes a path and also reports problems of the file
 * itself: not there, too large or not text. Both return a result with a null Error when the level
 * was read and a null Level when it was refused. The range cases go through WithObject, which puts
 * the tested object in front of a valid finish, so messages name object 0. Tests that touch the
 * disk make their own temporary folder and delete it in a finally block.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Content.Levels;

namespace Game.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Tests rely on the order here: the person at index 1 carries a model, the marker at index 2
    /// has neither model nor pose. "note" is there to be carried along: the write test checks that
    /// it survives a round trip.
    /// </summary>
    private const string Good = """
        {
          "format": "summit-haul-level",
          "version": 1,
          "environment": "Forest",
          "objects": [
            {"kind": "segment", "at": [0, 19, 0], "shape": "RegularSegment2", "generated": true},
            {"kind": "person", "at": [1.5, 12, 0], "model": "PropMan_6", "animation": "HangingIdle2", "note": "kept"},
            {"kind": "marker"},
            {"kind": "finish", "at": [0, 95, 0]}
          ]
        }
        """;

    [Fact]
    public void A_good_file_gives_its_look_and_objects_with_poses_and_settings()
    {
        var result = LevelFileReader.Parse(Good, "Level7.json");

        Assert.Null(result.Error);
        var level = result.Level!;
        Assert.Equal("Forest", level.Environment);
        Assert.Equal("Forest1", level.Sky);
        Assert.Equal(new[] { "segment", "person", "marker", "finish" }, level.Objects.Select(o => o.Kind));
        var person = level.Objects[1];
        Assert.Equal(new Vector3(1.5f, 12, 0), person.Position);
        // The file gives the person no scale, so the reader has to supply one on each axis.
        Assert.Equal(Vector3.One, person.Scale);
        // The fallback differs from the model in the file, so PropMan_6 can only have come from
        // the file. The marker has no model and shows the fallback.
        Assert.Equal("PropMan_6", person.GetString("model", "PropMan_1"));
        Assert.Equal("PropMan_1", level.Objects[2].GetString("model", "PropMan_1"));
    }

    /// <summary>
    /// Several cases have an empty object list and so no finish either, yet the expected text is
    /// about format, version or environment: those checks must report before the missing finish
    /// does. Versions 2 and 1.5 get different messages because 1.5 is not a whole number at all.
    /// </summary>
    [Theory]
    [InlineData("[]", "the top level is not a JSON object")]
    [InlineData("{\"format\": \"other\", \"version\": 1, \"objects\": []}", "\"format\" must be")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 2, \"objects\": []}", "version 2 is not supported")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1.5, \"objects\": []}", "\"version\" must be a whole number")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1}", "\"objects\" must be a list")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"environment\": \"Moon\", \"objects\": []}", "\"environment\" must be")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [{\"kind\": \"dragon\"}]}", "object 0 has an unknown kind \"dragon\"")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [{\"at\": [0,0,0]}]}", "object 0 has no \"kind\"")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [{\"kind\": \"saw\", \"at\": [0, \"x\", 0]}]}", "object 0 (saw) has \"at\" that is not a list of three numbers")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [{\"kind\": \"slick\", \"damage\": \"yes\"}]}", "\"damage\" of the wrong type")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [", "it is not valid JSON")]
    public void A_bad_file_is_refused_with_one_message_naming_the_file_and_the_problem(string json, string problem)
    {
        var result = LevelFileReader.Parse(json, "Level3.json");

        Assert.Null(result.Level);
        Assert.StartsWith("Level file Level3.json refused: ", result.Error);
        Assert.Contains(problem, result.Error);
    }

    /// <summary>
    /// In a raw string opened with two dollar signs, double braces insert a value and single braces
    /// stay JSON. The finish behind the tested object keeps the file from being refused for lacking
    /// one, so the helper also serves cases that must be accepted.
    /// </summary>
    private static LevelReadResult WithObject(string obj, string finish = """{"kind":"finish","at":[0,95,0]}""") =>
        LevelFileReader.Parse($$"""{"format":"summit-haul-level","version":1,"objects":[{{obj}},{{finish}}]}""", "Level4.json");

    /// <summary>
    /// The message quotes a value as the file spells it, not as converted: 1e39 does not fit a
    /// float, 1e400 does not fit a double either and 1e-50 becomes zero as a float, yet each keeps
    /// its own digits. A list is quoted whole with the failing axis named. A key written twice is
    /// reported without the object's kind, and is found inside nested values too, as "meta" shows.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"spears","at":[0,30,0],"width":1e308}""", "object 0 (spears) has \"width\" 1e308 outside 0.5 to 6")]
    [InlineData("""{"kind":"spears","width":1e39}""", "object 0 (spears) has \"width\" 1e39 outside 0.5 to 6")]
    [InlineData("""{"kind":"spears","width":1e400}""", "object 0 (spears) has \"width\" 1e400 outside 0.5 to 6")]
    [InlineData("""{"kind":"spears","width":1e-50}""", "object 0 (spears) has \"width\" 1e-50 outside 0.5 to 6")]
    [InlineData("""{"kind":"saw","period":0}""", "object 0 (saw) has \"period\" 0 outside 0.25 to 30")]
    [InlineData("""{"kind":"floor","delay":2.5}""", "object 0 (floor) has \"delay\" 2.5 outside a whole number 0 to 600")]
    [InlineData("""{"kind":"floor","delay":1e10}""", "object 0 (floor) has \"delay\" 1e10 outside a whole number 0 to 600")]
    [InlineData("""{"kind":"block","size":[2,-1,1]}""", "object 0 (block) has \"size\" [2,-1,1] with y outside 0.2 to 6")]
    [InlineData("""{"kind":"block","size":[2,1]}""", "object 0 (block) has \"size\" that is not a list of three numbers")]
    [InlineData("""{"kind":"falling","offset":-3}""", "object 0 (falling) has \"offset\" -3 outside 0.5 to 60")]
    [InlineData("""{"kind":"falling","trapSize":[6,1,1e300]}""", "object 0 (falling) has \"trapSize\" [6,1,1e300] with z outside 0.1 to 20")]
    [InlineData("""{"kind":"person","at":[0,1e300,0]}""", "object 0 (person) has \"at\" [0,1e300,0] with y outside -20 to 800")]
    [InlineData("""{"kind":"saw","at":[11,20,0]}""", "object 0 (saw) has \"at\" [11,20,0] with x outside -10 to 10")]
    [InlineData("""{"kind":"saw","rotation":[0,0,720]}""", "object 0 (saw) has \"rotation\" [0,0,720] with z outside -360 to 360")]
    [InlineData("""{"kind":"saw","scale":[0,1,1]}""", "object 0 (saw) has \"scale\" [0,1,1] with x outside 0.1 to 10")]
    [InlineData("""{"kind":"saw","period":"3"}""", "object 0 (saw) has \"period\" of the wrong type (expected number)")]
    [InlineData("""{"kind":"saw","period":3,"period":4}""", "object 0 has the key \"period\" twice")]
    [InlineData("""{"kind":"saw","meta":{"a":1,"a":2}}""", "object 0 has the key \"a\" twice")]
    public void A_setting_out_of_its_range_or_written_twice_refuses_the_file_naming_the_object_and_the_setting(string obj, string problem)
    {
        var result = WithObject(obj);

        Assert.Null(result.Level);
        // Comparing the whole message, closing full stop included, also proves that nothing is
        // added after the one problem.
        Assert.Equal($"Level file Level4.json refused: {problem}.", result.Error);
    }

    /// <summary>
    /// The limits themselves are allowed. Floats near 6 lie about 0.00000048 apart, so 6.0000001
    /// rounds to exactly 6 and passes only if the range is checked after that conversion. Limits
    /// depend on the kind as well as the setting: a floor's size may be 0.1 or 100, while a block's
    /// must stay within 0.2 to 6.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"spears","width":6}""")]
    [InlineData("""{"kind":"spears","width":0.5}""")]
    [InlineData("""{"kind":"spears","width":6.0000001}""")] // 6 once it is a float, as the game uses it
    [InlineData("""{"kind":"floor","delay":600,"size":[100,0.1,100]}""")]
    [InlineData("""{"kind":"saw","at":[-10,-20,10],"rotation":[-360,0,360],"scale":[0.1,10,1],"travel":0}""")]
    public void Values_at_the_ends_of_their_ranges_are_read(string obj) => Assert.Null(WithObject(obj).Error);

    /// <summary>
    /// A finish has tighter limits than other objects: x 3 is inside the general -10 to 10 but
    /// outside -2.4 to 2.4, y 5 is above the general -20 but below 8, and a rotation of 90 would be
    /// in range on a saw. With two finishes, the second one is blamed.
    /// </summary>
    [Theory]
    [InlineData("""{"format":"summit-haul-level","version":1,"version":1,"objects":[]}""", "the key \"version\" appears twice")]
    [InlineData("""{"format":"summit-haul-level","version":1,"objects":[],"meta":{"x":[{"y":1,"y":2}]}}""", "the key \"y\" appears twice inside \"meta\"")]
    [InlineData("""{"format":"summit-haul-level","version":1,"objects":[{"kind":"saw"}]}""", "it has no finish: a level needs one the climber can reach")]
    [InlineData("""{"format":"summit-haul-level","version":1,"objects":[{"kind":"finish","at":[0,95,0]},{"kind":"finish","at":[0,99,0]}]}""", "object 1 (finish) is one too many: a level holds at most 1 of kind \"finish\"")]
    [InlineData("""{"format":"summit-haul-level","version":1,"objects":[{"kind":"finish","at":[3,95,0]}]}""", "object 0 (finish) has \"at\" x outside -2.4 to 2.4, where the climber cannot reach it")]
    [InlineData("""{"format":"summit-haul-level","version":1,"objects":[{"kind":"finish","at":[0,5,0]}]}""", "object 0 (finish) has \"at\" y outside 8 to 800, where the climber cannot reach it")]
    [InlineData("""{"format":"summit-haul-level","version":1,"objects":[{"kind":"finish","at":[0,95,4]}]}""", "object 0 (finish) has \"at\" z outside -1 to 1, where the climber cannot reach it")]
    [InlineData("""{"format":"summit-haul-level","version":1,"objects":[{"kind":"finish","at":[0,95,0],"rotation":[90,0,0]}]}""", "object 0 (finish) may not be rotated or scaled: the climber has to pass through it")]
    public void Keys_written_twice_and_a_finish_the_climber_cannot_reach_refuse_the_file(string json, string problem) =>
        Assert.Equal($"Level file Level4.json refused: {problem}.", LevelFileReader.Parse(json, "Level4.json").Error);

    /// <summary>
    /// Objects count from 0, so with a cap of 16 the objects 0 to 15 pass and object 16, the
    /// seventeenth, is refused. The text holds no finish, so the cap must be reported before a
    /// finish is missed.
    /// </summary>
    [Fact]
    public void A_file_stops_at_the_first_object_past_its_kinds_cap_however_many_follow()
    {
        // At 33 characters an object, comma included, this makes about 990,000 characters, more
        // than the 256 KiB Read accepts. Parse must still answer with the cap and not with the
        // size.
        var objects = string.Join(",", Enumerable.Repeat("""{"kind":"falling","at":[0,40,0]}""", 30_000));

        var result = LevelFileReader.Parse($$"""{"format":"summit-haul-level","version":1,"objects":[{{objects}}]}""", "Level4.json");

        Assert.Equal("Level file Level4.json refused: object 16 (falling) is one too many: a level holds at most 16 of kind \"falling\".", result.Error);
    }

    /// <summary>
    /// Read has to turn these failures into an Error that names the file; an exception from the
    /// file system or the JSON parser would fail the test.
    /// </summary>
    [Fact]
    public void Missing_and_non_text_files_are_refused_not_thrown()
    {
        var dir = Directory.CreateTempSubdirectory("levels-");
        try
        {
            var missing = LevelFileReader.Read(Path.Combine(dir.FullName, "Level9.json"));
            Assert.Contains("Level9.json refused: the file does not exist", missing.Error);

            var binary = Path.Combine(dir.FullName, "Level8.json");
            // The bytes 0xFF and 0xFE cannot occur in UTF-8, so the text check must refuse this
            // before JSON comes into question.
            File.WriteAllBytes(binary, new byte[] { 0x7B, 0xFF, 0xFE, 0x00, 0x7D });
            Assert.Contains("Level8.json refused: the file is not UTF-8 text", LevelFileReader.Read(binary).Error);

            var deep = Path.Combine(dir.FullName, "Level10.json");
            // The brackets balance, so the trouble is the depth of 100; System.Text.Json stops at
            // 64 levels by default.
            File.WriteAllText(deep, new string('[', 100) + new string(']', 100));
            Assert.Contains("it is not valid JSON", LevelFileReader.Read(deep).Error);

            // A device reports no length and never ends: the limit holds while reading.
            if (File.Exists("/dev/zero"))
            {
                // The link gives the device a level file's name, which the message must show. A
                // system without /dev/zero skips the case.
                var endless = Path.Combine(dir.FullName, "Level11.json");
                File.CreateSymbolicLink(endless, "/dev/zero");
                Assert.Contains("Level11.json refused: the file is larger than 256 KiB", LevelFileReader.Read(endless).Error);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Writing_keeps_every_property_puts_each_object_on_one_line_and_reads_back_the_same()
    {
        var dir = Directory.CreateTempSubdirectory("levels-");
        try
        {
            var path = Path.Combine(dir.FullName, "Level7.json");
            var level = LevelFileReader.Parse(Good, "Level7.json").Level!;
            ((JsonArray)level.Root["objects"]!).Add(new JsonObject { ["kind"] = "dropOff", ["at"] = new JsonArray(0, 30, 0) });

            LevelFileWriter.WriteAtomic(path, level.Root);
            var text = File.ReadAllText(path);
            var again = LevelFileReader.Read(path);

            Assert.Null(again.Error);
            Assert.Equal(5, again.Level!.Objects.Count);
            Assert.Equal("kept", again.Level.Objects[1].GetString("note", ""));
            Assert.Contains("    {\"kind\":\"dropOff\",\"at\":[0,30,0]}", text);
            // Only the level file may remain, so any temporary file used for the atomic write must
            // be gone when WriteAtomic returns.
            Assert.Single(Directory.GetFiles(dir.FullName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
