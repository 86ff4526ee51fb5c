namespace Rondu.Platform.Storage;

/// <summary>
/// The in-memory entries shared by every store: typed get and set, where an entry of another
/// type than asked reads as not found. Entries keep the order in which their keys first appeared.
/// </summary>
public class PreferenceTable : IPreferencesStore
{
    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);

    /// <summary>Set whenever the entries differ from what was last persisted.</summary>
    public bool IsDirty { get; protected set; }

    public int Count => _entries.Count;

    public IEnumerable<KeyValuePair<string, PreferenceEntry>> Entries => _entries;

    public bool TryGetEntry(string key, out PreferenceEntry entry) => _entries.TryGetValue(key, out entry);

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public bool TryGetInt(string key, out int value)
    {
        if (_entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int) { value = e.IntValue; return true; }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (_entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float) { value = e.FloatValue; return true; }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (_entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Text) { value = e.TextValue ?? ""; return true; }
        value = "";
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceEntry.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceEntry.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceEntry.OfText(value));
    }

    public void Set(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        if (existed && slot == entry) return;
        slot = entry;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = true;
    }

    /// <summary>Replaces every entry without marking the table dirty (used when loading a file).</summary>
    protected void ReplaceAll(IEnumerable<KeyValuePair<string, PreferenceEntry>> entries)
    {
        _entries.Clear();
        foreach (var (key, entry) in entries) _entries[key] = entry;
        IsDirty = false;
    }

    public virtual void Flush() => IsDirty = false;
}
