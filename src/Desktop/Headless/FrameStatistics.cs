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
    private readonly int[] _gcAtSteadyStart = new int[3];
    private readonly int[] _gcAtEnd = new int[3];
    private long _drawCalls;
    private long _drawRenderers;
    private long _drawTriangles;
    private long _drawUiCalls;
    private long _drawTicks;
    private long _drawFrames;
    private long _directTicks;
    private long _directCalls;
    private long _directUiCalls;
    private long _directFrames;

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
        _frameAllocationStart = GC.GetAllocatedBytesForCurrentThread();
        if (_recorded == WarmUpFrames)
        {
            _allocatedAtSteadyStart = GC.GetAllocatedBytesForCurrentThread();
            for (var g = 0; g < 3; g++)
            {
                _gcAtSteadyStart[g] = GC.CollectionCount(g);
            }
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
            for (var g = 0; g < 3; g++)
            {
                _gcAtEnd[g] = GC.CollectionCount(g);
            }
        }

        _recorded++;
    }

    /// <summary>Milliseconds from process start to the end of the first frame; null until known.</summary>
    public double? StartToFirstFrameMs { get; set; }

    /// <summary>
    /// Milliseconds of the frame that loaded the run's first level scene (the load, first-use compilation and that
    /// frame's other work).
    /// </summary>
    public double? LevelLoadMs { get; private set; }

    /// <summary>Milliseconds of the longest frame that loaded a later level scene (after a retry or the next level).</summary>
    public double? LaterLevelLoadMs { get; private set; }

    /// <summary>Call after every frame: notes the first frame's end and any frame in which a new level scene appeared.</summary>
    public void AfterFrameOf(Platform.Scenes.SceneManager scenes, long elapsedTicks)
    {
        if (StartToFirstFrameMs is null)
        {
            StartToFirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }

        var made = GC.GetAllocatedBytesForCurrentThread() - _frameAllocationStart;
        Platform.Scenes.Scene? level = null;
        var loaded = scenes.Loaded;
        var first = loaded.Count > 0 ? loaded[0] : null;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (loaded[i].BuildIndex > 0)
            {
                level = loaded[i];
                break;
            }
        }

        if (level is not null && !ReferenceEquals(level, _level))
        {
            LevelLoaded(elapsedTicks);
        }

        if (level != _level || first != _firstScene)
        {
            _framesSinceLoad = 0;
        }
        else if (++_framesSinceLoad > SettleFrames && _recorded > WarmUpFrames)
        {
            _playFrames++;
            _playBytes += made;
            _playFramesWithGarbage += made > 0 ? 1 : 0;
        }

        _level = level;
        _firstScene = first;
    }

    /// <summary>Frames after a scene load that still count as loading (first calls, the menu's set-up).</summary>
    public const int SettleFrames = 120;

    private Platform.Scenes.Scene? _level;
    private Platform.Scenes.Scene? _firstScene;
    private long _frameAllocationStart;
    private int _framesSinceLoad;
    private long _playFrames;
    private long _playBytes;
    private long _playFramesWithGarbage;

    /// <summary>Notes a frame that loaded a level scene, with its duration in <see cref="Stopwatch"/> ticks.</summary>
    public void LevelLoaded(long elapsedTicks)
    {
        var ms = elapsedTicks * 1000.0 / Stopwatch.Frequency;
        if (LevelLoadMs is null)
        {
            LevelLoadMs = ms;
        }
        else
        {
            LaterLevelLoadMs = Math.Max(LaterLevelLoadMs ?? 0, ms);
        }
    }

    /// <summary>
    /// Call after a steady frame was drawn: its draw calls, the renderers and triangles they drew, the UI's Raylib
    /// calls, and the ticks from begin to end of drawing (swap included).
    /// </summary>
    public void Drawn(int drawCalls, int renderers, long triangles, int uiCalls, long elapsedTicks)
    {
        if (_recorded > WarmUpFrames)
        {
            _drawCalls += drawCalls;
            _drawRenderers += renderers;
            _drawTriangles += triangles;
            _drawUiCalls += uiCalls;
            _drawTicks += elapsedTicks;
            _drawFrames++;
        }
    }

    /// <summary>Call after the same frame's draw list was drawn again with plain Raylib calls (swap included).</summary>
    public void DrawnDirect(int drawCalls, int uiCalls, long elapsedTicks)
    {
        if (_recorded > WarmUpFrames)
        {
            _directCalls += drawCalls;
            _directUiCalls += uiCalls;
            _directTicks += elapsedTicks;
            _directFrames++;
        }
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
        return string.Create(c, $$"""{"mode":"{{mode}}","frames":{{_recorded}},"warmUpFrames":{{Math.Min(_recorded, WarmUpFrames)}},"steadyFrames":{{steady}},"meanMs":{{Round(meanMs)}},"p50Ms":{{Round(Percentile(sorted, 0.50) * msPerTick)}},"p99Ms":{{Round(Percentile(sorted, 0.99) * msPerTick)}},"maxMs":{{Round(kept > 0 ? sorted[^1] * msPerTick : 0)}},"fps":{{Round(meanMs > 0 ? 1000.0 / meanMs : 0)}},"allocatedBytesPerFrame":{{Round(steady > 0 ? (double)allocated / steady : 0)}},"playFrames":{{_playFrames}},"playAllocatedBytesPerFrame":{{Round(_playFrames > 0 ? (double)_playBytes / _playFrames : 0)}},"playFramesWithGarbage":{{_playFramesWithGarbage}},"gen0Collections":{{_gcAtEnd[0] - _gcAtSteadyStart[0]}},"gen1Collections":{{_gcAtEnd[1] - _gcAtSteadyStart[1]}},"gen2Collections":{{_gcAtEnd[2] - _gcAtSteadyStart[2]}}{{DrawFigures(meanMs)}},"realTimeFactor":{{Round(meanMs > 0 ? BenchTargets.FrameMs / meanMs : 0)}},"startToFirstFrameMs":{{Json(StartToFirstFrameMs)}},"levelLoadMs":{{Json(LevelLoadMs)}},"laterLevelLoadMs":{{Json(LaterLevelLoadMs)}},"targets":{{TargetsJson()}}}""");
    }

    private static double Round(double value) => Math.Round(value, 4);

    private static string TargetsJson() => string.Create(CultureInfo.InvariantCulture,
        $$"""{"frameToDirectRatio":{{BenchTargets.FrameToDirectRatio}},"p99Ms":{{BenchTargets.P99Ms}},"playAllocatedBytesPerFrame":{{BenchTargets.PlayAllocatedBytesPerFrame}},"levelLoadMs":{{BenchTargets.LevelLoadMs}},"startupToBareWindowRatio":{{BenchTargets.StartupToBareWindowRatio}},"headlessRealTimeFactor":{{BenchTargets.HeadlessRealTimeFactor}},"physicsStepToJitterRatio":{{BenchTargets.PhysicsStepToJitterRatio}}}""");

    private static string Json(double? value) => value is double v ? Round(v).ToString(CultureInfo.InvariantCulture) : "null";

    // The window's figures: our drawing, the plain-Raylib drawing of the same lists, and our whole frame against it.
    private string DrawFigures(double frameMeanMs)
    {
        if (_drawFrames == 0)
        {
            return string.Empty;
        }

        var msPerTick = 1000.0 / Stopwatch.Frequency;
        var drawMs = _drawTicks * msPerTick / _drawFrames;
        var text = string.Create(CultureInfo.InvariantCulture,
            $",\"drawCallsPerFrame\":{Round((double)_drawCalls / _drawFrames)},\"renderersPerFrame\":{Round((double)_drawRenderers / _drawFrames)},\"trianglesPerFrame\":{Round((double)_drawTriangles / _drawFrames)},\"uiCallsPerFrame\":{Round((double)_drawUiCalls / _drawFrames)},\"drawMs\":{Round(drawMs)}");
        if (_directFrames == 0)
        {
            return text;
        }

        var directMs = _directTicks * msPerTick / _directFrames;
        return text + string.Create(CultureInfo.InvariantCulture,
            $",\"directDrawCallsPerFrame\":{Round((double)_directCalls / _directFrames)},\"directUiCallsPerFrame\":{Round((double)_directUiCalls / _directFrames)},\"directMs\":{Round(directMs)},\"frameToDirectRatio\":{Round(frameMeanMs / directMs)},\"drawToDirectRatio\":{Round(drawMs / directMs)}");
    }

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
