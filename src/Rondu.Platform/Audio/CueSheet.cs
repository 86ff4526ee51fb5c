namespace Rondu.Platform.Audio;

/// <summary>A loaded cue sheet: its cue table and the waveform of each cue.</summary>
public sealed class CueSheet
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _byId = new();
    private readonly List<CueInfo> _cues = [];
    private readonly List<WaveData?> _waves = [];

    public CueSheet(string name) => Name = name;

    public string Name { get; }

    /// <summary>True once the cue table and every waveform it needs at start were read.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<CueInfo> Cues => _cues;

    /// <summary>Background decoders feeding streamed waves; stopped when the sheet is removed.</summary>
    internal List<IDisposable> Decoders { get; } = [];

    public void Add(CueInfo cue, WaveData? wave)
    {
        if (_byName.ContainsKey(cue.Name) || _byId.ContainsKey(cue.Id))
            throw new InvalidDataException($"cue sheet {Name}: duplicate cue {cue.Name} ({cue.Id})");
        _byName[cue.Name] = _cues.Count;
        _byId[cue.Id] = _cues.Count;
        _cues.Add(cue);
        _waves.Add(wave);
    }

    public CueInfo? FindCue(string name) => _byName.TryGetValue(name, out var i) ? _cues[i] : null;
    public CueInfo? FindCue(int id) => _byId.TryGetValue(id, out var i) ? _cues[i] : null;

    public WaveData? GetWave(CueInfo cue) =>
        _byId.TryGetValue(cue.Id, out var i) && ReferenceEquals(_cues[i], cue) ? _waves[i] : null;

    internal void DisposeDecoders()
    {
        foreach (var d in Decoders) d.Dispose();
        Decoders.Clear();
    }
}
