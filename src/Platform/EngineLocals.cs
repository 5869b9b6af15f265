namespace Platform;

/// <summary>The slots of one engine's <see cref="EngineLocal{T}"/> values.</summary>
internal sealed class EngineLocals
{
    // Hands out slot numbers to handles, which are static readonly fields: the only count kept per process, and
    // it holds no value of any engine.
    private static int _slots;

    private object?[] _values = new object?[Math.Max(16, Volatile.Read(ref _slots))];

    public static int NewSlot() => Interlocked.Increment(ref _slots) - 1;

    public object? Get(int slot) => slot < _values.Length ? _values[slot] : null;

    public void Set(int slot, object value)
    {
        if (slot >= _values.Length)
        {
            Array.Resize(ref _values, Math.Max(slot + 1, _values.Length * 2));
        }

        _values[slot] = value;
    }
}
