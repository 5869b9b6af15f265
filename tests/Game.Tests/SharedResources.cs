namespace Game.Tests;

// Each test builds its own engine and the game's state lives in the engine, so test classes run in parallel.
// A class that uses something of the process itself joins one of these collections, which names what it shares.

/// <summary>
/// The native window (the library keeps the one window of the process in globals) and the current directory (a
/// window opens with it moved to the screenshots folder): tests that open a window or resolve a relative path run
/// one at a time, and alone: the window library ignores a failed start and crashes on its next call, and a start
/// beside the other tests' load has been seen to fail.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowAndDirectory
{
    public const string Name = "the native window and the current directory";
}

/// <summary>The managed heap of the whole process, which a memory check measures: runs alone, after every other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessHeap
{
    public const string Name = "the managed heap of the process";
}

/// <summary>
/// The process's thread pool, which the profile's writer uses: a check of a game thread's bytes frame by frame runs
/// alone, after every other test, since other tests' work flooding the pool can make a lone game's thread allocate.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessAlone
{
    public const string Name = "the process's thread pool";
}
