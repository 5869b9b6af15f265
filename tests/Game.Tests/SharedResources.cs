namespace Game.Tests;

// Each test builds its own engine and the game's state lives in the engine, so test classes run in parallel.
// A class that uses something of the process itself joins one of these collections, which names what it shares.

/// <summary>
/// The native window (the library keeps the one window of the process in globals) and the current directory (a
/// window opens with it moved to the screenshots folder): tests that open a window or resolve a relative path run
/// one at a time, beside the others.
/// </summary>
[CollectionDefinition(Name)]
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

