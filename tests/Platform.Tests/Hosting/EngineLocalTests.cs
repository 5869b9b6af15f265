/*
 * Checks that an EngineLocal handle kept in a static field holds a separate value for each engine.
 * The tests share the handles, while a value belongs to the engine that is current on the calling
 * thread. Creating a GameHost or calling MakeCurrent selects that engine, so a test needs one of
 * them before it touches a handle. The cases cover switching on one thread, two threads at once,
 * scene loads and many handles.
 */
using Platform.Hosting;

namespace Platform.Tests.Hosting;

public class EngineLocalTests
{
    private static readonly EngineLocal<int> Count = new(() => 5);
    /// <summary>
    /// The factory has to build a new list for each engine; with one shared list the second engine
    /// would see "first".
    /// </summary>
    private static readonly EngineLocal<List<string>> Names = new(() => new List<string>());
    private static readonly EngineLocal<string?> Unset = new();

    [Fact]
    public void Each_engine_starts_from_the_initial_value_and_keeps_its_own()
    {
        using var first = new GameHost(new EngineOptions());
        Count.Value = 9;
        Names.Value.Add("first");

        // Creating the second host makes its engine current, so the reads below go to it without a
        // MakeCurrent call.
        using var second = new GameHost(new EngineOptions());
        Assert.Equal(5, Count.Value);
        Assert.Empty(Names.Value);
        Assert.Null(Unset.Value);
        Count.Value = 2;

        first.Engine.MakeCurrent();
        Assert.Equal(9, Count.Value);
        Assert.Equal(new[] { "first" }, Names.Value);
        second.Engine.MakeCurrent();
        Assert.Equal(2, Count.Value);
    }

    [Fact]
    public void A_value_outlives_single_mode_scene_loads_of_its_engine()
    {
        using var host = TestEngines.Host(("Base", _ => { }), ("Other", _ => { }));
        host.Engine.Scenes.LoadNow(0);
        // 40 differs from the initial 5, so a value reset by a scene load would show.
        Count.Value = 40;

        host.Engine.Scenes.LoadSingle(1);
        host.RunFrames(2);
        host.Engine.Scenes.LoadSingle(0);
        host.RunFrames(2);

        Assert.Equal(40, Count.Value);
    }

    [Fact]
    public async Task Engines_on_two_threads_at_once_never_see_each_other_s_values()
    {
        using var bothSet = new Barrier(2);
        int Run(int value)
        {
            using var host = new GameHost(new EngineOptions());
            Count.Value = value;
            // Both threads meet here with their engines made and first values set, so the two
            // loops run side by side.
            bothSet.SignalAndWait();
            for (var i = 0; i < 10_000; i++)
            {
                Count.Value += value;
            }

            // Both engines have done all their writes before either reads.
            bothSet.SignalAndWait();
            // The first value plus 10,000 additions: 1 + 10,000 gives 10,001, and 2 + 20,000 gives
            // 20,002.
            return Count.Value;
        }

        // Each call blocks at the barrier until the other arrives, so the two need threads of
        // their own; LongRunning asks for that instead of waiting for pool threads.
        var one = Task.Factory.StartNew(() => Run(1), TaskCreationOptions.LongRunning);
        var two = Task.Factory.StartNew(() => Run(2), TaskCreationOptions.LongRunning);

        Assert.Equal(new[] { 10_001, 20_002 }, await Task.WhenAll(one, two));
    }

    [Fact]
    public void More_handles_than_an_engine_first_has_slots_for_all_keep_their_values()
    {
        // The initial -1 lies outside the written values 0 to 39, so a slot that lost its value
        // cannot pass for a written one. All writes come before the first read, which would also
        // expose values lost or mixed up on growth.
        var handles = Enumerable.Range(0, 40).Select(i => new EngineLocal<int>(() => -1)).ToArray();
        using var host = new GameHost(new EngineOptions());

        for (var i = 0; i < handles.Length; i++)
        {
            handles[i].Value = i;
        }

        Assert.Equal(Enumerable.Range(0, 40), handles.Select(h => h.Value));
    }

    [Fact]
    public void Without_a_current_engine_the_value_cannot_be_read()
    {
        Exception? failure = null;
        // A fresh thread has had no engine made current on it. The exception is caught inside,
        // since one that escaped would end the process, and Join makes sure it is stored before
        // the assertion reads it.
        var thread = new Thread(() =>
        {
            try
            {
                _ = Count.Value;
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();

        Assert.IsType<InvalidOperationException>(failure);
    }
}
