namespace Lumo.Sound;

/// <summary>
/// Calls the audio layer's faders and routines once per frame without each needing its own engine tick.
/// One process-wide instance, ticked by the audio layer's driver; after quit it accepts no registrations.
/// </summary>
public sealed class UpdateDispatcher : UpdateDispatcherBase<IUpdatable>
{
    private static UpdateDispatcher? _instance;

    public static UpdateDispatcher Instance => _instance ??= new UpdateDispatcher();

    internal UpdateDispatcher() : base("Sound.UpdateDispatcher") { }
}
