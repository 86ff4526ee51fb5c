namespace Lumo;

/// <summary>
/// The slot array behind both update dispatchers: constant-time add and remove, removal leaves a hole
/// that the next pass fills from the tail, and the array only ever grows (by doubling).
/// </summary>
internal sealed class UpdatableSlots<T> where T : class
{
    public const int StartListCount = 16;

    private T?[] _list = new T?[StartListCount];
    private readonly Dictionary<T, int> _indexList = new(StartListCount, ReferenceEqualityComparer.Instance);
    private int _tail;
    private bool _dirty;

    public int Capacity => _list.Length;
    public int Tail => _tail;
    public int Count => _indexList.Count;

    public bool Contains(T item) => _indexList.ContainsKey(item);

    /// <summary>Slot index of an item, or -1 when it is not registered.</summary>
    public int IndexOf(T item) => _indexList.TryGetValue(item, out var i) ? i : -1;

    /// <summary>The item in a slot (none for an empty slot).</summary>
    public T? SlotAt(int index) => _list[index];

    public bool Add(T item)
    {
        if (_indexList.ContainsKey(item)) return false;
        if (_tail >= _list.Length) Array.Resize(ref _list, _list.Length * 2);
        _list[_tail] = item;
        _indexList[item] = _tail;
        _tail++;
        return true;
    }

    public bool Remove(T item)
    {
        if (!_indexList.Remove(item, out var index)) return false;
        _list[index] = null;
        _dirty = true;
        return true;
    }

    /// <summary>Fills holes from the tail. Order is not kept; a trailing hole may remain (it is skipped).</summary>
    public void CompactIfDirty()
    {
        if (!_dirty) return;
        var last = _tail - 1;
        for (var i = 0; i < last; i++)
        {
            if (_list[i] is not null) continue;
            while (last > i && _list[last] is null) last--;
            if (last == i)
            {
                last = i - 1;
                break;
            }
            var moved = _list[last]!;
            _list[i] = moved;
            _list[last] = null;
            _indexList[moved] = i;
            last--;
        }
        _tail = last + 1;
        _dirty = false;
    }
}
