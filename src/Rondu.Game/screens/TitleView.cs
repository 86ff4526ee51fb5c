using System.Collections;
using Lumo;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The title. Greets by connection state; a tap (mouse, touch, Enter or a drum face key), at most one per 2 s of
/// real time, registers the player if needed, checks that the event is open, re-sends a result an earlier run
/// could not deliver and then leads to music select, or for a player who has never played straight into the
/// first song with the tutorial. The back key offers to quit.
/// </summary>
public sealed class TitleView : ViewBase
{
    public const float TapInterval = 2f;
    public const string QuitMessage = "アプリを終了しますか？";

    public TitleUI _ui = new();
    /// <summary>Real time of the last accepted tap, s; far in the past so the first tap is always taken.</summary>
    public float _lastTapTime = -9990f;
    /// <summary>The pre-opening voice, kept so that a tap does not restart it while it plays.</summary>
    public AudioPlayback _playbackVoice;

    private bool _reRegistered;

    /// <summary>The title taps itself once it is up, as a player would (demonstrations and end-to-end runs).</summary>
    public static bool Autoplay { get; set; }

    private static IScreenSound Sound => ScreenSound.Current;

    public override IEnumerator InitView()
    {
        _ui._view = this;
        _ui.Initialize();
        switch (DataManager.Instance?._tempData._connect)
        {
            case ConectServer.Connect:
                Sound.PlayVoice(voice_common.V_KORU_TITLE1);
                break;
            case ConectServer.PreOpen:
                _playbackVoice = Sound.PlayVoice(voice_common.V_KORU_PREOPEN);
                break;
            case ConectServer.None:
                Sound.PlayVoice(voice_common.V_ERROR);
                break;
        }
        yield return null;
    }

    public override void UpdateView()
    {
        if (GameManager.Instance?._popup is { IsShowing: true } popup)
        {
            if (Autoplay && !popup.IsClosing) popup.OnButtonOk();
            return;
        }
        if (TapKeys.WasTapPressed(SceneObject.Engine.InputState, MusicPlayView.DrumKeys, MusicPlayView.Pads)) OnButtonDown();
        else if (Autoplay && NetworkManager.Instance is { IsBusy: false } && ViewManager.Instance is { _isChangeView: false }
                 && SceneObject.Engine.Time.RealtimeSinceStartup - _lastTapTime >= TapInterval)
            OnButtonDown();
    }

    public void OnButtonDown()
    {
        var data = DataManager.Instance;
        var network = NetworkManager.Instance;
        if (data is null || network is null)
        {
            RonduLog.LogError("TitleView: tap without a data manager or API client");
            return;
        }
        var temp = data._tempData;
        var now = (float)SceneObject.Engine.Time.RealtimeSinceStartup;
        if (now - _lastTapTime < TapInterval)
        {
            if (temp._connect == ConectServer.PreOpen && !Sound.IsPlaying(_playbackVoice))
                _playbackVoice = Sound.PlayVoice(voice_common.V_KORU_PREOPEN);
            return;
        }
        _lastTapTime = now;
        _reRegistered = false;

        if (string.IsNullOrEmpty(data._userData._client_id))
        {
            network.CreateUser((code, _) => OnAnswer(code, registration: true));
            return;
        }
        if (temp._connect == ConectServer.Connect)
        {
            temp._selectSoundPlayback = Sound.PlayVoice(voice_common.V_KORU_TITLE2);
            ResultCheck();
            return;
        }
        network.PlayableApp((code, _) => OnAnswer(code, registration: false));
    }

    private void OnAnswer(ResponseCode code, bool registration)
    {
        var data = DataManager.Instance;
        if (data is null) return;
        switch (code)
        {
            case ResponseCode.Success:
            case ResponseCode.SuccessPut:
                if (registration) data._tempData._selectSoundPlayback = Sound.PlayVoice(voice_common.V_KORU_TITLE2);
                TempData.SetConnectState(ConectServer.Connect);
                GameManager.Instance?.UpdateStatusBar();
                if (!registration) data._tempData._selectSoundPlayback = Sound.PlayVoice(voice_common.V_KORU_TITLE2);
                ResultCheck();
                return;
            case ResponseCode.EndOfGame:
                return; // the API client has moved on to the end-of-event screen
            case ResponseCode.UserNotFound:
                if (!Sound.IsPlaying(_playbackVoice)) _playbackVoice = Sound.PlayVoice(voice_common.V_KORU_PREOPEN);
                return;
            case ResponseCode.UserError when string.IsNullOrEmpty(data._userData._client_id) && !_reRegistered:
                // The server no longer knows the stored credential (the API client has dropped it): register
                // again with the same identifier and go on, keeping any result still to be delivered.
                _reRegistered = true;
                NetworkManager.Instance?.CreateUser((again, _) => OnAnswer(again, registration: true));
                return;
            default:
                Sound.PlayVoice(voice_common.V_ERROR);
                return;
        }
    }

    /// <summary>Sends a result an earlier run could not deliver, then leaves; a failed send keeps it and stays.</summary>
    public void ResultCheck()
    {
        var data = DataManager.Instance;
        if (data is null) return;
        var user = data._userData;
        if (user._resultMusicId < 0)
        {
            GotoPlay();
            return;
        }
        var network = NetworkManager.Instance;
        if (network is { _credentialRenewed: true })
        {
            // Registered again after the server forgot the player: announce the kept play once more first.
            data._tempData._selectMusicId = user._resultMusicId;
            data._tempData._selectDifficulty = (MusicDifficulty)user._resultMusicDifficulty;
            network.MusicReady((code, _) =>
            {
                if (!NetworkManager.IsSuccess(code)) return;
                network._credentialRenewed = false;
                SendKeptResult(data);
            });
            return;
        }
        SendKeptResult(data);
    }

    private void SendKeptResult(DataManager data)
    {
        NetworkManager.Instance?.MusicResult((code, _) =>
        {
            if (!NetworkManager.IsSuccess(code)) return;
            data.SaveMusicPlayData();
            data.RemoveBackUpResultData();
            GotoPlay();
        });
    }

    public void GotoPlay()
    {
        var data = DataManager.Instance;
        if (data is null) return;
        var user = data._userData;
        var temp = data._tempData;
        if (user._tutorial == 1)
        {
            user._tutorial = 2;
            data.Save(user);
        }
        if (user._tutorial != 0)
        {
            temp._titleSoundPlayback = temp._selectSoundPlayback;
            temp._titleSoundPlaybackWait = true;
            ViewManager.Instance?.ChangeView(ViewId.MusicSelect, true, null);
            return;
        }
        temp._selectMusicId = (int)MusicId.Music01;
        temp._selectDifficulty = MusicDifficulty.Normal;
        temp._selectSoundPlaybackWait = true;
        NetworkManager.Instance?.MusicReady((code, _) =>
        {
            if (NetworkManager.IsSuccess(code)) ViewManager.Instance?.ChangeView(ViewId.MusicPlay, true, null);
        });
    }

    public override void OnBackButton()
    {
        base.OnBackButton();
        GameManager.Instance?._popup?.OpenPopupYesNo(QuitMessage, () => SceneObject.Engine.Quit(), null);
    }
}
