namespace Rondu;

/// <summary>One chart row. The importer fills the private fields from the header cells of the same names.</summary>
public sealed class MusicScore
{
    public static readonly string[] HeaderCells = ["id", "start_time", "end_time", "note_type", "hit_count", "text_type"];

    private int _id;
    private int _start_time;
    private int _end_time;
    private int _note_type;
    private int _hit_count;
    private int _text_type;

    public MusicScore() { }

    public MusicScore(int id, int startTime, int endTime, int noteType, int hitCount, int textType)
    {
        _id = id;
        _start_time = startTime;
        _end_time = endTime;
        _note_type = noteType;
        _hit_count = hitCount;
        _text_type = textType;
    }

    /// <summary>Row key; a chart's rows are numbered 0..N−1 in start-time order.</summary>
    public int id => _id;
    /// <summary>Song-clock time of the note or event, ms.</summary>
    public int start_time => _start_time;
    /// <summary>End of a drumroll or balloon, ms; otherwise the start time.</summary>
    public int end_time => _end_time;
    /// <summary>A <see cref="NoteType"/> value.</summary>
    public int note_type => _note_type;
    /// <summary>Hits to pop a balloon, or the new tempo of a tempo row.</summary>
    public int hit_count => _hit_count;
    /// <summary>A <see cref="TextType"/> value.</summary>
    public int text_type => _text_type;
}
