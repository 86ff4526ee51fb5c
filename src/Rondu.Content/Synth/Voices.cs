/*
 * Synthesises arrangement events sample by sample and adds them to a stereo mix and its reverb and
 * echo sends. Render picks a method by the event's voice; that method turns the event's time into
 * a start frame, runs its oscillators, filters and envelopes forward from there, and hands each
 * sample to Put or PutStereo. Oscillator and filter state is local to one event, so events overlap
 * by plain addition. The noise generator is shared by the whole object, so the order of Render
 * calls shapes the result. SongRenderer runs the effects over frames behind the coming events,
 * which holds only while no voice writes before its start frame.
 */
using Rondu.Content.Dsp;
using Rondu.Content.Music;

namespace Rondu.Content.Synth;

/// <summary>Renders one event of an arrangement into the mix: drums, body drum, bass, pads, leads and effects.</summary>
internal sealed class Voices
{
    private readonly Mix _mix;
    private readonly int _sr;
    /// <summary>
    /// Seconds per frame. Multiplying a frequency by it gives cycles per frame, and Exp(-_dt / tau)
    /// gives the per-frame factor of a decay with time constant tau.
    /// </summary>
    private readonly double _dt;
    private readonly LeadVoice _lead;
    private readonly PadVoice _pad;
    /// <summary>
    /// One sequence serves all voices. Adding or dropping a single draw in one drum shifts the
    /// noise of everything rendered after it, so the output changes well beyond that drum.
    /// </summary>
    private readonly Rng _noise;

    public Voices(Mix mix, LeadVoice lead, PadVoice pad, ulong seed)
    {
        _mix = mix;
        _sr = mix.SampleRate;
        _dt = 1.0 / _sr;
        _lead = lead;
        _pad = pad;
        _noise = new Rng(seed ^ 0xA5A5A5A5UL);
    }

    public void Render(in NoteEvent ev)
    {
        // There is no default case: a voice without an entry here adds nothing and raises no
        // error.
        switch (ev.Voice)
        {
            case Voice.Kick: Kick(ev); break;
            case Voice.Snare: Snare(ev); break;
            case Voice.Clap: Clap(ev); break;
            // The two numbers are decay in seconds and level. Both hats share one method, so an
            // open hat differs only in ringing about seven times longer at a slightly lower level.
            case Voice.HatClosed: Hat(ev, 0.045, 0.16); break;
            case Voice.HatOpen: Hat(ev, 0.32, 0.13); break;
            case Voice.Shaker: Shaker(ev); break;
            case Voice.Crash: Crash(ev); break;
            case Voice.TomHigh: Tom(ev, 210); break;
            case Voice.TomMid: Tom(ev, 150); break;
            case Voice.TomLow: Tom(ev, 105); break;
            // Arguments are level, decay in seconds and resting pitch in Hz. The big stroke is
            // louder, longer and lower; the roll stroke is short and higher, so that fast repeats
            // stay distinct.
            case Voice.BodyDrumDon: BodyDrumDon(ev, 1.0, 0.5, 78); break;
            case Voice.BodyDrumBigDon: BodyDrumDon(ev, 1.35, 0.8, 68); break;
            case Voice.BodyDrumRollStroke: BodyDrumDon(ev, 0.5, 0.16, 95); break;
            case Voice.BodyDrumKa: BodyDrumKa(ev, 1.0, 0.035); break;
            case Voice.BodyDrumBigKa: BodyDrumKa(ev, 1.4, 0.06); break;
            case Voice.ShimeStroke: Shime(ev); break;
            case Voice.Bass: Bass(ev); break;
            case Voice.Pad: Pad(ev); break;
            // Only this case turns the echo send on.
            case Voice.Lead: Lead(ev, _lead, 0.3, 0.28, echo: true); break;
            // The arpeggio takes a different timbre from the lead so the two stay apart: Bell
            // normally, Pluck when the lead is itself Bell. It is quieter than the lead but sends
            // more to the reverb.
            case Voice.Arp: Lead(ev, _lead == LeadVoice.Bell ? LeadVoice.Pluck : LeadVoice.Bell, 0.14, 0.4); break;
            case Voice.Riser: Riser(ev); break;
            case Voice.Impact: Impact(ev); break;
            case Voice.Click: Click(ev, 1800, 2650); break;
            case Voice.ClickAccent: Click(ev, 2400, 3400); break;
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    private int Start(double time) => StartFrame(time, _sr);

    /// <summary>The first frame an event at <paramref name="time"/> adds to: no voice writes before its event's start.</summary>
    public static int StartFrame(double time, int sampleRate) => (int)Math.Round(time * sampleRate);

    /// <summary>
    /// Adds one mono sample to both channels. The reverb send gets the value before the pan gains,
    /// so panning a voice does not change how much reverb it excites.
    /// </summary>
    private void Put(int i, double v, double gl, double gr, double send)
    {
        // The unsigned cast covers both ends in one test: -1 becomes 4294967295 and fails like a
        // frame past the end. Tails running over the end of the piece are dropped here, while
        // their loops carry on and still draw noise.
        if ((uint)i >= (uint)_mix.Length) return;
        _mix.L[i] += v * gl;
        _mix.R[i] += v * gr;
        _mix.Send.Add(i, v * send);
    }

    /// <summary>A sample whose two channels differ (a voice with its own stereo image).</summary>
    private void PutStereo(int i, double vl, double vr, double gl, double gr, double send)
    {
        // Same two-sided range test as in Put. The mono send below takes the mean of the two
        // sides, again before panning.
        if ((uint)i >= (uint)_mix.Length) return;
        _mix.L[i] += vl * gl;
        _mix.R[i] += vr * gr;
        _mix.Send.Add(i, (vl + vr) * 0.5 * send);
    }

    private static (double gl, double gr) Pan(double pan) => Mix.PanGains(pan);

    private double Noise() => _noise.NextSigned();

    /// <summary>
    /// Correction that smooths a sawtooth's jump over one frame on either side of the wrap, to
    /// reduce aliasing. t is the phase in 0..1 and dt the phase step per frame. The result climbs
    /// from 0 to 1 just before the wrap, restarts at -1 just after it and is back to 0 one step
    /// later.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1.0; }
        if (t > 1.0 - dt) { t = (t - 1.0) / dt; return t * t + t + t + 1.0; }
        return 0.0;
    }

    /// <summary>
    /// Without the correction the wave would jump from 1 to -1 at the wrap. With it both sides meet
    /// at 0: at phase 0 the sum is -1 - (-1) = 0. The phase must already be wrapped into 0..1, and
    /// dt must be the step really used, or the correction misses the jump.
    /// </summary>
    private static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - PolyBlep(phase, dt);

    /// <summary>
    /// The ramps of two offset saws cancel and leave a two-level wave. With width 0.25 it sits at
    /// -1.5 for the first quarter of the cycle and 0.5 for the rest, which averages to 0, so
    /// changing the width adds no constant offset.
    /// </summary>
    private static double Pulse(double phase, double width, double dt)
    {
        double p2 = phase + (1 - width);
        if (p2 >= 1) p2 -= 1;
        return Saw(phase, dt) - Saw(p2, dt);
    }

    // ---- kit --------------------------------------------------------------------------------------------

    private void Kick(in NoteEvent ev)
    {
        int s0 = Start(ev.Time), n = (int)(0.45 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        double phase = 0, amp = 0.85 * ev.Velocity, ampK = DetMath.DecayCoefficient(0.55, _sr);
        // The pitch sweep has a 32 ms time constant and the noise click one of 2.5 ms, so the
        // click is gone long before the pitch settles.
        double sweep = 1.0, sweepK = DetMath.Exp(-_dt / 0.032), click = 1.0, clickK = DetMath.Exp(-_dt / 0.0025);
        for (int i = 0; i < n; i++)
        {
            // Falls from 171 Hz towards 46 Hz. The phase is summed frame by frame rather than
            // computed as frequency times time, which keeps the wave continuous while the pitch
            // moves.
            double f = 46 + 125 * sweep;
            phase += DetMath.TwoPi * f * _dt;
            double y = DetMath.Sin(phase) * amp + Noise() * click * 0.25 * ev.Velocity;
            // Velocity is applied before the soft clip, so a harder hit is also more saturated,
            // not just louder.
            Put(s0 + i, DetMath.SoftClip(y * 1.4) * 0.85, gl, gr, 0.02);
            amp *= ampK; sweep *= sweepK; click *= clickK;
        }
    }

    private void Snare(in NoteEvent ev)
    {
        int s0 = Start(ev.Time), n = (int)(0.3 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        var bp = new Svf(); bp.Set(3200, 0.7, _sr);
        var hp = new OnePole(); hp.Set(900, _sr);
        // The drum tone dies in 0.18 s and the noise in 0.3 s, so the end of the hit is mostly
        // rattle.
        double tone = 0.5 * ev.Velocity, toneK = DetMath.DecayCoefficient(0.18, _sr);
        double nz = 0.55 * ev.Velocity, nzK = DetMath.DecayCoefficient(0.3, _sr);
        double ph1 = 0, ph2 = 0;
        for (int i = 0; i < n; i++)
        {
            ph1 += DetMath.TwoPi * 190 * _dt; ph2 += DetMath.TwoPi * 335 * _dt;
            // Two separate draws per frame: one shaped by the band-pass for body, one broadband
            // for air. The high-pass then keeps both out of the range of the two tones.
            double noise = hp.High(bp.Band(Noise()) * 1.5 + Noise() * 0.3);
            double y = (DetMath.Sin(ph1) * 0.7 + DetMath.Sin(ph2) * 0.3) * tone + noise * nz;
            Put(s0 + i, y * 0.55, gl, gr, 0.18);
            tone *= toneK; nz *= nzK;
        }
    }

    private void Clap(in NoteEvent ev)
    {
        int s0 = Start(ev.Time), n = (int)(0.25 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        var bp = new Svf(); bp.Set(1400, 1.4, _sr);
        double tail = DetMath.DecayCoefficient(0.25, _sr), env = 1;
        for (int i = 0; i < n; i++)
        {
            double t = i * _dt;
            // The remainder restarts at 0, 9.5, 19 and 28.5 ms, each time falling with a 2 ms time
            // constant. The last restart has run only 1.5 ms when the tail takes over.
            double burst = t < 0.03 ? DetMath.Exp(-(t % 0.0095) / 0.002) : env; // three quick slaps, then the tail
            // The tail envelope is held at 1 during the slaps, so it enters at full level at 30
            // ms.
            if (t >= 0.03) env *= tail;
            double y = bp.Band(Noise()) * burst * ev.Velocity * 1.3;
            Put(s0 + i, y * 0.6, gl, gr, 0.25);
        }
    }

    private void Hat(in NoteEvent ev, double decay, double level)
    {
        // Running 1.2 times the decay lets the envelope fall past its nominal end before the loop
        // stops, so the cut is not heard as a click.
        int s0 = Start(ev.Time), n = (int)(decay * 1.2 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        var hp = new Svf(); hp.Set(7500, 0.8, _sr);
        double env = ev.Velocity * level * 2.0, k = DetMath.DecayCoefficient(decay, _sr);
        for (int i = 0; i < n; i++)
        {
            Put(s0 + i, hp.High(Noise()) * env, gl, gr, 0.05);
            env *= k;
        }
    }

    private void Shaker(in NoteEvent ev)
    {
        int s0 = Start(ev.Time), n = (int)(0.08 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        var bp = new Svf(); bp.Set(6500, 1.2, _sr);
        for (int i = 0; i < n; i++)
        {
            double t = i * _dt;
            // A linear rise over 8 ms avoids a hard edge, then a 20 ms time constant leaves about
            // 3% of the level at the end of the 80 ms.
            double env = t < 0.008 ? t / 0.008 : DetMath.Exp(-(t - 0.008) / 0.02);
            Put(s0 + i, bp.Band(Noise()) * env * ev.Velocity * 0.35, gl, gr, 0.08);
        }
    }

    private void Crash(in NoteEvent ev)
    {
        int s0 = Start(ev.Time), n = (int)(2.2 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        var hp = new Svf(); hp.Set(4200, 0.6, _sr);
        var lp = new OnePole(); lp.Set(11000, _sr);
        double env = ev.Velocity * 0.33, k = DetMath.DecayCoefficient(2.0, _sr);
        double p1 = 0, p2 = 0, p3 = 0;
        for (int i = 0; i < n; i++)
        {
            p1 += DetMath.TwoPi * 3130 * _dt; p2 += DetMath.TwoPi * 4710 * _dt; p3 += DetMath.TwoPi * 5590 * _dt;
            // The third sine bends the phase of the second, which spreads it into many partials
            // that share no common pitch and so sound metallic.
            double ring = (DetMath.Sin(p1) + DetMath.Sin(p2 + DetMath.Sin(p3) * 2)) * 0.06;
            double y = lp.Low(hp.High(Noise()) + ring) * env;
            Put(s0 + i, y, gl, gr, 0.3);
            env *= k;
        }
    }

    private void Tom(in NoteEvent ev, double f0)
    {
        int s0 = Start(ev.Time), n = (int)(0.5 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        double phase = 0, amp = ev.Velocity * 0.7, k = DetMath.DecayCoefficient(0.45, _sr), sweep = 1, sk = DetMath.Exp(-_dt / 0.04);
        for (int i = 0; i < n; i++)
        {
            // Starts at one and a half times f0 and settles on it: the low tom goes from 157.5 Hz
            // to 105 Hz.
            phase += DetMath.TwoPi * f0 * (1 + 0.5 * sweep) * _dt;
            double y = DetMath.Sin(phase) * amp + Noise() * amp * 0.15 * sweep;
            Put(s0 + i, y, gl, gr, 0.2);
            amp *= k; sweep *= sk;
        }
    }

    // ---- body drum --------------------------------------------------------------------------------------

    private void BodyDrumDon(in NoteEvent ev, double level, double decay, double f0)
    {
        // The length follows the decay, so the big stroke at 0.8 s runs 1.09 s and the roll stroke
        // at 0.16 s about 0.26 s.
        int s0 = Start(ev.Time), n = (int)((decay * 1.3 + 0.05) * _sr);
        var (gl, gr) = Pan(ev.Pan);
        double amp = level * ev.Velocity, k = DetMath.DecayCoefficient(decay, _sr);
        // The upper partial, at 2.32 times the pitch, lasts about a third as long as the
        // fundamental, so the stroke opens bright and ends as a plain low tone.
        double amp2 = amp * 0.45, k2 = DetMath.DecayCoefficient(decay * 0.35, _sr);
        double sweep = 1, sk = DetMath.Exp(-_dt / 0.045);
        double slap = amp * 0.9, slapK = DetMath.Exp(-_dt / 0.006);
        var lp = new Svf(); lp.Set(1500, 0.9, _sr);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            double f = f0 * (1 + 0.7 * sweep);
            p1 += DetMath.TwoPi * f * _dt;
            p2 += DetMath.TwoPi * f * 2.32 * _dt;
            double y = DetMath.Sin(p1) * amp + DetMath.Sin(p2) * amp2 + lp.Low(Noise()) * slap;
            // Level and velocity both act before the clip, so the big stroke is driven harder into
            // saturation as well as being louder.
            Put(s0 + i, DetMath.SoftClip(y * 1.2), gl, gr, 0.12);
            amp *= k; amp2 *= k2; sweep *= sk; slap *= slapK;
        }
    }

    private void BodyDrumKa(in NoteEvent ev, double level, double decay)
    {
        int s0 = Start(ev.Time), n = (int)(decay * 2.5 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        var bp = new Svf(); bp.Set(2600, 3.0, _sr);
        double amp = level * ev.Velocity * 0.9, k = DetMath.DecayCoefficient(decay, _sr);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            p1 += DetMath.TwoPi * 1730 * _dt; p2 += DetMath.TwoPi * 930 * _dt;
            double y = (bp.Band(Noise()) * 2.2 + DetMath.Sin(p1) * 0.55 + DetMath.Sin(p2) * 0.35) * amp;
            Put(s0 + i, y, gl, gr, 0.1);
            amp *= k;
        }
    }

    private void Shime(in NoteEvent ev)
    {
        int s0 = Start(ev.Time), n = (int)(0.14 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        // Pitch counts semitones from 380 Hz here, not MIDI notes as in the tonal voices: 0 gives
        // 380 Hz and 12 gives 760 Hz.
        double f = 380 * DetMath.Exp2(ev.Pitch / 12.0);
        double amp = ev.Velocity * 0.45, k = DetMath.DecayCoefficient(0.1, _sr), ph = 0;
        var bp = new Svf(); bp.Set(3000, 1.5, _sr);
        for (int i = 0; i < n; i++)
        {
            ph += DetMath.TwoPi * f * _dt;
            Put(s0 + i, (DetMath.Sin(ph) + bp.Band(Noise()) * 0.8) * amp, gl, gr, 0.12);
            amp *= k;
        }
    }

    // ---- tonal ------------------------------------------------------------------------------------------

    private void Bass(in NoteEvent ev)
    {
        double rel = 0.06;
        // nOn is where the note is let go; n adds the release, during which the voice keeps
        // sounding.
        int s0 = Start(ev.Time), n = (int)((ev.Duration + rel) * _sr), nOn = (int)(ev.Duration * _sr);
        var (gl, gr) = Pan(ev.Pan);
        double f = DetMath.MidiToHz(ev.Pitch), inc = f * _dt;
        double phase = 0, sub = 0;
        var lp = new Svf();
        double fenv = 1, fk = DetMath.Exp(-_dt / 0.12);
        double amp = 0;
        for (int i = 0; i < n; i++)
        {
            // Recomputing the filter every 32 frames saves work, and frame 0 is included so it is
            // set before first use. At velocity 1 the cutoff falls from 1670 Hz towards 170 Hz;
            // softer notes start darker.
            if ((i & 31) == 0) lp.Set(170 + 1500 * fenv * ev.Velocity, 1.1, _sr);
            phase += inc; if (phase >= 1) phase -= 1;
            sub += DetMath.TwoPi * f * _dt;
            double target = i < nOn ? 1.0 : 0.0;
            // The level moves a fixed share of the remaining distance each frame: about 2 ms to
            // respond at the start and 15 ms at the release, at 44100 Hz. Neither end steps, so
            // neither clicks.
            amp += (target - amp) * (i < nOn ? 0.01 : 0.0015);
            double y = lp.Low(Saw(phase, inc)) * 0.55 + DetMath.Sin(sub) * 0.6;
            Put(s0 + i, y * amp * ev.Velocity * 0.5, gl, gr, 0.02);
            fenv *= fk;
        }
    }

    private void Pad(in NoteEvent ev)
    {
        double attack = _pad switch { PadVoice.Organ => 0.02, PadVoice.Glass => 0.01, PadVoice.Warm => 0.35, _ => 0.22 };
        double rel = _pad == PadVoice.Organ ? 0.12 : 0.45;
        int s0 = Start(ev.Time), n = (int)((ev.Duration + rel) * _sr), nOn = (int)(ev.Duration * _sr);
        var (gl, gr) = Pan(ev.Pan);
        double f = DetMath.MidiToHz(ev.Pitch);
        double p1 = 0, p2 = 0, p3 = 0, pm = 0, pm2 = 0, s = 0, s2 = 0;
        double cut = _pad == PadVoice.Warm ? 950 : 2100;
        // Each side needs its own filter because a filter carries state from frame to frame;
        // sharing one would mix the channels.
        var lpL = new Svf(); lpL.Set(cut, 0.7, _sr);
        var lpR = new Svf(); lpR.Set(cut, 0.7, _sr);
        double amp = 0, atkInc = _dt / attack, relK = DetMath.DecayCoefficient(rel, _sr);
        double glassEnv = 1, glassK = DetMath.DecayCoefficient(3.0, _sr);
        // Each pad is its own small ensemble: its detuned voices sit apart in the two channels, so chords
        // spread across the stereo field around their pan position instead of stacking in the middle.
        for (int i = 0; i < n; i++)
        {
            // The attack is linear and the release starts from whatever level was reached. A 0.1 s
            // note on the Warm pad, with its 0.35 s attack, gets to about 0.29 and fades from
            // there.
            if (i < nOn) amp = Math.Min(1.0, amp + atkInc); else amp *= relK;
            double yl, yr;
            switch (_pad)
            {
                case PadVoice.Organ:
                    s += DetMath.TwoPi * f * _dt;
                    pm += DetMath.TwoPi * 5.8 * _dt;
                    double organ = (DetMath.Sin(s) + 0.5 * DetMath.Sin(2 * s) + 0.25 * DetMath.Sin(3 * s) + 0.12 * DetMath.Sin(4 * s)) * 0.45;
                    // A rotating-speaker shimmer: the two sides swell in turn.
                    yl = organ * (1 + 0.14 * DetMath.Sin(pm));
                    yr = organ * (1 + 0.14 * DetMath.Cos(pm));
                    break;
                case PadVoice.Glass:
                    // The sides are tuned 0.15% below and above the note: 439.34 Hz and 440.66 Hz
                    // for a 440 Hz note, which drift slowly against each other.
                    s += DetMath.TwoPi * f * 0.9985 * _dt;
                    s2 += DetMath.TwoPi * f * 1.0015 * _dt;
                    pm += DetMath.TwoPi * f * 2.0 * 0.9985 * _dt;
                    pm2 += DetMath.TwoPi * f * 2.0 * 1.0015 * _dt;
                    // As glassEnv fades, the level drops from 0.7 towards 0.28 and the phase
                    // modulation towards none, so the tone grows purer while held.
                    double level = (0.4 + 0.6 * glassEnv) * 0.7;
                    yl = DetMath.Sin(s + DetMath.Sin(pm) * 0.9 * glassEnv) * level;
                    yr = DetMath.Sin(s2 + DetMath.Sin(pm2) * 0.9 * glassEnv) * level;
                    glassEnv *= glassK;
                    break;
                default:
                    // Three saws: the flat one goes left, the sharp one right and the true one to
                    // both, which keeps the pitch centred. Each step is also passed to Saw, whose
                    // wrap correction depends on it.
                    double i1 = f * 0.996 * _dt, i2 = f * _dt, i3 = f * 1.0045 * _dt;
                    p1 += i1; if (p1 >= 1) p1 -= 1;
                    p2 += i2; if (p2 >= 1) p2 -= 1;
                    p3 += i3; if (p3 >= 1) p3 -= 1;
                    double centre = Saw(p2, i2) * 0.6;
                    yl = lpL.Low((Saw(p1, i1) + centre) * 0.42);
                    yr = lpR.Low((Saw(p3, i3) + centre) * 0.42);
                    break;
            }
            double g = amp * ev.Velocity * 0.16;
            PutStereo(s0 + i, yl * g, yr * g, gl, gr, 0.45);
        }
    }

    private void Lead(in NoteEvent ev, LeadVoice voice, double level, double send, bool echo = false)
    {
        bool plucked = voice is LeadVoice.Pluck or LeadVoice.Koto or LeadVoice.Bell;
        double rel = plucked ? 0.6 : 0.09;
        int s0 = Start(ev.Time), n = (int)((ev.Duration + rel) * _sr), nOn = (int)(ev.Duration * _sr);
        var (gl, gr) = Pan(ev.Pan);
        double f = DetMath.MidiToHz(ev.Pitch);
        double amp = ev.Velocity * level;
        // The string voices are done by the delay-line model, and nothing below applies to them.
        // The length passed on already includes the 0.6 s release.
        if (voice is LeadVoice.Pluck or LeadVoice.Koto) { KarplusStrong(s0, n, nOn, f, amp, voice == LeadVoice.Koto, gl, gr, send, echo); return; }
        double phase = 0, phase2 = 0, lfo = 0, env = 0, fenv = 1;
        double attack = voice switch { LeadVoice.Flute => 0.05, LeadVoice.Brass => 0.035, LeadVoice.Bell => 0.002, _ => 0.008 };
        double fk = DetMath.Exp(-_dt / (voice == LeadVoice.Brass ? 0.25 : 0.18));
        double relK = DetMath.DecayCoefficient(rel, _sr), bellK = DetMath.DecayCoefficient(1.6, _sr), idx = 1;
        var lp = new Svf();
        var breath = new Svf(); breath.Set(f * 2, 2, _sr);
        for (int i = 0; i < n; i++)
        {
            double t = i * _dt;
            lfo += DetMath.TwoPi * 5.5 * _dt;
            // Vibrato sets in after 0.18 s and deepens to 0.6% by 0.48 s, so short notes keep a
            // steady pitch. As the depth grows from 0, the running oscillator causes no jump in
            // pitch.
            double vib = t > 0.18 ? DetMath.Sin(lfo) * 0.006 * Math.Min(1, (t - 0.18) / 0.3) : 0;
            double fi = f * (1 + vib), inc = fi * _dt;
            if (i < nOn) env = Math.Min(1, env + _dt / attack); else env *= relK;
            double y;
            switch (voice)
            {
                case LeadVoice.Flute:
                    phase += DetMath.TwoPi * fi * _dt;
                    y = DetMath.Sin(phase) * 0.8 + DetMath.Sin(2 * phase) * 0.18 + DetMath.Sin(3 * phase) * 0.06 + breath.Band(Noise()) * 0.12;
                    break;
                case LeadVoice.Bell:
                    phase += DetMath.TwoPi * fi * _dt;
                    phase2 += DetMath.TwoPi * fi * 3.5 * _dt;
                    y = DetMath.Sin(phase + DetMath.Sin(phase2) * 1.5 * idx) * 0.75;
                    idx *= bellK;
                    // idx sets both the modulation depth and a ceiling on the held level. With idx
                    // at 0.5 the ceiling is 0.65, and it sinks towards 0.3. After the note is let
                    // go, only the release acts.
                    env = i < nOn ? Math.Min(env, idx * 0.7 + 0.3) : env;
                    break;
                default:
                    phase += inc; if (phase >= 1) phase -= 1;
                    phase2 += inc * 1.006; if (phase2 >= 1) phase2 -= 1;
                    if ((i & 15) == 0)
                    {
                        // Brass opens as it sounds, from 1060 Hz towards 2620 Hz, while the others
                        // close from 5200 Hz towards 1400 Hz.
                        double cut = voice == LeadVoice.Brass ? 700 + 3200 * (1 - fenv) * 0.6 + 1800 * fenv * 0.2 : 1400 + 3800 * fenv;
                        lp.Set(cut, 1.0, _sr);
                    }
                    // The square's width drifts between 0.32 and 0.68 at a tenth of the vibrato
                    // rate and ignores phase2; the others stack two saws 0.6% apart.
                    double raw = voice switch
                    {
                        LeadVoice.Square => Pulse(phase, 0.5 + 0.18 * DetMath.Sin(lfo * 0.1), inc) * 0.6,
                        LeadVoice.Brass => (Saw(phase, inc) + Saw(phase2, inc * 1.006)) * 0.45,
                        _ => (Saw(phase, inc) + Saw(phase2, inc * 1.006)) * 0.4,
                    };
                    y = lp.Low(raw);
                    fenv *= fk;
                    break;
            }
            Put(s0 + i, y * env * amp, gl, gr, send);
            // Put checks the range itself, but EchoSend.Add does not, so a tail past the end of
            // the piece has to be stopped here.
            if (echo && s0 + i < _mix.Length) _mix.EchoSend.Add(s0 + i, y * env * amp);
        }
    }

    /// <summary>
    /// Plucked string: a short burst of noise circulates in a delay line one period long and loses
    /// treble on each pass. The pitch comes from the line's length, not from an oscillator.
    /// </summary>
    private void KarplusStrong(int s0, int n, int nOn, double f, double amp, bool koto, double gl, double gr, double send, bool echo)
    {
        double period = _sr / f;
        // The line holds the whole part of the period plus two cells, room for both reads below.
        // At 44100 Hz a 440 Hz note has a period of 100.227 frames, giving 102 cells and a
        // fraction of 0.227.
        int len = (int)period + 2;
        var line = new double[len];
        var exc = new OnePole(); exc.Set(koto ? 6000 : 3000, _sr);
        for (int i = 0; i < len; i++) line[i] = exc.Low(Noise());
        double frac = period - (int)period;
        int w = 0;
        double decay = koto ? 0.9985 : 0.997, last = 0, env = 1, relK = DetMath.DecayCoefficient(0.25, _sr);
        var body = new Svf(); body.Set(koto ? 900 : 1600, 0.8, _sr);
        int ip = (int)period;
        for (int i = 0; i < n; i++)
        {
            // The reads lie ip and ip + 1 frames behind the write position, and blending them by
            // the fraction gives pitches between whole periods. Adding len keeps the remainder
            // from going negative. Both reads must come before the write to the line.
            int r0 = (w - ip + len) % len, r1 = (r0 - 1 + len) % len;
            double y = line[r0] * (1 - frac) + line[r1] * frac;
            // Averaging with the previous output dulls the string a little on each round, and the
            // decay factor drains it; the koto's larger factor rings longer.
            double filtered = (y + last) * 0.5 * decay;
            last = y;
            line[w] = filtered;
            w = (w + 1) % len;
            if (i >= nOn) env *= relK;
            // The body resonance colours only the output. It is not written back to the line, so
            // it cannot alter the string's pitch or decay.
            double o = koto ? y + body.Band(y) * 0.6 : y;
            Put(s0 + i, o * amp * env * 1.2, gl, gr, send);
            if (echo && s0 + i < _mix.Length) _mix.EchoSend.Add(s0 + i, o * amp * env * 1.2);
        }
    }

    // ---- effects ----------------------------------------------------------------------------------------

    private void Riser(in NoteEvent ev)
    {
        int s0 = Start(ev.Time), n = (int)(ev.Duration * _sr);
        var bp = new Svf();
        for (int i = 0; i < n; i++)
        {
            // Progress from 0 to just under 1. A zero duration gives n = 0, so the loop and this
            // division never run.
            double x = (double)i / n;
            // The exponential makes the cutoff climb evenly in pitch, from 300 Hz to about 6000
            // Hz.
            if ((i & 31) == 0) bp.Set(300 * DetMath.Exp(x * 3.0), 2.5, _sr);
            double y = bp.Band(Noise()) * x * x * ev.Velocity * 0.5;
            // The event's pan is not used: the balance leans from right to left as the riser
            // grows. Loudness follows the square of the progress and peaks at the last frame, with
            // no release after it.
            Put(s0 + i, y, 0.7 + 0.3 * x, 1.0 - 0.3 * x, 0.5);
        }
    }

    private void Impact(in NoteEvent ev)
    {
        int s0 = Start(ev.Time), n = (int)(1.3 * _sr);
        double ph = 0, amp = ev.Velocity * 0.7, k = DetMath.DecayCoefficient(1.2, _sr), sweep = 1, sk = DetMath.Exp(-_dt / 0.15);
        var lp = new OnePole(); lp.Set(600, _sr);
        for (int i = 0; i < n; i++)
        {
            // Drops from 74 Hz towards 34 Hz with a 150 ms time constant; the noise below fades
            // along with the sweep, leaving only the low tone.
            ph += DetMath.TwoPi * (34 + 40 * sweep) * _dt;
            double y = DetMath.Sin(ph) * amp + lp.Low(Noise()) * amp * 0.6 * sweep;
            // Fixed equal gains keep the hit in the centre whatever the event's pan says.
            Put(s0 + i, y, 0.707, 0.707, 0.35);
            amp *= k; sweep *= sk;
        }
    }

    /// <summary>
    /// Two steady sines with no noise draw, so adding or removing clicks leaves the noise of the
    /// other voices as it was.
    /// </summary>
    private void Click(in NoteEvent ev, double f1, double f2)
    {
        int s0 = Start(ev.Time), n = (int)(0.06 * _sr);
        var (gl, gr) = Pan(ev.Pan);
        double p1 = 0, p2 = 0, amp = ev.Velocity, k = DetMath.DecayCoefficient(0.05, _sr);
        for (int i = 0; i < n; i++)
        {
            p1 += DetMath.TwoPi * f1 * _dt; p2 += DetMath.TwoPi * f2 * _dt;
            Put(s0 + i, (DetMath.Sin(p1) * 0.7 + DetMath.Sin(p2) * 0.3) * amp, gl, gr, 0.05);
            amp *= k;
        }
    }
}
