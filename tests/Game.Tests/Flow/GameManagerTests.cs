/*
 * Checks how GameManager runs its stack of game states: which state is on top after activation,
 * switching, pushing, popping and re-enabling, and in what order Enter and Exit are called. Except
 * for the last test, each builds its own Flow, whose host holds one manager and a row of
 * RecordingState children that write to one shared journal. A test then calls the manager, runs
 * frames and compares journal, tick counts and engine log. Building the host already activates the
 * manager, so the journal begins with the first state's Enter unless a test clears it.
 */
using Platform.Logging;

namespace Game.Tests.Flow;

public sealed class GameManagerTests
{
    /// <summary>
    /// Compared with the logged text as a whole, so the trailing space matters: the requested name
    /// is appended to it directly.
    /// </summary>
    private const string NotFound = "Can't find the state named ";
    private const string CannotPop = "Can't pop states, only one in stack.";

    /// <summary>A state that writes its calls into a journal shared by all states of the fixture.</summary>
    private sealed class RecordingState : AState
    {
        /// <summary>
        /// Read afresh by each GetName call, so a test can rename a state after the manager has
        /// registered it.
        /// </summary>
        public string StateName = "";
        public List<string> Journal = null!;
        public int Ticks;

        /// <summary>
        /// A missing predecessor is written as the word null, so a state entered on an empty stack
        /// shows up as Main.Enter(null).
        /// </summary>
        public override void Enter(AState? from) => Journal.Add($"{StateName}.Enter({from?.GetName() ?? "null"})");

        public override void Exit(AState to) => Journal.Add($"{StateName}.Exit({to.GetName()})");

        /// <summary>
        /// Counted apart from the journal, because tests compare the journal as a whole and frames
        /// would otherwise fill it.
        /// </summary>
        public override void Tick() => Ticks++;

        public override string GetName() => StateName;
    }

    /// <summary>A manager with states named Main, Core, Death (in that order) as children of its object.</summary>
    private sealed class Flow : IDisposable
    {
        public readonly List<string> Journal = new();
        public readonly GameHost Host;
        public GameManager Manager = null!;
        /// <summary>
        /// Holds the first state of each name. A second one with the same name can be reached
        /// through Manager.states alone.
        /// </summary>
        public readonly Dictionary<string, RecordingState> States = new();

        public Flow(params string[] names)
        {
            if (names.Length == 0)
            {
                names = new[] { "Main", "Core", "Death" };
            }

            Host = GameHosts.Fixture(
                scene =>
                {
                    var game = scene.Create("Game");
                    Manager = game.AddComponent<GameManager>();
                    var list = new List<AState>();
                    for (var i = 0; i < names.Length; i++)
                    {
                        // The index keeps the object names distinct when two states share a name,
                        // as in Main0 and Main1. The manager goes by GetName, which returns
                        // StateName without the index.
                        var state = game.CreateChild(names[i] + i).AddComponent<RecordingState>();
                        state.StateName = names[i];
                        state.Journal = Journal;
                        // TryAdd skips a repeated name instead of throwing: Main, Main, Core
                        // leaves two entries here but three in the list.
                        States.TryAdd(names[i], state);
                        list.Add(state);
                    }

                    // Activation registers the states in this array and enters the first, so it is
                    // filled while the scene is still being built.
                    Manager.states = list.ToArray();
                },
                engine => engine.Time.TargetFrameRate = 30);
        }

        public EngineLog Log => Host.Engine.Log;

        /// <summary>The stack depth seen from outside: popping a one-state stack is refused with an error and calls nothing.</summary>
        public bool HoldsOneState()
        {
            // Both counts are taken beforehand because earlier refusals and calls may already be
            // recorded; what matters is the change.
            var refusals = Log.Count(CannotPop);
            var calls = Journal.Count;
            // On a deeper stack this call really pops and writes an Exit and an Enter, so the
            // check disturbs what it measures and belongs at the end of a test.
            Manager.PopState();
            return Log.Count(CannotPop) == refusals + 1 && Journal.Count == calls;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Activation_sets_the_frame_rate_registers_the_states_and_enters_the_first_with_null()
    {
        using var flow = new Flow();

        Assert.Equal(new[] { "Main.Enter(null)" }, flow.Journal);
        Assert.Same(flow.Manager, GameManager.instance);
        Assert.Same(flow.States["Main"], flow.Manager.topState);
        // The fixture starts the engine at 30, so a 60 here shows that the manager changed the
        // rate.
        Assert.Equal(60, GameTime.TargetFrameRate);
        foreach (var (name, state) in flow.States)
        {
            Assert.Same(flow.Manager, state.manager);
            Assert.Same(state, flow.Manager.FindState(name));
        }

        // Names are matched with regard to case.
        Assert.Null(flow.Manager.FindState("main"));
        Assert.True(flow.HoldsOneState());
    }

    [Fact]
    public void Each_frame_ticks_only_the_top_state()
    {
        using var flow = new Flow();
        var main = flow.States["Main"];
        var core = flow.States["Core"];
        // Ticks are counted from this value and not from zero, so frames run while the host was
        // built do not matter.
        var ticks = main.Ticks;

        flow.Host.RunFrames(3);
        Assert.Equal(ticks + 3, main.Ticks);

        flow.Manager.PushState("Core");
        flow.Host.RunFrames(2);
        Assert.Equal(ticks + 3, main.Ticks);
        Assert.Equal(2, core.Ticks);
        Assert.Equal(new[] { "Main.Enter(null)", "Main.Exit(Core)", "Core.Enter(Main)" }, flow.Journal);

        flow.Manager.PopState();
        flow.Host.RunFrames(1);
        // Skips the three entries already checked above, leaving what the pop wrote. Popping
        // enters the uncovered state again, with the popped one as its predecessor.
        Assert.Equal(new[] { "Core.Exit(Main)", "Main.Enter(Core)" }, flow.Journal.Skip(3));
        Assert.Same(main, flow.Manager.topState);
        Assert.Equal(ticks + 4, main.Ticks);
        Assert.Equal(2, core.Ticks);
        Assert.True(flow.HoldsOneState());
    }

    [Fact]
    public void SwitchState_exits_the_top_before_entering_the_new_state_and_keeps_the_depth()
    {
        using var flow = new Flow();
        flow.Manager.SwitchState("Core");
        // Drops the entries from activation and the first switch, so the journal holds just the
        // switch under test.
        flow.Journal.Clear();

        flow.Manager.SwitchState("Death");

        Assert.Equal(new[] { "Core.Exit(Death)", "Death.Enter(Core)" }, flow.Journal);
        Assert.Same(flow.States["Death"], flow.Manager.topState);
        // Tells a switch from a push: had Death been put on top of Core, this pop would succeed
        // and the check would fail.
        Assert.True(flow.HoldsOneState());
    }

    [Fact]
    public void Switching_to_the_state_on_top_exits_and_enters_it_with_itself()
    {
        using var flow = new Flow();
        flow.Journal.Clear();

        flow.Manager.SwitchState("Main");

        Assert.Equal(new[] { "Main.Exit(Main)", "Main.Enter(Main)" }, flow.Journal);
        Assert.Same(flow.States["Main"], flow.Manager.topState);
        Assert.True(flow.HoldsOneState());
    }

    [Theory]
    [InlineData("switch", "CoreGameStat", NotFound + "CoreGameStat")]
    [InlineData("switch", "core", NotFound + "core")]
    [InlineData("push", "Deth", NotFound + "Deth")]
    [InlineData("pop", "", CannotPop)]
    public void A_refused_request_logs_its_error_and_changes_nothing(string operation, string name, string error)
    {
        using var flow = new Flow();
        // Moves off the first state, so a manager that fell back to it on a bad request would be
        // caught.
        flow.Manager.SwitchState("Core");
        var core = flow.States["Core"];
        var journal = flow.Journal.Count;
        var ticks = core.Ticks;

        switch (operation)
        {
            case "switch":
                flow.Manager.SwitchState(name);
                break;
            case "push":
                flow.Manager.PushState(name);
                break;
            default:
                flow.Manager.PopState();
                break;
        }

        Assert.Equal(error, flow.Log.Entries[^1].Message);
        Assert.Equal(LogLevel.Error, flow.Log.Entries[^1].Level);
        Assert.Equal(journal, flow.Journal.Count);
        Assert.Same(core, flow.Manager.topState);
        // The frame shows that the refused request left the stack working: Core still gets its one
        // tick.
        flow.Host.RunFrames(1);
        Assert.Equal(ticks + 1, core.Ticks);
    }

    [Fact]
    public void Switching_to_a_destroyed_state_counts_as_not_found()
    {
        using var flow = new Flow();
        // Destroyed after registration, so the name was once known. The refusal must also come
        // before Main is exited, which the unchanged journal count shows.
        World.DestroyNow(flow.States["Death"].SceneObject);
        var journal = flow.Journal.Count;

        flow.Manager.SwitchState("Death");

        Assert.True(flow.Log.Contains(NotFound + "Death", LogLevel.Error));
        Assert.Equal(journal, flow.Journal.Count);
        Assert.Same(flow.States["Main"], flow.Manager.topState);
    }

    [Fact]
    public void Re_enabling_rebuilds_the_names_drops_the_stack_without_exit_and_enters_the_first_state_again()
    {
        using var flow = new Flow();
        flow.Manager.SwitchState("Core");
        flow.Manager.PushState("Death");
        // Disabled with two states on the stack, Core and Death, so the later depth check can tell
        // a rebuilt stack from a kept one.
        flow.Manager.Enabled = false;
        var deathTicks = flow.States["Death"].Ticks;
        flow.Host.RunFrames(2);
        Assert.Equal(deathTicks, flow.States["Death"].Ticks);

        // A renamed first state shows that the name map is built anew.
        flow.States["Main"].StateName = "Menu";
        flow.Journal.Clear();
        flow.Manager.Enabled = true;

        Assert.Equal(new[] { "Menu.Enter(null)" }, flow.Journal);
        Assert.Null(flow.Manager.FindState("Main"));
        Assert.Same(flow.States["Main"], flow.Manager.FindState("Menu"));
        Assert.Same(flow.States["Main"], flow.Manager.topState);
        Assert.True(flow.HoldsOneState());
    }

    [Fact]
    public void Re_enabling_with_no_states_registers_nothing_and_keeps_the_stack()
    {
        using var flow = new Flow();
        var main = flow.States["Main"];
        flow.Manager.Enabled = false;
        flow.Manager.states = Array.Empty<AState>();
        flow.Manager.Enabled = true;
        var ticks = main.Ticks;

        flow.Host.RunFrames(1);

        Assert.Equal(new[] { "Main.Enter(null)" }, flow.Journal);
        // The name map is emptied even though Main is still on the stack and goes on ticking.
        Assert.Null(flow.Manager.FindState("Main"));
        Assert.Same(main, flow.Manager.topState);
        Assert.Equal(ticks + 1, main.Ticks);
    }

    [Fact]
    public void A_second_state_under_a_taken_name_is_refused_with_an_error_and_the_first_keeps_it()
    {
        using var flow = new Flow("Main", "Main", "Core");

        Assert.True(flow.Log.Contains("Two states are named Main; the first one keeps the name.", LogLevel.Error));
        Assert.Same(flow.Manager.states[0], flow.Manager.FindState("Main"));
        // The refused state still gets its manager, although no name leads to it.
        Assert.Same(flow.Manager, flow.Manager.states[1].manager);
        Assert.Equal(new[] { "Main.Enter(null)" }, flow.Journal);
    }

    [Fact]
    public void A_manager_without_states_enters_nothing_and_its_frames_do_nothing()
    {
        using var host = GameHosts.Spine();
        // With no top state, a frame must pass without logging an error.
        host.RunFrames(5);

        Assert.NotNull(GameManager.instance);
        Assert.Null(GameManager.instance.topState);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
