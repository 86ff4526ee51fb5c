/*
 * Wraps an in-memory store and logs each change as a line of text before passing it on, so tests
 * can compare exact keys, types and order. Reads are forwarded without being logged. Logged lines
 * have the form type, key and value, such as "int Kinds._count=7", and the expected lists in the
 * tests are spelled the same way.
 */
using Rondu.Platform.Storage;

namespace Rondu.Game.Tests.data;

/// <summary>An in-memory store that also records every write and delete in order.</summary>
internal sealed class RecordingPreferencesStore : IPreferencesStore
{
    /// <summary>
    /// Reached directly by tests that need the resulting contents, such as the entry count, which
    /// the log alone does not give.
    /// </summary>
    public readonly InMemoryPreferencesStore Inner = new();
    public readonly List<string> Writes = [];

    public bool HasKey(string key) => Inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => Inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
    public bool TryGetInt(string key, out int value) => Inner.TryGetInt(key, out value);
    public bool TryGetFloat(string key, out float value) => Inner.TryGetFloat(key, out value);
    public bool TryGetString(string key, out string value) => Inner.TryGetString(key, out value);

    public void SetInt(string key, int value) { Writes.Add($"int {key}={value}"); Inner.SetInt(key, value); }
    /// <summary>
    /// The invariant culture keeps 0.5 written with a point on machines whose locale uses a comma.
    /// </summary>
    public void SetFloat(string key, float value) { Writes.Add($"float {key}={value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"); Inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add($"text {key}={value}"); Inner.SetString(key, value); }
    public void DeleteKey(string key) { Writes.Add($"delete {key}"); Inner.DeleteKey(key); }
    public void DeleteAll() { Writes.Add("delete-all"); Inner.DeleteAll(); }
    public void Flush() { Writes.Add("flush"); Inner.Flush(); }
}
