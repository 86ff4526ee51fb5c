/*
 * Turns a song description into a time-sorted list of notes, together with the strokes and rolls
 * behind its body-drum part. Arrange is the entry point: it reads the drum patterns first, because
 * the drum sounds are made from the parsed strokes and rolls, then walks the bars adding kit,
 * bass, pad, arpeggio and effects, and lays the melody over the whole song. The helpers append to
 * the same Arrangement and take their times from its Timeline. One generator seeded from the song
 * runs through strokes, kit and bass in turn, so the order of those calls is part of the result.
 */
using Rondu.Content.Dsp;

namespace Rondu.Content.Music;

/// <summary>Works a song description out into timed events: body drum, kit, bass, pads, lead, arpeggio, effects.</summary>
public static class Arranger
{
    /// <summary>
    /// Strokes above maxDrumTier get no sound but stay in arr.Strokes, and rolls sound whatever the
    /// limit. The song needs at least one bar, since the last one is read for the ending.
    /// </summary>
    public static Arrangement Arrange(SongDescription song, int maxDrumTier = 3)
    {
        var tl = new Timeline(song);
        var arr = new Arrangement { Song = song, Timeline = tl };
        ParseDrumPattern(song, tl, arr);
        var rng = new Rng(song.Seed);

        foreach (var s in arr.Strokes)
        {
            // A skipped stroke draws no random number, so changing maxDrumTier also shifts the
            // small loudness variations of the kit that follow.
            if (s.Tier > maxDrumTier) continue;
            // Strokes kept in easier charts sound louder. The random factor runs from 0.95 to 1,
            // so a tier 1 stroke lands between about 0.82 and 0.86.
            double vel = s.Tier switch { 0 => 1.0, 1 => 0.86, 2 => 0.74, _ => 0.66 } * (0.95 + 0.05 * rng.NextDouble());
            var voice = s.Kind switch
            {
                StrokeKind.Don => Voice.BodyDrumDon,
                StrokeKind.Ka => Voice.BodyDrumKa,
                StrokeKind.BigDon => Voice.BodyDrumBigDon,
                _ => Voice.BodyDrumBigKa,
            };
            double pan = s.Kind is StrokeKind.Ka or StrokeKind.BigKa ? 0.12 : -0.05;
            arr.Events.Add(new NoteEvent(s.Time, 0.6, voice, 0, vel, pan));
        }
        foreach (var r in arr.Rolls) AddRollSound(arr, r);

        for (int b = 0; b < tl.Bars.Count; b++)
        {
            var bar = tl.Bars[b];
            var sec = song.Sections[bar.SectionIndex];
            if (bar.BarInSection == 0 && sec.Kind == SectionKind.Gogo) arr.GogoBars.Add(b);
            // AddKit and AddBass both draw from rng, so swapping them or adding a draw changes the
            // later bars of the same song.
            AddKit(arr, bar, sec, rng);
            AddBass(arr, bar, sec, rng);
            AddPad(arr, bar, sec);
            AddArp(arr, bar, sec);
            AddEffects(arr, bar, sec);
        }
        // The melody seeds its own generators from song.Seed, so it doesn't depend on how many
        // numbers the drums and bass have used.
        AddMelody(arr, rng);
        var last = tl.Bars[^1];
        arr.AudioEnd = tl.End + 2.5;
        // A final chord that rings out over the tail.
        var finalSec = song.Sections[last.SectionIndex];
        if (finalSec.Kind == SectionKind.Ending)
        {
            // AddBass and AddPad skip Ending sections, so this chord, held from the start of the
            // last bar, is the harmony heard there.
            var chord = Harmony.ChordAt(finalSec, last.BarInSection, 0, last.Steps);
            double t = last.Start;
            foreach (int tone in chord.Tones.Take(3))
                arr.Events.Add(new NoteEvent(t, last.Length + 1.8, Voice.Pad, song.KeyRoot + Fold(tone, 0), 0.8, 0));
            arr.Events.Add(new NoteEvent(t, last.Length + 1.0, Voice.Bass, song.KeyRoot - 24 + chord.Root, 0.9, 0));
            arr.Events.Add(new NoteEvent(t, 2.0, Voice.Crash, 0, 0.9, 0.3));
            arr.Events.Add(new NoteEvent(t, 1.0, Voice.Impact, 0, 0.8, 0));
        }
        // The parts were appended one after another, so times are out of order until here.
        // List.Sort isn't stable: events at the same time may change places.
        arr.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return arr;
    }

    // ---- body drum -------------------------------------------------------------------------------------

    private static void ParseDrumPattern(SongDescription song, Timeline tl, Arrangement arr)
    {
        // openBar below 0 means no roll is open. This state lives outside the bar loop, so a roll
        // can run across a bar line when the next pattern begins with '-'.
        int openBar = -1, openStep = 0;
        double openStart = 0;
        RollKind openKind = RollKind.Renda;
        double lastEndTime = 0;
        void Close(double end)
        {
            if (openBar < 0) return;
            arr.Rolls.Add(new Roll(openBar, openStep, openStart, end, openKind));
            openBar = -1;
        }
        foreach (var bar in tl.Bars)
        {
            var sec = song.Sections[bar.SectionIndex];
            // Patterns repeat within the section, one string per bar, so a section with two
            // strings alternates them. The array must not be empty.
            string pat = sec.DrumPattern[bar.BarInSection % sec.DrumPattern.Length];
            for (int step = 0; step < bar.Steps; step++)
            {
                // A pattern shorter than the bar is filled up with rests, which also end an open
                // roll; characters beyond the bar's steps are ignored.
                char c = step < pat.Length ? pat[step] : '.';
                double t = tl.StepTime(bar.Index, step);
                if (c == '-')
                {
                    // A roll stops half a step before the next step, so a note right after it stays clear of it.
                    lastEndTime = tl.StepTime(bar.Index, step + 0.5);
                    continue;
                }
                // Whatever isn't '-' ends the open roll, even another roll letter, so two rolls
                // can't overlap. With 'R---' on steps 0 to 3 the end is the time of step 3.5.
                if (openBar >= 0) Close(lastEndTime);
                // On a beat the tier is 0, on the half beat 1, on odd steps 2. Lower-case letters
                // add one: 'd' on step 0 gives tier 1, on step 2 tier 2 and on step 3 tier 3. Big
                // strokes stay at 0 wherever they fall.
                int posTier = step % 4 == 0 ? 0 : step % 2 == 0 ? 1 : 2;
                switch (c)
                {
                    case 'D': arr.Strokes.Add(new Stroke(bar.Index, step, t, StrokeKind.Don, posTier)); break;
                    case 'K': arr.Strokes.Add(new Stroke(bar.Index, step, t, StrokeKind.Ka, posTier)); break;
                    case 'd': arr.Strokes.Add(new Stroke(bar.Index, step, t, StrokeKind.Don, Math.Min(3, posTier + 1))); break;
                    case 'k': arr.Strokes.Add(new Stroke(bar.Index, step, t, StrokeKind.Ka, Math.Min(3, posTier + 1))); break;
                    case 'O': arr.Strokes.Add(new Stroke(bar.Index, step, t, StrokeKind.BigDon, 0)); break;
                    case 'X': arr.Strokes.Add(new Stroke(bar.Index, step, t, StrokeKind.BigKa, 0)); break;
                    case 'R' or 'G' or 'B':
                        openBar = bar.Index; openStep = step; openStart = t;
                        openKind = c == 'R' ? RollKind.Renda : c == 'G' ? RollKind.BigRenda : RollKind.Balloon;
                        // Sets an end at once, so a roll letter with no '-' after it still lasts
                        // half a step.
                        lastEndTime = tl.StepTime(bar.Index, step + 0.5);
                        break;
                    case '.': break;
                    default: throw new FormatException($"song {song.MusicId}: bad drum pattern character '{c}'");
                }
            }
        }
        // Closes a roll that is still open when the last bar runs out; without this it would be
        // lost.
        Close(lastEndTime);
    }

    private static void AddRollSound(Arrangement arr, Roll r)
    {
        // The stroke spacing comes from the tempo of the bar where the roll starts, even if the
        // roll reaches into later bars.
        var bar = arr.Timeline.Bars[r.Bar];
        double stepLen = bar.BeatSeconds / 8.0; // thirty-second strokes
        // A roll of seven eighths of a beat gets 7 strokes. The minimum of 1 keeps a very short
        // roll audible.
        int n = Math.Max(1, (int)Math.Round((r.End - r.Start) / stepLen));
        for (int i = 0; i < n; i++)
        {
            double t = r.Start + i * stepLen;
            // Loudness climbs from 0.45 at the first stroke to 1 at the last. The inner Math.Max
            // avoids dividing by zero when there is a single stroke.
            double ramp = 0.45 + 0.55 * i / Math.Max(1, n - 1);
            var voice = r.Kind == RollKind.Balloon ? Voice.ShimeStroke : Voice.BodyDrumRollStroke;
            double vel = (r.Kind == RollKind.BigRenda ? 0.95 : 0.8) * ramp * (i % 2 == 0 ? 1.0 : 0.85);
            // Balloon strokes also rise in pitch, from 0 to just under 3; alternate strokes swap
            // sides like two hands.
            arr.Events.Add(new NoteEvent(t, 0.3, voice, r.Kind == RollKind.Balloon ? 3 * i / (double)n : 0, vel, i % 2 == 0 ? -0.15 : 0.15));
        }
        // The roll ends on an accent.
        arr.Events.Add(new NoteEvent(r.End, 0.6, r.Kind == RollKind.Balloon ? Voice.BodyDrumBigKa : Voice.BodyDrumDon, 0, 0.7, 0));
    }

    // ---- kit --------------------------------------------------------------------------------------------

    private static (string kick, string snare, string hat) Groove(GrooveStyle g, int steps, int barInSection)
    {
        // Bars of twelve steps share one groove whatever the style. The strings must be as long as
        // the bar, because AddKit indexes them by step without a length check.
        if (steps == 12)
            return ("x.....x.....", "....x...x...", "x.x.x.x.x.x.");
        bool alt = barInSection % 2 == 1;
        return g switch
        {
            GrooveStyle.Rock => (alt ? "x.....x.x.x....." : "x.....x.x.......", "....x.......x...", "x.x.x.x.x.x.x.x."),
            GrooveStyle.FourOnFloor => ("x...x...x...x...", "....x.......x...", "..o...o...o...o."),
            GrooveStyle.HalfTime => ("x.........x.....", "........x.......", "x.x.x.x.x.x.x.x."),
            GrooveStyle.Shuffle => ("x.....x.x.......", "....x.......x...", "x.x.x.x.x.x.x.x."),
            GrooveStyle.Festival => ("x.......x.x.....", "....x.......x..x", "hhhhhhhhhhhhhhhh"),
            GrooveStyle.Breakbeat => (alt ? "x.x.......x....." : "x.........x..x..", "....x..x.x..x...", "x.xxx.x.x.xxx.x."),
            GrooveStyle.March => ("x...x...x...x...", "x.x.x.xxx.x.x.xx", "................"),
            GrooveStyle.DrumAndBass => ("x.........x.....", "....x.......x...", "x.x.x.x.x.x.x.x."),
            GrooveStyle.Ballad => ("x.......x.......", "....x.......x...", "x.x.x.x.x.x.x.x."),
            GrooveStyle.Stomp => ("x...x...x...x...", "....x.......x...", "..x...x...x...x."),
            _ => ("x.......x.......", "....x.......x...", "x.x.x.x.x.x.x.x."),
        };
    }

    private static void AddKit(Arrangement arr, Bar bar, Section sec, Rng rng)
    {
        var song = arr.Song;
        var tl = arr.Timeline;
        double e = sec.Energy;
        bool kick = true, snare = true, hats = true;
        switch (sec.Kind)
        {
            // A quiet intro holds the kick back until its second half. At energy 0.3 or less in an
            // 8-bar intro it enters at bar index 4.
            case SectionKind.Intro: snare = e > 0.5; kick = e > 0.3 || bar.BarInSection >= sec.Bars / 2; break;
            case SectionKind.Bridge: snare = e > 0.6; break;
            case SectionKind.Break: kick = snare = false; hats = e > 0.5; break;
            // Fill and Ending return before the groove, so they draw nothing from rng.
            case SectionKind.Fill: AddTomFill(arr, bar, sec); return;
            case SectionKind.Ending:
                arr.Events.Add(new NoteEvent(bar.Start, 1, Voice.Kick, 0, 1.0, 0));
                if (bar.BarInSection == 0) arr.Events.Add(new NoteEvent(bar.Start, 2, Voice.Crash, 0, 0.9, -0.3));
                return;
        }
        var (k, s, h) = Groove(song.Groove, bar.Steps, bar.BarInSection);
        double kitVel = 0.55 + 0.45 * e;
        if ((sec.Kind is SectionKind.Chorus or SectionKind.Gogo) && bar.BarInSection == 0)
            arr.Events.Add(new NoteEvent(bar.Start, 2, Voice.Crash, 0, 0.85, -0.35));
        if (sec.Kind == SectionKind.Gogo && bar.BarInSection % 8 == 4)
            arr.Events.Add(new NoteEvent(bar.Start, 2, Voice.Crash, 0, 0.6, 0.35));
        for (int step = 0; step < bar.Steps; step++)
        {
            double t = tl.StepTime(bar.Index, step);
            // Drawn once per step, even when nothing is struck: hits on the same step share the
            // variation, and the number of draws depends on the steps rather than on the groove.
            double hum = 0.92 + 0.08 * rng.NextDouble();
            if (kick && k[step] == 'x') arr.Events.Add(new NoteEvent(t, 0.5, Voice.Kick, 0, kitVel * hum, 0));
            if (snare && s[step] == 'x')
            {
                // Snare hits off the beat drop to 0.55 of the loudness and act as ghost notes
                // between the main ones.
                bool back = step % 4 == 0;
                var v = song.Groove is GrooveStyle.FourOnFloor ? Voice.Clap : Voice.Snare;
                arr.Events.Add(new NoteEvent(t, 0.4, v, 0, kitVel * (back ? 1.0 : 0.55) * hum, 0.05));
            }
            if (hats && h[step] != '.')
            {
                // Go-go sections open the hat on steps 6 and 14, where the groove has a hat there.
                // Festival is left out because its line is played on the shaker.
                bool open = h[step] == 'o' || (sec.Kind is SectionKind.Gogo && step % 8 == 6 && song.Groove != GrooveStyle.Festival);
                var v = song.Groove == GrooveStyle.Festival ? Voice.Shaker : open ? Voice.HatOpen : Voice.HatClosed;
                double acc = step % 4 == 0 ? 1.0 : 0.7;
                arr.Events.Add(new NoteEvent(t, open ? 0.3 : 0.08, v, 0, kitVel * acc * 0.8 * hum, 0.3));
            }
        }
        // The last beat of every eight-bar phrase rolls into the next one on the snare, or down the toms in the
        // chorus and go-go section, rising in loudness.
        if (sec.Kind is SectionKind.Verse or SectionKind.Chorus or SectionKind.Gogo && bar.BarInSection % 8 == 7 && bar.Steps == 16)
        {
            // These four hits are added on top of the groove at steps 12 to 15, with factors 0.55,
            // 0.70, 0.85 and 1.0, and move from left to right.
            Voice[] toms = [Voice.TomHigh, Voice.TomHigh, Voice.TomMid, Voice.TomLow];
            for (int j = 0; j < 4; j++)
            {
                var v = sec.Kind == SectionKind.Verse ? Voice.Snare : toms[j];
                arr.Events.Add(new NoteEvent(tl.StepTime(bar.Index, bar.Steps - 4 + j), 0.3, v, 0, kitVel * (0.55 + 0.15 * j), (j - 1.5) * 0.25));
            }
        }
        // Sixteenth hats in the energetic sections for drive.
        if (hats && e >= 0.85 && song.Groove is GrooveStyle.FourOnFloor or GrooveStyle.DrumAndBass or GrooveStyle.Rock)
            for (int step = 1; step < bar.Steps; step += 2)
                arr.Events.Add(new NoteEvent(tl.StepTime(bar.Index, step), 0.05, Voice.HatClosed, 0, 0.35, 0.35));
    }

    /// <summary>
    /// Turns the section's own drum pattern into toms, so the fill follows the body-drum strokes
    /// already read from the same text.
    /// </summary>
    private static void AddTomFill(Arrangement arr, Bar bar, Section sec)
    {
        var tl = arr.Timeline;
        string pat = sec.DrumPattern[bar.BarInSection % sec.DrumPattern.Length];
        int n = 0;
        for (int step = 0; step < bar.Steps; step++)
        {
            char c = step < pat.Length ? pat[step] : '.';
            // Rolls are left out here, as AddRollSound already gives them their strokes.
            if (c is '.' or '-' or 'R' or 'G' or 'B') continue;
            // Splits the bar into thirds, high to low: in 16 steps, 0 to 5 are high, 6 to 10
            // middle and 11 to 15 low.
            var tom = (step * 3 / bar.Steps) switch { 0 => Voice.TomHigh, 1 => Voice.TomMid, _ => Voice.TomLow };
            arr.Events.Add(new NoteEvent(tl.StepTime(bar.Index, step), 0.5, tom, 0, 0.75, (n++ % 3 - 1) * 0.4));
        }
        arr.Events.Add(new NoteEvent(bar.Start, 0.5, Voice.Kick, 0, 0.9, 0));
    }

    // ---- bass -------------------------------------------------------------------------------------------

    private static void AddBass(Arrangement arr, Bar bar, Section sec, Rng rng)
    {
        var song = arr.Song;
        var tl = arr.Timeline;
        if (sec.Kind == SectionKind.Ending) return;
        // The bass waits for the second half of the intro, as the melody does.
        if (sec.Kind == SectionKind.Intro && bar.BarInSection < sec.Bars / 2) return;
        int baseNote = song.KeyRoot - 24;
        var style = sec.Kind is SectionKind.Break or SectionKind.Fill ? BassStyle.Sustain : song.Bass;
        // In twelve-step bars the two busier styles fall back to one note per beat; the other
        // styles keep their own step rules.
        if (bar.Steps == 12 && style is BassStyle.Synth16 or BassStyle.Root8ths) style = BassStyle.RootFifth;
        double vel = 0.7 + 0.3 * sec.Energy;
        for (int step = 0; step < bar.Steps; step++)
        {
            var chord = Harmony.ChordAt(sec, bar.BarInSection, step, bar.Steps);
            int root = baseNote + chord.Root;
            // Keeps high roots from pushing the line up: a chord root of 9 is played 3 semitones
            // below baseNote instead of 9 above.
            if (chord.Root > 7) root -= 12;
            double t = tl.StepTime(bar.Index, step);
            double stepLen = bar.BeatSeconds / 4;
            switch (style)
            {
                case BassStyle.Root8ths:
                    if (step % 2 == 0) arr.Events.Add(new NoteEvent(t, stepLen * 1.7, Voice.Bass, root + (step % 8 == 6 ? 12 : 0), vel * (step % 4 == 0 ? 1 : 0.8), 0));
                    break;
                case BassStyle.Octaves:
                    if (step % 2 == 0) arr.Events.Add(new NoteEvent(t, stepLen * 1.6, Voice.Bass, root + (step % 4 == 2 ? 12 : 0), vel, 0));
                    break;
                case BassStyle.Synth16:
                    // Leaves out the second sixteenth of the beat, giving the figure 'x.xx', with
                    // an octave jump on steps 7 and 15.
                    if (step % 4 != 1) arr.Events.Add(new NoteEvent(t, stepLen * 0.8, Voice.Bass, root + (step % 8 == 7 ? 12 : 0), vel * (step % 4 == 0 ? 1 : 0.75), 0));
                    break;
                case BassStyle.Walking:
                    if (step % 4 == 0)
                    {
                        int beat = step / 4;
                        // Root, second chord tone, fifth, then 10 or 11 semitones on the fourth
                        // beat to lead back up to the octave. The chord therefore needs at least
                        // two tones.
                        int[] walk = [0, chord.Tones[1] - chord.Root, 7, beat == 3 ? 10 + rng.Next(2) : 9];
                        arr.Events.Add(new NoteEvent(t, stepLen * 3.5, Voice.Bass, root + walk[beat % 4], vel, 0));
                    }
                    break;
                case BassStyle.RootFifth:
                    if (step % 4 == 0) arr.Events.Add(new NoteEvent(t, stepLen * 3.2, Voice.Bass, root + (step / 4 % 2 == 1 ? 7 : 0), vel, 0));
                    break;
                case BassStyle.Sustain:
                    // Strikes again just when the root moves; a new chord on the same root lets
                    // the note ring on. Testing step == 0 first avoids asking for step -1.
                    bool chordChange = step == 0 || Harmony.ChordAt(sec, bar.BarInSection, step - 1, bar.Steps).Root != chord.Root;
                    if (chordChange) arr.Events.Add(new NoteEvent(t, bar.Length * 0.95, Voice.Bass, root, vel * 0.9, 0));
                    break;
            }
        }
    }

    // ---- pads and arpeggio ------------------------------------------------------------------------------

    /// <summary>Places a chord tone (semitones from the key root) near the middle register.</summary>
    private static int Fold(int tone, int centre)
    {
        // The result lies from centre - 5 to centre + 6, twelve values, so a note name has exactly
        // one place. With centre 2, tone 14 becomes 2 and tone 9 becomes -3.
        int t = tone;
        while (t < centre - 5) t += 12;
        while (t > centre + 6) t -= 12;
        return t;
    }

    private static void AddPad(Arrangement arr, Bar bar, Section sec)
    {
        if (sec.Kind is SectionKind.Ending) return;
        var song = arr.Song;
        // Spaces separate bars and '|' separates chords within a bar; the list repeats when the
        // section is longer. It is split here because a pad needs the length of its chord, not
        // just the chord at a step.
        var chords = sec.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries)[bar.BarInSection % sec.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length].Split('|');
        double seg = bar.Length / chords.Length;
        double vel = sec.Kind switch
        {
            SectionKind.Break => 0.9,
            SectionKind.Intro => 0.75,
            SectionKind.Gogo or SectionKind.Chorus => 0.7,
            _ => 0.6,
        };
        // The parts of the bar are equal. Notes last 2% longer than their part, so neighbouring
        // chords overlap slightly instead of leaving a gap.
        for (int i = 0; i < chords.Length; i++)
        {
            var chord = Harmony.Parse(chords[i]);
            double t = bar.Start + i * seg;
            foreach (int tone in chord.Tones.Take(4))
                arr.Events.Add(new NoteEvent(t, seg * 1.02, Voice.Pad, song.KeyRoot + Fold(tone, 2), vel, (tone % 3 - 1) * 0.35));
        }
    }

    private static void AddArp(Arrangement arr, Bar bar, Section sec)
    {
        bool on = sec.Kind is SectionKind.Gogo || (sec.Kind == SectionKind.Chorus && sec.Energy >= 0.8)
                  || (sec.Kind == SectionKind.Intro && arr.Song.Lead is LeadVoice.Bell);
        if (!on) return;
        var song = arr.Song;
        var tl = arr.Timeline;
        // Above 160 beats per minute the arpeggio plays once per beat instead of twice, which
        // keeps it from crowding.
        int every = bar.Bpm > 160 ? 4 : 2;
        int[] order = [0, 1, 2, 1, 3, 2, 1, 2];
        int n = 0;
        for (int step = 0; step < bar.Steps; step += every)
        {
            var chord = Harmony.ChordAt(sec, bar.BarInSection, step, bar.Steps);
            var tones = chord.Tones.Select(x => Fold(x, 9)).OrderBy(x => x).ToArray();
            // The remainder by tones.Length lets the same order serve chords of different sizes:
            // for three tones, the entry 3 wraps to 0. The counter restarts with the bar.
            int idx = order[n++ % order.Length] % tones.Length;
            double len = bar.BeatSeconds / 4 * every * 0.9;
            arr.Events.Add(new NoteEvent(tl.StepTime(bar.Index, step), len, Voice.Arp, song.KeyRoot + 12 + tones[idx], 0.5, n % 2 == 0 ? -0.45 : 0.45));
        }
    }

    private static void AddEffects(Arrangement arr, Bar bar, Section sec)
    {
        if (sec.Kind == SectionKind.Fill && bar.BarInSection == sec.Bars - 1)
        {
            // In a fill of two or more bars the riser starts one bar early, so it spans the last
            // two; in a single-bar fill it covers that bar. It ends with the fill.
            double start = arr.Timeline.Bars[Math.Max(0, bar.Index - (sec.Bars > 1 ? 1 : 0))].Start;
            arr.Events.Add(new NoteEvent(start, bar.Start + bar.Length - start, Voice.Riser, 0, 0.6, 0));
        }
        if (sec.Kind == SectionKind.Gogo && bar.BarInSection == 0)
            arr.Events.Add(new NoteEvent(bar.Start, 1.2, Voice.Impact, 0, 0.9, 0));
    }

    // ---- melody -----------------------------------------------------------------------------------------

    private static readonly string[] Rhythms4 =
    [
        "x-x-x---x-x-x---", "x--x--x-x-------", "x-xx-.x.x-x-x---", "x---x-x-x---x---",
        "..x-x-x-x--x----", "x-.x-.x-x-x-x-x-", "x-------x-x-x-x-", "x.x.x.x.x---x---",
        "x--x--x---x-x---", "x-x-x-x-x-x-x---",
    ];

    /// <summary>
    /// In the rhythm strings 'x' starts a note, '-' holds it and '.' is a rest. Their length must
    /// match the bar's steps. The first cadence in the 4 and 3 lists also closes the eight-bar
    /// phrase in AddMelody, so its position matters.
    /// </summary>
    private static readonly string[] Cadences4 = ["x---x-----------", "x-x-x-----------", "x---------------", "x--x--x---------"];
    private static readonly string[] Rhythms3 = ["x---x---x---", "x-----x-x-x-", "x---x-x-x---", "x-x-x-x-----", "x-----x---x-"];
    private static readonly string[] Cadences3 = ["x-----------", "x---x-------", "x-x-x-------"];

    /// <summary>
    /// Four bars of rhythm, with the scale-step moves for their notes. A contour may hold more or
    /// fewer moves than its bar has notes.
    /// </summary>
    private sealed record Motif(string[] Rhythm, int[][] Contour);

    private static Motif MakeMotif(ulong seed, int steps, bool sustained)
    {
        var rng = new Rng(seed);
        var pool = steps == 12 ? Rhythms3 : Rhythms4;
        var cad = steps == 12 ? Cadences3 : Cadences4;
        // Sustained themes choose from the first four rhythms, so the order within the pools
        // counts.
        string Pick() => sustained ? pool[rng.Next(4)] : pool[rng.Next(pool.Length)];
        var rhythm = new[] { Pick(), Pick(), Pick(), cad[rng.Next(cad.Length)] };
        // Often repeats the first bar as the third, which makes the phrase recognisable. It must
        // come before the contours are built, as they count the notes of the final rhythm.
        rhythm[2] = rng.Chance(0.6) ? rhythm[0] : rhythm[2];
        // Repeated entries act as weights. Once the sign is dropped below, a move of one scale
        // step comes up 6 times in 11.
        int[] steps0 = [-2, -1, -1, 1, 1, 2, 0, 3, -3, 1, -1];
        var contour = rhythm.Select(r =>
        {
            int count = r.Count(ch => ch == 'x');
            var c = new int[count];
            int dir = rng.Chance(0.5) ? 1 : -1;
            for (int i = 0; i < count; i++)
            {
                int s = steps0[rng.Next(steps0.Length)];
                // The first half of the bar moves one way and the rest comes back: five notes with
                // dir 1 give two moves up, then three down. A drawn 0 repeats the note.
                if (i < count / 2) s = Math.Abs(s) * dir; else s = -Math.Abs(s) * dir;
                c[i] = s;
            }
            return c;
        }).ToArray();
        // Drawn separately from the rhythm, so bar three may get the contour of a bar with a
        // different number of notes.
        contour[2] = rng.Chance(0.6) ? contour[0] : contour[2];
        return new Motif(rhythm, contour);
    }

    private static void AddMelody(Arrangement arr, Rng rng)
    {
        var song = arr.Song;
        var tl = arr.Timeline;
        var scale = Harmony.ScaleOf(song.Mode);
        int lo = song.KeyRoot - 1, hi = song.KeyRoot + 19;
        // Carried from note to note across bars and sections. Moves are relative, so the same
        // motif can land on other pitches when it returns.
        int pitch = song.KeyRoot + 7;
        // Caching by theme and bar length brings the same tune back whenever a section kind
        // returns; chorus, go-go and the late intro share theme 2.
        var motifs = new Dictionary<(int theme, int steps), Motif>();
        for (int b = 0; b < tl.Bars.Count; b++)
        {
            var bar = tl.Bars[b];
            var sec = song.Sections[bar.SectionIndex];
            int theme;
            switch (sec.Kind)
            {
                case SectionKind.Verse: theme = 1; break;
                case SectionKind.Chorus or SectionKind.Gogo: theme = 2; break;
                case SectionKind.Bridge: theme = 3; break;
                case SectionKind.Intro:
                    if (bar.BarInSection < sec.Bars / 2) continue;
                    theme = 2; break;
                default: continue;
            }
            if (!motifs.TryGetValue((theme, bar.Steps), out var motif))
            {
                motif = MakeMotif(song.Seed * 31 + (ulong)theme * 7 + (ulong)bar.Steps, bar.Steps, theme == 2);
                motifs[(theme, bar.Steps)] = motif;
            }
            int phraseBar = bar.BarInSection % 4;
            bool secondHalf = bar.BarInSection % 8 >= 4;
            string rhythm = motif.Rhythm[phraseBar];
            // The four-bar motif is played twice per eight bars, and the second pass swaps its
            // cadence for a fixed one.
            if (phraseBar == 3 && secondHalf) rhythm = (bar.Steps == 12 ? Cadences3 : Cadences4)[0];
            int[] contour = motif.Contour[phraseBar];
            int lift = theme == 2 ? 5 : 0;
            double vel = sec.Kind == SectionKind.Intro ? 0.6 : 0.75 + 0.2 * sec.Energy;
            int ni = 0;
            for (int step = 0; step < bar.Steps; step++)
            {
                if (rhythm[step] != 'x') continue;
                int len = 1;
                while (step + len < bar.Steps && rhythm[step + len] == '-') len++;
                var chord = Harmony.ChordAt(sec, bar.BarInSection, step, bar.Steps);
                // The last move is reused when the contour is shorter than the rhythm. For
                // example, the fixed cadence 'x---x-----------' has two notes, but a motif cadence
                // 'x---------------' supplies one move.
                int move = contour[Math.Min(ni, contour.Length - 1)];
                ni++;
                int target = ScaleStep(pitch, move, song.KeyRoot, scale);
                bool strong = step % 4 == 0 || (phraseBar == 3 && ni == 1);
                // Notes on the beat or held for four steps or more are pulled to the chord; short
                // notes between beats may pass through other scale tones.
                if (strong || len >= 4) target = NearestChordTone(target, chord, song.KeyRoot);
                if (phraseBar == 3 && step + len >= bar.Steps - 8 && len >= 4)
                    target = NearestChordTone(target, new Chord(chord.Root, secondHalf ? [chord.Root] : chord.Tones), song.KeyRoot);
                while (target > hi + lift) target -= 12;
                while (target < lo + lift) target += 12;
                // Stored after the octave shifts, so the next move starts from the pitch really
                // played. The range spans 20 semitones, more than an octave, so a shift down can't
                // fall below its lower end.
                pitch = target;
                double t = tl.StepTime(b, step);
                double end = tl.StepTime(b, step + len);
                arr.Events.Add(new NoteEvent(t, (end - t) * 0.92, Voice.Lead, pitch, vel * (strong ? 1 : 0.85), 0.1));
                // In the go-go section the longer notes gain a second voice a third below, on the other side.
                if (sec.Kind == SectionKind.Gogo && len >= 2)
                    arr.Events.Add(new NoteEvent(t, (end - t) * 0.92, Voice.Lead, ScaleStep(pitch, -2, song.KeyRoot, scale), vel * 0.55, -0.35));
            }
        }
        _ = rng;
    }

    /// <summary>
    /// Pitches between scale notes snap downward. Math.Floor keeps moves below the root right: with
    /// root 60, scale 0 2 4 5 7 9 11, pitch 61 and move -2, deg is -2, oct -1 and d 5, giving 60 -
    /// 12 + 9 = 57. The scale must be in ascending order.
    /// </summary>
    private static int ScaleStep(int pitch, int move, int root, int[] scale)
    {
        // Snap to the scale, then walk 'move' scale degrees.
        int rel = ((pitch - root) % 12 + 12) % 12;
        int octave = (int)Math.Floor((pitch - root) / 12.0);
        int idx = 0;
        for (int i = 0; i < scale.Length; i++) if (scale[i] <= rel) idx = i;
        int deg = octave * scale.Length + idx + move;
        int oct = (int)Math.Floor(deg / (double)scale.Length);
        int d = deg - oct * scale.Length;
        return root + oct * 12 + scale[d];
    }

    private static int NearestChordTone(int pitch, Chord chord, int root)
    {
        int best = pitch, bestDist = int.MaxValue;
        foreach (int tone in chord.Tones)
            for (int o = -3; o <= 3; o++)
            {
                int p = root + tone % 12 + o * 12;
                int dist = Math.Abs(p - pitch);
                // The strict comparison keeps the first of two equally near notes: with root 60
                // and tones 0, 4, 7, pitch 62 goes to 60, not 64. A chord without tones leaves the
                // pitch as it is.
                if (dist < bestDist) { bestDist = dist; best = p; }
            }
        return best;
    }
}
