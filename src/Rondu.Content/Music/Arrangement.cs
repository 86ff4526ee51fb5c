namespace Rondu.Content.Music;

public enum Voice
{
    Kick, Snare, HatClosed, HatOpen, Crash, TomHigh, TomMid, TomLow, Clap, Shaker,
    BodyDrumDon, BodyDrumKa, BodyDrumBigDon, BodyDrumBigKa, BodyDrumRollStroke, ShimeStroke,
    Bass, Pad, Lead, Arp, Riser, Impact, Click, ClickAccent,
}

/// <summary>One sound to render: when, how long, which voice, pitch (MIDI note), loudness and pan (-1..1).</summary>
public readonly record struct NoteEvent(double Time, double Duration, Voice Voice, double Pitch, double Velocity, double Pan);

public enum StrokeKind { Don, Ka, BigDon, BigKa }

/// <summary>
/// One body-drum stroke of the song's pattern. <see cref="Tier"/> is the easiest chart that keeps it:
/// 0 every chart, 1 from the second chart up, 2 from the third, 3 only the hardest.
/// </summary>
public readonly record struct Stroke(int Bar, int Step, double Time, StrokeKind Kind, int Tier);

public enum RollKind { Renda, BigRenda, Balloon }

public readonly record struct Roll(int Bar, int Step, double Start, double End, RollKind Kind);

/// <summary>A song worked out in time: the sounds to render and the strokes the charts are cut from.</summary>
public sealed class Arrangement
{
    public required SongDescription Song { get; init; }
    public required Timeline Timeline { get; init; }
    public List<NoteEvent> Events { get; } = [];
    public List<Stroke> Strokes { get; } = [];
    public List<Roll> Rolls { get; } = [];

    /// <summary>Bars at which the go-go section starts.</summary>
    public List<int> GogoBars { get; } = [];

    /// <summary>End of the audio, including the ring-out of the last chord.</summary>
    public double AudioEnd { get; set; }
}
