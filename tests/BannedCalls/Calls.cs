#pragma warning disable CA1822, CA2012, CA1806, CA2000, IDE0058

namespace BannedCalls;

using System.Threading;
using System.Threading.Tasks;

/// <summary>One call per banned symbol; the comment at the end of a line is the symbol's id in the lists.</summary>
internal static class Calls
{
    /// <summary>
    /// Meant for the compiler: a run would sleep, start work and then end the process at
    /// Environment.Exit. The prefix of an id sets how wide the ban is. T: covers a whole type, so
    /// one use of any member is enough, while P: and M: name a single property or overload, so each
    /// overload needs its own statement.
    /// </summary>
    public static void Game()
    {
        _ = DateTime.Now; // P:System.DateTime.Now
        _ = DateTime.UtcNow; // P:System.DateTime.UtcNow
        _ = DateTime.Today; // P:System.DateTime.Today
        _ = DateTimeOffset.Now; // P:System.DateTimeOffset.Now
        _ = DateTimeOffset.UtcNow; // P:System.DateTimeOffset.UtcNow
        _ = TimeProvider.System; // P:System.TimeProvider.System
        _ = Environment.TickCount; // P:System.Environment.TickCount
        _ = Environment.TickCount64; // P:System.Environment.TickCount64
        _ = System.Diagnostics.Stopwatch.GetTimestamp(); // T:System.Diagnostics.Stopwatch
        _ = new Random(7).Next(); // T:System.Random
        _ = Guid.NewGuid(); // M:System.Guid.NewGuid
        Thread.Sleep(1); // M:System.Threading.Thread.Sleep(System.Int32)
        Thread.Sleep(TimeSpan.Zero); // M:System.Threading.Thread.Sleep(System.TimeSpan)
        // The argument types pick the overload: int or TimeSpan, with or without a token. Changing
        // 1 to TimeSpan.Zero here would test another id twice and leave this one untested.
        _ = Task.Delay(1); // M:System.Threading.Tasks.Task.Delay(System.Int32)
        _ = Task.Delay(TimeSpan.Zero); // M:System.Threading.Tasks.Task.Delay(System.TimeSpan)
        _ = Task.Delay(1, CancellationToken.None); // M:System.Threading.Tasks.Task.Delay(System.Int32,System.Threading.CancellationToken)
        _ = Task.Delay(TimeSpan.Zero, CancellationToken.None); // M:System.Threading.Tasks.Task.Delay(System.TimeSpan,System.Threading.CancellationToken)
        // Binds to System.Threading.Timer through the using above; the timer of System.Timers is
        // written in full on the next line to keep the two types apart.
        _ = new Timer(_ => { }); // T:System.Threading.Timer
        _ = new System.Timers.Timer(); // T:System.Timers.Timer
        ThreadPool.QueueUserWorkItem(_ => { }); // T:System.Threading.ThreadPool
        Parallel.For(0, 1, _ => { }); // T:System.Threading.Tasks.Parallel
        // The lambda's body selects the overload in these eight calls: an empty block gives
        // Action, Task.CompletedTask gives Func of Task, 1 gives the generic Func, and
        // Task.FromResult(1) gives the generic Func of Task. In the ids, ``1 is the number of type
        // parameters and ``0 is the first of them.
        _ = Task.Run(() => { }); // M:System.Threading.Tasks.Task.Run(System.Action)
        _ = Task.Run(() => { }, CancellationToken.None); // M:System.Threading.Tasks.Task.Run(System.Action,System.Threading.CancellationToken)
        _ = Task.Run(() => Task.CompletedTask); // M:System.Threading.Tasks.Task.Run(System.Func{System.Threading.Tasks.Task})
        _ = Task.Run(() => Task.CompletedTask, CancellationToken.None); // M:System.Threading.Tasks.Task.Run(System.Func{System.Threading.Tasks.Task},System.Threading.CancellationToken)
        _ = Task.Run(() => 1); // M:System.Threading.Tasks.Task.Run``1(System.Func{``0})
        _ = Task.Run(() => 1, CancellationToken.None); // M:System.Threading.Tasks.Task.Run``1(System.Func{``0},System.Threading.CancellationToken)
        _ = Task.Run(() => Task.FromResult(1)); // M:System.Threading.Tasks.Task.Run``1(System.Func{System.Threading.Tasks.Task{``0}})
        _ = Task.Run(() => Task.FromResult(1), CancellationToken.None); // M:System.Threading.Tasks.Task.Run``1(System.Func{System.Threading.Tasks.Task{``0}},System.Threading.CancellationToken)
        // A lambda without a parameter binds to ThreadStart and one with a parameter to
        // ParameterizedThreadStart. Constructing is enough to use the symbol, so no thread is
        // started.
        _ = new Thread(() => { }); // M:System.Threading.Thread.#ctor(System.Threading.ThreadStart)
        _ = new Thread(() => { }, 0); // M:System.Threading.Thread.#ctor(System.Threading.ThreadStart,System.Int32)
        _ = new Thread(_ => { }); // M:System.Threading.Thread.#ctor(System.Threading.ParameterizedThreadStart)
        _ = new Thread(_ => { }, 0); // M:System.Threading.Thread.#ctor(System.Threading.ParameterizedThreadStart,System.Int32)
        Console.WriteLine(); // T:System.Console
        Environment.Exit(1); // M:System.Environment.Exit(System.Int32)
        Environment.FailFast("stop"); // M:System.Environment.FailFast(System.String)
        // An id for a method without parameters has no parentheses, so this entry matches only the
        // empty overload and the four longer ones need their own.
        GC.Collect(); // M:System.GC.Collect
        GC.Collect(2); // M:System.GC.Collect(System.Int32)
        GC.Collect(2, GCCollectionMode.Forced); // M:System.GC.Collect(System.Int32,System.GCCollectionMode)
        GC.Collect(2, GCCollectionMode.Forced, true); // M:System.GC.Collect(System.Int32,System.GCCollectionMode,System.Boolean)
        GC.Collect(2, GCCollectionMode.Forced, true, true); // M:System.GC.Collect(System.Int32,System.GCCollectionMode,System.Boolean,System.Boolean)
        _ = File.Exists("x"); // T:System.IO.File
        Directory.CreateDirectory("x"); // T:System.IO.Directory
        _ = new FileInfo("x"); // T:System.IO.FileInfo
        _ = new DirectoryInfo("x"); // T:System.IO.DirectoryInfo
        _ = new FileStream("x", FileMode.Open); // T:System.IO.FileStream
        _ = new StreamReader("x"); // T:System.IO.StreamReader
        _ = new StreamWriter("x"); // T:System.IO.StreamWriter
        _ = System.Diagnostics.Process.GetCurrentProcess(); // T:System.Diagnostics.Process
        _ = Environment.GetEnvironmentVariable("HOME"); // M:System.Environment.GetEnvironmentVariable(System.String)
        _ = Environment.GetCommandLineArgs(); // M:System.Environment.GetCommandLineArgs
    }

    // What game logic uses instead compiles: the lists ban these symbols only.
    public static void Allowed()
    {
        // UnixEpoch is a fixed value on a type that has three banned properties, so it shows that
        // a P: entry leaves the rest of its type usable. Environment.NewLine below does the same
        // for Environment.
        _ = DateTime.UnixEpoch;
        _ = TimeSpan.FromSeconds(1);
        _ = Math.Clamp(2, 0, 1);
        _ = Path.Combine("a", "b");
        _ = Environment.NewLine;
    }
}
