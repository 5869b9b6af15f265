/*
 * Loads the shipped levels in a running game and checks both the scenes they build and the design
 * rules their layouts keep. The scene tests start a host, usually through HostWith, load a level
 * by name, run at least a frame so the load takes effect, and then search the live scenes with
 * All. The layout tests start no game: Level reads a file straight into a document, and Footprints
 * turns its hazards into boxes that are measured against the lane. The last test goes back to the
 * real base scene to see which level the menu picks for a stored number past the end.
 */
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
        // The copy leaves the caller's list as it was. Index 0 must be the base scene, as
        // BuildList orders it; the levels behind it keep their places.
        var list = buildList.ToArray();
        list[0] = new SceneDefinition("Base", LevelAuthoring.BuildBareBase);
        var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 3 }, engine => engine.Scenes.SetBuildList(list));
        // This frame runs before the host is handed out, so that tests add their level to a base
        // scene already started.
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// This test needs the real base scene, since that one loads the stored level by itself;
    /// HostWith would replace it with the bare one. While no menu is found yet the comparison with
    /// true gives false, so the wait goes on instead of failing on null.
    /// </summary>
    [Fact]
    public void The_game_starts_on_the_main_menu_over_Level1_which_the_run_control_finds()
    {
        using var host = GameHosts.Base();
        Assert.True(host.RunUntil(() => World.Scenes.FindFirst<MainMenuState>()?.IsLevelLoaded == true, 30));

        Assert.NotNull(TrackManager.instance.ActiveLevelManager);
        Assert.Single(All<Finish>());
    }

    /// <summary>
    /// Searches through the static World, not through a given host, so a test must have its host
    /// running when it calls this.
    /// </summary>
    private static List<T> All<T>() where T : class
    {
        var found = new List<T>();
        World.Scenes.FindAll(found);
        return found;
    }

    /// <summary>
    /// The order counts as much as the names: level n sits at index n, and other tests rely on
    /// index 0 being the base scene.
    /// </summary>
    [Fact]
    public void The_build_list_is_the_base_scene_then_one_level_per_shipped_file()
    {
        var names = SceneCatalog.BuildList().Select(d => d.Name).ToArray();

        Assert.Equal(new[] { "Base" }.Concat(Enumerable.Range(1, 12).Select(n => $"Level{n}")), names);
    }

    /// <summary>
    /// Levels are looked for by number from 1 up to the first one missing, so Level4.json is left
    /// out although it exists. The copies share one content because only the file names matter
    /// here.
    /// </summary>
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

    /// <summary>
    /// The columns are the level number, its environment and its count of wall segments. The count
    /// also fixes the height of the finish, so a change to a level's wall means a change here.
    /// </summary>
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
        // Selecting the messages makes a failed check print the logged errors themselves.
        Assert.Empty(host.Engine.Log.Entries.Where(e => e.Level == Platform.Logging.LogLevel.Error).Select(e => e.Message));

        // The wall reaches the finish: segments of 19 one above the other, the finish on top of the last.
        var segments = handle.Scene!.Roots.Where(r => r.Name.StartsWith("Segment ", StringComparison.Ordinal)).Select(r => r.Transform.Position.Y).OrderBy(y => y);
        // With 5 segments the heights must be 0, 19, 38, 57 and 76, which puts the ground of the
        // finish at 5 × 19 = 95. A gap, a doubled segment or an uneven step breaks the equality.
        Assert.Equal(Enumerable.Range(0, segmentCount).Select(i => 19f * i), segments);
        Assert.Equal(19f * segmentCount, All<Finish>()[0].finishGround!.Transform.Position.Y, 3);
    }

    [Fact]
    public void Across_the_levels_every_kind_of_obstacle_and_pick_up_appears()
    {
        using var host = HostWith(SceneCatalog.BuildList());
        // The twelve levels are loaded side by side into one world, so the searches below see them
        // together and a kind need appear in only one of them.
        for (var n = 1; n <= 12; n++)
        {
            host.Engine.Scenes.LoadAdditive($"Level{n}");
        }

        host.RunFrames(1);
        var tags = new HashSet<string>(All<Platform.Physics.Collider>().Select(c => c.SceneObject.Tag));
        var falling = All<FallingObstaclesController>().Select(c => c.fallingObstacleType).ToHashSet();

        // Assert.Subset takes the larger set first: the tags found may include others, but must
        // include these.
        Assert.Subset(tags, new HashSet<string>
        {
            "PropMan", "DestructibleObstacle", "PowerUp", "SmallPowerUp", "Trap", "DropOffPoint", "DeadlyObstacle", "SlickObstacle",
            "SlickObstacleNoDamage", "FallingObstacleItem", "SawObstacle", "SpearsObstacle", "MovableSaw", "HammerObstacle", "SpinningSaw",
        });
        // The sets must be equal, so a value added to the enum fails this test until some level
        // uses it.
        Assert.Equal(Enum.GetValues<Enums.FallingObstacle>().ToHashSet(), falling);
        Assert.Contains(All<SlickObstacle>(), s => s.slickObstacleType == Enums.SlickObstacles.Ice);
        Assert.Contains(All<SlickObstacle>(), s => s.slickObstacleType == Enums.SlickObstacles.Water);
    }

    [Fact]
    public void A_level_loaded_again_is_drawn_with_the_meshes_of_its_first_load()
    {
        using var host = HostWith(SceneCatalog.BuildList());

        // Loading scene 0 alone first drops the level of the previous call, so the second call
        // really loads Level4 again. Only renderers belonging to the level's scene count, inactive
        // ones included, which keeps the base scene's meshes out of the comparison.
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

    /// <summary>
    /// The rope's limit is the 4 in the check, so a level needs at least 5 people. For the lane
    /// only the centre of an object is checked here; how wide hazards reach is left to the tests
    /// that use Footprints.
    /// </summary>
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

    /// <summary>
    /// Each row holds a label, an action that spoils a good file at the given path, and the part of
    /// the reader's message to expect.
    /// </summary>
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
        // The list must be built while the file is still good. BuildList stops at the first
        // missing file, so deleting Level1.json earlier would leave no such scene to load, and the
        // refusal would not be tested.
        var list = SceneCatalog.BuildList(dir.Path);
        spoil(path);
        using var host = HostWith(list);

        var handle = host.Engine.Scenes.LoadAdditive("Level1");
        host.RunFrames(3);

        Assert.False(handle.IsLoaded, name);
        Assert.Contains($"Level1.json refused: {problem}", handle.Failure, StringComparison.Ordinal);
        Assert.True(host.Engine.Log.Contains(handle.Failure!, Platform.Logging.LogLevel.Error));
        // A refused level must leave nothing half built, while the manager from the base scene
        // must still be there after three frames.
        Assert.Empty(All<LevelManager>());
        Assert.NotNull(World.Scenes.FindFirst<WorldParametersManager>());
    }

    /// <summary>
    /// Settings differ from the fallbacks used in Footprints where it has one, such as travel 2
    /// against 1.5 and speed 3 against 2, so a setting that is ignored shows up.
    /// </summary>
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
        // The trap's place is relative to the falling object: 40 - 8 = 32. The fallback of -9
        // would give 31.
        Assert.Equal(32f, falling.Transform.Find("Trap")!.Position.Y, 3);
    }

    /// <summary>
    /// Reads without starting a game. For a refused file Level is null in spite of the mark, and
    /// the calling test then fails with a null reference instead of the reader's message.
    /// </summary>
    private static LevelDocument Level(int number) =>
        LevelFileReader.Read(Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(number))).Level!;

    public static TheoryData<int> AllLevels => new(Enumerable.Range(1, 12));

    // Half the catch volume's width on a climber grown to 1.5 times its size (power-ups make it grow):
    // how close its centre may come to a hazard's edge.
    private const float Reach = 0.65f * 1.5f;

    // Half the grown catch volume's height: how far above or below a hazard's reach the climber's centre stays clear.
    private const float ReachUp = 1.9f * 1.5f / 2f;

    /// <summary>
    /// Half the lane's width: the climber's centre stays between -2.4 and 2.4, the same limits the
    /// reader sets for the x of a finish.
    /// </summary>
    private const float Lane = 2.4f;

    /// <summary>
    /// Where a hazard can touch: its half-width about its centre line and the heights it covers, from what each kind
    /// sweeps through. A falling object is dangerous only in its narrow core, from its trap up to where it meets a
    /// climber at full speed; a trap short of the lane's width leaves it hanging where it is as well.
    /// </summary>
    private static IEnumerable<(float X, float HalfWidth, float Low, float High)> Footprints(LevelObject o)
    {
        // Kinds that the switch does not list, such as people and pick-ups, yield nothing and so
        // never block the way.
        var (x, y) = (o.Position.X, o.Position.Y);
        switch (o.Kind)
        {
            case LevelKinds.Saw:
                var motion = o.GetString("motion", "fixed");
                // A fixed saw covers 0.7 to each side and a spinning one 1.5 + 0.7 = 2.2. Any
                // other motion counts as travel to both sides, also 2.2 with the fallback of 1.5.
                // Only the spinning saw reaches as far up and down as sideways.
                var half = motion == "fixed" ? 0.7f : motion == "spinning" ? 1.5f + 0.7f : o.GetFloat("travel", 1.5f) + 0.7f;
                var tall = motion == "spinning" ? half : 0.7f;
                yield return (x, half, y - tall, y + tall);
                break;
            case LevelKinds.Spears:
                yield return (x, o.GetFloat("width", 2.4f) / 2f, y - 0.8f, y + 0.8f);
                break;
            case LevelKinds.Deadly:
            case LevelKinds.Block:
                var size = o.GetVector("size", Vector3.One);
                yield return (x, size.X / 2f, y - size.Y / 2f, y + size.Y / 2f);
                break;
            case LevelKinds.Slick:
                // Any slick patch: climbing into it slides the climber back under it, so it must be steered around.
                yield return (x, o.Scale.X, y - 0.6f, y + 0.6f);
                break;
            case LevelKinds.Hammer:
                // A hammer reaches 3 × sin 45° from its pivot, plus its head, 3 below the pivot at the bottom of the swing.
                yield return (x, 3f * MathF.Sin(MathF.PI / 4f) + 0.6f, y - 3.45f, y - 3f * MathF.Cos(MathF.PI / 4f) + 0.45f);
                break;
            case LevelKinds.Falling:
                var trapAt = o.GetVector("trapAt", new Vector3(0f, -9f, 0f));
                var trapSize = o.GetVector("trapSize", new Vector3(6f, 1f, 3f));
                var trapY = y + trapAt.Y;
                // The climber rises at 4 from the trap while the object falls at its speed, so
                // they share the gap in that proportion. An object at 40 with the fallbacks has
                // its trap at 31, meets the climber at 31 + 9 × 4 / 6 = 37 and yields the heights
                // 30.5 to 37.9.
                var meet = trapY + (y - trapY) * 4f / (4f + o.GetFloat("speed", 2f));
                yield return (x, Content.Wall.FallingModels.CoreWidth / 2f, trapY - 0.5f, meet + 0.9f);
                var trapX = x + trapAt.X;
                // A climber at the lane's edge, 0.65 to each side of its centre, still touches a
                // trap that reaches 1.75. The fallback width of 6 reaches 3 on both sides and
                // passes; a centred trap 3 wide reaches only 1.5, so the hanging object counts as
                // a second hazard.
                if (trapX - trapSize.X / 2f > -Lane + 0.65f || trapX + trapSize.X / 2f < Lane - 0.65f)
                {
                    yield return (x, 0.8f, y - 0.9f, y + 0.9f);
                }

                break;
        }
    }

    /// <summary>
    /// Looks at one hazard at a time and ignores heights; the next test covers hazards that close
    /// the lane together.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_hazard_leaves_a_way_past_it_inside_the_lane_without_timing(int number)
    {
        var level = Level(number);
        foreach (var o in level.Objects)
        {
            if (o.Kind == LevelKinds.Slick)
            {
                Assert.True(o.Scale.X <= 1f, $"Level{number}: slick patch {o.Index} is wider than 2");
            }

            foreach (var (x, halfWidth, _, _) in Footprints(o))
            {
                var left = x - halfWidth - Reach;
                var right = x + halfWidth + Reach;
                // The room is the wider of the two sides, measured for the climber's centre.
                // Spears 2.4 wide at x 0 take 1.2 + 0.975 = 2.175 to each side and leave 0.225,
                // which fails; moved to x 0.1 they leave 0.325 and pass.
                var room = MathF.Max(left - -Lane, Lane - right);
                Assert.True(room >= 0.3f, $"Level{number}: object {o.Index} ({o.Kind}) at x {x} leaves {room:0.00} of lane");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_grown_climber_steering_no_faster_than_it_climbs_finds_a_way_from_the_floor_to_the_finish(int number)
    {
        // Climbing in small steps, keep the stretches of lane the climber's centre can reach: each step widens them by
        // the sideways move allowed (one unit per unit climbed) and cuts them down to the lane left free at that height.
        var level = Level(number);
        // Heights are widened by the climber's own reach here and widths further down, so from
        // then on the climber can be treated as a point.
        var hazards = level.Objects.SelectMany(o => Footprints(o).Select(f => (o.Index, f.X, f.HalfWidth, Low: f.Low - ReachUp, High: f.High + ReachUp))).ToList();
        var top = level.OfKind(LevelKinds.Finish).Single().Position.Y;
        const float step = 0.05f;
        var reachable = new List<(float From, float To)> { (-Lane, Lane) };
        for (var y = 0f; y < top; y += step)
        {
            // The sort by left edge is needed by the sweep below, which moves from left to right
            // and never goes back.
            var blocked = hazards.Where(h => h.Low <= y && y <= h.High).Select(h => (From: h.X - h.HalfWidth - Reach, To: h.X + h.HalfWidth + Reach)).OrderBy(b => b.From).ToList();
            var next = new List<(float From, float To)>();
            foreach (var (from, to) in reachable)
            {
                var low = MathF.Max(-Lane, from - step);
                var high = MathF.Min(Lane, to + step);
                foreach (var b in blocked)
                {
                    // A fixed saw at x 0 blocks -1.675 to 1.675, so the full lane splits into -2.4
                    // to -1.675 and 1.675 to 2.4.
                    if (b.From > low)
                    {
                        next.Add((low, MathF.Min(high, b.From)));
                    }

                    // Taking the larger value keeps a short block lying inside a wider one from
                    // opening up space already closed.
                    low = MathF.Max(low, b.To);
                }

                next.Add((low, high));
            }

            // A block that covers the rest of a stretch pushes its left end past its right end;
            // such entries are dropped here. A stretch of no width stays, as the climber just
            // fits.
            reachable = next.Where(r => r.To >= r.From).ToList();
            if (reachable.Count == 0)
            {
                // Names the hazards within 3 units above or below the blocked height, since the
                // one that shut the way may lie lower than the height where the last stretch ran
                // out.
                var near = string.Join(", ", hazards.Where(h => h.Low - 3f <= y && y <= h.High + 3f).Select(h => $"object {h.Index}"));
                Assert.Fail($"Level{number}: no way past at height {y:0.0} ({near})");
            }
        }
    }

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
                    // Counts the placements of the first level that have a partner in the second;
                    // one partner may serve several of them. The mirrored pass flips the sign of x
                    // only.
                    var shared = layouts[a].Count(p => layouts[b].Any(q => q.Kind == p.Kind && MathF.Abs(q.X - mirror * p.X) <= 1f && MathF.Abs(q.Y - p.Y) <= 1f));
                    var smaller = Math.Min(layouts[a].Count, layouts[b].Count);
                    // Sharing exactly half already fails: with 20 placements in the smaller level,
                    // 9 may be shared but not 10.
                    Assert.True(shared * 2 < smaller, $"Level{a + 1} and Level{b + 1}{(mirror < 0 ? " mirrored" : "")} share {shared} of {smaller} placements");
                }
            }
        }
    }

    [Fact]
    public void Every_level_alternates_environment_from_the_third_on_and_walls_never_get_shorter()
    {
        var levels = Enumerable.Range(1, 12).Select(Level).ToList();
        // Index n holds level n + 1, so the first pair compared is Level3 with Level4. Level1 and
        // Level2 are both Desert and must stay out of this check.
        for (var n = 3; n < levels.Count; n++)
        {
            Assert.NotEqual(levels[n - 1].Environment, levels[n].Environment);
        }

        var tops = levels.Select(l => l.OfKind(LevelKinds.Finish).Single().Position.Y).ToList();
        // Comparing with the sorted list allows neighbours of equal height but no drop; the next
        // check makes sure the last wall is higher than the first.
        Assert.Equal(tops.Order(), tops);
        Assert.True(tops[^1] > tops[0]);
    }

    [Fact]
    public void A_stored_level_past_the_last_loads_one_of_the_built_levels_at_random_and_the_menu_shows_the_stored_number()
    {
        var loaded = new HashSet<string>();
        for (ulong seed = 1; seed <= 8; seed++)
        {
            // The stored number has to be set in this callback, before the first frames run and
            // the menu picks its level. The fixed seeds make the draws the same on each run.
            using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = seed }, engine => engine.Preferences.SetInt("CurrentLevel", 13));
            // The base scene and twelve levels make 13 scenes, indexes 0 to 12, so the stored
            // number 13 has no scene of its own.
            Assert.Equal(13, host.Engine.Scenes.SceneCountInBuild);
            host.RunFrames(1);
            var menu = World.Scenes.FindFirst<MainMenuState>()!;
            Assert.True(host.RunUntil(() => menu.IsLevelLoaded, 60));

            Assert.True(menu.CurrentLevelScene.IsLoaded, menu.CurrentLevelScene.Failure);
            Assert.Matches("^Level([1-9]|1[0-2])$", menu.CurrentLevelScene.Name);
            Assert.Single(All<LevelManager>());
            Assert.Equal("Level 13", menu.levelText!.Text);
            // Playing a substitute must not overwrite the player's progress: menu and stored data
            // keep 13 whichever level was loaded.
            Assert.Equal(13, PlayerData.Instance.CurrentLevel);
            loaded.Add(menu.CurrentLevelScene.Name);
        }

        // Drawn each time, not one fixed stand-in.
        Assert.True(loaded.Count > 1, string.Join(", ", loaded));
    }
}
