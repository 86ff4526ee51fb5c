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
    private readonly OtherAppBgmInterlocking _interlocking = new();

    /// <summary>Creates the object in the current engine once; without an engine the caller ticks the dispatcher.</summary>
    public static void Attach()
    {
        if (_host is { IsDestroyed: false }) return;
        if (Engine.Current is not { } engine) return;
        _host = engine.CreateObject(ObjectName);
        _host.AddComponent<AudioUpdateDriver>();
    }

    internal static void Detach()
    {
        if (_host is { IsDestroyed: false }) SceneObject.Destroy(_host);
        _host = null;
    }

    protected override void Start() => _interlocking.Start();

    protected override void LateTick() => Sound.UpdateDispatcher.Instance.Tick();

    protected override void OnPause(bool paused) => LumoSoundSetting.NotifyApplicationPause(paused);

    protected override void OnDestroy() => _interlocking.Dispose();
}
