/*
 * Runs the "author" command on level files in a temporary directory and checks the exit code, the
 * error line and what is in the file afterwards. Successful runs must replace or delete only the
 * wall, that is the segments and environment items, and leave every other object as it was.
 * Refused runs must exit with 2, print one line and leave the file's text unchanged. Shipped
 * levels are copied first, so the command never writes to the originals.
 */
using System.Text.Json.Nodes;
using Content;
using Content.Levels;
using Game.Tests.CommandLine;

namespace Game.Tests.Levels;

public class AuthorCommandTests
{
    /// <summary>
    /// The matching objects as JSON text in file order, so comparing two results checks content and
    /// order together. A file the reader refuses has no level, and the test then fails here.
    /// </summary>
    private static string[] Entries(string path, Func<LevelObject, bool> which) =>
        LevelFileReader.Read(path).Level!.Objects.Where(which).Select(o => o.Node.ToJsonString()).ToArray();

    /// <summary>
    /// Goes by kind alone, whether or not the object is marked as generated.
    /// </summary>
    private static bool IsWall(LevelObject o) => o.Kind is LevelKinds.Segment or LevelKinds.EnvironmentItem;

    [Fact]
    public void Generating_a_wall_into_a_copy_gives_segments_every_19_up_and_delete_removes_them_keeping_the_rest()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Level1.json");
        File.Copy(Path.Combine(SceneCatalog.DefaultLevelDirectory, "Level1.json"), path);
        // Taken before the command first runs; both the delete and the generate step are held
        // against it.
        var hand = Entries(path, o => !IsWall(o));

        var delete = LaunchRun.Of(["author", path, "--delete"]);
        Assert.Equal(0, delete.ExitCode);
        Assert.Empty(Entries(path, IsWall));
        Assert.Equal(hand, Entries(path, o => !IsWall(o)));

        var generate = LaunchRun.Of(["author", path, "--environment", "Forest", "--seed", "9"]);
        Assert.Equal(0, generate.ExitCode);
        var level = LevelFileReader.Read(path).Level!;
        // Without a segment count this level gets five segments, the last at 4 * 19 = 76.
        Assert.Equal(new[] { 0f, 19f, 38f, 57f, 76f }, level.OfKind(LevelKinds.Segment).Select(s => s.Position.Y));
        Assert.All(level.OfKind(LevelKinds.Segment), s => Assert.Equal("Forest", s.GetString("environment", "")));
        Assert.All(level.OfKind(LevelKinds.EnvironmentItem), i => Assert.Contains(i.GetString("item", ""), Content.Wall.RockModels.ForestItems));
        Assert.Equal(hand, Entries(path, o => !IsWall(o)));
        Assert.Equal("First climb", level.Root["title"]!.GetValue<string>());

        // The written level loads and its scene holds the generated wall.
        var list = SceneCatalog.BuildList(dir.Path).ToArray();
        // The bare base takes the place of the real base scene, so the level is loaded without the
        // game's flow around it. The other entries stay, which lets "Level1" be found by name.
        list[0] = new SceneDefinition("Base", LevelAuthoring.BuildBareBase);
        using (var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 1 }, e => e.Scenes.SetBuildList(list)))
        {
            host.RunFrames(1);
            var handle = host.Engine.Scenes.LoadAdditive("Level1");
            // The additive load is carried out by the next frame, so the handle is read only after
            // it.
            host.RunFrames(1);
            Assert.True(handle.IsLoaded, handle.Failure);
            var tagged = new List<SceneObject>();
            World.Scenes.FindAllWithTag(RockSegmentsSpawnHelper.SpawnedSegmentTag, tagged);
            // The name prefix picks the segments out of the tagged objects, and sorting makes the
            // order of the search irrelevant.
            Assert.Equal(new[] { 0f, 19f, 38f, 57f, 76f }, tagged.Where(t => t.Name.StartsWith("Segment ", StringComparison.Ordinal)).Select(t => t.Transform.Position.Y).Order());
        }

        // A second delete shows that the wall the command has just written can be removed like the
        // one that came with the level.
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
        // Both files start from the same text, so any difference at the end comes from the
        // generator.
        File.Copy(a, b);

        Assert.Equal(0, LaunchRun.Of(["author", a, "--seed", "4", "--segments", "3"]).ExitCode);
        Assert.Equal(0, LaunchRun.Of(["author", b, "--seed", "4", "--segments", "3"]).ExitCode);

        Assert.Equal(File.ReadAllText(a), File.ReadAllText(b));
        Assert.Equal(3, LevelFileReader.Read(a).Level!.OfKind(LevelKinds.Segment).Count());
    }

    /// <summary>
    /// The first file fails on its version, the second on a single setting: a width of 1e308 where
    /// 0.5 to 6 is allowed. The second has a finish, so that a missing one is not the reason.
    /// </summary>
    [Theory]
    [InlineData("""{"format":"summit-haul-level","version":2,"objects":[]}""", "Level3.json refused: version 2 is not supported")]
    [InlineData("""{"format":"summit-haul-level","version":1,"objects":[{"kind":"spears","at":[0,30,0],"width":1e308},{"kind":"finish","at":[0,95,0]}]}""",
        "Level3.json refused: object 0 (spears) has \"width\" 1e308 outside 0.5 to 6")]
    public void A_refused_file_is_left_untouched_with_one_line_on_stderr_and_exit_2(string text, string problem)
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Level3.json");
        File.WriteAllText(path, text);

        var run = LaunchRun.Of(["author", path]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(problem, Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(path));
        // Also looks for temporary files, which a write broken off halfway could leave behind.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_read_only_level_file_is_refused_in_one_line_and_kept()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Level1.json");
        File.Copy(Path.Combine(SceneCatalog.DefaultLevelDirectory, "Level1.json"), path);
        var before = File.ReadAllText(path);
        File.SetAttributes(path, FileAttributes.ReadOnly);
        try
        {
            var run = LaunchRun.Of(["author", path, "--seed", "3"]);

            Assert.Equal(2, run.ExitCode);
            Assert.Equal("author: Level1.json is read-only; make it writable to write into it", Assert.Single(run.ErrorLines));
            Assert.Equal(before, File.ReadAllText(path));
            // The command must not clear the attribute to get its way.
            Assert.True(File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly));
        }
        finally
        {
            // Runs even when an assertion fails, and before the directory is disposed, because
            // Windows does not delete read-only files.
            File.SetAttributes(path, FileAttributes.Normal);
        }
    }

    [Fact]
    public void A_symbolic_link_stays_a_link_and_its_target_gets_the_wall_with_its_permissions()
    {
        using var dir = new TempDirectory();
        Directory.CreateDirectory(dir.Combine("real"));
        var target = dir.Combine("real/Level1.json");
        File.Copy(Path.Combine(SceneCatalog.DefaultLevelDirectory, "Level1.json"), target);
        var link = dir.Combine("Level1.json");
        File.CreateSymbolicLink(link, target);
        if (!OperatingSystem.IsWindows())
        {
            // Group write is seldom part of the default permissions, so a target recreated with
            // the defaults would show up in the last check.
            File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite);
        }

        Assert.Equal(0, LaunchRun.Of(["author", link, "--segments", "3", "--seed", "2"]).ExitCode);

        // Replacing the link itself by a new file would leave a plain file here, with no link
        // target.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(3, LevelFileReader.Read(target).Level!.OfKind(LevelKinds.Segment).Count());
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite, File.GetUnixFileMode(target));
        }
    }

    [Fact]
    public void A_wall_that_would_take_a_kind_past_its_cap_is_not_written()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Level1.json");
        var level = LevelFileReader.Read(Path.Combine(SceneCatalog.DefaultLevelDirectory, "Level1.json")).Level!;
        // The level is edited as raw JSON and written back whole, so everything else in it stays
        // as shipped.
        var objects = (JsonArray)level.Root["objects"]!;
        // Level1's five generated segments have ten items: with these the file is at the cap.
        var handPlaced = LevelKinds.Rules[LevelKinds.EnvironmentItem].MaxCount - 10;
        // With the cap of 120 this adds 110 items, and with the ten generated ones the file is
        // just within the limit. They carry no "generated" mark, so the command keeps them: 110 +
        // 16 = 126 is too many.
        for (var i = 0; i < handPlaced; i++)
        {
            objects.Add(new JsonObject { ["kind"] = LevelKinds.EnvironmentItem, ["at"] = new JsonArray(-6, i, 2), ["item"] = "Cactus1" });
        }

        LevelFileWriter.WriteAtomic(path, level.Root);
        // Read after the items were added, since this is the file the refused command must leave
        // alone.
        var before = File.ReadAllText(path);

        // Eight segments bring sixteen items in place of the ten.
        var run = LaunchRun.Of(["author", path, "--segments", "8"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is one too many: a level holds at most 120 of kind \"environmentItem\". That is with the new wall", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(path));
    }
}
