namespace Rondu;

/// <summary>One note or event of a prepared chart with its play-time state. State changes in place; nothing is allocated during a song.</summary>
public sealed class MusicNoteData
{
    /// <summary>Milliseconds within which the second hand of a big note must follow the first.</summary>
    public const long WJudgeTime = 50;

    /// <summary>X to which a finished note's sprite is parked before it is freed.</summary>
    public const float OffLaneX = 99999f;

    /// <summary>Play-time state of a prepared note.</summary>
    public enum Status
    {
        None = 0,
        /// <summary>Not yet shown or fired.</summary>
        Ready = 1,
        /// <summary>On the lane, or the event has fired.</summary>
        Play = 2,
        /// <summary>A big note hit by one hand, waiting for the other.</summary>
        PlayWCheck = 3,
        /// <summary>Judged, missed or gone.</summary>
        Finish = 4,
    }

    public int _startTime;
    public int _endTime;
    public NoteType _noteType;
    public TextType _textType;
    public Status _status;
    public int _life;
    public int _lifeMax;
    public IMusicNoteView? _note;
    public bool _pass;
    public float _noteRemoveTime;
    public byte _hitDrum;
    public long _hitTime;
    public JudgeType _reserveJudge;
    public bool _damaged;

    public MusicNoteData(int startTime, int endTime, int lifeMax, NoteType noteType, TextType textType)
    {
        _startTime = startTime;
        _endTime = endTime;
        _lifeMax = lifeMax;
        _noteType = noteType;
        _textType = textType;
        Reset();
    }

    /// <summary>Back to the prepared state: not shown, full life, no hit, no reservation.</summary>
    public void Reset()
    {
        _status = Status.Ready;
        _life = _lifeMax;
        _pass = false;
        _hitDrum = 0;
        _hitTime = -1;
        _note = null;
        _noteRemoveTime = 0;
        _damaged = false;
        _reserveJudge = JudgeType.Miss;
    }

    /// <summary>A note the player can hit for a judgement (counts in the combo).</summary>
    public static bool IsPlayable(NoteType type) => type is NoteType.Don or NoteType.Ka or NoteType.DonBig or NoteType.KaBig;

    /// <summary>A drumroll or balloon.</summary>
    public static bool IsRoll(NoteType type) => type is NoteType.Renda or NoteType.RendaBig or NoteType.HusenRenda;

    /// <summary>A row the lane shows: a note, roll, balloon or bar line.</summary>
    public static bool IsLaneObject(NoteType type) =>
        type is >= NoteType.Don and <= NoteType.HusenRenda or NoteType.BarLine;

    /// <summary>The other colour of a note: Don ↔ Ka, DonBig ↔ KaBig; other types unchanged.</summary>
    public static NoteType SwapColour(NoteType type) => type switch
    {
        NoteType.Don => NoteType.Ka,
        NoteType.Ka => NoteType.Don,
        NoteType.DonBig => NoteType.KaBig,
        NoteType.KaBig => NoteType.DonBig,
        _ => type,
    };

    /// <summary>
    /// Records one hand on a big note. A left and a right hand of the same colour within
    /// <see cref="WJudgeTime"/> ms of each other turn <paramref name="area"/> into <see cref="HitAreaType.W_Hit"/>.
    /// </summary>
    public void HitDrum(ref HitAreaType area, long time)
    {
        if (_hitDrum == 0) _hitTime = time;
        byte bit = area switch
        {
            HitAreaType.L_Don => 1,
            HitAreaType.R_Don => 2,
            HitAreaType.L_Ka => 4,
            HitAreaType.R_Ka => 8,
            _ => 0,
        };
        if (bit == 0 || (_hitDrum & bit) != 0) return;
        _hitDrum |= bit;
        const byte don = 1 | 2, ka = 4 | 8;
        byte pair = area is HitAreaType.L_Ka or HitAreaType.R_Ka ? ka : don;
        if ((_hitDrum & pair) == pair && time - _hitTime <= WJudgeTime)
        {
            area = HitAreaType.W_Hit;
            _hitDrum = 0;
        }
    }

    public void Pass() => _pass = true;

    /// <summary>Judged: the sprite plays its hit animation from <paramref name="clearTime"/>.</summary>
    public void Clear(long clearTime)
    {
        _status = Status.Finish;
        _note?.Clear(clearTime);
    }

    /// <summary>First hand of a big note judged: waits for the second; the sprite plays its hit animation.</summary>
    public void ClearWCheck(long clearTime)
    {
        _status = Status.PlayWCheck;
        _note?.Clear(clearTime);
    }

    /// <summary>Done with: the sprite, if any, leaves the lane and is freed.</summary>
    public void Finish()
    {
        _status = Status.Finish;
        if (_note is null) return;
        _note.SetPosX(OffLaneX);
        _note.Release();
        _note = null;
    }
}
