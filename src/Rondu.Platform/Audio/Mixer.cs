namespace Rondu.Platform.Audio;

/// <summary>
/// The output thread's half of the engine: its voices, the bus buffers and the gains of the block being
/// mixed. A callback takes the main thread's requests from the slots (under the gate), mixes with no lock held,
/// and reports positions, ends and peaks back into the slots (under the gate again). Allocates nothing.
/// </summary>
internal sealed class Mixer
{
    private readonly Voice[] _voices;
    private readonly float[][] _busBuffers;
    private readonly int[] _categoryBus;
    private readonly float[] _categoryGain;
    private readonly float[] _busGain;
    private readonly float[] _busPeak;

    public Mixer(int voiceCount, MixLevels levels)
    {
        _voices = new Voice[voiceCount];
        for (var i = 0; i < voiceCount; i++) _voices[i] = new Voice();
        _busBuffers = new float[levels.BusCount][];
        for (var i = 0; i < _busBuffers.Length; i++) _busBuffers[i] = new float[MixerFormat.BlockFrames * MixerFormat.Channels];
        _categoryBus = levels.CategoryBus;
        _categoryGain = new float[levels.CategoryCount];
        _busGain = new float[levels.BusCount];
        _busPeak = new float[levels.BusCount * 2];
    }

    /// <summary>Voices sounding or releasing, as of the latest callback (tests and benchmarks).</summary>
    internal int CountVoices(VoiceState state) => _voices.Count(v => v.State == state);

    /// <summary>
    /// Takes what the main thread asked for since the last callback: new playbacks, stops, holds, pauses and
    /// parameters, and the levels. Caller holds the gate.
    /// </summary>
    public void TakeRequests(VoiceSlot[] slots, MixLevels levels)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            var slot = slots[i];
            var v = _voices[i];
            if (slot.State == VoiceState.Free)
            {
                if (v.State != VoiceState.Free) v.Reset(); // stopped at once
                continue;
            }
            if (slot.Generation != v.Generation) v.Begin(slot);
            else if (v.State == VoiceState.Free) continue; // ended in a callback that could not report back
            if (slot.State == VoiceState.Releasing && v.State == VoiceState.Active) v.StartRelease();
            v.Held = slot.Held;
            v.Paused = slot.Paused;
            v.Volume = slot.Volume;
            v.PanL = slot.PanL;
            v.PanR = slot.PanR;
            v.PlayedBefore = v.PlayedFrames;
            v.Advance = 0;
        }
        levels.CopyGains(_categoryGain, _busGain);
    }

    /// <summary>Mixes <paramref name="interleaved"/>.Length / 2 frames with no lock held.</summary>
    public void Mix(Span<float> interleaved)
    {
        var frames = interleaved.Length / MixerFormat.Channels;
        var done = 0;
        while (done < frames)
        {
            var n = Math.Min(MixerFormat.BlockFrames, frames - done);
            MixBlock(interleaved.Slice(done * MixerFormat.Channels, n * MixerFormat.Channels), n);
            done += n;
        }
    }

    private void MixBlock(Span<float> output, int frames)
    {
        var len = frames * MixerFormat.Channels;
        foreach (var b in _busBuffers) Array.Clear(b, 0, len);
        foreach (var v in _voices)
        {
            if (v.State == VoiceState.Free) continue;
            var cat = v.CategoryIndex;
            VoiceRenderer.Render(v, _categoryGain[cat], _busBuffers[_categoryBus[cat]], frames);
        }
        // Sub-buses feed the master bus; the master bus is the output.
        for (var b = _busBuffers.Length - 1; b >= 0; b--)
        {
            var buf = _busBuffers[b];
            var g = _busGain[b];
            float pl = 0, pr = 0;
            for (var i = 0; i < len; i += 2)
            {
                var l = buf[i] * g;
                var r = buf[i + 1] * g;
                buf[i] = l;
                buf[i + 1] = r;
                if (l > pl) pl = l; else if (-l > pl) pl = -l;
                if (r > pr) pr = r; else if (-r > pr) pr = -r;
            }
            _busPeak[2 * b] = pl;
            _busPeak[2 * b + 1] = pr;
            if (b > 0)
            {
                var master = _busBuffers[0];
                for (var i = 0; i < len; i++) master[i] += buf[i];
            }
        }
        _busBuffers[0].AsSpan(0, len).CopyTo(output);
    }

    /// <summary>
    /// Reports the callback back: where each playback stands, and which ended (their slots are freed; a
    /// playback that ended on its own is its player's ended one). A slot that started another playback since
    /// the requests were taken keeps its new one untouched. Caller holds the gate.
    /// </summary>
    public void Report(VoiceSlot[] slots, MixLevels levels)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            var slot = slots[i];
            var v = _voices[i];
            if (slot.State == VoiceState.Free || v.Generation != slot.Generation) continue;
            if (v.State == VoiceState.Free)
            {
                if (slot.State == VoiceState.Active && slot.Owner is { } owner && owner.CurrentPlaybackId == slot.PlaybackId)
                    owner.EndedPlaybackId = slot.PlaybackId;
                slot.Reset();
                continue;
            }
            slot.Position = v.Position;
            slot.SourcePlayed = v.SourcePlayed;
            slot.PlayedBefore = v.PlayedBefore;
            slot.Advance = v.Advance;
        }
        levels.ReportPeaks(_busPeak);
    }
}
