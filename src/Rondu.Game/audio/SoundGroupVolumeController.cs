/*
 * Puts one interface over two ways of setting group volume, by mixer category or by mixer bus.
 * Initialize fixes the choice, activates that controller and gives it the group-to-id table. After
 * that each volume or mute call goes through Chosen to that controller alone.
 */
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>Forwards group volume and mute to the category or the bus controller chosen at start.</summary>
public sealed class SoundGroupVolumeController : IDisposable
{
    public enum ControlType
    {
        MixCategory = 0,
        MixBus = 1,
    }

    public readonly MixCategoryController volCtrlMixCategory;
    public readonly MixBusController volCtrlMixBus;
    private readonly Dictionary<ControlType, VolumeControllerBase> _volCtrlDict = [];
    private ControlType _volCtrlType;
    private bool _isInitialized;

    public SoundGroupVolumeController(AudioEngine engine)
    {
        volCtrlMixCategory = new MixCategoryController(engine);
        volCtrlMixBus = new MixBusController(engine);
    }

    public bool IsInitialized => _isInitialized;
    public ControlType VolCtrlType => _volCtrlType;
    /// <summary>
    /// Null until Initialize has finished, so earlier reads give 0 or false and earlier writes are
    /// dropped without an error.
    /// </summary>
    private VolumeControllerBase? Chosen => _isInitialized ? _volCtrlDict[_volCtrlType] : null;

    /// <summary>
    /// Only the first call takes effect; a later one with another type or table is ignored.
    /// </summary>
    public void Initialize(ControlType volCtrlType, IEnumerable<KeyValuePair<SoundGroup, List<int>>> relateDataDict)
    {
        if (_isInitialized) return;
        _volCtrlType = volCtrlType;
        _volCtrlDict[ControlType.MixCategory] = volCtrlMixCategory;
        _volCtrlDict[ControlType.MixBus] = volCtrlMixBus;
        // Both controllers are told their state, so the one not chosen is explicitly set inactive.
        foreach (var (type, controller) in _volCtrlDict) controller.SetActive(type == volCtrlType);
        foreach (var (group, ids) in relateDataDict) _volCtrlDict[volCtrlType].RelateSoundGroup(group, ids);
        // Set last, so Chosen stays null if relating a group throws.
        _isInitialized = true;
    }

    public bool GetMute(SoundGroup soundGroup) => Chosen?.GetMute(soundGroup) ?? false;
    public void SetMute(SoundGroup soundGroup, bool isMute) => Chosen?.SetMute(soundGroup, isMute);
    public float GetVolume(int id) => Chosen?.GetVolume(id) ?? 0f;
    public float GetVolume(SoundGroup soundGroup) => Chosen?.GetVolume(soundGroup) ?? 0f;
    public void SetVolume(SoundGroup soundGroup, float volume) => Chosen?.SetVolume(soundGroup, volume);
    public void FadeVolume(SoundGroup soundGroup, float toVolume, float fadeTime) => Chosen?.FadeVolume(soundGroup, toVolume, fadeTime);

    /// <summary>
    /// Both controllers exist from the constructor on, so both are disposed whichever was chosen,
    /// even if Initialize never ran.
    /// </summary>
    public void Dispose()
    {
        volCtrlMixCategory.Dispose();
        volCtrlMixBus.Dispose();
    }
}
