using System.Text.Json.Nodes;
using Content;
using Content.Levels;
using Game.Tests.CommandLine;

namespace Game.Tests.Levels;

public class AuthorCommandTests
{
    private static string[] Entries(string path, Func<LevelObject, bool> which) =>
        LevelFileReader.Read(path).Level!.Objects.Where(which).Select(o => o.Node.ToJsonString()).ToArray();

    private static bool IsWall(LevelObject o) => o.Kind is LevelKinds.Segment or LevelKinds.EnvironmentItem;

    [Fact]
    public void Generating_a_wall_into_a_copy_gives_segments_every_19_up_and_delete_removes_them_keeping_the_rest()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Level1.json");
        File.Copy(Path.Combine(SceneCatalog.DefaultLevelDirectory, "Level1.json"), path);
        var hand = Entries(path, o => !IsWall(o));

        var delete = LaunchRun.Of(["author", path, "--delete"]);
        Assert.Equal(0, delete.ExitCode);
        Assert.Empty(Entries(path, IsWall));
        Assert.Equal(hand, Entries(path, o => !IsWall(o)));

        var generate = LaunchRun.Of(["author", path, "--environment", "Forest", "--seed", "9"]);
        Assert.Equal(0, generate.ExitCode);
        var level = LevelFileReader.Read(path).Level!;
        Assert.Equal(new[] { 0f, 19f, 38f, 57f, 76f }, level.OfKind(LevelKinds.Segment).Select(s => s.Position.Y));
        Assert.All(level.OfKind(LevelKinds.Segment), s => Assert.Equal("Forest", s.GetString("environment", "")));
        Assert.All(level.OfKind(LevelKinds.EnvironmentItem), i => Assert.Contains(i.GetString("item", ""), Content.Wall.RockModels.ForestItems));
        Assert.Equal(hand, Entries(path, o => !IsWall(o)));
        Assert.Equal("First climb", level.Root["title"]!.GetValue<string>());

        // The written level loads and its scene holds the generated wall.
        var list = SceneCatalog.BuildList(dir.Path).ToArray();
        list[0] = new SceneDefinition("Base", LevelAuthoring.BuildBareBase);
        using (var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 1 }, e => e.Scenes.SetBuildList(list)))
        {
            host.RunFrames(1);
            var handle = host.Engine.Scenes.LoadAdditive("Level1");
            host.RunFrames(1);
            Assert.True(handle.IsLoaded, handle.Failure);
            var tagged = new List<SceneObject>();
            World.Scenes.FindAllWithTag(RockSegmentsSpawnHelper.SpawnedSegmentTag, tagged);
            Assert.Equal(new[] { 0f, 19f, 38f, 57f, 76f }, tagged.Where(t => t.Name.StartsWith("Segment ", StringComparison.Ordinal)).Select(t => t.Transform.Position.Y).Order());
        }

        Assert.Equal(0, LaunchRun.Of(["author", path, "--delete"]).ExitCode);
        Assert.Empty(Entries(path, IsWall));
    }

    [Fact]
    public void The_same_seed_writes_the_same_wall()
    {
        using var dir = new TempDirectory();
        var a = dir.Combine("A.json");
        var b = dir.Combine("B.json");
        File.Copy(Path.Combine(SceneCatalog.DefaultLevelDirectory, "Level2.json"), a);
        File.Copy(a, b);

        Assert.Equal(0, LaunchRun.Of(["author", a, "--seed", "4", "--segments", "3"]).ExitCode);
        Assert.Equal(0, LaunchRun.Of(["author", b, "--seed", "4", "--segments", "3"]).ExitCode);

        Assert.Equal(File.ReadAllText(a), File.ReadAllText(b));
        Assert.Equal(3, LevelFileReader.Read(a).Level!.OfKind(LevelKinds.Segment).Count());
    }

    [Fact]
    public void A_refused_file_is_left_untouched_with_one_line_on_stderr_and_exit_2()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Level3.json");
        const string text = """{"format":"summit-haul-level","version":2,"objects":[]}""";
        File.WriteAllText(path, text);

        var run = LaunchRun.Of(["author", path]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Level3.json refused: version 2 is not supported", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }
}
