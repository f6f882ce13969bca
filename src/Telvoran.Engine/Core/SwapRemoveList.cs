using System.Runtime.InteropServices;

namespace Telvoran.Engine;

/// <summary>
/// A list of distinct items that join and leave in constant time, so building or tearing down a scene of
/// many objects stays linear: a leaver's place is taken by the last item, so the order is the joining order
/// only until the first removal.
/// </summary>
public sealed class SwapRemoveList<T> where T : class
{
    readonly List<T> _items = new();
    readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public ReadOnlySpan<T> AsSpan() => CollectionsMarshal.AsSpan(_items);
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Adds the item at the end; false when it is already in.</summary>
    public bool Add(T item)
    {
        if (!_index.TryAdd(item, _items.Count)) return false;
        _items.Add(item);
        return true;
    }

    /// <summary>Takes the item out, the last one moving into its place; false when it was not in.</summary>
    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return false;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _index[moved] = i;
        }
        _items.RemoveAt(last);
        return true;
    }
}
