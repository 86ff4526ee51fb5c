namespace Rondu.Content.Music;

/// <summary>One bar of a song laid out in time.</summary>
public readonly record struct Bar(int Index, int SectionIndex, int BarInSection, double Start, double Bpm, int Beats)
{
    public double BeatSeconds => 60.0 / Bpm;
    public double Length => Beats * BeatSeconds;
    public int Steps => Beats * 4;
}

/// <summary>Bars, tempo and meter of a song; the one place where musical positions become seconds.</summary>
public sealed class Timeline
{
    /// <summary>Silence before the first bar, so the first note is not at the very start of the file.</summary>
    public const double LeadIn = 1.0;

    private readonly double _swing;

    public IReadOnlyList<Bar> Bars { get; }
    public double End { get; }

    public Timeline(SongDescription song)
    {
        _swing = song.Swing;
        var bars = new List<Bar>();
        double t = LeadIn;
        double bpm = song.Bpm;
        for (int s = 0; s < song.Sections.Length; s++)
        {
            var sec = song.Sections[s];
            if (sec.Bpm > 0) bpm = sec.Bpm;
            for (int b = 0; b < sec.Bars; b++)
            {
                var bar = new Bar(bars.Count, s, b, t, bpm, sec.BeatsPerBar);
                bars.Add(bar);
                t += bar.Length;
            }
        }
        Bars = bars;
        End = t;
    }

    /// <summary>Time of a sixteenth step (fractional steps allowed) within a bar; swing delays the off-eighths.</summary>
    public double StepTime(int barIndex, double step)
    {
        var bar = Bars[barIndex];
        double stepLen = bar.BeatSeconds / 4.0;
        double swingShift = 0;
        if (_swing > 0)
        {
            double inBeat = step % 4.0;
            // Shift the second eighth of each beat later, and what lies between proportionally.
            if (inBeat >= 2.0) swingShift = _swing * stepLen * 2.0 * (4.0 - inBeat) / 2.0;
            else swingShift = _swing * stepLen * 2.0 * inBeat / 2.0;
        }
        return bar.Start + step * stepLen + swingShift;
    }

    /// <summary>Chart time in whole milliseconds of the same position.</summary>
    public int StepMs(int barIndex, double step) => (int)Math.Round(StepTime(barIndex, step) * 1000.0);
}
