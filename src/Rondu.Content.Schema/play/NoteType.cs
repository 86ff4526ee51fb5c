namespace Rondu;

/// <summary>Kind of a chart row: a note, or an event on the song clock.</summary>
public enum NoteType
{
    Don = 0,
    Ka = 1,
    DonBig = 2,
    KaBig = 3,
    Renda = 4,
    RendaBig = 5,
    HusenRenda = 6,
    Timing = 7,
    MusicEnd = 100,
    Gogo = 101,
    BarLine = 200,
    Ending01 = 300,
    /// <summary>Base of the actor pose rows: 1001..1999 strike pose number (type − 1000).</summary>
    Pose = 1000,
    PoseEnd = 2000,
    Tempo = 3000,
    Beat = 3001,
}
