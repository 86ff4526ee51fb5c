namespace Rondu;

/// <summary>
/// What the note controller tells the play presentation. Every call is a notification: the rules never
/// depend on an answer, so a play runs the same with <see cref="NullMusicPlayUI"/> as with a drawn screen.
/// </summary>
public interface IMusicPlayUI
{
    /// <summary>A lane object became playable; the lane may bind a sprite to it (<see cref="MusicNoteData._note"/>).</summary>
    void AppearNote(MusicNoteData note, float noteLifeTime);
    void StartMovie();
    void Gogo(bool isGogo);
    void ChangeBeat();
    void SetPose(int pose, long startTime);
    void FailHusenRanda();
    void FinishRenda(MusicNoteData note);
    void HitRenda(MusicNoteData note);
    void HitHusenRenda(MusicNoteData note);
    /// <summary>A small note thrown from the hit area by a drumroll hit.</summary>
    void AppearNoteClear(MusicNoteData note, HitAreaType area, long clearTime);
    void SetJudgeMark(MusicNoteData note, JudgeType judge);
    void SetJudge(MusicNoteData note, JudgeType judge);
    /// <summary>A spirit animation; the value is a spirit type number.</summary>
    void SetTamasii(int type);
    void SetCombo(int combo);
    void AddScore(int points);
    void SetNorma(int norma, NormaState normaState);
    void Miss();
}

/// <summary>No presentation at all: every notification is dropped.</summary>
public sealed class NullMusicPlayUI : IMusicPlayUI
{
    public static readonly NullMusicPlayUI Instance = new();

    public void AppearNote(MusicNoteData note, float noteLifeTime) { }
    public void StartMovie() { }
    public void Gogo(bool isGogo) { }
    public void ChangeBeat() { }
    public void SetPose(int pose, long startTime) { }
    public void FailHusenRanda() { }
    public void FinishRenda(MusicNoteData note) { }
    public void HitRenda(MusicNoteData note) { }
    public void HitHusenRenda(MusicNoteData note) { }
    public void AppearNoteClear(MusicNoteData note, HitAreaType area, long clearTime) { }
    public void SetJudgeMark(MusicNoteData note, JudgeType judge) { }
    public void SetJudge(MusicNoteData note, JudgeType judge) { }
    public void SetTamasii(int type) { }
    public void SetCombo(int combo) { }
    public void AddScore(int points) { }
    public void SetNorma(int norma, NormaState normaState) { }
    public void Miss() { }
}
