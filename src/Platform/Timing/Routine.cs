using Platform.Scenes;

namespace Platform.Timing;

/// <summary>
/// A game-side reference to a timed routine. Running routines are pooled: once the routine ends (finishes, is
/// stopped, throws, or its owner goes inactive) the handle reads as done for good, even after the pooled routine
/// runs something else. The default handle is done.
/// </summary>
public readonly struct Routine : IRuntimeHandle, IEquatable<Routine>
{
    private readonly RunningRoutine? _running;
    private readonly int _version;

    internal Routine(RunningRoutine running)
    {
        _running = running;
        _version = running.Version;
    }

    /// <summary>The default handle: no routine was started for it. (A start refused on an inactive owner returns a handle that is done but not this.)</summary>
    public static Routine None => default;

    /// <summary>Finished or stopped; a finished routine never runs again.</summary>
    public bool IsDone => Live is null;

    /// <summary>The component that started it, while it runs.</summary>
    public Component? Owner => Live?.Owner;

    internal RunningRoutine? Live => _running is not null && _running.Version == _version && !_running.IsDone ? _running : null;

    public bool Equals(Routine other) => ReferenceEquals(_running, other._running) && _version == other._version;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_running, _version);

    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}
