namespace Platform.Randomness;

/// <summary>
/// The engine's one seeded random source. Integer ranges include the first bound and exclude the second, whichever
/// is larger: 0 to 3 gives 0, 1 or 2; 40 to 50 gives 40 to 49; −40 to −50 gives −40 to −49; 50 to 40 gives 41 to 50.
/// Float ranges include both ends, in either order.
/// Tests can script the next draws: a scripted value is returned as it stands (clamped into the asked range).
/// </summary>
public sealed class RandomSource
{
    private readonly Queue<double> _scripted = new();
    private ulong _state;

    public RandomSource(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    /// <summary>Number of draws taken so far (scripted ones included).</summary>
    public long DrawCount { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        _state = seed ^ 0x9E3779B97F4A7C15UL;
        _scripted.Clear();
        DrawCount = 0;
    }

    /// <summary>Queues results for the next draws, in order, whatever their kind.</summary>
    public void Script(params double[] values)
    {
        foreach (var value in values)
        {
            _scripted.Enqueue(value);
        }
    }

    public int ScriptedRemaining => _scripted.Count;

    /// <summary>A whole number from <paramref name="from"/> (included) toward <paramref name="to"/> (excluded); <paramref name="from"/> when they are equal.</summary>
    public int Range(int from, int to)
    {
        DrawCount++;
        if (from == to)
        {
            DropScripted();
            return from;
        }

        var low = Math.Min(from, to);
        var span = (long)Math.Abs((long)to - from);
        if (_scripted.TryDequeue(out var forced))
        {
            var value = (long)Math.Round(forced);
            // Keep the forced value inside the half-open range.
            return from < to
                ? (int)Math.Clamp(value, from, (long)to - 1)
                : (int)Math.Clamp(value, (long)to + 1, from);
        }

        var offset = (long)(NextUInt64() % (ulong)span);
        return from < to ? (int)(low + offset) : (int)(from - offset);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        DrawCount++;
        if (_scripted.TryDequeue(out var forced))
        {
            var low = Math.Min(min, max);
            var high = Math.Max(min, max);
            return (float)Math.Clamp(forced, low, high);
        }

        var t = (NextUInt64() >> 40) / (double)((1UL << 24) - 1);
        var value = (float)(min + ((double)max - min) * t);

        // Rounding to float may land just past a bound (0.1 to 0.3 is not exact); both ends are included, nothing beyond.
        return Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);

    private void DropScripted() => _scripted.TryDequeue(out _);

    // SplitMix64: small, fast and identical on every platform and runtime.
    private ulong NextUInt64()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
