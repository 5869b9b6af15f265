namespace Platform.Services.Preferences;

/// <summary>
/// The persistent key/value store of ints, 32-bit floats and strings. Writes are kept in memory and saved
/// by the engine at the end of a frame that changed something, and at exit.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    // Entries read from the file that this build cannot interpret (a kind added by a newer game): kept as their
    // compact JSON so a rewrite carries them over. Setting or deleting the key replaces or drops them.
    private readonly Dictionary<string, string> _opaque = new(StringComparer.Ordinal);

    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    /// <summary>True when the key holds a value, including one of a kind this build does not read.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key) || _opaque.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) | _opaque.Remove(key))
        {
            IsDirty = true;
        }
    }

    public IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    /// <summary>Keys whose stored value is of a kind this build does not read, with that value as compact JSON.</summary>
    internal IReadOnlyDictionary<string, string> OpaqueValues => _opaque;

    // The keys as the dictionaries' own collections: walked through the interface, each walk would box its enumerator.
    internal Dictionary<string, PreferenceValue>.KeyCollection ValueKeys => _values.Keys;

    internal Dictionary<string, string>.KeyCollection OpaqueKeys => _opaque.Keys;

    private void Set(string key, PreferenceValue value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        _values[key] = value;
        _opaque.Remove(key);
        IsDirty = true;
    }

    internal void MarkClean() => IsDirty = false;

    /// <summary>An independent copy held in memory only, entries this build does not read included; it starts clean.</summary>
    public PreferenceStore Copy()
    {
        var copy = new PreferenceStore();
        copy.Load(_values, _opaque);
        return copy;
    }

    /// <summary>Replaces the contents with what was read from the file; the store is clean afterwards.</summary>
    internal void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> values, IEnumerable<KeyValuePair<string, string>>? opaque = null)
    {
        _values.Clear();
        _opaque.Clear();
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }

        if (opaque is not null)
        {
            foreach (var (key, json) in opaque)
            {
                if (!_values.ContainsKey(key))
                {
                    _opaque[key] = json;
                }
            }
        }

        IsDirty = false;
    }
}

public enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value and its kind.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}
