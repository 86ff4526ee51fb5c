namespace Rondu.Content.Music;

public enum SectionKind { Intro, Verse, Chorus, Bridge, Break, Fill, Gogo, Ending }

public enum ScaleMode { Major, Minor, Dorian, Mixolydian, Phrygian, HarmonicMinor, MajorPentatonic, MinorPentatonic }

public enum LeadVoice { Square, Saw, Flute, Pluck, Bell, Koto, Brass }

public enum PadVoice { Strings, Organ, Glass, Warm }

public enum BassStyle { Root8ths, Octaves, Walking, Sustain, Synth16, RootFifth }

public enum GrooveStyle { Rock, FourOnFloor, HalfTime, Shuffle, Waltz, Festival, Breakbeat, March, DrumAndBass, Ballad, Stomp }

/// <summary>
/// One stretch of a song. <see cref="Chords"/> holds one chord per bar (Roman numerals relative to the key,
/// two chords in a bar joined by '|'), cycled over the section's bars. <see cref="DrumPattern"/> holds the body-drum
/// pattern, one string per bar, cycled: each character is one sixteenth step.
/// D don, K ka, O big don, X big ka, d/k light strokes kept for the harder charts, R drumroll, G big drumroll,
/// B balloon, '-' continues the roll or balloon, '.' rest.
/// </summary>
public sealed record Section(
    SectionKind Kind,
    int Bars,
    string Chords,
    string[] DrumPattern,
    int BeatsPerBar = 4,
    double Bpm = 0,
    double Energy = 0.7);

/// <summary>Everything one song is made from: its music, its charts and its record all derive from this.</summary>
public sealed record SongDescription(
    int MusicId,
    string Title,
    double Bpm,
    int KeyRoot,
    ScaleMode Mode,
    LeadVoice Lead,
    PadVoice Pad,
    BassStyle Bass,
    GrooveStyle Groove,
    ulong Seed,
    Section[] Sections,
    double Swing = 0,
    string Character = "")
{
    /// <summary>Song number used in cue and resource names (the id plus one, 99 for calibration).</summary>
    public int Number => MusicId + 1;
}
