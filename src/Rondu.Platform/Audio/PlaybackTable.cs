using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>
/// The playbacks the main thread asked for, one <see cref="VoiceSlot"/> per voice of the mixer: starting,
/// finding by playback id, stopping, holding and pausing. Guarded by the engine's gate; a request is mixed from
/// the next callback on.
/// </summary>
internal sealed class PlaybackTable
{
    private readonly VoiceSlot[] _slots;
    private readonly MixLevels _levels;
    private readonly PlaybackClock _clock;
    private uint _nextPlaybackId = 1;

    public PlaybackTable(int voiceCount, MixLevels levels, PlaybackClock clock)
    {
        _slots = new VoiceSlot[voiceCount];
        for (var i = 0; i < voiceCount; i++) _slots[i] = new VoiceSlot();
        _levels = levels;
        _clock = clock;
    }

    public VoiceSlot[] Slots => _slots;

    /// <summary>Starts a playback of the player's cue; returns its id, or 0 when it cannot sound.</summary>
    public uint Start(AudioPlayer owner, CueSheet sheet, CueInfo cue, bool held)
    {
        var wave = sheet.GetWave(cue);
        if (wave is null || wave.Frames == 0 && wave.IsComplete) return 0;
        var s = Allocate();
        if (s is null)
        {
            Log.Warning($"audio: no free voice for cue {cue.Name}");
            return 0;
        }
        s.Generation++;
        s.State = VoiceState.Active;
        s.PlaybackId = _nextPlaybackId++;
        if (_nextPlaybackId == 0) _nextPlaybackId = 1;
        s.Owner = owner;
        s.Cue = cue;
        s.Wave = wave;
        s.CategoryIndex = _levels.CategoryIndexOf(cue.Category);
        s.Step = (double)wave.SampleRate / MixerFormat.SampleRate;
        // A cue with authored loop points loops between them; the loop flag loops a plain cue whole.
        s.Loop = owner.Loop || cue.LoopLength > 0;
        s.LoopStart = cue.LoopLength > 0 ? cue.LoopStart : 0;
        s.LoopEnd = cue.LoopLength > 0 ? cue.LoopStart + cue.LoopLength : wave.Frames;
        var startFrames = Math.Max(0, owner.StartTimeMs) * wave.SampleRate / 1000.0;
        s.Position = Math.Min(startFrames, wave.Frames);
        s.StartMs = Math.Max(0, owner.StartTimeMs);
        s.Held = held;
        s.Paused = owner.IsPausedUnsafe;
        ApplyParameters(owner, s);
        s.LastReportedMs = -1;
        return s.PlaybackId;
    }

    /// <summary>A free slot, else one that is only releasing (its release is cut); none when all sound.</summary>
    private VoiceSlot? Allocate()
    {
        foreach (var s in _slots)
            if (s.State == VoiceState.Free) return s;
        foreach (var s in _slots)
            if (s.State == VoiceState.Releasing) { s.Reset(); return s; }
        return null;
    }

    public VoiceSlot? Find(uint playbackId)
    {
        if (playbackId == 0) return null;
        foreach (var s in _slots)
            if (s.State == VoiceState.Active && s.PlaybackId == playbackId) return s;
        return null;
    }

    public static void ApplyParameters(AudioPlayer owner, VoiceSlot s)
    {
        s.Volume = Math.Clamp(owner.Volume, 0f, 4f);
        // Pan angle in degrees (-90 left .. 90 right) scaled by distance: a balance, unity in the middle.
        var pan = Math.Clamp(owner.PanAngle / 90f * Math.Clamp(owner.PanDistance, 0f, 1f), -1f, 1f);
        s.PanL = pan > 0 ? 1f - pan : 1f;
        s.PanR = pan < 0 ? 1f + pan : 1f;
    }

    /// <summary>A held or paused playback (silent already) stops at once; a sounding one plays a short release.</summary>
    public static void Stop(VoiceSlot s, bool ignoreRelease)
    {
        if (ignoreRelease || s.Held || s.Paused) { s.Reset(); return; }
        s.State = VoiceState.Releasing;
        s.PlaybackId = 0;
    }

    public void Pause(VoiceSlot s, bool pause)
    {
        if (pause == s.Paused) return;
        if (pause) _clock.Freeze(s);
        s.Paused = pause;
    }

    /// <summary>Every playback of a player, sounding or releasing, stops at once.</summary>
    public void StopAllOf(AudioPlayer owner)
    {
        foreach (var s in _slots)
            if (s.Owner == owner) s.Reset();
    }

    /// <summary>Every playback of a sheet's waves stops at once.</summary>
    public void StopAllOf(CueSheet sheet)
    {
        foreach (var s in _slots)
            if (s.State != VoiceState.Free && s.Cue is { } c && ReferenceEquals(sheet.GetWave(c), s.Wave)) s.Reset();
    }
}
