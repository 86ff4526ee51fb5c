using System.Text.Json;
using Rondu.Platform.Input;

namespace Rondu;

/// <summary>
/// The drum's keys and pad buttons, kept in <see cref="FileName"/> in the data directory so players can rebind
/// them: a JSON object mapping each area (L_Don, R_Don, L_Ka, R_Ka) to a list of key names or pad buttons
/// ("Pad0.RightFaceDown"). A missing file is written with the defaults; a broken one is logged and left alone,
/// and the defaults are used for every area it does not bind usably.
/// </summary>
public sealed class DrumKeySettings
{
    public const string FileName = "drum_keys.json";

    private static readonly HitAreaType[] Areas = [HitAreaType.L_Don, HitAreaType.R_Don, HitAreaType.L_Ka, HitAreaType.R_Ka];

    /// <summary>F and J strike the face (left, right), D and K the rim; a pad's face buttons do the same.</summary>
    public static IReadOnlyList<DrumBinding> Defaults { get; } =
    [
        DrumBinding.ForKey(HitAreaType.L_Don, Key.F),
        DrumBinding.ForKey(HitAreaType.R_Don, Key.J),
        DrumBinding.ForKey(HitAreaType.L_Ka, Key.D),
        DrumBinding.ForKey(HitAreaType.R_Ka, Key.K),
        DrumBinding.ForPad(HitAreaType.L_Don, 0, PadButton.LeftFaceDown),
        DrumBinding.ForPad(HitAreaType.R_Don, 0, PadButton.RightFaceDown),
        DrumBinding.ForPad(HitAreaType.L_Ka, 0, PadButton.LeftTrigger1),
        DrumBinding.ForPad(HitAreaType.R_Ka, 0, PadButton.RightTrigger1),
    ];

    public IReadOnlyList<DrumBinding> Bindings { get; }

    private DrumKeySettings(IReadOnlyList<DrumBinding> bindings) => Bindings = bindings;

    public static DrumKeySettings Default { get; } = new(Defaults);

    /// <summary>Reads the settings file of <paramref name="dataDirectory"/>, writing the defaults when it is missing.</summary>
    public static DrumKeySettings Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Directory.CreateDirectory(dataDirectory);
                File.WriteAllText(path, ToJson(Defaults));
                RonduLog.Log($"DrumKeySettings: wrote the default drum keys to {path}");
                return Default;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RonduLog.LogWarning($"DrumKeySettings: cannot use {path} ({e.Message}); default drum keys");
            return Default;
        }
        return Parse(text, path);
    }

    /// <summary>Reads settings text; <paramref name="source"/> names it in log lines.</summary>
    public static DrumKeySettings Parse(string text, string source)
    {
        Dictionary<string, List<string>>? areas;
        try
        {
            areas = JsonSerializer.Deserialize<Dictionary<string, List<string>>>(text);
        }
        catch (JsonException e)
        {
            RonduLog.LogWarning($"DrumKeySettings: {source} is not a drum key table ({e.Message}); default drum keys");
            return Default;
        }
        if (areas is null) return Default;

        var bindings = new List<DrumBinding>();
        foreach (var area in Areas)
        {
            int before = bindings.Count;
            if (areas.TryGetValue(area.ToString(), out var entries) && entries is not null)
            {
                foreach (var entry in entries)
                {
                    if (TryParseEntry(area, entry, out var binding)) bindings.Add(binding);
                    else RonduLog.LogWarning($"DrumKeySettings: {source}: \"{entry}\" for {area} is not a key or pad button; ignored");
                }
            }
            if (bindings.Count > before) continue;
            RonduLog.LogWarning($"DrumKeySettings: {source} binds nothing usable to {area}; its default keys are used");
            foreach (var d in Defaults)
                if (d.Area == area) bindings.Add(d);
        }
        foreach (var name in areas.Keys)
            if (!Array.Exists(Areas, a => a.ToString() == name))
                RonduLog.LogWarning($"DrumKeySettings: {source}: unknown drum area \"{name}\"; ignored");
        return new DrumKeySettings(bindings);
    }

    private static bool TryParseEntry(HitAreaType area, string? entry, out DrumBinding binding)
    {
        binding = default;
        if (string.IsNullOrWhiteSpace(entry)) return false;
        entry = entry.Trim();
        if (entry.StartsWith("Pad", StringComparison.OrdinalIgnoreCase))
        {
            int dot = entry.IndexOf('.');
            if (dot > 3 && int.TryParse(entry.AsSpan(3, dot - 3), out int pad) && pad is >= 0 and < 4 &&
                Enum.TryParse<PadButton>(entry[(dot + 1)..], true, out var button) && Enum.IsDefined(button) &&
                !int.TryParse(entry[(dot + 1)..], out _))
            {
                binding = DrumBinding.ForPad(area, pad, button);
                return true;
            }
            return false;
        }
        // Escape stays the back key: binding it to the drum would make the pause menu unreachable.
        if (!Enum.TryParse<Key>(entry, true, out var key) || int.TryParse(entry, out _) || !Enum.IsDefined(key) ||
            key == Key.None || key == Keys.Back)
            return false;
        binding = DrumBinding.ForKey(area, key);
        return true;
    }

    public static string ToJson(IReadOnlyList<DrumBinding> bindings)
    {
        var table = new Dictionary<string, List<string>>();
        foreach (var area in Areas) table[area.ToString()] = [];
        foreach (var b in bindings) table[b.Area.ToString()].Add(b.Text);
        return JsonSerializer.Serialize(table, IndentedJson);
    }

    private static readonly JsonSerializerOptions IndentedJson = new() { WriteIndented = true };
}
