using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>Mutes the BGM group while the application is paused and unmutes it on resume.</summary>
public sealed class OtherAppBgmInterlocking : IDisposable
{
    public static bool EnableInterlocking { get; set; } = true;

    private AudioEngine? _server;

    public void Start()
    {
        _server = LumoSoundSetting.Engine;
        if (_server is not null) _server.ApplicationPauseHandled += OnPause;
    }

    private static void OnPause(bool isPaused)
    {
        if (AudioManager.IsInitialized) AudioManager.Instance?.SetSoundGroupMute(SoundGroup.Bgm, isPaused);
    }

    public void Dispose()
    {
        if (_server is not null) _server.ApplicationPauseHandled -= OnPause;
        _server = null;
    }
}
