using Rondu;

namespace Lumo.Core;

/// <summary>
/// Calls registered objects once per frame without each needing its own engine tick, and hosts routines on its
/// own scene object. One process-wide instance, ticked by that object; after quit it accepts no registrations.
/// </summary>
public sealed class UpdateDispatcher : UpdateDispatcherBase<IUpdatable>
{
    private static UpdateDispatcher? _instance;

    public static UpdateDispatcher Instance => _instance ??= new UpdateDispatcher();

    internal UpdateDispatcher() : base("UpdateDispatcher") { }

    /// <summary>Starts a routine on the dispatcher's own object, which lives as long as the engine; null after quit.</summary>
    public Rondu.Platform.Routines.RoutineHandle? StartRoutine(System.Collections.IEnumerator routine)
    {
        if (IsQuit) return null;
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
}
