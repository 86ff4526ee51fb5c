using System.Collections;
using Rondu.Platform.Audio;
using Rondu.Platform.Time;
using NoteStatus = Rondu.MusicNoteData.Status;

namespace Rondu;

/// <summary>
/// The calibration run: plays the calibration track and chart, moves its notes along the reduced lane, and records
/// for each hit within <see cref="HitWindowMs"/> of a calibration note the signed distance (positive: early). The
/// proposal is the negated mean distance, truncated toward zero (positive when the player hits late).
/// The lane clock leaves the player's current offset out: that is what is being measured.
/// </summary>
public sealed class TimingSettingNoteController
{
    public const int HitWindowMs = 400;

    public TimingSettingView? _view;
    public TimingSettingUI? _ui;
    public readonly MusicScoreData _musicScoreData = new();
    /// <summary>The song clock, following the calibration track's playback.</summary>
    public readonly SongClock _clock;
    public long _musicTime;
    public long _musicTimeFix;
    public long _pastMillSec;
    public float _msPerLength;
    public int _currentNoteStart;
    public int _currentNoteEnd;
    public bool _startMusic;

    private readonly IPlaySound _sound;
    private readonly UserData _userData;
    private readonly OptionData _optionData;
    private readonly IRandomSource _random;
    private readonly MasterDataManager? _master;
    private bool _stopping;
    private Action? _stopAction;

    /// <param name="realClock">The clock presses are stamped with; null runs the song clock on <paramref name="time"/>.</param>
    public TimingSettingNoteController(IPlaySound sound, ITimeSource time, UserData userData, OptionData optionData,
        IRandomSource random, MasterDataManager? master = null, IHighResolutionClock? realClock = null)
    {
        _sound = sound;
        _clock = new SongClock(realClock ?? new TimeSourceClock(time));
        _userData = userData;
        _optionData = optionData;
        _random = random;
        _master = master;
    }

    public void SetInstance(TimingSettingView? view, TimingSettingUI? ui)
    {
        _view = view;
        _ui = ui;
    }

    /// <summary>Loads the calibration chart (its notes take no recolouring, and it always runs at the slowest speed).</summary>
    public void Initialize()
    {
        _musicScoreData.Initialize(MusicScoreData.MusicAdjustId, MusicDifficulty.Normal, _optionData, _random, _master);
        _msPerLength = 641f / _musicScoreData._noteLifeTime;
    }

    public void StartMusic(int startTime)
    {
        GameUtility.SelectMusicId(MusicScoreData.MusicAdjustId, MusicDifficulty.Normal, true, out var sheet, out var cue);
        _sound.PlayMusic(sheet, cue, startTime * 0.001f);
        _musicScoreData.Reset();
        // Views a run left on the lane are freed at every start, so retries never run the ring dry.
        _ui?.ResetNotes();
        _currentNoteStart = 0;
        _currentNoteEnd = 0;
        _musicTime = startTime;
        _pastMillSec = 0;
        _clock.Reset(startTime);
        _clock.Start();
        SetMusicTime();
        _startMusic = true;
    }

    /// <summary>Stops the track at once; <paramref name="endAction"/> runs once the sound reports it stopped.</summary>
    public void StopMusic(Action? endAction)
    {
        _startMusic = false;
        _currentNoteStart = 0;
        _clock.Pause();
        _sound.StopMusic();
        _stopping = true;
        _stopAction = endAction;
        PollStop();
    }

    private void PollStop()
    {
        if (!_stopping || _sound.IsMusicPlaying()) return;
        _stopping = false;
        var action = _stopAction;
        _stopAction = null;
        action?.Invoke();
    }

    public void SetMusicTime()
    {
        long previous = _musicTime;
        _clock.Update(_sound.GetBgmPlayingTime());
        _musicTime = _clock.Milliseconds;
        _pastMillSec = _musicTime - previous;
        _musicTimeFix = _musicTime - Latency;
    }

    public void UpdateMusicTime()
    {
        PollStop();
        if (_view is { _isPause: true } || !_startMusic) return;
        SetMusicTime();
    }

    /// <summary>The per-frame note pass: notes enter, move and leave; the end marker ends the run when it reaches the judge point.</summary>
    public void Update()
    {
        if (!_startMusic) return;
        var notes = _musicScoreData._noteDataList;
        int lifeTime = _musicScoreData._noteLifeTime;
        _currentNoteEnd = notes.Count;
        for (int i = _currentNoteStart; i < notes.Count; i++)
        {
            var note = notes[i];
            if (note._startTime - _musicTimeFix > lifeTime)
            {
                _currentNoteEnd = i;
                break;
            }
            if (note._status == NoteStatus.Ready)
            {
                if (note._noteType == NoteType.MusicEnd)
                {
                    // Fired when it reaches the judge point, so the last calibration notes can still be hit.
                    if (note._startTime <= _musicTimeFix)
                    {
                        note._status = NoteStatus.Finish;
                        _view?.EndMusic();
                        return;
                    }
                }
                else if (note._noteType is NoteType.Timing or NoteType.BarLine) AppearNote(note);
                else note._status = NoteStatus.Finish;
            }
            if (note._status == NoteStatus.Play)
            {
                if (_musicTimeFix - note._endTime > note._noteRemoveTime) note.Finish();
                else note._note?.SetPosX((note._startTime - _musicTimeFix) * _msPerLength + MusicNoteController.NoteCheckX);
            }
            if (note._status == NoteStatus.Finish && i == _currentNoteStart) _currentNoteStart++;
        }
    }

    public void AppearNote(MusicNoteData noteData)
    {
        noteData._status = NoteStatus.Play;
        var view = _ui?.GetFreeNote();
        if (view is null) return;
        view.SetNoteData(noteData, _musicScoreData._noteLifeTime);
        view.SetSortOrder(noteData._noteType == NoteType.Timing ? 10 : 0);
    }

    /// <summary>The song time of a press read at <paramref name="timestamp"/> (ticks of the real clock), whole ms.</summary>
    public long SongTimeAt(long timestamp) => (long)Math.Floor(_clock.ToSongTime(timestamp) + 1e-3);

    /// <summary>A hit struck at song time <paramref name="songTimeMs"/>; measured on the lane clock.</summary>
    public void HitDrum(HitAreaType hitAreaType, long songTimeMs) => HitDrumAt(songTimeMs - Latency);

    private long Latency => Math.Max(0L, _userData._latancy);

    /// <summary>
    /// A hit at lane time <paramref name="hitTimeFix"/> ms: the first calibration note on the lane within the window
    /// records its distance and is finished; at most one note per hit.
    /// </summary>
    public void HitDrumAt(double hitTimeFix)
    {
        if (!_startMusic) return;
        var notes = _musicScoreData._noteDataList;
        int end = Math.Min(_currentNoteEnd, notes.Count);
        for (int i = _currentNoteStart; i < end; i++)
        {
            var note = notes[i];
            if (note._noteType != NoteType.Timing || note._status != NoteStatus.Play) continue;
            if (!CheckTime(note, hitTimeFix, out _)) continue;
            note.Finish();
            _ui?.HitNote();
            return;
        }
    }

    /// <summary>Whether the hit is within the window of the note; if so its signed distance is recorded.</summary>
    public bool CheckTime(MusicNoteData noteData, double hitTimeFix, out JudgeType judgeType)
    {
        double distance = noteData._startTime - hitTimeFix;
        if ((long)Math.Abs(distance) >= HitWindowMs)
        {
            judgeType = JudgeType.Miss;
            return false;
        }
        judgeType = JudgeType.Good;
        noteData._life = -1;
        noteData._hitTime = (long)distance;
        return true;
    }

    /// <summary>The proposal from the hit calibration notes; 0 when none was hit.</summary>
    public long GetTimingTime() => Proposal(_musicScoreData._noteDataList);

    /// <summary>The negated mean of the recorded distances of hit notes, truncated toward zero.</summary>
    public static long Proposal(IReadOnlyList<MusicNoteData> notes)
    {
        long count = 0, sum = 0;
        foreach (var note in notes)
        {
            if (note._noteType == NoteType.BarLine || note._life >= 0) continue;
            count++;
            sum += note._hitTime;
        }
        if (count == 0 || sum == 0) return 0;
        return -(long)Math.Truncate((double)sum / count);
    }

    /// <summary>Stops the track and ends once it has stopped.</summary>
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
}
