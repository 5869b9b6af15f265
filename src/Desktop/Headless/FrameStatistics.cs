using System.Diagnostics;
using System.Globalization;

namespace Desktop.Headless;

/// <summary>
/// Frame-time and allocation figures for <c>--bench</c>. Recording a frame writes into a buffer made up front
/// (a ring of the latest frames when the run has no end), so measuring adds no garbage to the frames it measures.
/// The first <see cref="WarmUpFrames"/> frames (scene load, first-call compilation) are left out of the figures.
/// </summary>
public sealed class FrameStatistics
{
    public const int WarmUpFrames = 60;
    private const int UnboundedCapacity = 1 << 17;

    private readonly long[] _ticks;
    private long _recorded;
    private long _steadyTicks;
    private long _allocatedAtSteadyStart;
    private long _allocatedAtEnd;
    private int _gcAtSteadyStart;
    private int _gcAtEnd;

    /// <param name="expectedFrames">The run's frame count if known, to size the buffer exactly.</param>
    public FrameStatistics(int? expectedFrames)
    {
        var capacity = expectedFrames is int n ? Math.Max(1, n - WarmUpFrames) : UnboundedCapacity;
        _ticks = new long[Math.Min(capacity, UnboundedCapacity)];
    }

    /// <summary>Frames recorded in all, warm-up included.</summary>
    public long Frames => _recorded;

    public long SteadyFrames => Math.Max(0, _recorded - WarmUpFrames);

    /// <summary>Call just before a frame runs.</summary>
    public void BeforeFrame()
    {
        if (_recorded == WarmUpFrames)
        {
            _allocatedAtSteadyStart = GC.GetAllocatedBytesForCurrentThread();
            _gcAtSteadyStart = GC.CollectionCount(0);
        }
    }

    /// <summary>Call just after a frame ran, with its duration in <see cref="Stopwatch"/> ticks.</summary>
    public void AfterFrame(long elapsedTicks)
    {
        if (_recorded >= WarmUpFrames)
        {
            var steadyIndex = _recorded - WarmUpFrames;
            _ticks[steadyIndex % _ticks.Length] = elapsedTicks;
            _steadyTicks += elapsedTicks;
            _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            _gcAtEnd = GC.CollectionCount(0);
        }

        _recorded++;
    }

    /// <summary>The figures as one JSON line (keys in a fixed order; times in milliseconds).</summary>
    public string ToJson(string mode)
    {
        var steady = SteadyFrames;
        var kept = (int)Math.Min(steady, _ticks.Length);
        var sorted = new long[kept];
        Array.Copy(_ticks, sorted, kept);
        Array.Sort(sorted);

        var msPerTick = 1000.0 / Stopwatch.Frequency;
        var meanMs = steady > 0 ? _steadyTicks * msPerTick / steady : 0;
        var allocated = steady > 0 ? _allocatedAtEnd - _allocatedAtSteadyStart : 0;
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $$"""{"mode":"{{mode}}","frames":{{_recorded}},"warmUpFrames":{{Math.Min(_recorded, WarmUpFrames)}},"steadyFrames":{{steady}},"meanMs":{{Round(meanMs)}},"p50Ms":{{Round(Percentile(sorted, 0.50) * msPerTick)}},"p99Ms":{{Round(Percentile(sorted, 0.99) * msPerTick)}},"maxMs":{{Round(kept > 0 ? sorted[^1] * msPerTick : 0)}},"fps":{{Round(meanMs > 0 ? 1000.0 / meanMs : 0)}},"allocatedBytesPerFrame":{{Round(steady > 0 ? (double)allocated / steady : 0)}},"gen0Collections":{{_gcAtEnd - _gcAtSteadyStart}}}""");
    }

    private static double Round(double value) => Math.Round(value, 4);

    /// <summary>Nearest-rank percentile of sorted samples.</summary>
    private static double Percentile(long[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
