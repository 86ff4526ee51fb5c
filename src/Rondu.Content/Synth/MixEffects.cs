using Rondu.Content.Dsp;

namespace Rondu.Content.Synth;

/// <summary>
/// What follows the voices on the mix: the reverb, the dotted-eighth echo and the rumble filter, run a stretch at a
/// time over frames no voice will add to again, so the sends can hand their pages back as the song goes on.
/// </summary>
internal sealed class MixEffects
{
    private readonly Mix _mix;
    private readonly Reverb _reverb;
    private readonly PingPongEcho _echo;
    private OnePole _highL, _highR;

    public MixEffects(Mix mix, double bpm)
    {
        _mix = mix;
        _reverb = new Reverb(0.72, 0.35, mix.SampleRate);
        // A dotted-eighth echo at the opening tempo: it lands between the beats, where the lead leaves room.
        _echo = new PingPongEcho(0.75 * 60.0 / bpm, 0.38, 0.22, mix.SampleRate);
        // Removes rumble below the bass register.
        _highL.Set(25, mix.SampleRate);
        _highR.Set(25, mix.SampleRate);
    }

    /// <summary>Frames before this one are finished.</summary>
    public int Done { get; private set; }

    /// <summary>Finishes the frames up to <paramref name="end"/>; no voice may add to them afterwards.</summary>
    public void RunTo(int end)
    {
        end = Math.Min(end, _mix.Length);
        while (Done < end)
        {
            // One page of the sends at a time; each effect keeps its state from one stretch to the next.
            int stop = Math.Min(end, (Done / PagedSignal.PageFrames + 1) * PagedSignal.PageFrames), count = stop - Done;
            var l = _mix.L.AsSpan(Done, count);
            var r = _mix.R.AsSpan(Done, count);
            _reverb.Process(_mix.Send.Read(Done, count), l, r);
            _echo.Process(_mix.EchoSend.Read(Done, count), l, r);
            for (int i = 0; i < l.Length; i++) l[i] = _highL.High(l[i]);
            for (int i = 0; i < r.Length; i++) r[i] = _highR.High(r[i]);
            Done = stop;
        }
        _mix.Send.Release(Done);
        _mix.EchoSend.Release(Done);
    }
}
