using System.Collections;
using Rondu.Platform.Audio;
using Rondu.Platform.Time;
using NoteStatus = Rondu.MusicNoteData.Status;

namespace Rondu;

/// <summary>
/// The play's rule engine, clock and judging half: reads the song clock (<see cref="SongClock"/>), brings notes
/// onto the lane and moves them, fires the chart's events, judges drum hits at the song time each was struck
/// and turns notes that scroll past into misses.
/// The bookkeeping half (score, combo, gauge) is in MusicNoteController.Score.cs.
/// Nothing here allocates during a song.
/// </summary>
public sealed partial class MusicNoteController
{
    public static readonly int[] JudgeTimeGood = [120, 90, 90, 70];
    public static readonly int[] JudgeTimeOK = [150, 110, 110, 90];
    public static readonly int[] JudgeTimeBad = [180, 140, 140, 120];

    public const long WJudgeTime = MusicNoteData.WJudgeTime;
    public const int NoteLastIndex = 40;
    public const int NoteClearGoalX = 583;
    public const int NoteClearGoalY = -253;
    /// <summary>Lane x of the judge point.</summary>
    public const int NoteCheckX = 59;
    /// <summary>Lane x at which notes enter.</summary>
    public const int NoteStartX = 700;
    public const int EndingMusicId = 15;

    private const string SeCueSheet = "se_common";
    private const string BalloonPopCue = "se_play09_drum_2";
    private const string BalloonHitCue = "se_play09_drum_1";
    private const string EndingDonCue = "se_play09_drum_2";
    private const string EndingKaCue = "se_play18_drum_1";

    public IMusicPlayHost? _view;
    public IMusicPlayUI _ui = NullMusicPlayUI.Instance;
    public readonly TempData _tempData;
    public readonly OptionData _optionData;
    public readonly UserData _userData;
    public readonly MusicScoreData _musicScoreData = new();

    /// <summary>The song clock; the fields below are its read-outs for this frame.</summary>
    public readonly SongClock _clock;
    /// <summary>The song clock in whole ms, as of this frame's clock update.</summary>
    public long _musicTime;
    /// <summary>The judged time: <see cref="_musicTime"/> less the timing offset and the measured latency.</summary>
    public long _musicTimeFix;
    /// <summary>How far the song clock moved in this frame; 0 while paused.</summary>
    public long _pastMillSec;
    /// <summary>Always 0: the clock banks no time (kept as a read-out for its readers).</summary>
    public long _saving;
    /// <summary>The clock's correction against real time in this frame, ms (positive: it caught up with the music).</summary>
    public long _addSaving;
    public float _currentBpm = 120f;
    public float _currentBpmSpeed = 1f;
    public int _beat = 4;
    public int _currentNoteStart;
    public int _currentNoteEnd;
    public float _msPerLength;
    public float _gameSpeed = 1f;
    public bool _startMusic;
    public bool _isJudgeRenda;
    public float _fadeVolume;
    public float _fadeVolumeEnd;

    private readonly MusicData? _musicData;
    private readonly IRandomSource _random;
    private readonly IPlaySound _sound;
    private readonly MasterDataManager? _master;

    private bool _stopping;
    private Action? _stopAction;
    // The judged time of the hit being judged (the frame's judged time outside a hit).
    private long _judgeTime;

    // Static tables are built when the first controller is made, not lazily at a song's first hit: a song
    // must allocate nothing, and an explicit static constructor makes the field set-up run here.
    static MusicNoteController() => _ = TamasiiRange.Start(0);

    /// <param name="musicData">The selected song's record (tempo and score parameters); null scores no note points.</param>
    /// <param name="time">Frame delta time, for the clock while the music reports no time.</param>
    /// <param name="random">Recolouring options and spirit picks.</param>
    /// <param name="sound">The sound facade; null plays nothing.</param>
    /// <param name="master">Where the chart is loaded from; null uses <see cref="MasterDataManager.Instance"/>.</param>
    /// <param name="realClock">The real-time clock the song clock runs on between music readings and press stamps are
    /// taken from; null uses <paramref name="time"/>'s time since start-up.</param>
    public MusicNoteController(TempData tempData, OptionData optionData, UserData userData, MusicData? musicData,
        ITimeSource time, IRandomSource random, IPlaySound? sound = null, MasterDataManager? master = null,
        IHighResolutionClock? realClock = null)
    {
        _clock = new SongClock(realClock ?? new TimeSourceClock(time));
        _tempData = tempData;
        _optionData = optionData;
        _userData = userData;
        _musicData = musicData;
        _random = random;
        _sound = sound ?? NullPlaySound.Instance;
        _master = master;
        if (musicData is null) RonduLog.LogError("Play started without a song record: notes score no points");
    }

    public void SetInstance(IMusicPlayHost? view, IMusicPlayUI? ui)
    {
        _view = view;
        _ui = ui ?? NullMusicPlayUI.Instance;
    }

    private bool IsViewPaused => _view?.IsPause ?? false;
    private int Difficulty => (int)_tempData._selectDifficulty;

    /// <summary>Prepares the selected chart, publishes it in the temporary record and resets the play.</summary>
    public void Initialize()
    {
        _musicScoreData.Initialize(_tempData._selectMusicId, _tempData._selectDifficulty, _optionData, _random, _master);
        _tempData._musicScoreData = _musicScoreData;
        _msPerLength = 641f / _musicScoreData._noteLifeTime;
        _fadeVolumeEnd = _sound.GetMusicCategoryVolume();
        Reset(null);
    }

    // ---- lifecycle ----

    public void StartMusic(int startTime)
    {
        int id = _tempData._selectMusicId;
        bool easy = id == 0 && _tempData._selectDifficulty == MusicDifficulty.Normal;
        string cueSheet = $"bgm_music{id + 1:D2}_play";
        string cueName = easy ? "bgm_music01_play_easy" : cueSheet;
        if (easy)
        {
            _fadeVolume = 0f;
            _sound.SetMusicCategoryVolume(0f);
        }
        _sound.PlayMusic(cueSheet, cueName, startTime / 1000f);
        _clock.Reset(startTime);
        _clock.Start();
        SetMusicTime();
        _startMusic = true;
        if (IsViewPaused) Pause();
    }

    public void Pause()
    {
        _gameSpeed = 0f;
        _clock.Pause();
        _sound.PauseMusic();
    }

    public void Resume()
    {
        _gameSpeed = 1f;
        _sound.ResumeMusic();
        if (_startMusic) _clock.Start();
    }

    /// <summary>Stops the song; <paramref name="endAction"/> runs once the sound reports it stopped.</summary>
    public void StopMusic(Action? endAction)
    {
        _startMusic = false;
        _clock.Pause();
        _sound.StopMusic();
        _stopping = true;
        _stopAction = endAction;
        PollStop();
    }

    /// <summary>Runs a pending stop completion once the music has stopped. Called every frame.</summary>
    public void PollStop()
    {
        if (!_stopping || _sound.IsMusicPlaying()) return;
        _stopping = false;
        var action = _stopAction;
        _stopAction = null;
        action?.Invoke();
    }

    /// <summary>Stops the song and, once it has stopped, puts clock, notes, combo and totals back to the start.</summary>
    public void Reset(Action? endAction)
    {
        StopMusic(() =>
        {
            _currentBpm = _musicData?._bpm ?? 120f;
            _currentBpmSpeed = _currentBpm / 120f;
            _musicScoreData.Reset();
            _beat = 4;
            _combo = 0;
            _currentNoteStart = 0;
            _currentNoteEnd = 0;
            _isDispMissHukidashi = false;
            _tempData.InitMusicPlay();
            _clock.Reset(0);
            _musicTime = 0;
            _musicTimeFix = 0;
            _judgeTime = 0;
            _pastMillSec = 0;
            endAction?.Invoke();
        });
    }

    /// <summary>A routine that stops the song and ends once it has stopped.</summary>
    public IEnumerator EndView()
    {
        bool done = false;
        StopMusic(() => done = true);
        while (!done)
        {
            yield return null;
            PollStop();
        }
    }

    /// <summary>Fixed-step work: one drumroll or balloon hit per step.</summary>
    public void FixedUpdate() => _isJudgeRenda = false;

    public float GetGameSpeed(float speed) => _gameSpeed * speed;
    public float GetBPMCross(float param) => _currentBpmSpeed * param;
    public int GetHitRatio() => _musicScoreData.GetHitRatio();

    // ---- clock ----

    /// <summary>Per-frame clock update; first of the frame's play work.</summary>
    public void UpdateMusicTime()
    {
        _pastMillSec = 0;
        PollStop();
        if (IsViewPaused || !_startMusic) return;
        SetMusicTime();
    }

    /// <summary>Moves the song clock to now and refreshes its read-outs.</summary>
    public void SetMusicTime()
    {
        long previous = _musicTime;
        _clock.Update(_sound.GetBgmPlayingTime());
        _musicTime = _clock.Milliseconds;
        _pastMillSec = _musicTime - previous;
        _saving = 0;
        _addSaving = (long)Math.Round(_clock.LastCorrectionMs);
        _musicTimeFix = JudgedTime(_musicTime);
        _judgeTime = _musicTimeFix;
    }

    /// <summary>The judged time of song time <paramref name="songTimeMs"/>: less the timing offset and the latency.</summary>
    public long JudgedTime(long songTimeMs)
    {
        // An unmeasured latency (−1) is no latency.
        long latency = Math.Max(0L, _userData._latancy);
        return songTimeMs - _optionData._notePosition - latency;
    }

    /// <summary>The song time, whole ms, at real-time <paramref name="timestamp"/> (ticks of the clock's real-time clock).</summary>
    public long SongTimeAt(long timestamp) => (long)Math.Floor(_clock.ToSongTime(timestamp) + 1e-3);

    // ---- note pass ----

    /// <summary>Per-frame note pass: shows, moves, fires and misses notes. Runs after the frame's hits.</summary>
    public void UpdateNote()
    {
        if (IsViewPaused || !_startMusic) return;

        int musicId = _tempData._selectMusicId;
        if ((musicId == 9 && _musicTime >= 1550) || (musicId == 4 && _musicTime >= 1750)) _ui.StartMovie();
        if (musicId == 0 && _tempData._selectDifficulty == MusicDifficulty.Normal)
        {
            _fadeVolume = _musicTime <= 0 ? 0f : _fadeVolumeEnd * Math.Min(_musicTime / 4000f, 1f);
            _sound.SetMusicCategoryVolume(_fadeVolume);
        }

        var notes = _musicScoreData._noteDataList;
        int lifeTime = _musicScoreData._noteLifeTime;
        _currentNoteEnd = notes.Count;
        for (int i = _currentNoteStart; i < notes.Count; i++)
        {
            var note = notes[i];
            if (CheckReserveNote(note)) continue;
            if (note._startTime - _musicTimeFix > lifeTime)
            {
                _currentNoteEnd = i;
                break;
            }
            if (note._status == NoteStatus.Ready) ReadyNote(note);
            if (note._status == NoteStatus.Play) PlayNote(note);
            if (note._status == NoteStatus.Finish && i == _currentNoteStart) _currentNoteStart++;
        }
    }

    private void ReadyNote(MusicNoteData note)
    {
        var type = note._noteType;
        bool passed = note._startTime < _musicTimeFix;
        switch (type)
        {
            case NoteType.Don:
            case NoteType.Ka:
            case NoteType.DonBig:
            case NoteType.KaBig:
            case NoteType.Renda:
            case NoteType.RendaBig:
            case NoteType.HusenRenda:
            case NoteType.BarLine:
                AppearNote(note);
                break;
            case NoteType.MusicEnd:
                if (!passed) break;
                _view?.GotoResult();
                note._status = NoteStatus.Play;
                break;
            case NoteType.Gogo:
                if (!passed) break;
                _ui.Gogo(true);
                note._status = NoteStatus.Play;
                break;
            case NoteType.Tempo:
                if (!passed) break;
                _currentBpm = note._lifeMax;
                _currentBpmSpeed = note._lifeMax / 120f;
                note._status = NoteStatus.Play;
                break;
            case NoteType.Beat:
                if (!passed) break;
                _beat = _beat == 4 ? 3 : 4;
                note._status = NoteStatus.Play;
                _ui.ChangeBeat();
                break;
            default:
                if (type > NoteType.Pose && type < NoteType.PoseEnd && passed)
                {
                    _ui.SetPose(type - NoteType.Pose, note._startTime);
                    note._status = NoteStatus.Play;
                }
                break;
        }
    }

    private void PlayNote(MusicNoteData note)
    {
        var type = note._noteType;
        if ((float)(_musicTimeFix - note._endTime) > note._noteRemoveTime)
        {
            note.Finish();
            switch (type)
            {
                case NoteType.Don:
                case NoteType.Ka:
                case NoteType.DonBig:
                case NoteType.KaBig:
                    AddJudge(JudgeType.Miss);
                    AddNorma(JudgeType.Miss);
                    AddCombo(JudgeType.Miss);
                    AddScore(note, JudgeType.Miss);
                    Miss();
                    break;
                case NoteType.HusenRenda:
                    _ui.FailHusenRanda();
                    break;
                case NoteType.Renda:
                case NoteType.RendaBig:
                    _ui.FinishRenda(note);
                    break;
            }
            return;
        }

        var view = note._note;
        switch (type)
        {
            case NoteType.Don:
            case NoteType.Ka:
            case NoteType.DonBig:
            case NoteType.KaBig:
            case NoteType.Renda:
            case NoteType.RendaBig:
            case NoteType.BarLine:
                view?.SetPosX(LaneX(note._startTime));
                break;
            case NoteType.HusenRenda:
                if (_musicTimeFix > note._endTime)
                {
                    view?.SetPosX(LaneX(note._endTime));
                    _ui.FailHusenRanda();
                }
                else if (_musicTimeFix < note._startTime)
                {
                    view?.SetPosX(LaneX(note._startTime));
                }
                else
                {
                    view?.SetPosX(NoteCheckX);
                }
                break;
        }
    }

    private float LaneX(int time) => (time - _musicTimeFix) * _msPerLength + NoteCheckX;

    /// <summary>
    /// The note becomes playable with its removal delay whether or not the lane has a sprite free for it,
    /// so a crowded lane can never leave a note that is neither hittable nor missable.
    /// </summary>
    public void AppearNote(MusicNoteData note)
    {
        note._noteRemoveTime = NoteRemoveDelay.For(note._noteType, _musicScoreData._noteLifeTime);
        note._status = NoteStatus.Play;
        _ui.AppearNote(note, _musicScoreData._noteLifeTime);
    }

    public void AppearNoteClear(MusicNoteData note, HitAreaType type, long clearTime) =>
        _ui.AppearNoteClear(note, type, clearTime);

    // ---- hits ----

    /// <summary>One drum hit, judged at the frame's song time.</summary>
    public void HitDrum(HitAreaType hitAreaType) => HitDrum(hitAreaType, _musicTime, false);

    /// <summary>
    /// One drum hit struck at song time <paramref name="songTimeMs"/> (the clock's time, before the timing offset),
    /// judged at that time. <paramref name="soundPlayed"/>: its plain drum sound was already started when the
    /// press was read, so only a sound the judgement chooses is played here.
    /// </summary>
    public void HitDrum(HitAreaType hitAreaType, long songTimeMs, bool soundPlayed)
    {
        _judgeTime = JudgedTime(songTimeMs);
        try
        {
            JudgeHit(hitAreaType, soundPlayed);
        }
        finally
        {
            _judgeTime = _musicTimeFix;
        }
    }

    /// <summary>
    /// Whether a hit at song time <paramref name="songTimeMs"/> could sound other than the plain drum (a balloon under
    /// the judge point, the ending chart): such a hit's sound waits for its judgement.
    /// </summary>
    public bool MaySoundOtherThanDrum(long songTimeMs)
    {
        if (_tempData._selectMusicId == EndingMusicId) return true;
        long t = JudgedTime(songTimeMs);
        var notes = _musicScoreData._noteDataList;
        int end = Math.Min(_currentNoteEnd, notes.Count);
        for (int i = _currentNoteStart; i < end; i++)
        {
            var note = notes[i];
            if (note._noteType == NoteType.HusenRenda && note._status == NoteStatus.Play
                && note._startTime - 50 <= t && t <= note._endTime + 50) return true;
        }
        return false;
    }

    private void JudgeHit(HitAreaType hitAreaType, bool soundPlayed)
    {
        bool isDon = hitAreaType is HitAreaType.L_Don or HitAreaType.R_Don;
        bool isKa = hitAreaType is HitAreaType.L_Ka or HitAreaType.R_Ka;
        string? cueName = null;
        var judge = JudgeType.Miss;

        var notes = _musicScoreData._noteDataList;
        int end = Math.Min(_currentNoteEnd, notes.Count);
        MusicNoteData? target = null;
        for (int i = _currentNoteStart; i < end; i++)
        {
            var note = notes[i];
            if (note._status != NoteStatus.Play && note._status != NoteStatus.PlayWCheck) continue;
            switch (note._noteType)
            {
                case NoteType.Renda:
                case NoteType.RendaBig:
                case NoteType.HusenRenda:
                    // One roll hit per fixed step, counted only when a roll takes it: a roll that has
                    // ended but is still on the lane must not swallow the hit meant for the next one.
                    if (_isJudgeRenda || !CheckTime(note, out judge)) continue;
                    _isJudgeRenda = true;
                    break;
                case NoteType.Don:
                case NoteType.DonBig:
                    if (!isDon || !CheckTime(note, out judge)) continue;
                    break;
                case NoteType.Ka:
                case NoteType.KaBig:
                    if (!isKa || !CheckTime(note, out judge)) continue;
                    break;
                default:
                    continue;
            }
            target = note;
            break;
        }

        if (target is null)
        {
            judge = JudgeType.Miss;
        }
        else
        {
            switch (target._noteType)
            {
                case NoteType.Don:
                case NoteType.Ka:
                    NormalNoteSetJudge(judge, target);
                    break;
                case NoteType.DonBig:
                case NoteType.KaBig:
                    if (judge is JudgeType.Ok or JudgeType.Good)
                    {
                        var area = hitAreaType;
                        target.HitDrum(ref area, _judgeTime);
                        if (area == HitAreaType.W_Hit)
                        {
                            if (target._reserveJudge == JudgeType.Ok) judge = JudgeType.W_Ok;
                            else if (target._reserveJudge == JudgeType.Good) judge = JudgeType.W_Good;
                            target._reserveJudge = JudgeType.Miss;
                        }
                        else if (target._reserveJudge == JudgeType.Miss)
                        {
                            target._reserveJudge = judge;
                        }
                    }
                    NormalNoteSetJudge(judge, target);
                    break;
                case NoteType.Renda:
                case NoteType.RendaBig:
                    RendaNoteSetJudge(hitAreaType, judge, target);
                    break;
                case NoteType.HusenRenda:
                    if (target._status == NoteStatus.Play)
                        cueName = HusenRendaSetJudge(judge, target) ? BalloonPopCue : BalloonHitCue;
                    break;
            }
        }

        if (cueName is null && judge != JudgeType.Miss && _tempData._selectMusicId == EndingMusicId)
        {
            if (isDon) cueName = EndingDonCue;
            else if (isKa) cueName = EndingKaCue;
        }
        if (cueName is not null) _sound.PlaySe(SeCueSheet, cueName);
        else if (soundPlayed) return;
        else if (isDon) _sound.PlaySe(SeCueSheet, _sound.DonCueId);
        else if (isKa) _sound.PlaySe(SeCueSheet, _sound.KaCueId);
    }

    /// <summary>Judges a hit on <paramref name="noteData"/> at the judged time of the hit being judged (else the frame's).</summary>
    public bool CheckTime(MusicNoteData noteData, out JudgeType judgeType)
    {
        switch (noteData._noteType)
        {
            case NoteType.Don:
            case NoteType.Ka:
            case NoteType.DonBig:
            case NoteType.KaBig:
            {
                long delta = Math.Abs(noteData._startTime - _judgeTime);
                int d = Difficulty is >= 0 and < 4 ? Difficulty : 0;
                if (delta < JudgeTimeGood[d]) judgeType = JudgeType.Good;
                else if (delta < JudgeTimeOK[d]) judgeType = JudgeType.Ok;
                else if (delta < JudgeTimeBad[d]) judgeType = JudgeType.Bad;
                else
                {
                    judgeType = JudgeType.Miss;
                    return false;
                }
                return true;
            }
            default:
                if (noteData._startTime <= _judgeTime && _judgeTime <= noteData._endTime)
                {
                    judgeType = JudgeType.Good;
                    return true;
                }
                judgeType = JudgeType.Miss;
                return false;
        }
    }

    public void NormalNoteSetJudge(JudgeType judgeType, MusicNoteData noteData)
    {
        bool okOrBetter = judgeType >= JudgeType.Ok;
        if (okOrBetter) noteData.Pass();
        if (noteData._reserveJudge != JudgeType.Miss)
        {
            noteData.ClearWCheck(_judgeTime);
        }
        else
        {
            AddJudge(judgeType);
            if (okOrBetter) noteData.Clear(_judgeTime);
            else noteData.Finish();
            AddCombo(judgeType);
            AddScore(noteData, judgeType);
            AddNorma(judgeType);
            _ui.SetJudgeMark(noteData, judgeType);
        }
        if (judgeType is not (JudgeType.W_Ok or JudgeType.W_Good))
        {
            _ui.SetJudge(noteData, judgeType);
            if (judgeType == JudgeType.Good) _ui.SetTamasii(RandomTamasii());
            if (judgeType == JudgeType.Bad)
            {
                Miss();
                return;
            }
        }
        _isDispMissHukidashi = false;
    }

    private int RandomTamasii()
    {
        int id = _tempData._selectMusicId;
        int start = TamasiiRange.Start(id), end = TamasiiRange.End(id);
        return end > start ? _random.Range(start, end) : TamasiiRange.Start(0);
    }

    public void RendaNoteSetJudge(HitAreaType area, JudgeType judgeType, MusicNoteData noteData)
    {
        AddScoreRenda(noteData, judgeType, noteData._noteType);
        _ui.HitRenda(noteData);
        AppearNoteClear(noteData, area, _judgeTime);
    }

    /// <summary>One hit on a balloon; true when it popped.</summary>
    public bool HusenRendaSetJudge(JudgeType judgeType, MusicNoteData noteData)
    {
        int before = noteData._life;
        noteData._life--;
        bool popped = before <= 1;
        if (popped) noteData.Finish();
        _ui.HitHusenRenda(noteData);
        AddScoreHusenRenda(noteData, noteData._life);
        return popped;
    }

    /// <summary>Counts a big note's one-hand judgement once its second hand is overdue; true when it did.</summary>
    public bool CheckReserveNote(MusicNoteData noteData)
    {
        var judge = noteData._reserveJudge;
        if (judge is JudgeType.Miss or JudgeType.Bad || _musicTimeFix - noteData._hitTime <= WJudgeTime) return false;
        noteData._status = NoteStatus.Finish;
        AddJudge(judge);
        AddCombo(judge);
        AddNorma(judge);
        AddScore(noteData, judge);
        _ui.SetJudgeMark(noteData, judge);
        noteData._reserveJudge = JudgeType.Miss;
        return true;
    }
}
