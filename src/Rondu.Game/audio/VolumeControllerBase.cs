/*
 * Keeps a volume and mute flag per mixer id, grouped by SoundGroup, and pushes the combined result
 * to the audio engine. RelateSoundGroup has to fill the entries first; the setters then update a
 * group's entries and call ApplyVolume or ApplyMute, which the category and bus subclasses turn
 * into engine calls. FadeVolume goes through the same SetVolume path. SetActive(true) attaches the
 * setters to the static events of UserOptionVolumeHolder, and Dispose detaches them.
 */
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>
/// Group volumes on one kind of mixing stage (categories or buses): per-group entries combined with the
/// user factors of <see cref="UserOptionVolumeHolder"/>.
/// </summary>
public abstract class VolumeControllerBase : IDisposable
{
    public sealed class ControlData
    {
        public int id;
        public float volume;
        public bool mute;
        public SoundGroup soundGroup;
    }

    protected readonly AudioEngine engine;
    public readonly List<ControlData> controlDataList = [];
    public AudioUtility.VolumeFader volumeFader = new();
    /// <summary>
    /// True while both handlers are attached. Separate from IsActive, which starts true before
    /// anything is subscribed.
    /// </summary>
    private bool _listening;

    protected VolumeControllerBase(AudioEngine engine) => this.engine = engine;

    public bool IsActive { get; private set; } = true;

    public virtual void RelateSoundGroup(SoundGroup soundGroup, IEnumerable<int> idArray)
    {
        // Appends without checking for duplicates and sends nothing to the engine; the new entries
        // take effect there when a setter next runs.
        foreach (var id in idArray) controlDataList.Add(new ControlData { id = id, volume = 1f, mute = false, soundGroup = soundGroup });
    }

    public virtual float GetVolume(int id) => id >= 0 && id < controlDataList.Count ? controlDataList[id].volume : 0f;

    public virtual float GetVolume(SoundGroup soundGroup)
    {
        // Searches from the end, so the entry related last speaks for the group; a group with no
        // entries gives 0.
        for (var i = controlDataList.Count - 1; i >= 0; i--)
            if (controlDataList[i].soundGroup == soundGroup) return controlDataList[i].volume;
        return 0f;
    }

    public virtual void SetVolume(SoundGroup soundGroup, float volume)
    {
        foreach (var d in controlDataList)
            if (d.soundGroup == soundGroup) d.volume = volume;
        ApplyVolume(soundGroup);
    }

    /// <summary>One fader per controller: a new fade stops any other group's fade where it is.</summary>
    public virtual void FadeVolume(SoundGroup soundGroup, float toVolume, float fadeTime)
    {
        if (volumeFader.Status != FadeStatus.Completed) volumeFader.Kill();
        // Starts from the stored volume, so a fade cut off at 0.6 is followed by one starting at
        // 0.6. Writing through SetVolume keeps entries and engine in step.
        volumeFader.Do(GetVolume(soundGroup), toVolume, fadeTime, () => GetVolume(soundGroup), v => SetVolume(soundGroup, v));
    }

    public virtual bool GetMute(SoundGroup soundGroup)
    {
        // One muted entry is enough to report the whole group as muted.
        foreach (var d in controlDataList)
            if (d.soundGroup == soundGroup && d.mute) return true;
        return false;
    }

    public virtual void SetMute(SoundGroup soundGroup, bool isMute)
    {
        foreach (var d in controlDataList)
            if (d.soundGroup == soundGroup) d.mute = isMute;
        ApplyMute(soundGroup);
    }

    protected abstract void ApplyVolume(SoundGroup soundGroup);
    protected abstract void ApplyMute(SoundGroup soundGroup);

    /// <summary>Listens to the user factors (and stays active) or stops listening (inactive).</summary>
    public void SetActive(bool isActive)
    {
        // The flag keeps a repeated SetActive(true) from attaching the handlers twice, which would
        // run each setter twice per change.
        if (isActive && !_listening)
        {
            UserOptionVolumeHolder.volumeChangedCallback += SetVolume;
            UserOptionVolumeHolder.muteChangedCallback += SetMute;
            _listening = true;
        }
        else if (!isActive && _listening)
        {
            UserOptionVolumeHolder.volumeChangedCallback -= SetVolume;
            UserOptionVolumeHolder.muteChangedCallback -= SetMute;
            _listening = false;
        }
        IsActive = isActive;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        // The static events would otherwise keep this controller reachable and go on calling it
        // after disposal.
        SetActive(false);
        volumeFader.Dispose();
    }
}

/// <summary>Group volumes on the mixer's categories.</summary>
public sealed class MixCategoryController(AudioEngine engine) : VolumeControllerBase(engine)
{
    protected override void ApplyVolume(SoundGroup soundGroup)
    {
        if (UserOptionVolumeHolder.GetMute(soundGroup)) return;
        // The two factors multiply: an entry at 0.8 with a user volume of 0.5 sends 0.4.
        var user = UserOptionVolumeHolder.GetVolume(soundGroup);
        foreach (var d in controlDataList)
            if (d.soundGroup == soundGroup && !d.mute) engine.SetCategoryVolume(d.id, d.volume * user);
    }

    protected override void ApplyMute(SoundGroup soundGroup)
    {
        // The entry's flag and the user's flag are independent; a category is unmuted only when
        // both are clear.
        var user = UserOptionVolumeHolder.GetMute(soundGroup);
        foreach (var d in controlDataList)
            if (d.soundGroup == soundGroup) engine.SetCategoryMute(d.id, d.mute || user);
    }
}

/// <summary>Group volumes on the mixer's buses; a muted group's buses are set to 0.</summary>
public sealed class MixBusController(AudioEngine engine) : VolumeControllerBase(engine)
{
    protected override void ApplyVolume(SoundGroup soundGroup)
    {
        // A muted bus is simply one at volume 0, so writing a level here would make it audible
        // again. The new volume waits in the entry until ApplyMute runs.
        if (UserOptionVolumeHolder.GetMute(soundGroup)) return;
        var user = UserOptionVolumeHolder.GetVolume(soundGroup);
        foreach (var d in controlDataList)
            if (d.soundGroup == soundGroup && !d.mute) engine.SetBusVolume(d.id, d.volume * user);
    }

    protected override void ApplyMute(SoundGroup soundGroup)
    {
        var userMute = UserOptionVolumeHolder.GetMute(soundGroup);
        var user = UserOptionVolumeHolder.GetVolume(soundGroup);
        // Unmuting recomputes the level from the stored entry and user volume, so changes made
        // during the mute are heard now.
        foreach (var d in controlDataList)
            if (d.soundGroup == soundGroup) engine.SetBusVolume(d.id, d.mute || userMute ? 0f : d.volume * user);
    }
}
