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
    internal static GameHost HostWith(IReadOnlyList<SceneDefinition> buildList)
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

        Assert.Equal(new[] { "Base" }.Concat(Enumerable.Range(1, 12).Select(n => $"Level{n}")), names);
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
    [InlineData(1, "Desert", 5)]
    [InlineData(2, "Desert", 5)]
    [InlineData(3, "Forest", 5)]
    [InlineData(4, "Desert", 5)]
    [InlineData(5, "Forest", 5)]
    [InlineData(6, "Desert", 5)]
    [InlineData(7, "Forest", 6)]
    [InlineData(8, "Desert", 6)]
    [InlineData(9, "Forest", 7)]
    [InlineData(10, "Desert", 7)]
    [InlineData(11, "Forest", 8)]
    [InlineData(12, "Desert", 8)]
    public void Each_level_loads_over_the_base_scene_with_its_marker_finish_ledges_and_wall(int number, string environment, int segmentCount)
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

        // The wall reaches the finish: segments of 19 one above the other, the finish on top of the last.
        var segments = handle.Scene!.Roots.Where(r => r.Name.StartsWith("Segment ", StringComparison.Ordinal)).Select(r => r.Transform.Position.Y).OrderBy(y => y);
        Assert.Equal(Enumerable.Range(0, segmentCount).Select(i => 19f * i), segments);
        Assert.Equal(19f * segmentCount, All<Finish>()[0].finishGround!.Transform.Position.Y, 3);
    }

    [Fact]
    public void Across_the_levels_every_kind_of_obstacle_and_pick_up_appears()
    {
        using var host = HostWith(SceneCatalog.BuildList());
        for (var n = 1; n <= 12; n++)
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
    public void A_level_loaded_again_is_drawn_with_the_meshes_of_its_first_load()
    {
        using var host = HostWith(SceneCatalog.BuildList());

        HashSet<Platform.Rendering.Mesh> MeshesOfLevel4()
        {
            host.Engine.Scenes.LoadSingle(0);
            host.RunFrames(1);
            var handle = host.Engine.Scenes.LoadAdditive("Level4");
            host.RunFrames(1);
            Assert.True(handle.IsLoaded, handle.Failure);
            var renderers = new List<Platform.Rendering.MeshRenderer>();
            host.Engine.Scenes.FindAll(renderers, includeInactive: true);
            return renderers.Where(r => r.SceneObject.Scene == handle.Scene && r.Mesh is not null).Select(r => r.Mesh!).ToHashSet();
        }

        var first = MeshesOfLevel4();
        var second = MeshesOfLevel4();

        // Each new mesh object is uploaded to the GPU again by the front end.
        Assert.Empty(second.Where(m => !first.Contains(m)).Select(m => m.Name));
    }

    [Fact]
    public void Each_level_has_more_people_than_the_rope_holds_and_keeps_its_hazards_inside_the_lane()
    {
        for (var n = 1; n <= 12; n++)
        {
            var level = Level(n);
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
              {"kind":"marker"},
              {"kind":"finish","at":[0,60,0]}]}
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

    private static LevelDocument Level(int number) =>
        LevelFileReader.Read(Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(number))).Level!;

    public static TheoryData<int> AllLevels => new(Enumerable.Range(1, 12));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_hazard_leaves_a_way_past_it_inside_the_lane_without_timing(int number)
    {
        var level = Level(number);
        var footprints = new List<WayUp.Footprint>();
        foreach (var o in level.Objects)
        {
            if (o.Kind == LevelKinds.Slick)
            {
                Assert.True(o.Scale.X <= 1f, $"Level{number}: slick patch {o.Index} is wider than 2");
            }

            footprints.Clear();
            WayUp.Footprints(o, footprints);
            foreach (var f in footprints)
            {
                var left = f.X - f.HalfWidth - WayUp.Reach;
                var right = f.X + f.HalfWidth + WayUp.Reach;
                var room = MathF.Max(left - -WayUp.Lane, WayUp.Lane - right);
                Assert.True(room >= 0.3f, $"Level{number}: object {o.Index} ({o.Kind}) at x {f.X} leaves {room:0.00} of lane");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_grown_climber_steering_no_faster_than_it_climbs_finds_a_way_from_the_floor_to_the_finish_carrying_no_more_than_its_rope_holds(int number)
    {
        var level = Level(number);
        var top = level.OfKind(LevelKinds.Finish).Single().Position.Y;

        var block = WayUp.FindBlock(level, top);
        Assert.True(block is null, $"Level{number}: no way past at height {block?.Height:0.0} (objects {string.Join(", ", block?.Objects ?? [])})");
        var overload = WayUp.FindOverload(level, top);
        Assert.True(overload is null, $"Level{number}: overloaded at height {overload?.Height:0.0}");
    }

    // How fast the arrow keys (or a pad's stick, held over) steer, the slowest steering the game offers (a finger drags
    // faster): 700 pixels a second of a 1080-pixel-wide screen, at one unit per ninth of the screen's width.
    private const float KeyboardSideways = Platform.Input.SteeringFinger.Speed / 1080f * 9f;

    // The store's multiplier per upgrade level.
    private const float PerUpgradeLevel = 1.05f;

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void With_any_bought_upgrades_a_grown_climber_finds_a_way_to_the_finish_carrying_no_more_than_its_rope_holds(int number)
    {
        // A faster climber has less room to steer per unit climbed; a longer magnet reaches more people it may not want.
        // The widest magnet and the weakest rope are the hardest case at every speed (a shorter reach or a stronger rope
        // only leaves more ways), and every speed is tried, for a falling object meets a faster climber lower down.
        var level = Level(number);
        var top = level.OfKind(LevelKinds.Finish).Single().Position.Y;
        var widest = MathF.Pow(PerUpgradeLevel, UpgradeEffects.MaxLevel);
        for (var speed = 0; speed <= UpgradeEffects.MaxLevel; speed++)
        {
            var climbSpeed = Content.Climber.ClimberRig.ClimbingSpeed * MathF.Pow(PerUpgradeLevel, speed);
            var overload = WayUp.FindOverload(level, top, WayUp.RopeCapacity, climbSpeed, widest, KeyboardSideways / climbSpeed);
            Assert.True(overload is null, $"Level{number} at Speed level {speed}: no way on at height {overload?.Height:0.0} (objects {string.Join(", ", overload?.Objects ?? [])})");
        }
    }

    [Fact]
    public void The_way_up_is_closed_by_a_wall_of_spears_and_by_more_people_than_the_rope_holds_before_a_ledge()
    {
        // Spears across the whole lane at 20: no way past, and the spears are named.
        var spears = Parse("""{"kind":"spears","at":[-1.5,20,0],"width":3},{"kind":"spears","at":[1.5,20,0],"width":3}""");
        var block = WayUp.FindBlock(spears, 40f);
        Assert.NotNull(block);
        Assert.InRange(block.Height, 16f, 20f);
        Assert.Equal(new[] { 0, 1 }, block.Objects);
        Assert.Null(WayUp.FindBlock(Parse("""{"kind":"spears","at":[-1.5,20,0],"width":1}"""), 40f));

        // Rows of three people across the lane that cannot be passed by: five rows are more than four places.
        var rows = string.Join(",", Enumerable.Range(0, 5).SelectMany(r => new[] { -1.8f, 0f, 1.8f }.Select(x => $$"""{"kind":"person","at":[{{x}},{{10 + r * 6}},0]}""")));
        var overload = WayUp.FindOverload(Parse(rows), 60f);
        Assert.NotNull(overload);
        Assert.Contains(12, overload.Objects);
        // A ledge on the way empties the rope; a big power-up before the last row adds the place it needs.
        Assert.Null(WayUp.FindOverload(Parse(rows + """,{"kind":"dropOff","at":[0,23,0]}"""), 60f));
        Assert.Null(WayUp.FindOverload(Parse(rows + """,{"kind":"powerUp","at":[0,31,0]}"""), 60f));
        Assert.NotNull(WayUp.FindOverload(Parse(rows + """,{"kind":"powerUp","at":[0,31,0],"size":"small"}"""), 60f));
        Assert.Null(WayUp.FindBlock(Parse(rows), 60f));
    }

    private static LevelDocument Parse(string objects) =>
        LevelFileReader.Parse($$"""{"format":"summit-haul-level","version":1,"objects":[{{objects}},{"kind":"finish","at":[0,95,0]}]}""", "Test.json").Level!;

    // A level's layout with the wall left out: kinds and positions of what the climber meets.
    private static List<(string Kind, float X, float Y)> Layout(LevelDocument level) =>
        level.Objects.Where(o => o.Kind is not (LevelKinds.Segment or LevelKinds.EnvironmentItem or LevelKinds.Floor or LevelKinds.Marker or LevelKinds.Finish))
            .Select(o => (o.Kind, o.Position.X, o.Position.Y)).ToList();

    [Fact]
    public void No_two_levels_share_a_layout_even_mirrored()
    {
        // Two levels repeat each other when most of what one holds sits, kind for kind, within a unit of something in
        // the other, either as it is or mirrored left to right.
        var layouts = Enumerable.Range(1, 12).Select(n => Layout(Level(n))).ToList();
        for (var a = 0; a < layouts.Count; a++)
        {
            for (var b = a + 1; b < layouts.Count; b++)
            {
                foreach (var mirror in new[] { 1f, -1f })
                {
                    var shared = layouts[a].Count(p => layouts[b].Any(q => q.Kind == p.Kind && MathF.Abs(q.X - mirror * p.X) <= 1f && MathF.Abs(q.Y - p.Y) <= 1f));
                    var smaller = Math.Min(layouts[a].Count, layouts[b].Count);
                    Assert.True(shared * 2 < smaller, $"Level{a + 1} and Level{b + 1}{(mirror < 0 ? " mirrored" : "")} share {shared} of {smaller} placements");
                }
            }
        }
    }

    [Fact]
    public void Every_level_alternates_environment_from_the_third_on_and_walls_never_get_shorter()
    {
        var levels = Enumerable.Range(1, 12).Select(Level).ToList();
        for (var n = 3; n < levels.Count; n++)
        {
            Assert.NotEqual(levels[n - 1].Environment, levels[n].Environment);
        }

        var tops = levels.Select(l => l.OfKind(LevelKinds.Finish).Single().Position.Y).ToList();
        Assert.Equal(tops.Order(), tops);
        Assert.True(tops[^1] > tops[0]);
    }

    [Fact]
    public void A_stored_level_past_the_last_loads_one_of_the_built_levels_at_random_and_the_menu_shows_the_stored_number()
    {
        var loaded = new HashSet<string>();
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = seed }, engine => engine.Preferences.SetInt("CurrentLevel", 13));
            Assert.Equal(13, host.Engine.Scenes.SceneCountInBuild);
            host.RunFrames(1);
            var menu = World.Scenes.FindFirst<MainMenuState>()!;
            Assert.True(host.RunUntil(() => menu.IsLevelLoaded, 60));

            Assert.True(menu.CurrentLevelScene.IsLoaded, menu.CurrentLevelScene.Failure);
            Assert.Matches("^Level([1-9]|1[0-2])$", menu.CurrentLevelScene.Name);
            Assert.Single(All<LevelManager>());
            Assert.Equal("Level 13", menu.levelText!.Text);
            Assert.Equal(13, PlayerData.Instance.CurrentLevel);
            loaded.Add(menu.CurrentLevelScene.Name);
        }

        // Drawn each time, not one fixed stand-in.
        Assert.True(loaded.Count > 1, string.Join(", ", loaded));
    }
}
