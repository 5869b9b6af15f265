namespace Platform.Timing;

/// <summary>The host's source of the current UTC date and time.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

/// <summary>The machine's real clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // The one reading of the wall clock: the host hands this clock to the engine, and game logic reads the engine's.
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>
/// A clock that starts at a fixed moment and moves only with the engine's unscaled time (or by hand),
/// so headless runs and tests see the same dates every time.
/// </summary>
public sealed class SimulatedClock : IClock
{
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private DateTime _start;
    private double _elapsedSeconds;

    public SimulatedClock(DateTime? start = null) => _start = start ?? DefaultStart;

    // Kept as a start and a double count of seconds: adding rounded 1/60 s spans frame by frame would drift.
    public DateTime UtcNow => _start.AddTicks((long)Math.Round(_elapsedSeconds * TimeSpan.TicksPerSecond));

    public void Advance(TimeSpan by) => _elapsedSeconds += by.TotalSeconds;

    public void Advance(double seconds) => _elapsedSeconds += seconds;

    public void Set(DateTime utc)
    {
        _start = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        _elapsedSeconds = 0;
    }
}
