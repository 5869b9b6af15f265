namespace Platform.Scenes;

/// <summary>The engine's side of an <see cref="ActiveComponentSet{T}"/>: told of every activation and deactivation.</summary>
internal interface IActiveComponentSet
{
    void OnActivated(Component component);

    void OnDeactivated(Component component);
}

/// <summary>
/// Every activated component of one type (active object, enabled, not destroyed), kept up to date as components
/// activate and deactivate, so code that needs them all each frame reads this list instead of walking the scenes.
/// Leaving is a swap with the last entry: the order is repeatable from run to run but not meaningful. Do not keep
/// an index across frames.
/// </summary>
public sealed class ActiveComponentSet<T> : IActiveComponentSet where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    void IActiveComponentSet.OnActivated(Component component)
    {
        if (component is T item && !_slots.ContainsKey(item))
        {
            _slots.Add(item, _items.Count);
            _items.Add(item);
        }
    }

    void IActiveComponentSet.OnDeactivated(Component component)
    {
        if (component is not T item || !_slots.Remove(item, out var slot))
        {
            return;
        }

        var last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            _slots[moved] = slot;
        }

        _items.RemoveAt(last);
    }
}
