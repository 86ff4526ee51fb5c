using System.Collections;
using Lumo;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The result of a play: counted up, then the rewards it opened, then submitted to the server and saved locally
/// once the server has it; after the very first play the calibration is offered once; then back to music
/// select, or after a Maniac clear on to the ending song.
/// </summary>
public sealed class ResultView : ViewBase
{
    public const string TimingMessage = "音符のタイミングを\n調整することができます。\n\nタイミングを調整しますか？";
    public const float AutoplayTapInterval = 0.6f;

    public ResultUI _ui = new();
    /// <summary>The server has accepted the result during this visit.</summary>
    public bool _connectServer;
    public int _nextMusicId = -1;
    public bool _isShowReward;
    public AudioPlayback _playback;

    /// <summary>The screen taps itself through as a player would (skip, next, the popups, no calibration).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>Runs once the screen is up (hosts that quit at the result use it).</summary>
    public static Action? Shown { get; set; }

    private double _lastAutoTap;
    private double _popupSince = -1;

    private static IScreenSound Sound => ScreenSound.Current;

    public override IEnumerator InitView()
    {
        _ui.Initialize(this);
        _playback = Sound.PlayBgm(SoundManager.BgmCommonSheet, SoundManager.BgmResultCue);
        Sound.PlayVoice(voice_common.V_RESULT1);
        var temp = DataManager.Instance?._tempData;
        RonduLog.Log("Result: " + (temp is null ? "no play" : PlaySummary.Of(temp).Replace('\n', ' ')));
        Shown?.Invoke();
        yield return null;
    }

    public override IEnumerator EndView()
    {
        _ui.EndView();
        Sound.Stop(_playback, 0.5f);
        yield break;
    }

    public override void UpdateView()
    {
        if (Autoplay) AutoTap();
        else if (GameManager.Instance?._popup is not { IsShowing: true } && NetworkManager.Instance is not { IsBusy: true }
                 && TapKeys.WasTapPressed(SceneObject.Engine.InputState, MusicPlayView.DrumKeys, MusicPlayView.Pads))
            Tap();
    }

    /// <summary>What a tap key does: skip the count, then next; on the reward popup, its next.</summary>
    private void Tap()
    {
        if (_ui._uiResultPopup is { IsOpen: true } reward)
        {
            reward.PushNext();
            return;
        }
        if (_ui._uiResult is not { } panel) return;
        if (!panel.IsCountFinished) panel.OnPushSkip();
        else panel.OnPushButton();
    }

    /// <summary>Next was pressed: announce what the result opened, or go straight on to the submission.</summary>
    public void CheckReward()
    {
        if (_isShowReward)
        {
            EndResult();
            return;
        }
        var data = DataManager.Instance;
        if (data is null) return;
        var temp = data._tempData;
        var record = temp._selectMusicId >= 0 && temp._selectMusicId < data._musicPlayDataList.Count
            ? data._musicPlayDataList[temp._selectMusicId]
            : new MusicPlayData(temp._selectMusicId);
        var reward = ResultReward.Check(temp._selectMusicId, temp._selectDifficulty, temp._norma, record, data._userData._tutorial);
        _nextMusicId = reward.NextMusicId;
        _isShowReward = true;
        if (reward.ShowPopup) _ui.OpenPopup(_nextMusicId);
        else EndResult();
    }

    /// <summary>Submits the kept result (unless the tutorial play was abandoned), then leaves.</summary>
    public void EndResult()
    {
        var data = DataManager.Instance;
        if (data is null) return;
        if (data._tempData._skipPlay || _connectServer)
        {
            EndResultConnect();
            return;
        }
        SendResult(data);
    }

    private void SendResult(DataManager data)
    {
        if (!data._userData.HasPendingResult)
        {
            // Nothing is kept to send (the API client discarded it): there is nothing to save either.
            RonduLog.LogWarning("ResultView: no kept result to submit");
            _connectServer = true;
            EndResultConnect();
            return;
        }
        NetworkManager.Instance?.MusicResult((code, _) =>
        {
            // A failure leaves the player here with the API client's popup; next tries again.
            if (!NetworkManager.IsSuccess(code)) return;
            _connectServer = true;
            data.SaveMusicPlayData();
            data.RemoveBackUpResultData();
            EndResultConnect();
        });
    }

    public void EndResultConnect()
    {
        var data = DataManager.Instance;
        if (data is null) return;
        if (_nextMusicId > 0) data._tempData._selectMusicId = _nextMusicId;
        var user = data._userData;
        if (user._tutorial > 1)
        {
            EndResultGotoMusicSelect();
            return;
        }
        user._tutorial = 2;
        data.Save(user);
        var popup = GameManager.Instance?._popup;
        if (popup is null)
        {
            EndResultGotoMusicSelect();
            return;
        }
        popup.OpenPopupTimingYesNo(TimingMessage, OpenCalibration, EndResultGotoMusicSelect);
    }

    private static void OpenCalibration() => ViewManager.Instance?.ChangeView(ViewId.TimingSetting, true, null);

    public void EndResultGotoMusicSelect()
    {
        NetworkManager.Instance?.PlayableApp((code, _) =>
        {
            if (!NetworkManager.IsSuccess(code)) return;
            var temp = DataManager.Instance?._tempData;
            if (temp is not null && ResultReward.LeadsToEnding(temp._selectDifficulty, temp._norma))
            {
                Sound.Stop(_playback);
                temp._selectMusicId = MusicPlayView.EndingMusicId;
                temp._selectDifficulty = MusicDifficulty.Normal;
                temp._selectSoundPlaybackWait = false;
                ViewManager.Instance?.ChangeView(ViewId.MusicPlay, true, null);
                return;
            }
            ViewManager.Instance?.ChangeView(ViewId.MusicSelect, true, null);
        });
    }

    /// <summary>One step of the self-tapping: what a player would press next, at most every 0.6 s of real time.</summary>
    private void AutoTap()
    {
        var now = SceneObject.Engine.Time.RealtimeSinceStartup;
        if (now - _lastAutoTap < AutoplayTapInterval) return;
        if (ViewManager.Instance is { _isChangeView: true } || NetworkManager.Instance is { IsBusy: true }) return;
        _lastAutoTap = now;
        var popup = GameManager.Instance?._popup;
        if (popup is { IsShowing: true })
        {
            // A popup is read before it is answered, as a player would.
            if (_popupSince < 0) _popupSince = now;
            if (popup.IsClosing || now - _popupSince < AutoplayTapInterval) return;
            _popupSince = -1;
            if (popup._text?.Value == TimingMessage) popup.OnButtonNo();
            else popup.OnButtonOk();
            return;
        }
        Tap();
    }
}
