using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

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

/// <summary>
/// A reported event as the service remembers it: name, parameters (or none) and the UTC time it was reported. The
/// parameters are the service's own copy, so a caller may reuse its map; a remembered event is reused for a later
/// one once <see cref="AnalyticsService.ReportedMemoryLimit"/> newer events have come.
/// </summary>
public sealed class AnalyticsEventRecord
{
    private readonly AnalyticsParameters _parameters = new();

    public string Name { get; private set; } = string.Empty;

    public AnalyticsParameters? Parameters { get; private set; }

    public DateTime Utc { get; private set; }

    internal void Set(string name, AnalyticsParameters? parameters, DateTime utc)
    {
        Name = name;
        Utc = utc;
        _parameters.Clear();
        if (parameters is null)
        {
            Parameters = null;
            return;
        }

        _parameters.AddRange(parameters);
        Parameters = _parameters;
    }

    public override string ToString() => $"{Name} ({Parameters?.Count ?? 0} parameters) at {Utc:O}";
}

/// <summary>The latest reported events, oldest first, in a ring of reused records.</summary>
internal sealed class ReportedEvents : IReadOnlyList<AnalyticsEventRecord>
{
    private readonly List<AnalyticsEventRecord> _ring = new();
    private readonly int _capacity;
    private int _first;

    public ReportedEvents(int capacity) => _capacity = capacity;

    public int Count => _ring.Count;

    public AnalyticsEventRecord this[int index] =>
        (uint)index < (uint)_ring.Count ? _ring[(_first + index) % _ring.Count] : throw new ArgumentOutOfRangeException(nameof(index));

    public AnalyticsEventRecord Next()
    {
        if (_ring.Count < _capacity)
        {
            var added = new AnalyticsEventRecord();
            _ring.Add(added);
            return added;
        }

        var reused = _ring[_first];
        _first = (_first + 1) % _capacity;
        return reused;
    }

    public IEnumerator<AnalyticsEventRecord> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// The analytics service client: events are buffered and sent on a flush request. With a file attached (the engine
/// does so when it has a data directory) "sent" means appended to <c>analytics.jsonl</c>, one JSON object a line:
/// <code>{"name":"level_start","parameters":[{"name":"level","type":"int","value":3}],"time":"2026-01-01T12:00:00.000Z"}</code>
/// Parameters keep their order and carry their type (int, bool, float, string); an event reported without a map
/// has no "parameters". Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity".
/// Buffered events are also written every few seconds and at exit (see <see cref="Persistence"/>).
/// </summary>
public sealed class AnalyticsService
{
    /// <summary>Encoded events waiting beyond this are dropped (a file that keeps failing must not eat memory).</summary>
    private const int MaxPendingBytes = 4 << 20;

    /// <summary>Reported events kept in memory for tests and tools; beyond it the oldest goes (a session must not grow with its history).</summary>
    public const int ReportedMemoryLimit = 128;

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ReportedEvents _reported = new(ReportedMemoryLimit);
    private readonly Func<DateTime> _utc;
    private readonly ArrayBufferWriter<byte> _pending = new(4096);
    private Utf8JsonWriter? _lineWriter;
    private AnalyticsFile? _file;
    private bool _droppedWarned;

    public AnalyticsService(Func<DateTime> utc) => _utc = utc;

    /// <summary>The events reported recently in this run, in order (kept for tests and tools; at most <see cref="ReportedMemoryLimit"/>).</summary>
    public IReadOnlyList<AnalyticsEventRecord> Reported => _reported;

    /// <summary>Number of flush requests (calls of <see cref="Flush"/>); periodic and exit writes do not count.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Events reported and not yet sent.</summary>
    public int PendingCount { get; private set; }

    /// <summary>The file events are sent to, if any.</summary>
    public AnalyticsFile? File => _file;

    public void Report(string name, AnalyticsParameters? parameters = null)
    {
        var record = _reported.Next();
        record.Set(name, parameters, _utc());
        if (_file is null)
        {
            PendingCount++;
            return;
        }

        // Encoded now, so a map the caller changes later cannot change what was reported.
        if (_pending.WrittenCount > MaxPendingBytes)
        {
            if (!_droppedWarned)
            {
                _droppedWarned = true;
                _file.Log.Warning("Analytics events are being dropped: they cannot be written to " + _file.FilePath + ".");
            }

            return;
        }

        Encode(record);
        PendingCount++;
    }

    /// <summary>Sends the buffered events now.</summary>
    public void Flush()
    {
        FlushCount++;
        WritePending();
    }

    /// <summary>Sends the buffered events without counting a flush request (the periodic and exit writes).</summary>
    public void WritePending()
    {
        if (PendingCount == 0)
        {
            return;
        }

        if (_file is null)
        {
            PendingCount = 0;
            return;
        }

        if (_file.Append(_pending.WrittenSpan))
        {
            _pending.Clear();
            PendingCount = 0;
            _droppedWarned = false;
        }
    }

    /// <summary>Sends later events to <paramref name="file"/>; events reported before are not written.</summary>
    internal void Attach(AnalyticsFile file)
    {
        _file = file;
        PendingCount = 0;
        _pending.Clear();
    }

    /// <summary>Writes what is pending and closes the file.</summary>
    internal void Close()
    {
        WritePending();
        _file?.Close();
    }

    private void Encode(AnalyticsEventRecord record)
    {
        if (_lineWriter is null)
        {
            _lineWriter = new Utf8JsonWriter(_pending, LineOptions);
        }
        else
        {
            _lineWriter.Reset(_pending);
        }

        var w = _lineWriter;
        w.WriteStartObject();
        w.WriteString("name", record.Name);
        if (record.Parameters is { } parameters)
        {
            w.WriteStartArray("parameters");
            foreach (var (key, value) in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", key);
                switch (value.Kind)
                {
                    case AnalyticsValueKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", value.Int);
                        break;
                    case AnalyticsValueKind.Bool:
                        w.WriteString("type", "bool");
                        w.WriteBoolean("value", value.Bool);
                        break;
                    case AnalyticsValueKind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(value.Float))
                        {
                            w.WriteNumber("value", value.Float);
                        }
                        else
                        {
                            w.WriteString("value", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                        }

                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", value.String ?? string.Empty);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        Span<char> time = stackalloc char[32];
        record.Utc.ToUniversalTime().TryFormat(time, out var timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        w.WriteString("time", time[..timeLength]);
        w.WriteEndObject();
        w.Flush();
        _pending.GetSpan(1)[0] = (byte)'\n';
        _pending.Advance(1);
    }
}
