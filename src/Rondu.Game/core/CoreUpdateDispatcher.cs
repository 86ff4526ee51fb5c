using Rondu;

namespace Lumo.Core;

/// <summary>
/// Calls registered objects once per frame without each needing its own engine tick.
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
        RonduLog.LogError("UpdateDispatcher:AddItem:already registered", item);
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
            catch (Exception e) { RonduLog.LogError($"UpdateDispatcher:{e}", item); }
        });
    }

    /// <summary>Starts a routine on the dispatcher's own object, which lives as long as the engine; null after quit.</summary>
    public Rondu.Platform.Routines.RoutineHandle? StartRoutine(System.Collections.IEnumerator routine)
    {
        if (_isQuit) return null;
        var engine = Rondu.Platform.Loop.Engine.Current;
        if (engine is null)
        {
            RonduLog.LogError("UpdateDispatcher:StartRoutine:no engine");
            return null;
        }
        return UpdateDispatcherHost.Ensure(engine).StartRoutine(routine);
    }

    /// <summary>Stops a routine started with <see cref="StartRoutine"/>; nothing for none.</summary>
    public void StopRoutine(Rondu.Platform.Routines.RoutineHandle? handle)
    {
        if (handle is null) return;
        UpdateDispatcherHost.Current?.StopRoutine(handle);
    }

    /// <summary>The application is quitting: registrations and routine starts are refused from now on.</summary>
    public void OnApplicationQuit() => _isQuit = true;
}
