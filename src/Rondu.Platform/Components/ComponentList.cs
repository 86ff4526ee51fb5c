namespace Rondu.Platform.Components;

/// <summary>
/// An ordered list of components for one callback. Removal leaves a hole so that a list being walked can
/// change under the walk; holes are squeezed out once per frame. Each component remembers its slot.
/// </summary>
internal sealed class ComponentList(int hook, bool compactWhenFull = false)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private bool _hasHoles;

    public int Count => _count;

    /// <summary>Changes whenever a component joins or leaves, so a cached walk of the list knows to rebuild.</summary>
    public int Version { get; private set; }

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (c.ListSlots[hook] >= 0) return;
        // A list nobody walks while it changes may squeeze its holes out now instead of growing: members that
        // leave and join again within one frame then never make it grow past its population.
        if (_count == _items.Length && compactWhenFull && _hasHoles) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.ListSlots[hook] = _count;
        _items[_count++] = c;
        Version++;
    }

    /// <summary>Makes room for <paramref name="capacity"/> members, so adding that many never grows the list.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > _items.Length) Array.Resize(ref _items, capacity);
    }

    public void Remove(Component c)
    {
        var slot = c.ListSlots[hook];
        if (slot < 0) return;
        _items[slot] = null;
        c.ListSlots[hook] = -1;
        _hasHoles = true;
        Version++;
    }

    public void Compact()
    {
        if (!_hasHoles) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            c.ListSlots[hook] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _hasHoles = false;
    }
}
