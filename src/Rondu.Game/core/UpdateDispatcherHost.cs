using Rondu.Platform.Components;
using Rondu.Platform.Loop;
using Rondu.Platform.Scene;

namespace Lumo.Core;

/// <summary>
/// The scene object "UpdateDispatcher" that gives the core update dispatcher its per-frame tick and hosts its
/// routines. Made on first use; lives as long as the engine. (The audio dispatcher is ticked by the audio layer.)
/// </summary>
public sealed class UpdateDispatcherHost : Component
{
    public const string ObjectName = "UpdateDispatcher";

    private static UpdateDispatcherHost? _instance;

    /// <summary>The host of this engine, made if there is none yet.</summary>
    public static UpdateDispatcherHost Ensure(Engine engine)
    {
        if (_instance is { IsDestroyed: false } host && ReferenceEquals(host.SceneObject.Engine, engine)) return host;
        _instance = engine.CreateObject(ObjectName).AddComponent<UpdateDispatcherHost>();
        return _instance;
    }

    /// <summary>The live host, or null when none was made.</summary>
    public static UpdateDispatcherHost? Current => _instance is { IsDestroyed: false } h ? h : null;

    protected override void Tick()
    {
        UpdateDispatcher.Instance.Tick();
    }
}
