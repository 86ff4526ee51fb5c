namespace Rondu.Platform.Storage;

/// <summary>
/// A key-value store with typed entries (32-bit integer, 32-bit float, text).
/// Reading an entry as another type than it was written counts as not found.
/// Nothing reaches the disk until <see cref="Flush"/>.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    void Flush();
}
