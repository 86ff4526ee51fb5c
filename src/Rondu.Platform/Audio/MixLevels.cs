namespace Rondu.Platform.Audio;

/// <summary>
/// Volumes and mutes of the categories and buses, addressed by their ids, and each bus's latest peak. The
/// main thread sets them under the engine's gate; the mixer copies the gains once per callback, so a block is
/// mixed with one consistent set, and reports the peaks back.
/// </summary>
internal sealed class MixLevels
{
    private readonly float[] _categoryVolume;
    private readonly bool[] _categoryMute;
    private readonly float[] _busVolume;
    private readonly bool[] _busMute;
    private readonly float[] _busPeak; // [bus * 2 + channel], peak of the latest block
    private readonly Dictionary<int, int> _categoryIndex = new();
    private readonly Dictionary<int, int> _busIndex = new();

    public MixLevels(SoundSettings settings)
    {
        var buses = settings.Buses.Count > 0 ? settings.Buses : [new SoundSettings.BusSetting { Id = 0, Name = "MasterOut" }];
        if (buses.All(b => b.Id != 0)) buses = [new SoundSettings.BusSetting { Id = 0, Name = "MasterOut" }, .. buses];
        buses = [.. buses.OrderBy(b => b.Id)]; // master (id 0) first
        _busVolume = buses.Select(b => b.Volume).ToArray();
        _busMute = new bool[buses.Count];
        _busPeak = new float[buses.Count * 2];
        for (var i = 0; i < buses.Count; i++) _busIndex[buses[i].Id] = i;

        var cats = settings.Categories.Count > 0 ? settings.Categories : SoundSettings.CreateDefault().Categories;
        _categoryVolume = cats.Select(c => c.Volume).ToArray();
        _categoryMute = new bool[cats.Count];
        CategoryBus = cats.Select(c => _busIndex.GetValueOrDefault(c.Bus, 0)).ToArray();
        for (var i = 0; i < cats.Count; i++) _categoryIndex[cats[i].Id] = i;
    }

    public int CategoryCount => _categoryVolume.Length;
    public int BusCount => _busVolume.Length;

    /// <summary>The bus index each category feeds, by category index; fixed for the engine's life.</summary>
    public int[] CategoryBus { get; }

    /// <summary>The category index of a cue's category id; an unknown id plays in the first category.</summary>
    public int CategoryIndexOf(int id) => _categoryIndex.GetValueOrDefault(id, 0);

    public float GetCategoryVolume(int id) => _categoryIndex.TryGetValue(id, out var i) ? _categoryVolume[i] : 0f;
    public bool GetCategoryMute(int id) => _categoryIndex.TryGetValue(id, out var i) && _categoryMute[i];

    public void SetCategoryVolume(int id, float volume)
    {
        if (_categoryIndex.TryGetValue(id, out var i)) _categoryVolume[i] = Math.Clamp(volume, 0f, 4f);
    }

    public void SetCategoryMute(int id, bool mute)
    {
        if (_categoryIndex.TryGetValue(id, out var i)) _categoryMute[i] = mute;
    }

    public float GetBusVolume(int id) => _busIndex.TryGetValue(id, out var i) ? _busVolume[i] : 0f;

    public void SetBusVolume(int id, float volume)
    {
        if (_busIndex.TryGetValue(id, out var i)) _busVolume[i] = Math.Clamp(volume, 0f, 4f);
    }

    public void SetBusMute(int id, bool mute)
    {
        if (_busIndex.TryGetValue(id, out var i)) _busMute[i] = mute;
    }

    public float GetBusPeak(int busId, int channel) =>
        _busIndex.TryGetValue(busId, out var i) && channel is 0 or 1 ? _busPeak[2 * i + channel] : 0f;

    /// <summary>The gains a block is mixed with: the volume, or silence while muted.</summary>
    public void CopyGains(float[] categoryGain, float[] busGain)
    {
        for (var i = 0; i < _categoryVolume.Length; i++) categoryGain[i] = _categoryMute[i] ? 0f : _categoryVolume[i];
        for (var i = 0; i < _busVolume.Length; i++) busGain[i] = _busMute[i] ? 0f : _busVolume[i];
    }

    public void ReportPeaks(float[] peaks) => Array.Copy(peaks, _busPeak, _busPeak.Length);
}
