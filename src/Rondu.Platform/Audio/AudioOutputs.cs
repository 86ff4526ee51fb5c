using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>Opens the output the command line asks for: "device" (the default) falls back to the null output.</summary>
public static class AudioOutputs
{
    public const string Device = "device";
    public const string Null = "null";

    public static IAudioOutput Open(string? mode, int blockFrames = MixerFormat.BlockFrames)
    {
        if (string.Equals(mode, Null, StringComparison.OrdinalIgnoreCase))
        {
            Log.Info("audio: null output (asked for)");
            return new NullAudioOutput(blockFrames);
        }
        if (RaylibAudioOutput.TryOpen(blockFrames, out var device) && device is not null)
        {
            Log.Info("audio: device output");
            return device;
        }
        Log.Warning("audio: no audio device could be opened; using the null output");
        return new NullAudioOutput(blockFrames);
    }
}
