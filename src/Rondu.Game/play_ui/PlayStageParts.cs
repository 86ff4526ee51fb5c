using System.Collections;

namespace Rondu;

// What the play tree asks of the parts around the lane that are built elsewhere: the stage with its actors
// and crowd, the dark figure, the scrolling background, the speech bubbles and the balloon creatures. Until a
// part exists its field in the tree is empty and every call to it is skipped.

public interface IPlayStage
{
    IEnumerator PreStart();
    bool IsMoviePlaying { get; }
    void ResetUI();
    void SetJudge(MusicNoteData noteData, JudgeType judgeType);
    void SetNormaGauge(int norma, NormaState normaState);
    void SetCombo(int combo);
    void HitRenda(MusicNoteData noteData);
    void HitHusenRenda(MusicNoteData noteData);
    void FailHusenRenda(MusicNoteData? noteData);
    void SuccessHusenRenda(MusicNoteData? noteData);
    void SetPose(int poseId, long animeStartTime);
    void Gogo();
    void MusicStart();
    void MovieStart();
}

public interface IPlayYami
{
    void NormalLoop();
    void SetNormaGauge(int norma, NormaState normaState);
    void Miss();
    void Gogo(bool flag);
    void ChangeBeat();
    void Combo();
    void SetVisible(bool visible);
}

public interface IPlayBgScroll
{
    void Default();
    void Miss();
}

public interface IComboBubble
{
    void Appear(int combo);
}

public interface IRendaBubble
{
    void SetAppear(MusicNoteData noteData);
    void HitDrum();
    /// <summary>True while the bubble shows this very note.</summary>
    bool IsShowing(MusicNoteData noteData);
    /// <summary>Starts closing after <paramref name="checkTime"/> seconds.</summary>
    void Close(float checkTime);
}

public interface IMissBubble
{
    void Appear();
}

public interface IBalloonBubble
{
    void SetAppear(MusicNoteData noteData);
    void HitDrum();
    void Fail();
}

/// <summary>A balloon creature; it reports its burst and the end of its exit back to the play tree.</summary>
public interface IBalloonAnime
{
    MusicNoteData? NoteData { get; }
    void SetAppear(MusicNoteData noteData);
    void HitDrum();
    void Fail();
}
