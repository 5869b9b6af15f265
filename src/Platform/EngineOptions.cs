using Platform.Input;
using Platform.Timing;

namespace Platform;

/// <summary>What a host decides when it builds an engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the engine's one random source.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Source of the current UTC time; simulated unless the host passes the real clock.</summary>
    public IClock Clock { get; init; } = new SimulatedClock();

    public IInputSource Input { get; init; } = new NoInput();

    /// <summary>
    /// Where the profile, the analytics file and the log live; null keeps everything in memory.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>Let exceptions in component moments escape (tests of the engine itself) instead of logging them.</summary>
    public bool RethrowComponentExceptions { get; init; }

    /// <summary>Also write log lines to standard error.</summary>
    public bool LogToStandardError { get; init; }

    /// <summary>
    /// Write profile saves on a pool thread instead of in the frame (the game's own runs): the snapshot is still
    /// taken at the end of the frame that changed the profile and each write is as durable, but the file is
    /// replaced a little later. Off, a save is on disk when its frame ends.
    /// </summary>
    public bool SaveProfileOffThread { get; init; }
}
