using Rondu.Platform.Components;
using Rondu.Platform.Loop;
using Rondu.Platform.Scene;

namespace Lumo;

/// <summary>
/// The audio layer's scene object: its late tick runs the audio dispatcher (faders, delayed actions, source
/// observers) after every screen's per-frame work, so a drum hit played in a frame is released to the mixer
/// in that same frame. It also passes application pause to the mixer and mutes the music meanwhile.
/// </summary>
public sealed class AudioUpdateDriver : Component
{
    public const string ObjectName = "AudioManager";

    private static SceneObject? _host;
    private static AudioUpdateDriver? _driver;
    private readonly OtherAppBgmInterlocking _interlocking = new();

    /// <summary>
    /// Creates the object in the current engine once; without an engine the caller ticks the dispatcher.
    /// A later engine in the same process (a restarted game, tests) gets its own: the old engine's object
    /// is never ticked again, and without a driver held plays would never be released.
    /// </summary>
    public static void Attach()
    {
        if (Engine.Current is not { } engine) return;
        if (_host is { IsDestroyed: false } host && ReferenceEquals(host.Engine, engine)) return;
        _driver?._interlocking.Dispose(); // the old engine will not destroy it
        _host = engine.CreateObject(ObjectName);
        _driver = _host.AddComponent<AudioUpdateDriver>();
    }

    internal static void Detach()
    {
        if (_host is { IsDestroyed: false }) SceneObject.Destroy(_host);
        _driver?._interlocking.Dispose();
        _host = null;
        _driver = null;
    }

    protected override void Start() => _interlocking.Start();

    protected override void LateTick() => Sound.UpdateDispatcher.Instance.Tick();

    protected override void OnPause(bool paused) => LumoSoundSetting.NotifyApplicationPause(paused);

    protected override void OnDestroy() => _interlocking.Dispose();
}
