using Rondu;

namespace Lumo;

/// <summary>
/// What the core and the audio dispatcher share: registration in constant time, one call per item per frame,
/// a throwing item logged without stopping the pass, and no registrations once the application quits. Each
/// dispatcher takes its own item interface, so an item is registered with the one it was written for.
/// </summary>
public abstract class UpdateDispatcherBase<TItem> where TItem : class, IFastUpdatable
{
    private readonly UpdatableSlots<TItem> _slots = new();
    private readonly string _logName;
    private bool _isQuit;

    /// <param name="logName">How the dispatcher's log lines name it.</param>
    private protected UpdateDispatcherBase(string logName) => _logName = logName;

    internal int Capacity => _slots.Capacity;
    internal int Tail => _slots.Tail;
    internal int SlotOf(TItem item) => _slots.IndexOf(item);
    public bool IsQuit => _isQuit;

    /// <summary>Registers an item; false (and an error logged) when it is already registered or after quit.</summary>
    public bool AddItem(TItem item)
    {
        if (_isQuit) return false;
        if (_slots.Add(item)) return true;
        RonduLog.LogError($"{_logName}:AddItem:already registered", item);
        return false;
    }

    public void RemoveItem(TItem item)
    {
        if (_isQuit) return;
        _slots.Remove(item);
    }

    /// <summary>
    /// The per-frame pass: compact if a slot was emptied, then call every item. The tail and the slots are
    /// re-read as the pass goes, so an item added during the pass is called in it and an item removed before
    /// its slot is reached is not.
    /// </summary>
    public void Tick()
    {
        _slots.CompactIfDirty();
        for (var i = 0; i < _slots.Tail; i++)
        {
            var item = _slots.SlotAt(i);
            if (item is null) continue;
            try { item.FastUpdate(); }
            catch (Exception e) { RonduLog.LogError($"{_logName}:{e}", item); }
        }
    }

    /// <summary>The application is quitting: registrations (and the core dispatcher's routine starts) are refused from now on.</summary>
    public void OnApplicationQuit() => _isQuit = true;
}
