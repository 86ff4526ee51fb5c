namespace Rondu.Platform.Audio;

/// <summary>
/// The song clock behind <see cref="AudioEngine.GetPlaybackTimeMs"/>: a playback's time is its start time plus
/// the output frames handed to the device while it sounded, extrapolated within the latest callback from the
/// callback's timestamp (the device plays that callback's frames in real time after it). Guarded by the
/// engine's gate; the mixer records each callback as it reports back.
/// </summary>
internal sealed class PlaybackClock(IHighResolutionClock clock)
{
    public IHighResolutionClock Source => clock;
    public long LastCallbackTimestamp { get; private set; }
    public long CallbackCount { get; private set; }
    public long FramesHanded { get; private set; }

    public void RecordCallback(long timestamp, int frames)
    {
        LastCallbackTimestamp = timestamp;
        CallbackCount++;
        FramesHanded += frames;
    }

    /// <summary>Monotonic while playing, frozen while paused, -1 while held.</summary>
    public long ReadMs(VoiceSlot slot)
    {
        if (slot.Held) return -1;
        if (slot.Paused) return (long)Math.Floor(Math.Max(slot.FrozenMs, slot.LastReportedMs));
        var ms = Math.Max(TimeMs(slot), slot.LastReportedMs);
        slot.LastReportedMs = ms;
        return (long)Math.Floor(ms);
    }

    /// <summary>Stops the playback's time where it stands now.</summary>
    public void Freeze(VoiceSlot slot)
    {
        slot.FrozenMs = TimeMs(slot);
        slot.LastReportedMs = Math.Max(slot.LastReportedMs, slot.FrozenMs);
    }

    private double TimeMs(VoiceSlot slot)
    {
        double extra = 0;
        if (slot.Advance > 0 && CallbackCount > 0)
        {
            var elapsed = (double)(clock.Timestamp - LastCallbackTimestamp) / clock.Frequency * MixerFormat.SampleRate;
            extra = Math.Clamp(elapsed, 0, slot.Advance);
        }
        return slot.StartMs + (slot.PlayedBefore + extra) * 1000.0 / MixerFormat.SampleRate;
    }
}
