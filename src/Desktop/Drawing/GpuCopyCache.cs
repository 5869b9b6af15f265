namespace Desktop.Drawing;

/// <summary>One GPU copy in a <see cref="GpuCopyCache{TKey, TEntry}"/>, stamped with the frame it was last used in.</summary>
internal abstract class GpuCopy
{
    public long LastUsed;
}

/// <summary>
/// GPU copies of engine objects (meshes, pictures), kept per object and freed once they have not been used for a
/// while, so copies of objects a scene reload left behind do not pile up. Call <see cref="BeginFrame"/> once per drawn
/// frame and stamp each copy used with <see cref="Use"/>. Main thread.
/// </summary>
internal abstract class GpuCopyCache<TKey, TEntry>
    where TKey : class
    where TEntry : GpuCopy
{
    private const int EvictAfterFrames = 600;

    private readonly List<TKey> _stale = new();

    // Entries of freed copies, handed out again so that uploading a copy anew makes no garbage.
    private readonly Stack<TEntry> _spare = new();
    private long _frame;

    protected Dictionary<TKey, TEntry> Entries { get; } = new(ReferenceEqualityComparer.Instance);

    public int Count => Entries.Count;

    /// <summary>Frees the copies not used for a while (checked every few hundred frames).</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0)
        {
            return;
        }

        foreach (var (key, entry) in Entries)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            var entry = Entries[key];
            Release(entry);
            Entries.Remove(key);
            _spare.Push(entry);
        }

        _stale.Clear();
    }

    /// <summary>Frees every copy.</summary>
    public void Clear()
    {
        foreach (var entry in Entries.Values)
        {
            Release(entry);
        }

        Entries.Clear();
    }

    /// <summary>An entry of a freed copy to fill in again, if there is one.</summary>
    protected TEntry? TakeSpare() => _spare.Count > 0 ? _spare.Pop() : null;

    protected TEntry Use(TEntry entry)
    {
        entry.LastUsed = _frame;
        return entry;
    }

    protected abstract void Release(TEntry entry);
}
