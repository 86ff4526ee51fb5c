/*
 * Runs song selection as a start coroutine, a per-frame update and an end coroutine. InitView
 * readies the stored choice, waits for the title's voice and builds the panel through SetUp;
 * UpdateView does nothing until _ready is set after that. The chosen song and difficulty live in
 * Data._tempData, which preview, ranking and launch read. PlayStart only sends a request; its
 * answer, OnMusicReady, changes the screen. Open panels, the announcement and a pending start hold
 * back the keys.
 */
using System.Collections;
using Lumo;
using Rondu.Platform.Input;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The music select screen: the carousel of open songs, the difficulty, the preview of the chosen song, the
/// options panel and the ranking popup; starting a play announces it to the server and changes to the play
/// screen. The back key closes an open panel or asks to return to the title. On the first visit after the
/// hidden chart has opened, the screen announces it once.
/// </summary>
public sealed class MusicSelectView : ViewBase, IMusicPreview
{
    public const float RankingBlockSeconds = 60f;
    public const float PreviewFadeOut = 0.5f;
    public const string BackToTitleMessage = "タイトル画面に戻りますか？";
    public const double TitleVoiceWaitLimit = 5.0;

    /// <summary>The sounds the screen plays; the game's sound facade unless a test gives its own.</summary>
    public static Func<IMusicSelectSound> CreateSound { get; set; } = static () => SoundManagerMusicSelectSound.Instance;

    /// <summary>The music select screen that is running, if any (tools and tests look at it).</summary>
    public static MusicSelectView? Active { get; private set; }

    public MusicSelectUI? _ui;
    public readonly MusicSelectInput _input = new();
    public AudioPlayback _playback;
    public bool _hasPreview;
    public int _musicIdMax = 2;
    public int _lastMusicSelectId = -1;
    /// <summary>
    /// Starting at minus the block length lets the first request through even at time zero: 0 -
    /// (-60) = 60, which is not below 60.
    /// </summary>
    public double _forceStopRanking = -RankingBlockSeconds;
    public double _lastRankingTime = -RankingBlockSeconds;
    /// <summary>
    /// Max serves as the marker for "no ranking held"; OnRankingAnswer puts it back after a
    /// failure.
    /// </summary>
    public int _lastRankingMusicId = (int)MusicId.Max;
    public MusicDifficulty _lastRankingDifficulty = MusicDifficulty.Max;
    public bool _isAnnouncing;
    /// <summary>
    /// True while the play request is unanswered, and again once the change to the play screen
    /// begins, so a second hit cannot start another play.
    /// </summary>
    public bool _isStarting;

    public IMusicSelectSound Sound { get; private set; } = SoundManagerMusicSelectSound.Instance;
    public DataManager? Data { get; private set; }

    private bool _ready;

    public float DeltaTime => SceneObject.Engine.Time.DeltaTime;
    private double Now => SceneObject.Engine.Time.RealtimeSinceStartup;

    public bool IsReady => _ready;

    public override IEnumerator InitView()
    {
        Active = this;
        Sound = CreateSound();
        Data = DataManager.Instance;
        GameManager.Instance?.SetBlur(true);
        if (Data is null)
        {
            RonduLog.LogError("MusicSelectView: no data manager; nothing to choose from");
            // Leaving here keeps _ready false, so UpdateView ignores input.
            yield break;
        }
        _musicIdMax = Data.GetPlayableMusic();
        var temp = Data._tempData;
        // The playable count may differ from the one the stored id was chosen under, so the id is
        // wrapped before SetUp hands it to the input.
        temp._selectMusicId = MusicSelectRules.Wrap(temp._selectMusicId, _musicIdMax);

        if (temp._titleSoundPlaybackWait)
        {
            // The title's hand-over voice finishes before this screen speaks (a voice that never ends is cut off).
            var waitStart = Now;
            while (Sound.IsPlaying(temp._titleSoundPlayback) && Now - waitStart < TitleVoiceWaitLimit) yield return null;
            // Cleared so that the next visit does not wait for the same playback again.
            temp._titleSoundPlaybackWait = false;
        }

        if (Data.CheckOpenHideMusic())
        {
            // The choice is stored before SetUp, which passes the stored id on to the input.
            temp._selectMusicId = (int)MusicId.Music01;
            temp._selectDifficulty = MusicDifficulty.Maniac;
            SetUp(startPreview: false);
            _ready = true;
            // Runs as its own routine, so InitView can finish while the announcement still waits
            // for the view change to end.
            SceneObject.Engine.RootObject?.GetComponent<GameManager>()?.StartRoutine(AnnounceHiddenChart());
            yield return null;
            yield break;
        }
        SetUp(startPreview: true);
        Sound.Play(SoundGroup.Voice, voice_common.SheetName, voice_common.V_KORU_MUSICSELECT);
        _ready = true;
        yield return null;
    }

    /// <summary>
    /// Gate read by SelectMusicId; SetUp lowers it only for its own duration when the preview must
    /// stay silent.
    /// </summary>
    private bool _startPreview = true;

    private void SetUp(bool startPreview)
    {
        // Set before the panel and input are initialized, so a selection reported during setup
        // already meets the right value.
        _startPreview = startPreview;
        _ui = new MusicSelectUI();
        _ui.SetInstance(this, _input);
        _ui.Initialize();
        var panel = _ui._uiMusicSelect;
        var (top, bottom) = panel?.DragBand ?? (UI_MusicSelect.HeaderHeight, UI_Base.BaseHeight - UI_MusicSelect.FooterHeight);
        var engine = SceneObject.Engine;
        if (panel is not null)
            _input.Initialize(panel, _musicIdMax, Data!._tempData._selectMusicId, top, bottom,
                p => engine.Pointers.IsOverUI(p), () => engine.Layout.CanvasHeight);
        // A delegate rather than a value, so the input sees the current state each time it asks.
        _input.IsBlocked = () => IsPanelOpen || _isAnnouncing;
        TouchManager.Instance?.SetMultiTouchEnable(false, false, false);
        _input.AddTouchEvent();
        // The gate opens again here, so songs chosen after a silent setup get their preview.
        _startPreview = true;
    }

    /// <summary>A panel covers the carousel (options, ranking, the system popup or the announcement).</summary>
    public bool IsPanelOpen
    {
        get
        {
            var panel = _ui?._uiMusicSelect;
            // && binds tighter than ||, so an open system popup counts as a panel even when the
            // select panel does not exist.
            return panel is not null && (panel.IsOptionShown || panel.IsRankingShown || panel.IsAllClearShown)
                || GameManager.Instance?._popup is { IsShowing: true };
        }
    }

    // ---- hidden chart ----

    private IEnumerator AnnounceHiddenChart()
    {
        // Holds back the keys, the carousel and the back button until the routine reaches its end.
        _isAnnouncing = true;
        // The announcement starts once the screen has faded in.
        while (ViewManager.Instance is { _isChangeView: true }) yield return null;
        StopMusic(0f);
        if (_ui?._uiMusicSelect?._allClear is { } allClear)
        {
            allClear.SetInstance(this);
            allClear.Appear();
            while (allClear.IsAppearing && !allClear.IsDestroyed) yield return null;
        }
        else
        {
            // With no announcement object to show, the user data is saved here and the preview
            // that SetUp held back starts at once.
            if (Data is { } data) data.Save(data._userData);
            PlayMusic();
        }
        _isAnnouncing = false;
    }

    // ---- per frame ----

    public override void UpdateView()
    {
        if (!_ready || _ui?._uiMusicSelect is not { } panel) return;
        // Comes before the blocking checks, so an arrow scroll under way keeps advancing when a
        // panel opens.
        _input.UpdateArrowScrolls(DeltaTime);
        if (IsPanelOpen || _isAnnouncing || _isStarting) return;
        var keys = SceneObject.Engine.InputState;
        if (Pressed(keys, Key.Left)) _ui.LeftPage();
        if (Pressed(keys, Key.Right)) _ui.RightPage();
        var wheel = keys.WheelDelta;
        // Wheel up pages left and wheel down pages right; zero does neither.
        if (wheel > 0f) _ui.LeftPage();
        else if (wheel < 0f) _ui.RightPage();
        // Paging is allowed while the carousel moves, but difficulty and start wait until it
        // rests, so they apply to a settled song.
        if (_input.IsMoving) return;
        if (Pressed(keys, Key.Up)) panel.StepDifficulty(+1);
        if (Pressed(keys, Key.Down)) panel.StepDifficulty(-1);
        // The drum keys and pads of the play screen also start the song here.
        if (TapKeys.WasTapPressed(keys, MusicPlayView.DrumKeys, MusicPlayView.Pads)) PlayStart();
    }

    private static bool Pressed(InputState keys, Key key) => keys.WasKeyPressed(key) || keys.WasKeyRepeated(key);

    // ---- preview ----

    /// <summary>The chosen song changed and settled: its preview starts unless it already plays.</summary>
    public void SelectMusicId(int id)
    {
        // Settling back on the same song leaves its preview running: with 3 as the last id, a
        // report of 3 returns here. The initial -1 lets the first song through.
        if (id == _lastMusicSelectId || !_startPreview) return;
        _lastMusicSelectId = id;
        PlayMusic();
    }

    public void PlayMusic()
    {
        if (Data is null) return;
        var temp = Data._tempData;
        GameUtility.SelectMusicId(temp._selectMusicId, temp._selectDifficulty, false, out var sheet, out var cue);
        // The old preview is cut without a fade, since _playback is about to be overwritten and
        // could no longer be stopped.
        if (_hasPreview && Sound.IsPlaying(_playback)) Sound.Stop(_playback, 0f);
        _playback = Sound.Play(SoundGroup.Bgm, sheet, cue);
        _hasPreview = true;
        // Recorded here too, because PlayMusic is also called without SelectMusicId; otherwise the
        // next report of this song would restart it.
        _lastMusicSelectId = temp._selectMusicId;
    }

    public void StopMusic(float fadeOutTime = 0f)
    {
        // _hasPreview stays set after the stop, so EndView can still wait for the fade to run out.
        if (_hasPreview) Sound.Stop(_playback, fadeOutTime);
    }

    public void StopPreview() => StopMusic(0f);

    // ---- start ----

    public void PlayStart()
    {
        var panel = _ui?._uiMusicSelect;
        if (panel is null || panel._isScrolling || _input.IsMoving || _isStarting || Data is null) return;
        Sound.PlayDonSound();
        if (NetworkManager.Instance is not { } network)
        {
            RonduLog.LogError("MusicSelectView: no API client to announce the play");
            // Returns before _isStarting is set, so the player is not locked out of a later try.
            return;
        }
        _isStarting = true;
        network.MusicReady((code, _) => OnMusicReady(code));
    }

    public void OnMusicReady(ResponseCode code)
    {
        // Dropped first, so a failed answer leaves the screen usable with the preview still
        // playing; success raises it again below until the screen changes.
        _isStarting = false;
        if (!NetworkManager.IsSuccess(code) || Data is null) return;
        StopMusic(PreviewFadeOut);
        var temp = Data._tempData;
        var (group, sheet, cue) = MusicSelectRules.LaunchSound(temp._selectMusicId, temp._selectDifficulty);
        // The playback and its wait flag are handed over through the temp data, the same way
        // InitView receives the title's voice.
        temp._selectSoundPlayback = Sound.Play(group, sheet, cue);
        temp._selectSoundPlaybackWait = true;
        _isStarting = true;
        ViewManager.Instance?.ChangeView(ViewId.MusicPlay, true, null);
    }

    // ---- ranking ----

    public void Ranking()
    {
        if (Data is null) return;
        var now = Now;
        // After a failed request made at 100 s, a press at 159 s gets the busy message and one at
        // 160 s passes.
        if (now - _forceStopRanking < RankingBlockSeconds)
        {
            GameManager.Instance?._popup?.OpenPopupOk(NetworkManager.MessageBusy, null);
            return;
        }
        var temp = Data._tempData;
        // The same song and difficulty within a minute reopens the panel with null instead of
        // asking the server again; changing either one sends a new request.
        if (now - _lastRankingTime <= RankingBlockSeconds && temp._selectMusicId == _lastRankingMusicId
            && temp._selectDifficulty == _lastRankingDifficulty && _ui?._uiMusicSelect?._ranking is not null)
        {
            _ui._uiMusicSelect.OpenRanking(null);
            return;
        }
        if (NetworkManager.Instance is not { } network)
        {
            RonduLog.LogError("MusicSelectView: no API client to ask for the ranking");
            return;
        }
        // Noted when asking, not when answered, so the minute counts from the press. The captured
        // time also goes to the answer handler as the start of a possible block.
        _lastRankingTime = now;
        _lastRankingMusicId = temp._selectMusicId;
        _lastRankingDifficulty = temp._selectDifficulty;
        network.Ranking((code, answer) => OnRankingAnswer(code, answer, now));
    }

    /// <summary>
    /// The ranking answer. A success without a record (the API client reports it as no record) is a failure
    /// like any other: requests stop for a minute.
    /// </summary>
    public void OnRankingAnswer(ResponseCode code, API_RankingRecvData? answer, double requestTime)
    {
        if (NetworkManager.IsSuccess(code) && answer is not null)
        {
            _ui?._uiMusicSelect?.OpenRanking(answer);
            return;
        }
        // Nothing fetched: the next press must ask again, not reopen an older answer.
        _lastRankingMusicId = (int)MusicId.Max;
        // EndOfGame is the one failure that does not start the block.
        if (code != ResponseCode.EndOfGame) _forceStopRanking = requestTime;
    }

    // ---- calibration ----

    public void PlayTimingSetting()
    {
        StopMusic(PreviewFadeOut);
        ViewManager.Instance?.ChangeView(ViewId.TimingSetting, true, null);
    }

    // ---- back key ----

    public override void OnBackButton()
    {
        var panel = _ui?._uiMusicSelect;
        if (_isAnnouncing || panel is null) return;
        // Each press closes one layer: ranking first, then options, and only then comes the
        // question about the title.
        if (panel.IsRankingShown)
        {
            panel._ranking!.ClosePopup();
            return;
        }
        if (panel.IsOptionShown)
        {
            // The options panel handles the press first; it is closed only when it reports that it
            // had nothing to do.
            if (!panel._option!.OnBackButton()) _ui!.CloseOption();
            return;
        }
        GameManager.Instance?._popup?.OpenPopupYesNo(BackToTitleMessage, BackToTitle, null);
    }

    public void BackToTitle()
    {
        StopMusic(0f);
        TempData.SetConnectState(ConectServer.Retry);
        ViewManager.Instance?.ChangeView(ViewId.Title, true, null);
    }

    // ---- end ----

    public override IEnumerator EndView()
    {
        GameManager.Instance?.SetBlur(false);
        _input.RemoveTouchEvent();
        _input.Stop();
        _ui?.Destroy();
        // Cleared only if it still points here, so a select screen that has already replaced this
        // one stays registered.
        if (Active == this) Active = null;
        if (!_hasPreview) yield break;
        // Gives a fading preview up to two seconds to end, well above the half second of
        // PreviewFadeOut, so a sound that never stops cannot hold up the change.
        var started = Now;
        while (Sound.IsPlaying(_playback) && Now - started < 2.0) yield return null;
    }
}
