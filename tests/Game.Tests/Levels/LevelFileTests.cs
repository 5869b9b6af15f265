using System.Numerics;
using System.Text.Json.Nodes;
using Content.Levels;

namespace Game.Tests.Levels;

public class LevelFileTests
{
    private const string Good = """
        {
          "format": "summit-haul-level",
          "version": 1,
          "environment": "Forest",
          "objects": [
            {"kind": "segment", "at": [0, 19, 0], "shape": "RegularSegment2", "generated": true},
            {"kind": "person", "at": [1.5, 12, 0], "model": "PropMan_6", "animation": "HangingIdle2", "note": "kept"},
            {"kind": "marker"}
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
        Assert.Equal(new[] { "segment", "person", "marker" }, level.Objects.Select(o => o.Kind));
        var person = level.Objects[1];
        Assert.Equal(new Vector3(1.5f, 12, 0), person.Position);
        Assert.Equal(Vector3.One, person.Scale);
        Assert.Equal("PropMan_6", person.GetString("model", "PropMan_1"));
        Assert.Equal("PropMan_1", level.Objects[2].GetString("model", "PropMan_1"));
    }

    [Theory]
    [InlineData("[]", "the top level is not a JSON object")]
    [InlineData("{\"format\": \"other\", \"version\": 1, \"objects\": []}", "\"format\" must be")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 2, \"objects\": []}", "version 2 is not supported")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1.5, \"objects\": []}", "\"version\" must be a whole number")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1}", "\"objects\" must be a list")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"environment\": \"Moon\", \"objects\": []}", "\"environment\" must be")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [{\"kind\": \"dragon\"}]}", "object 0 has an unknown kind \"dragon\"")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [{\"at\": [0,0,0]}]}", "object 0 has no \"kind\"")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [{\"kind\": \"saw\", \"at\": [0, \"x\", 0]}]}", "not a list of three finite numbers")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [{\"kind\": \"saw\", \"at\": [0, 1e300, 0]}]}", "not a list of three finite numbers")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [{\"kind\": \"slick\", \"damage\": \"yes\"}]}", "\"damage\" of the wrong type")]
    [InlineData("{\"format\": \"summit-haul-level\", \"version\": 1, \"objects\": [", "it is not valid JSON")]
    public void A_bad_file_is_refused_with_one_message_naming_the_file_and_the_problem(string json, string problem)
    {
        var result = LevelFileReader.Parse(json, "Level3.json");

        Assert.Null(result.Level);
        Assert.StartsWith("Level file Level3.json refused: ", result.Error);
        Assert.Contains(problem, result.Error);
    }

    [Fact]
    public void Missing_and_non_text_files_are_refused_not_thrown()
    {
        var dir = Directory.CreateTempSubdirectory("levels-");
        try
        {
            var missing = LevelFileReader.Read(Path.Combine(dir.FullName, "Level9.json"));
            Assert.Contains("Level9.json refused: the file does not exist", missing.Error);

            var binary = Path.Combine(dir.FullName, "Level8.json");
            File.WriteAllBytes(binary, new byte[] { 0x7B, 0xFF, 0xFE, 0x00, 0x7D });
            Assert.Contains("Level8.json refused: the file is not UTF-8 text", LevelFileReader.Read(binary).Error);

            var deep = Path.Combine(dir.FullName, "Level10.json");
            File.WriteAllText(deep, new string('[', 100) + new string(']', 100));
            Assert.Contains("it is not valid JSON", LevelFileReader.Read(deep).Error);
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
            Assert.Equal(4, again.Level!.Objects.Count);
            Assert.Equal("kept", again.Level.Objects[1].GetString("note", ""));
            Assert.Contains("    {\"kind\":\"dropOff\",\"at\":[0,30,0]}", text);
            Assert.Single(Directory.GetFiles(dir.FullName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
