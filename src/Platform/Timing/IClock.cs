namespace Platform.Timing;

/// <summary>The host's source of the current UTC date and time.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

/// <summary>The machine's real clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>
/// A clock that starts at a fixed moment and moves only with the engine's unscaled time (or by hand),
/// so headless runs and tests see the same dates every time.
/// </summary>
public sealed class SimulatedClock : IClock
{
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public SimulatedClock(DateTime? start = null) => UtcNow = start ?? DefaultStart;

    public DateTime UtcNow { get; private set; }

    public void Advance(TimeSpan by) => UtcNow += by;

    public void Set(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
