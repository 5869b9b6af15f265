namespace Platform.Services.Analytics;

public enum AnalyticsValueKind
{
    Int,
    Bool,
    Float,
    String,
}

/// <summary>One parameter value of an analytics event.</summary>
public readonly record struct AnalyticsValue(AnalyticsValueKind Kind, int Int, bool Bool, float Float, string? String)
{
    public static AnalyticsValue Of(int v) => new(AnalyticsValueKind.Int, v, false, 0f, null);

    public static AnalyticsValue Of(bool v) => new(AnalyticsValueKind.Bool, 0, v, 0f, null);

    public static AnalyticsValue Of(float v) => new(AnalyticsValueKind.Float, 0, false, v, null);

    public static AnalyticsValue Of(string v) => new(AnalyticsValueKind.String, 0, false, 0f, v);
}

/// <summary>An ordered map of named parameters.</summary>
public sealed class AnalyticsParameters : List<KeyValuePair<string, AnalyticsValue>>
{
    public void Add(string key, int value) => Add(new KeyValuePair<string, AnalyticsValue>(key, AnalyticsValue.Of(value)));

    public void Add(string key, bool value) => Add(new KeyValuePair<string, AnalyticsValue>(key, AnalyticsValue.Of(value)));

    public void Add(string key, float value) => Add(new KeyValuePair<string, AnalyticsValue>(key, AnalyticsValue.Of(value)));

    public void Add(string key, string value) => Add(new KeyValuePair<string, AnalyticsValue>(key, AnalyticsValue.Of(value)));
}

/// <summary>A reported event: name, parameters (or none) and the UTC time it was reported.</summary>
public sealed record AnalyticsEventRecord(string Name, AnalyticsParameters? Parameters, DateTime Utc);

/// <summary>The analytics service client: events are buffered and sent on a flush request.</summary>
public sealed class AnalyticsService
{
    private readonly List<AnalyticsEventRecord> _buffer = new();
    private readonly List<AnalyticsEventRecord> _reported = new();
    private readonly Func<DateTime> _utc;

    public AnalyticsService(Func<DateTime> utc) => _utc = utc;

    /// <summary>Every event reported in this run, in order (kept for tests and tools).</summary>
    public IReadOnlyList<AnalyticsEventRecord> Reported => _reported;

    public int FlushCount { get; private set; }

    public void Report(string name, AnalyticsParameters? parameters = null)
    {
        var record = new AnalyticsEventRecord(name, parameters, _utc());
        _buffer.Add(record);
        _reported.Add(record);
    }

    /// <summary>Sends the buffered events now.</summary>
    public void Flush()
    {
        FlushCount++;
        _buffer.Clear();
    }
}
