using Rondu;

namespace Lumo.Sound;

/// <summary>
/// Calls the audio layer's faders and routines once per frame without each needing its own engine tick.
/// One process-wide instance, ticked by the frame loop; after quit it accepts no registrations.
/// </summary>
public sealed class UpdateDispatcher
{
    private static UpdateDispatcher? _instance;

    private readonly Lumo.UpdatableSlots<IUpdatable> _slots = new();
    private bool _isQuit;

    public static UpdateDispatcher Instance => _instance ??= new UpdateDispatcher();

    internal UpdateDispatcher() { }

    internal int Capacity => _slots.Capacity;
    internal int Tail => _slots.Tail;
    internal int SlotOf(IUpdatable item) => _slots.IndexOf(item);
    public bool IsQuit => _isQuit;

    /// <summary>Registers an item; false (and an error logged) when it is already registered or after quit.</summary>
    public bool AddItem(IUpdatable item)
    {
        if (_isQuit) return false;
        if (_slots.Add(item)) return true;
        RonduLog.LogError("Sound.UpdateDispatcher:AddItem:already registered", item);
        return false;
    }

    public void RemoveItem(IUpdatable item)
    {
        if (_isQuit) return;
        _slots.Remove(item);
    }

    /// <summary>The per-frame pass: compact if a slot was emptied, then call every item.</summary>
    public void Tick()
    {
        _slots.CompactIfDirty();
        _slots.ForEach(static item =>
        {
            try { item.FastUpdate(); }
            catch (Exception e) { RonduLog.LogError($"Sound.UpdateDispatcher:{e}", item); }
        });
    }

    /// <summary>The application is quitting: registrations and routine starts are refused from now on.</summary>
    public void OnApplicationQuit() => _isQuit = true;
}
