/*
 * Holds the user's volume factor and mute flag for three sound groups and announces changes to
 * subscribed controllers. Groups without an entry read as volume 1 and unmuted. State and events
 * are static, so a subscriber stays referenced until it detaches.
 */
namespace Lumo;

/// <summary>Process-wide user factors per group (volume 1.0, not muted unless changed).</summary>
public static class UserOptionVolumeHolder
{
    public sealed class VolumeData
    {
        public float volume = 1.0f;
        public bool mute;
    }

    private static readonly Dictionary<SoundGroup, VolumeData> Data = NewData();

    public static event Action<SoundGroup, float>? volumeChangedCallback;
    public static event Action<SoundGroup, bool>? muteChangedCallback;

    private static Dictionary<SoundGroup, VolumeData> NewData() => new()
    {
        [SoundGroup.Bgm] = new(),
        [SoundGroup.Se] = new(),
        [SoundGroup.Voice] = new(),
    };

    public static float GetVolume(SoundGroup soundGroup) => Data.TryGetValue(soundGroup, out var d) ? d.volume : 1f;
    public static bool GetMute(SoundGroup soundGroup) => Data.TryGetValue(soundGroup, out var d) && d.mute;

    public static void SetVolume(SoundGroup soundGroup, float volume)
    {
        // An unknown group returns before the event, so nobody is told of a value that was not
        // stored.
        if (!Data.TryGetValue(soundGroup, out var d)) return;
        // Stored before the event because the controllers' ApplyVolume reads it back during the
        // callback.
        d.volume = volume;
        volumeChangedCallback?.Invoke(soundGroup, volume);
    }

    public static void SetMute(SoundGroup soundGroup, bool mute)
    {
        if (!Data.TryGetValue(soundGroup, out var d)) return;
        d.mute = mute;
        muteChangedCallback?.Invoke(soundGroup, mute);
    }

    internal static void ResetForTests()
    {
        foreach (var d in Data.Values) { d.volume = 1f; d.mute = false; }
        // A controller that was listening still has _listening set, so it needs SetActive(false)
        // before SetActive(true) attaches it again.
        volumeChangedCallback = null;
        muteChangedCallback = null;
    }
}
