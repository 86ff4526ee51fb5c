using Rondu.Platform.Audio;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Tests.Audio;

/// <summary>An engine on a manual clock and a manual output, and small generated cues.</summary>
internal sealed class MixerRig : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly ManualAudioOutput Output = new();
    public readonly AudioEngine Engine;

    public MixerRig(SoundSettings? settings = null)
    {
        Engine = new AudioEngine(settings, Clock);
        Engine.Start(Output);
    }

    /// <summary>Advances the clock one block period and renders one block.</summary>
    public ReadOnlySpan<float> Block()
    {
        var b = Output.Step();
        Clock.AdvanceMilliseconds(MixerFormat.BlockMilliseconds);
        return b;
    }

    public void Dispose() => Engine.Dispose();
}

internal static class TestWaves
{
    /// <summary>Stereo, left = right = constant value.</summary>
    public static float[] Constant(int frames, float value) => Enumerable.Repeat(value, frames * 2).ToArray();

    /// <summary>Stereo ramp whose value encodes the frame index: frame / scale.</summary>
    public static float[] Ramp(int frames, double scale) =>
        Enumerable.Range(0, frames * 2).Select(i => (float)((i / 2) / scale)).ToArray();

    public static float[] Sine(int frames, double hz, int rate = 48000, float amp = 0.5f) =>
        Enumerable.Range(0, frames * 2).Select(i => amp * (float)Math.Sin(2 * Math.PI * hz * (i / 2) / rate)).ToArray();

    public static CueSheet Sheet(string name, params (int id, string cue, int category, float[] stereo)[] cues)
    {
        var sheet = new CueSheet(name);
        foreach (var (id, cue, category, stereo) in cues)
        {
            var wave = new WaveData(stereo, 2, 48000);
            sheet.Add(new CueInfo { Id = id, Name = cue, Category = category, Channels = 2, NumFrames = wave.Frames }, wave);
        }
        sheet.IsLoaded = true;
        return sheet;
    }
}

