using NoteStatus = Rondu.MusicNoteData.Status;

namespace Rondu;

/// <summary>How the autoplay bot plays.</summary>
public enum AutoplayBotKind
{
    /// <summary>Every note in the first frame at or after its time.</summary>
    Perfect = 0,
    /// <summary>Every note in the first frame at or after its time plus a delay.</summary>
    Late = 1,
    /// <summary>Never hits.</summary>
    Miss = 2,
}

/// <summary>
/// Plays a chart by queuing hits before each frame's dispatch: each note once (a big note with both hands
/// in the same frame), and one face hit in every frame inside a drumroll or balloon until it pops.
/// A note's hits are stamped at the frame's song time, or, with <see cref="StampAtNoteTime"/>, at the note's
/// own time (plus the delay), as a player who struck exactly then: a slow frame then changes no judgement.
/// </summary>
public sealed class AutoplayBot
{
    private readonly AutoplayBotKind _kind;
    private readonly int _lateMs;
    private bool[] _hit = [];

    /// <summary>Stamp each note's hits at the note's time instead of the frame's (the window's bot).</summary>
    public bool StampAtNoteTime { get; init; }

    public AutoplayBot(AutoplayBotKind kind, int lateMs = 0)
    {
        _kind = kind;
        _lateMs = kind == AutoplayBotKind.Late ? lateMs : 0;
    }

    public void Attach(PlayHarness harness) => harness.BeforeDispatch = Play;

    public void Play(PlayHarness harness) => Play(harness.Controller, harness.Input);

    /// <summary>Queues this frame's hits; call after the clock update and before the hit dispatch.</summary>
    public void Play(MusicNoteController controller, MusicPlayInput input)
    {
        if (_kind == AutoplayBotKind.Miss) return;
        var notes = controller._musicScoreData._noteDataList;
        if (_hit.Length != notes.Count) _hit = new bool[notes.Count];
        long now = controller._musicTimeFix;
        long fixToSong = controller._musicTime - controller._musicTimeFix;
        int end = Math.Min(controller._currentNoteEnd, notes.Count);
        for (int i = controller._currentNoteStart; i < end; i++)
        {
            var note = notes[i];
            if (note._status != NoteStatus.Play) continue;
            switch (note._noteType)
            {
                case NoteType.Don:
                case NoteType.Ka:
                case NoteType.DonBig:
                case NoteType.KaBig:
                    if (_hit[i] || now < note._startTime + (long)_lateMs) break;
                    _hit[i] = true;
                    bool don = note._noteType is NoteType.Don or NoteType.DonBig;
                    long at = StampAtNoteTime ? note._startTime + (long)_lateMs + fixToSong : controller._musicTime;
                    input.ReserveHit(don ? HitAreaType.L_Don : HitAreaType.L_Ka, at, false, false);
                    if (note._noteType is NoteType.DonBig or NoteType.KaBig)
                        input.ReserveHit(don ? HitAreaType.R_Don : HitAreaType.R_Ka, at, false, false);
                    break;
                case NoteType.Renda:
                case NoteType.RendaBig:
                case NoteType.HusenRenda:
                    if (now >= note._startTime && now <= note._endTime) input.ReserveHit(HitAreaType.L_Don);
                    break;
            }
        }
    }
}
