/*
 * Covers how scenes are loaded, replaced, built ahead and refused. A load request returns a handle
 * at once, and a later frame carries it out: it builds the scene unless that was done ahead, takes
 * down the old scenes for a single load, and then makes the new objects live. Most tests use Host,
 * whose three scenes are filled with probes that write to a shared journal, so the tests can see
 * which moments ran and in what order. Handles and the list of loaded scenes show the outcome,
 * including for unknown scenes and failing builders.
 */
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so the journal
    /// starts empty every time.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Base, Level1 and Level2 have the build indices 0, 1 and 2. A test can swap in its own
    /// builder for Level2, and passes rethrow as false when that builder is meant to throw.
    /// </summary>
    private GameHost Host(bool rethrow = true, Action<SceneBuilder>? level2 = null)
    {
        var host = new GameHost(new EngineOptions { Seed = 7, RethrowComponentExceptions = rethrow });
        host.Engine.Scenes.SetBuildList(
        [
            new SceneDefinition("Base", b => Fill(b, "base")),
            new SceneDefinition("Level1", b => Fill(b, "level1")),
            new SceneDefinition("Level2", level2 ?? (b => Fill(b, "level2"))),
        ]);
        return host;
    }

    /// <summary>
    /// Makes two live objects per scene, a root and its child, which is where the counts of 2 in
    /// the tests come from.
    /// </summary>
    private void Fill(SceneBuilder b, string label)
    {
        var root = b.Create(label);
        root.Probe(_journal, label);
        root.CreateChild(label + "-child").Probe(_journal, label + "-child");
    }

    [Fact]
    public void Additive_loads_keep_what_is_loaded_and_a_single_load_replaces_everything()
    {
        using var host = Host();
        var scenes = host.Engine.Scenes;
        var base0 = scenes.LoadSingle(0);
        var level1 = scenes.LoadAdditive("Level1");
        Assert.False(base0.IsLoaded);
        host.RunFrames(1);
        // Both requests are carried out in the same frame, and the additive one does not disturb
        // the single one before it.
        Assert.True(base0.IsLoaded && level1.IsLoaded);
        Assert.Equal(["Base", "Level1"], scenes.Loaded.Select(s => s.Name));
        Assert.Equal(3, scenes.SceneCountInBuild);

        var level2 = scenes.LoadSingle(2);
        Assert.False(level2.IsLoaded);
        host.RunFrames(1);

        Assert.False(base0.IsLoaded || level1.IsLoaded);
        Assert.True(level2.IsLoaded);
        Assert.Equal(["Level2"], scenes.Loaded.Select(s => s.Name));
        Assert.Same(level2.Scene, scenes.ActiveScene);
        Assert.Null(scenes.Find("base"));
        // Two objects are Level2's root and child, so nothing of the four from the earlier scenes
        // is left.
        Assert.Equal(2, scenes.CountLiveObjects());
    }

    [Fact]
    public void Across_a_load_requested_in_a_frame_the_new_scene_starts_only_after_the_old_one_is_gone()
    {
        using var host = Host();
        host.Engine.Scenes.LoadNow(0);
        host.RunFrames(1);
        _journal.Clear();

        host.Engine.Scenes.LoadSingle("Level1");
        // One frame holds the whole change: the old scene gets no further frame call, and the new
        // one already gets its first.
        host.RunFrames(1);

        Assert.Equal(
            [
                "base:deactivate", "base-child:deactivate", "base:destroy", "base-child:destroy",
                "level1:create", "level1-child:create", "level1:activate", "level1-child:activate",
                "level1:first", "level1-child:first", "level1:frame", "level1-child:frame", "level1:after", "level1-child:after",
            ],
            _journal);
    }

    [Fact]
    public void A_load_requested_while_a_scene_is_created_waits_for_the_next_frame()
    {
        SceneHandle? requested = null;
        // Load is assigned while the scene is being built, before the component's create moment
        // uses it to hand over the handle.
        using var host = Host(level2: b => b.Create("Loader").AddComponent<LoadOnCreate>().Load = h => requested = h);
        host.Engine.Scenes.LoadNow(0);
        host.Engine.Scenes.LoadAdditive("Level2");

        host.RunFrames(1);
        Assert.NotNull(requested);
        // The frame does not pick up requests made while it is carrying out loads, so Level1 has
        // to wait for the next one.
        Assert.False(requested.IsLoaded);

        host.RunFrames(1);
        Assert.True(requested.IsLoaded);
        Assert.Equal(["Base", "Level2", "Level1"], host.Engine.Scenes.Loaded.Select(s => s.Name));
    }

    /// <summary>
    /// Only indices 0 to 2 exist, so the rows cover an unknown name, an index past the end and a
    /// negative one.
    /// </summary>
    public static TheoryData<string, Func<SceneManager, SceneHandle>> UnknownScenes => new()
    {
        { "additive by name", s => s.LoadAdditive("Level9") },
        { "single by name", s => s.LoadSingle("Level9") },
        { "single by index", s => s.LoadSingle(9) },
        { "negative index", s => s.LoadAdditive(-1) },
    };

    [Theory]
    [MemberData(nameof(UnknownScenes))]
    public void A_scene_not_in_the_build_logs_an_error_and_gives_a_failed_handle(string name, Func<SceneManager, SceneHandle> load)
    {
        using var host = Host();
        host.Engine.Scenes.LoadNow(0);

        var handle = load(host.Engine.Scenes);
        // Frames are run after the refusal to show that no trace of the request is carried out
        // later.
        host.RunFrames(2);

        Assert.False(handle.IsValid, name);
        Assert.False(handle.IsLoaded);
        Assert.NotNull(handle.Failure);
        Assert.True(host.Engine.Log.Contains(handle.Failure, LogLevel.Error));
        Assert.Equal(["Base"], host.Engine.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void A_scene_built_ahead_on_another_thread_is_made_live_by_the_frame_without_building_again()
    {
        var builds = new List<int>();
        using var host = new GameHost(new EngineOptions { Seed = 7 });
        host.Engine.Scenes.SetBuildList(
        [
            new SceneDefinition("Base", b =>
            {
                // Recording the thread id lets one list prove both where the build ran and how
                // often.
                builds.Add(Environment.CurrentManagedThreadId);
                Fill(b, "base");
            }),
        ]);
        var handle = host.Engine.Scenes.LoadSingle(0);

        var ahead = new Thread(() =>
        {
            // The engine is made current on this thread for the build and released before the
            // thread ends; the test thread takes it back before running frames.
            host.Engine.MakeCurrent();
            host.Engine.Scenes.BuildPendingAhead();
            // The second call finds the pending scene already built and must not run the builder
            // again.
            host.Engine.Scenes.BuildPendingAhead();
            host.Engine.ReleaseCurrent();
        });
        ahead.Start();
        // Join guarantees that the build is over before the test thread reads the list, which has
        // no locking of its own.
        ahead.Join();
        Assert.Equal([ahead.ManagedThreadId], builds);
        Assert.Empty(_journal);
        Assert.False(handle.IsLoaded);

        host.Engine.MakeCurrent();
        host.RunFrames(1);

        Assert.Single(builds);
        Assert.True(handle.IsLoaded);
        Assert.Equal(
            [
                "base:create", "base-child:create", "base:activate", "base-child:activate",
                "base:first", "base-child:first", "base:frame", "base-child:frame", "base:after", "base-child:after",
            ],
            _journal);
    }

    [Fact]
    public void Building_ahead_rehearses_copying_the_effects_a_scene_refers_to_without_making_anything_live()
    {
        // The effect belongs to no scene and is reached only through a field of a component in the
        // scene, so building ahead has to follow that reference to find it.
        var effect = new SceneObject("puff");
        effect.Probe(_journal, "puff");
        effect.CreateChild("puff-spark").Probe(_journal, "puff-spark");
        using var host = new GameHost(new EngineOptions { Seed = 7 });
        host.Engine.Scenes.SetBuildList(
        [
            new SceneDefinition("Base", b =>
            {
                Fill(b, "base");
                b.Create("spawner").AddComponent<EffectUser>().Effect = effect;
            }),
        ]);
        var handle = host.Engine.Scenes.LoadSingle(0);

        host.Engine.Scenes.BuildPendingAhead();

        Assert.Empty(_journal);
        Assert.True(effect.IsTemplate);
        Assert.Null(effect.Engine);
        // The template must still have its one child and no engine, so the rehearsal left nothing
        // behind in it.
        Assert.Equal(["puff-spark"], effect.Transform.Children.Select(c => c.SceneObject.Name));

        host.RunFrames(1);
        // The roots are only those the builder made; a rehearsal copy left in the scene would be
        // listed too.
        Assert.Equal(["base", "spawner"], handle.Scene!.Roots.Select(r => r.Name));
        Assert.DoesNotContain(_journal, j => j.StartsWith("puff", StringComparison.Ordinal));

        // The copies made in play come out whole, with the template left as it was.
        var copy = host.Engine.Scenes.Instantiate(effect);
        Assert.False(copy.IsTemplate);
        Assert.Equal(["puff-spark"], copy.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.NotNull(copy.Transform.Children[0].SceneObject.GetComponent<Probe>());
        // A copy made in play joins the loaded scene as its last root.
        Assert.Equal(["base", "spawner", "puff"], handle.Scene.Roots.Select(r => r.Name));
        Assert.True(effect.IsTemplate);
    }

    private sealed class EffectUser : Component
    {
        public SceneObject Effect = null!;
    }

    /// <summary>
    /// The columns are name, single load and built ahead. The name is more than a label: the test
    /// makes the builder throw when it starts with "throws" and otherwise refuse, so renaming a row
    /// can change its case.
    /// </summary>
    public static TheoryData<string, bool, bool> FailingBuilds => new()
    {
        { "refused, additive", false, false },
        { "refused, single", true, false },
        { "throws, additive", false, false },
        { "throws, single", true, false },
        { "refused, single, built ahead", true, true },
        { "throws, additive, built ahead", false, true },
    };

    [Theory]
    [MemberData(nameof(FailingBuilds))]
    public void A_scene_whose_builder_fails_makes_nothing_live_and_leaves_the_loaded_scenes_alone(string name, bool single, bool ahead)
    {
        using var host = Host(rethrow: false, level2: b =>
        {
            // An object is made before the failure so that there is something half built to
            // discard; its probe would give it away if it became live.
            b.Create("half").Probe(_journal, "half");
            if (name.StartsWith("throws", StringComparison.Ordinal))
            {
                throw new FormatException("bad level file");
            }

            b.Fail("bad level file");
        });
        host.Engine.Scenes.LoadNow(0);
        host.RunFrames(1);
        // Cleared after Base has settled, so a later entry starting with "base:d" can only come
        // from deactivating or destroying it.
        _journal.Clear();

        var handle = single ? host.Engine.Scenes.LoadSingle(2) : host.Engine.Scenes.LoadAdditive("Level2");
        if (ahead)
        {
            // Refused while built ahead, but said only when the load is carried out.
            host.Engine.Scenes.BuildPendingAhead();
            Assert.Null(handle.Failure);
            Assert.Equal(0, host.Engine.Log.ErrorCount);
        }

        host.RunFrames(1);

        Assert.False(handle.IsLoaded);
        Assert.Contains("bad level file", handle.Failure);
        // Exactly one error is expected, also for a scene that was built ahead and carried out
        // afterwards.
        Assert.Equal(1, host.Engine.Log.ErrorCount);
        Assert.DoesNotContain(_journal, j => j.StartsWith("half", StringComparison.Ordinal));
        Assert.DoesNotContain(_journal, j => j.StartsWith("base:d", StringComparison.Ordinal));
        Assert.Equal(["Base"], host.Engine.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Objects_made_by_the_old_scene_while_it_is_torn_down_do_not_survive_a_single_load()
    {
        using var host = Host();
        host.Engine.Scenes.LoadNow(0);
        // The spawner is added to the loaded Base scene, so the single load takes it down and
        // triggers its destroy moment.
        host.Engine.Scenes.CreateObject("Spawner").AddComponent<SpawnOnDestroy>();
        host.RunFrames(1);

        host.Engine.Scenes.LoadSingle(1);
        host.RunFrames(1);

        Assert.Null(host.Engine.Scenes.Find("Puff"));
        // The two objects are Level1's root and child, which leaves no room for the one created
        // during the teardown.
        Assert.Equal(2, host.Engine.Scenes.CountLiveObjects());
    }

    private sealed class LoadOnCreate : Component
    {
        /// <summary>
        /// Does nothing by default, so the create moment can call it without a null check.
        /// </summary>
        public Action<SceneHandle> Load = _ => { };

        protected internal override void OnCreate() => Load(Engine.Scenes.LoadAdditive("Level1"));
    }

    private sealed class SpawnOnDestroy : Component
    {
        protected internal override void OnDestroy() => Engine.Scenes.CreateObject("Puff");
    }
}
