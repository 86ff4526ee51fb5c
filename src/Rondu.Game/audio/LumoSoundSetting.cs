using Rondu;
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>
/// Starts the mixer once per process: reads the global sound settings from the persistent data
/// directory, applies the device's buffering row, opens the output and attaches the default DSP bus
/// setting. Also holds the pre-installed resource directory used by the cue-sheet path rules.
/// </summary>
public static class LumoSoundSetting
{
    public const string DefaultDspBusSettingName = "DspBusSetting_0";
    public const string SettingsFileName = "/sound.scf";
    public const string AuthFileName = "/auth";

    /// <summary>Phone models with known output buffering; no desktop reports one of these names.</summary>
    public static readonly BufferSetting[] bufferSettingTable =
    [
        new("L-01E", 210, 100), new("LGL21", 133, 100), new("201F", 200, 100), new("SHL23", 133, 100),
        new("AT500", 200, 100), new("F-01D", 200, 100), new("F-05D", 250, 100), new("SH-01D", 300, 100),
        new("P-04D", 250, 100), new("ISW12HT", 190, 50), new("FJL21", 280, 70), new("P-06D", 230, 100),
        new("L-02D", 170, 100), new("F-10D", 300, 100), new("L-06D", 170, 100), new("SH-01F", 170, 100),
        new("F-02E", 170, 170), new("N-06E", 180, 100), new("201F", 200, 100), new("F-04G", 180, 100),
        new("KYL21", 250, 150), new("CAL21", 170, 100), new("404SH", 200, 150), new("SH-06D", 160, 50),
        new("SBM106SH", 160, 50), new("SBM104SH", 160, 50), new("SCV32", 100, 50),
    ];

    private static bool _exitHooked;

    public static bool IsInitialized { get; private set; }
    public static AudioEngine? Engine { get; private set; }
    public static string PreinResourceDirectory { get; set; } = "";
    /// <summary>The application's persistent data directory (where the settings and banks are copied).</summary>
    public static string PersistentDataPath { get; set; } = "";
    /// <summary>"device" (default) or "null"; the command line's --audio.</summary>
    public static string OutputMode { get; set; } = AudioOutputs.Device;
    /// <summary>The read-only asset root that relative bank paths are resolved against.</summary>
    public static string AssetRoot { get; set; } = Rondu.Platform.Device.AppPaths.AssetRoot;
    /// <summary>The device model string the platform reports.</summary>
    public static string DeviceModel { get; set; } = "desktop";

    /// <summary>Output and start buffering times (ms) in effect; the mixer's own block when no row matched.</summary>
    public static int OutputBufferingTime { get; private set; } = (int)MixerFormat.BlockMilliseconds;
    public static int StartBufferingTime { get; private set; }
    public static string DspBusSettingName { get; private set; } = "";
    public static string AuthFilePath { get; private set; } = "";
    public static string SettingsFilePath { get; private set; } = "";

    /// <summary>Starts the mixer on the output <see cref="OutputMode"/> names. The template path is
    /// accepted for the callers' sake; the mixer needs no template.</summary>
    public static void Initialize(string initializerPath)
    {
        if (IsInitialized) return;
        AuthFilePath = PersistentDataPath + AuthFileName;
        SettingsFilePath = PersistentDataPath + SettingsFileName;
        SetBufferSetting();
        var settings = SoundSettings.LoadOrDefault(SettingsFilePath);
        var engine = new AudioEngine(settings);
        var output = AudioOutputs.Open(OutputMode);
        Finish(engine, output);
    }

    /// <summary>Starts with a given engine and output (tests, tools).</summary>
    public static void Initialize(AudioEngine engine, IAudioOutput output)
    {
        if (IsInitialized) return;
        Finish(engine, output);
    }

    private static void Finish(AudioEngine engine, IAudioOutput output)
    {
        try
        {
            engine.Start(output);
        }
        catch (Exception e)
        {
            RonduLog.LogError($"LumoSoundSetting: the audio output did not start ({e.Message}); using the null output");
            engine.Start(new NullAudioOutput());
        }
        Engine = engine;
        IsInitialized = true;
        // The device is closed at process end even when no host shuts the audio down.
        if (!_exitHooked)
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Engine?.Dispose();
            _exitHooked = true;
        }
        AttachDspBusSetting(DefaultDspBusSettingName);
        RonduLog.Log($"LumoSoundSetting: audio on the {engine.OutputName} output");
    }

    public static void SetBufferSetting()
    {
        foreach (var row in bufferSettingTable)
        {
            if (row.DeviceModel != DeviceModel) continue;
            OutputBufferingTime = row.BufferSize;
            StartBufferingTime = row.StartTime;
            return;
        }
    }

    public static void AttachDspBusSetting(string dspBusSetting)
    {
        if (!IsInitialized || string.IsNullOrEmpty(dspBusSetting)) return;
        DspBusSettingName = dspBusSetting;
        Engine!.AttachDspBusSetting(dspBusSetting);
    }

    /// <summary>The game never calls it; the settings come from the data directory.</summary>
    public static void RegisterScf(string scfFile)
    {
        if (!IsInitialized || string.IsNullOrEmpty(scfFile)) return;
        RonduLog.LogWarning($"LumoSoundSetting: settings are read once at start; {scfFile} is not applied");
    }

    /// <summary>A relative path is under the asset root; a rooted one stands as it is.</summary>
    public static string ResolveAssetPath(string path) =>
        string.IsNullOrEmpty(path) || Path.IsPathRooted(path) ? path : Path.Combine(AssetRoot, path);

    /// <summary>The host reports application pause and resume here.</summary>
    public static void NotifyApplicationPause(bool paused) => Engine?.NotifyApplicationPause(paused);

    /// <summary>Closes the output at process end.</summary>
    public static void Shutdown()
    {
        Engine?.Dispose();
    }

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void ResetForTests()
    {
        Engine?.Dispose();
        Engine = null;
        IsInitialized = false;
        PreinResourceDirectory = "";
        PersistentDataPath = "";
        AssetRoot = Rondu.Platform.Device.AppPaths.AssetRoot;
        DeviceModel = "desktop";
        OutputBufferingTime = (int)MixerFormat.BlockMilliseconds;
        StartBufferingTime = 0;
    }
}
