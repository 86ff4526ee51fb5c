using System.Collections;

namespace Rondu;

/// <summary>The play screen's pause, resume countdown, restart and hand-over to the result.</summary>
public sealed partial class MusicPlayView
{
    /// <summary>
    /// The one rule for the resume countdown, used by every check: it runs while time is left. The countdown
    /// resumes the play in the frame it reaches 0, so a pause in any frame before that cancels it.
    /// </summary>
    public bool IsResumeCountdownRunning => _resumingTime > 0f;

    public void Pause()
    {
        // Once the hand-over to the result has begun (the full-combo banner may still show), the play is over:
        // a pause here would offer a restart whose next play overwrites the backed-up result.
        if (_noteController is not { _startMusic: true } || _resultReached) return;
        if (IsResumeCountdownRunning)
        {
            _resumingTime = -1f;
            _ui?.Pause();
            return;
        }
        if (_isPause) return;
        _isPause = true;
        _ui?.Pause();
        _input.Pause();
        _noteController.Pause();
    }

    /// <summary>The menu closed: the play resumes after <see cref="ResumeTime"/>.</summary>
    public void ReserveResume()
    {
        if (!_isPause || IsResumeCountdownRunning) return;
        _ui?.ReserveResume();
        _resumingTime = ResumeTime;
    }

    /// <summary>Each frame: counts the resume countdown down and resumes when it is over.</summary>
    public void ResumeCheck()
    {
        if (!IsResumeCountdownRunning) return;
        _resumingTime -= SceneObject.Engine.Time.DeltaTime;
        if (IsResumeCountdownRunning) return;
        _resumingTime = -1f;
        Resume();
    }

    public void Resume()
    {
        if (!_isPause) return;
        _isPause = false;
        _ui?.Resume();
        _input.Resume();
        _noteController?.Resume();
    }

    /// <summary>Restarts the song at <paramref name="time"/> ms: black fade, reset, start, uncover.</summary>
    public void Restart(int time)
    {
        if (_isRestarting || _resultReached) return;
        _isRestarting = true;
        var views = ViewManager.Instance;
        if (views is null) StartRoutine(RestartRoutine(time, null));
        else views.FadeIn(() => StartRoutine(RestartRoutine(time, views)));
    }

    private IEnumerator RestartRoutine(int time, ViewManager? views)
    {
        bool done = false;
        _noteController?.Reset(() => done = true);
        while (!done && _noteController is not null) yield return null;
        done = false;
        if (_ui is null) done = true;
        else _ui.Reset(() => done = true);
        while (!done) yield return null;

        _resultReached = false;
        _resumingTime = -1f;
        _noteController?.StartMusic(time);
        _ui?.StartMusic();
        _data?._tempData.InitMusicPlay();
        Resume();
        _isRestarting = false;
        views?.FadeOut(null);
    }

    /// <summary>The chart's end row passed: the result is stored and backed up, then the next screen opens.</summary>
    public void GotoResult()
    {
        if (_resultReached || _data is null || _noteController is null) return;
        _resultReached = true;
        var user = _data._userData;
        var temp = _data._tempData;
        // A play that showed no guide (none could be built) leaves the tutorial to come.
        if (user._tutorial == 0 && _tutorialShown)
        {
            user._tutorial = 1;
            _data.Save(user);
        }
        bool ending = temp._selectMusicId == EndingMusicId;
        if (!ending)
        {
            temp._updateScore = temp._score > StoredBest(temp._selectMusicId, temp._selectDifficulty);
            temp._hitRatio = _noteController.GetHitRatio();
            temp._skipPlay = false;
            _data.BackUpResultData();
        }
        var next = ending ? ViewId.Title : ViewId.Result;
        RonduLog.Log($"MusicPlayView: chart end at song time {_noteController._musicTime} ms (music playback {_sound.GetBgmPlayingTime()} ms); score {temp._score}, max combo {temp._maxComboPlayer}, full combo {temp.IsFullCombo()}, two-hand goods {temp._judgeCountList[(int)JudgeType.W_Good]}");
        if (temp.IsFullCombo() && _ui is not null) _ui.FullCombo(() => ChangeTo(next));
        else ChangeTo(next);
    }

    private static void ChangeTo(ViewId next) => ViewManager.Instance?.ChangeView(next, true, null);

    private int StoredBest(int musicId, MusicDifficulty difficulty)
    {
        var list = _data!._musicPlayDataList;
        if (musicId < 0 || musicId >= list.Count) return 0;
        var record = list[musicId];
        return difficulty switch
        {
            MusicDifficulty.Normal => record._normalScore,
            MusicDifficulty.Hard => record._hardScore,
            MusicDifficulty.Extreme => record._extremeScore,
            MusicDifficulty.Maniac => record._maniacScore,
            _ => 0,
        };
    }
}
