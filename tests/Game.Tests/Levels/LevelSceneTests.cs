using System.Numerics;
using Content;
using Content.Levels;
using Game.Tests.CommandLine;
using Items;
using Obstacles;

namespace Game.Tests.Levels;

/// <summary>The shipped level files as the game loads them: over the base scene, by name, through the build list.</summary>
public class LevelSceneTests
{
    // The levels over a bare base (the real one loads the stored level by itself), so each test picks its level.
    private static GameHost HostWith(IReadOnlyList<SceneDefinition> buildList)
    {
        var list = buildList.ToArray();
        list[0] = new SceneDefinition("Base", LevelAuthoring.BuildBareBase);
        var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 3 }, engine => engine.Scenes.SetBuildList(list));
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void The_game_starts_on_the_main_menu_over_Level1_which_the_run_control_finds()
    {
        using var host = GameHosts.Base();
        Assert.True(host.RunUntil(() => World.Scenes.FindFirst<MainMenuState>()?.IsLevelLoaded == true, 30));

        Assert.NotNull(TrackManager.instance.ActiveLevelManager);
        Assert.Single(All<Finish>());
    }

    [Fact]
    public void A_refused_Level1_leaves_the_menu_to_give_up_waiting_and_play_can_start()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.Combine("Level1.json"), """{"format":"summit-haul-level","version":1,"objects":[{"kind":"volcano"}]}""");
        using var host = GameHosts.Base(engine => engine.Scenes.SetBuildList(SceneCatalog.BuildList(dir.Path)));
        var menu = World.Scenes.FindFirst<MainMenuState>()!;
        host.RunFrames(2);
        Assert.False(menu.IsLevelLoaded);

        host.RunSeconds(3.3);

        Assert.True(menu.IsLevelLoaded);
        Assert.False(menu.splashCanvas!.SceneObject.ActiveSelf);
        Assert.True(host.Engine.Log.Contains("Scene 'Level1' could not be loaded: Level file Level1.json refused: object 0 has an unknown kind \"volcano\".", Platform.Logging.LogLevel.Error));
    }

    private static List<T> All<T>() where T : class
    {
        var found = new List<T>();
        World.Scenes.FindAll(found);
        return found;
    }

    [Fact]
    public void The_build_list_is_the_base_scene_then_one_level_per_shipped_file()
    {
        var names = SceneCatalog.BuildList().Select(d => d.Name).ToArray();

        Assert.Equal(new[] { "Base", "Level1", "Level2", "Level3", "Level4", "Level5" }, names);
    }

    [Fact]
    public void A_gap_in_the_level_files_ends_the_build_list()
    {
        using var dir = new TempDirectory();
        foreach (var n in new[] { 1, 2, 4 })
        {
            File.Copy(Path.Combine(SceneCatalog.DefaultLevelDirectory, "Level1.json"), dir.Combine($"Level{n}.json"));
        }

        Assert.Equal(new[] { "Base", "Level1", "Level2" }, SceneCatalog.BuildList(dir.Path).Select(d => d.Name));
    }

    [Theory]
    [InlineData(1, "Desert")]
    [InlineData(2, "Desert")]
    [InlineData(3, "Forest")]
    [InlineData(4, "Desert")]
    [InlineData(5, "Forest")]
    public void Each_level_loads_over_the_base_scene_with_its_marker_finish_ledges_and_wall(int number, string environment)
    {
        using var host = HostWith(SceneCatalog.BuildList());
        var handle = host.Engine.Scenes.LoadAdditive($"Level{number}");
        host.RunFrames(1);

        Assert.True(handle.IsLoaded, handle.Failure);
        Assert.Single(All<LevelManager>());
        Assert.Single(All<Finish>());
        Assert.NotEmpty(All<DropOffPoint>());
        var sky = Assert.Single(All<SkyboxChanger>());
        Assert.Equal(environment == "Desert" ? Enums.Skybox.Desert1 : Enums.Skybox.Forest1, sky.skybox);
        Assert.Empty(host.Engine.Log.Entries.Where(e => e.Level == Platform.Logging.LogLevel.Error).Select(e => e.Message));

        // The wall reaches the finish: five segments of 19 under a finish at 95.
        var segments = handle.Scene!.Roots.Where(r => r.Name.StartsWith("Segment ", StringComparison.Ordinal)).Select(r => r.Transform.Position.Y).OrderBy(y => y);
        Assert.Equal(new[] { 0f, 19f, 38f, 57f, 76f }, segments);
        Assert.Equal(95f, All<Finish>()[0].finishGround!.Transform.Position.Y, 3);
    }

    [Fact]
    public void Across_the_levels_every_kind_of_obstacle_and_pick_up_appears()
    {
        using var host = HostWith(SceneCatalog.BuildList());
        for (var n = 1; n <= 5; n++)
        {
            host.Engine.Scenes.LoadAdditive($"Level{n}");
        }

        host.RunFrames(1);
        var tags = new HashSet<string>(All<Platform.Physics.Collider>().Select(c => c.SceneObject.Tag));
        var falling = All<FallingObstaclesController>().Select(c => c.fallingObstacleType).ToHashSet();

        Assert.Subset(tags, new HashSet<string>
        {
            "PropMan", "DestructibleObstacle", "PowerUp", "SmallPowerUp", "Trap", "DropOffPoint", "DeadlyObstacle", "SlickObstacle",
            "SlickObstacleNoDamage", "FallingObstacleItem", "SawObstacle", "SpearsObstacle", "MovableSaw", "HammerObstacle", "SpinningSaw",
        });
        Assert.Equal(Enum.GetValues<Enums.FallingObstacle>().ToHashSet(), falling);
        Assert.Contains(All<SlickObstacle>(), s => s.slickObstacleType == Enums.SlickObstacles.Ice);
        Assert.Contains(All<SlickObstacle>(), s => s.slickObstacleType == Enums.SlickObstacles.Water);
    }

    [Fact]
    public void Each_level_has_more_people_than_the_rope_holds_and_keeps_its_hazards_inside_the_lane()
    {
        for (var n = 1; n <= 5; n++)
        {
            var level = LevelFileReader.Read(Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(n))).Level!;
            Assert.True(level.OfKind(LevelKinds.Person).Count() > 4, $"Level{n}");
            Assert.All(level.Objects.Where(o => o.Kind is not (LevelKinds.Segment or LevelKinds.EnvironmentItem or LevelKinds.Floor)),
                o => Assert.InRange(o.Position.X, -2.4f, 2.4f));
        }
    }

    public static TheoryData<string, Action<string>, string> Refusals => new()
    {
        { "missing", path => File.Delete(path), "the file does not exist" },
        { "unreadable", path => File.WriteAllBytes(path, new byte[] { 0xFF, 0xFE, 0x00, 0xC3 }), "the file is not UTF-8 text" },
        { "unknown version", path => File.WriteAllText(path, """{"format":"summit-haul-level","version":9,"objects":[]}"""), "version 9 is not supported" },
        { "unknown kind", path => File.WriteAllText(path, """{"format":"summit-haul-level","version":1,"objects":[{"kind":"volcano"}]}"""), "object 0 has an unknown kind \"volcano\"" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_level_file_fails_its_scene_with_the_readers_message_and_the_game_runs_on(string name, Action<string> spoil, string problem)
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Level1.json");
        File.Copy(Path.Combine(SceneCatalog.DefaultLevelDirectory, "Level1.json"), path);
        var list = SceneCatalog.BuildList(dir.Path);
        spoil(path);
        using var host = HostWith(list);

        var handle = host.Engine.Scenes.LoadAdditive("Level1");
        host.RunFrames(3);

        Assert.False(handle.IsLoaded, name);
        Assert.Contains($"Level1.json refused: {problem}", handle.Failure, StringComparison.Ordinal);
        Assert.True(host.Engine.Log.Contains(handle.Failure!, Platform.Logging.LogLevel.Error));
        Assert.Empty(All<LevelManager>());
        Assert.NotNull(World.Scenes.FindFirst<WorldParametersManager>());
    }

    [Fact]
    public void Objects_take_their_pose_and_settings_from_the_file()
    {
        const string json = """
            {"format":"summit-haul-level","version":1,"environment":"Forest","objects":[
              {"kind":"powerUp","at":[1,12,0],"size":"small"},
              {"kind":"saw","at":[-1,20,0],"rotation":[0,0,30],"motion":"moving","travel":2,"period":4},
              {"kind":"falling","at":[0,40,0],"type":"Anchor","rotate":false,"offset":12,"speed":3,"trapAt":[0,-8,0],"trapSize":[4,1,3]},
              {"kind":"marker"}]}
            """;
        using var dir = new TempDirectory();
        File.WriteAllText(dir.Combine("Level1.json"), json);
        using var host = HostWith(SceneCatalog.BuildList(dir.Path));
        host.Engine.Scenes.LoadAdditive("Level1");
        host.RunFrames(1);

        var power = Assert.Single(All<PowerUpVanish>());
        Assert.Equal(new Vector3(1f, 12f, 0f), power.Transform.Position);
        Assert.Equal("SmallPowerUp", power.Transform.GetChild(0).SceneObject.Tag);
        var mover = Assert.Single(All<SawMover>());
        Assert.Equal((2f, 4f), (mover.travel, mover.period));
        var falling = Assert.Single(All<FallingObstaclesController>());
        Assert.Equal((Enums.FallingObstacle.Anchor, false), (falling.fallingObstacleType, falling.isRotateActive));
        var movement = falling.SceneObject.GetComponentInChildren<FallingObstacleMovement>()!;
        Assert.Equal((12f, 3f), (movement.targetOffset, movement.speed));
        Assert.Equal(32f, falling.Transform.Find("Trap")!.Position.Y, 3);
    }

    // Half the catch volume's width on a climber grown to 1.5 times its size (power-ups make it grow):
    // how close its centre may come to a hazard's edge.
    private const float Reach = 0.65f * 1.5f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_hazard_leaves_a_way_past_it_inside_the_lane_without_timing(int number)
    {
        var level = LevelFileReader.Read(Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(number))).Level!;
        foreach (var o in level.Objects)
        {
            var halfWidth = o.Kind switch
            {
                LevelKinds.Saw when o.GetString("motion", "fixed") == "fixed" => 0.7f,
                LevelKinds.Saw when o.GetString("motion", "fixed") == "spinning" => 1.5f + 0.7f,
                LevelKinds.Saw => o.GetFloat("travel", 1.5f) + 0.7f,
                LevelKinds.Spears => o.GetFloat("width", 2.4f) / 2f,
                LevelKinds.Deadly => o.GetVector("size", Vector3.One).X / 2f,
                LevelKinds.Block => o.GetVector("size", Vector3.One).X / 2f,
                // Any slick patch: climbing into it slides the climber back under it, so it must be steered around.
                LevelKinds.Slick => 1f,
                // A hammer reaches 3 × sin 45° from its pivot, plus its head.
                LevelKinds.Hammer => 3f * MathF.Sin(MathF.PI / 4f) + 0.6f,
                _ => float.NaN,
            };
            if (float.IsNaN(halfWidth))
            {
                continue;
            }

            var left = o.Position.X - halfWidth - Reach;
            var right = o.Position.X + halfWidth + Reach;
            var room = MathF.Max(left - -2.4f, 2.4f - right);
            Assert.True(room >= 0.3f, $"Level{number}: object {o.Index} ({o.Kind}) at x {o.Position.X} leaves {room:0.00} of lane");
        }
    }
}
