/*
 * Holds the sound configuration and moves it between JSON and memory. Loading always ends in a
 * usable object: text that parses is checked by Validate, and a failure in reading, parsing or
 * checking is caught, logged and answered with freshly built defaults. Nothing is partly kept, so
 * one bad entry discards the whole file. Saving does no checking and lets file errors reach the
 * caller.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>
/// The global sound settings file (JSON): the categories with the bus each one feeds, the buses, and the
/// named DSP bus settings (bus volumes). Bus 0 is the master output every other bus feeds.
/// </summary>
public sealed class SoundSettings
{
    public List<CategorySetting> Categories { get; set; } = [];
    public List<BusSetting> Buses { get; set; } = [];
    public List<DspBusSetting> DspBusSettings { get; set; } = [];

    public sealed class CategorySetting
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        public int Bus { get; set; }
        public float Volume { get; set; } = 1f;
    }

    public sealed class BusSetting
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        public float Volume { get; set; } = 1f;
    }

    public sealed class DspBusSetting
    {
        public string Name { get; set; } = "";
        /// <summary>Volume per bus id; buses not listed keep their volume.</summary>
        public Dictionary<int, float> BusVolumes { get; set; } = [];
    }

    /// <summary>
    /// CreateDefault gives its single entry this name, so a lookup by this constant succeeds on the
    /// default settings.
    /// </summary>
    public const string DefaultDspBusSettingName = "DspBusSetting_0";

    /// <summary>The three game categories on the master bus.</summary>
    public static SoundSettings CreateDefault() => new()
    {
        Categories =
        [
            new() { Id = 0, Name = "Bgm", Bus = 0 },
            new() { Id = 1, Name = "Se", Bus = 0 },
            new() { Id = 2, Name = "Voice", Bus = 0 },
        ],
        Buses = [new() { Id = 0, Name = "MasterOut" }],
        DspBusSettings = [new() { Name = DefaultDspBusSettingName, BusVolumes = new() { [0] = 1f } }],
    };

    /// <summary>
    /// Used for both reading and writing, so the names match. Matching is case-sensitive: a file
    /// that spells the key "Categories" instead of "categories" leaves the list empty, and Validate
    /// then rejects it.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public void Save(string path) => File.WriteAllText(path, ToJson());

    /// <summary>Reads the settings; a missing or unreadable file logs a warning and gives the defaults.</summary>
    public static SoundSettings LoadOrDefault(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Warning($"audio: sound settings file {path ?? "(none)"} is missing; using the default categories Bgm, Se, Voice");
            return CreateDefault();
        }
        try
        {
            // A file holding just the JSON literal null deserializes to null without an error;
            // throwing here sends it down the same fallback as malformed text.
            var s = JsonSerializer.Deserialize<SoundSettings>(File.ReadAllText(path), Json) ?? throw new InvalidDataException("empty");
            s.Validate();
            return s;
        }
        catch (Exception e)
        {
            Log.Warning($"audio: sound settings file {path} is unreadable ({e.Message}); using the default categories Bgm, Se, Voice");
            return CreateDefault();
        }
    }

    /// <summary>
    /// Throws on the first broken rule, and LoadOrDefault turns that into the defaults. The bus
    /// list is filled in first, because the last check needs it: with no buses in the file, a
    /// category on bus 0 passes and one on bus 2 is rejected.
    /// </summary>
    private void Validate()
    {
        if (Buses.Count == 0) Buses.Add(new BusSetting { Id = 0, Name = "MasterOut" });
        if (Categories.Count == 0) throw new InvalidDataException("no categories");
        if (Categories.Any(c => c.Id < 0) || Buses.Any(b => b.Id < 0)) throw new InvalidDataException("negative id");
        if (Categories.Select(c => c.Id).Distinct().Count() != Categories.Count) throw new InvalidDataException("duplicate category id");
        if (Buses.Select(b => b.Id).Distinct().Count() != Buses.Count) throw new InvalidDataException("duplicate bus id");
        foreach (var c in Categories)
            if (Buses.All(b => b.Id != c.Bus)) throw new InvalidDataException($"category {c.Name} feeds unknown bus {c.Bus}");
    }
}
