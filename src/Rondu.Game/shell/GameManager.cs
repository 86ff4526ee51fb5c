using System.Collections;
using Lumo.Core;
using Rondu.Platform.Components;
using Rondu.Platform.Input;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.Storage;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The root of the running game, on the root scene object with the camera and the blur. Its start routine
/// builds the managers in their fixed order and opens the first screen; afterwards it forwards the ticks to
/// the touch manager and the screen switcher, polls the back key, pauses a song when the application leaves
/// the foreground and hosts every routine that spans frames.
/// </summary>
public sealed partial class GameManager : Component
{
    public const int TargetFrameRate = 60;
    public const string MessageSaveInUse = "別のゲームが起動しているため、\n進行状況は保存されません。";
    public const string MessageSaveFailed = "進行状況を保存できません。\nディスクの空き容量と\n書き込み権限を確認してください。";

    public static GameManager? Instance { get; private set; }

    // Set by the scene.
    public Canvas? _canvas;
    public RectTransform? _canvasRectTransform;
    public TouchBlock? _touchBlock;
    public StatusBar? _statusBar;
    public List<MusicData> _musicDataList = [];
    public List<Sprite> _seIconSpriteList = [];
    public List<TitleData> _titleDataList = [];

    // Set by the start routine.
    public Camera? _camera;
    public Gauss? _blur;
    public Dictionary<int, MusicData> _musicDataDict = [];
    public SimplePopup? _popup;
    public IManagerTicks? _touchManager;
    public bool _applicationFocus;
    public bool _applicationPause;
    public bool _initGame;

    private bool _saveInUse;
    /// <summary>0: saves work; 1: one failed and the player has not been told; 2: told (once per run).</summary>
    private int _saveFailed;
    private bool _startupReRegistered;

    protected override void Start() => StartRoutine(StartGame());

    private IEnumerator StartGame()
    {
        _musicDataDict = new Dictionary<int, MusicData>(_musicDataList.Count);
        foreach (var music in _musicDataList)
            if (!_musicDataDict.TryAdd(music._musicId, music))
                RonduLog.LogError($"GameManager: song id {music._musicId} is listed twice; the first record is kept");
        SceneObject.Engine.TargetFrameRate = TargetFrameRate;
        Instance = this;
        _ = TitleArt.PrepareInBackground();
        _camera = GetComponent<Camera>();
        _blur = GetComponent<Gauss>();

        _touchBlock?.Initialize();
        _touchBlock?.SetActiveBlock(true, false);

        UpdateDispatcherHost.Ensure(SceneObject.Engine);
        MainThreadEventDispatcher.Instance.Initialize();

        MasterDataManager.CreateInstance().InitManager();
        MasterDataManager.Instance!.SetSource(GameStartup.MasterDataSource);
        uGuiManager.CreateInstance().SetCanvas(_canvas);

        var data = CreateDataManager();
        if (data.Store is FilePreferencesStore file) file.WriteFailed += OnSaveFailed;
        data.InitManager();
        data.SetMusicDataList(_musicDataList);
        data.SetTitleDataList(_titleDataList);

        var network = NetworkManager.CreateInstance();
        network.InitManager();
        network.SetShell(new GameNetworkShell());
        GameStartup.ConfigureNetwork?.Invoke(network);

        // The copy that holds the save installed the files; another copy reads them as they are.
        if (!_saveInUse) yield return GameStartup.CopyExpansionFiles();

        _touchBlock?.SetActiveBlock(false, true);
        var views = ViewManager.CreateInstance(this);
        views.InitManager();
        views.SetTouchBlock(_touchBlock);
        _touchManager = GameStartup.CreateTouchManager();
        ShellSound.Current = GameStartup.CreateSoundManager();

        var popupObject = SceneObject.Engine.Resources.Instantiate(SimplePopup.TemplatePath);
        _popup = popupObject?.GetComponent<SimplePopup>();
        if (_popup is null) RonduLog.LogError("GameManager: no system popup template");
        else
        {
            _popup.Initialize();
            var layer = uGuiManager.Instance!.GetLayerObject(uGuiLayer.Popup);
            if (layer is not null) SceneObjectUtility.SetTransformParent(popupObject!, layer, GameUtility.ZeroVector3, GameUtility.OneVector3);
        }

        _twitterKit = GameStartup.CreateTwitterKit();

        // Another copy holds the save: registering here would make a new player on every start.
        if (_saveInUse) OnStartupAnswer(ResponseCode.NullResponse);
        else if (string.IsNullOrEmpty(data._userData._client_id)) network.CreateUser((code, _) => OnStartupAnswer(code));
        else network.PlayableApp((code, _) => OnStartupAnswer(code));

        _initGame = true;
        yield return null;
    }

    private DataManager CreateDataManager()
    {
        try
        {
            return GameStartup.CreateDataManager();
        }
        catch (DataDirectoryInUseException e)
        {
            // Another copy of the game holds the save: play on without touching it.
            RonduLog.LogError($"GameManager: {e.Message}");
            _saveInUse = true;
            return GameStartup.InMemoryDataManager();
        }
    }

    /// <summary>The answer to the start-up's registration or status call.</summary>
    public void OnStartupAnswer(ResponseCode code)
    {
        if (code == ResponseCode.UserError && !_startupReRegistered && DataManager.Instance is { } data
            && string.IsNullOrEmpty(data._userData._client_id) && NetworkManager.Instance is { } network)
        {
            // The server did not know the stored credential and the API client dropped it: register again.
            _startupReRegistered = true;
            network.CreateUser((again, _) => OnStartupAnswer(again));
            return;
        }
        switch (code)
        {
            case ResponseCode.EndOfGame:
                return; // the API client has already moved on to the end-of-event screen
            case ResponseCode.Success:
            case ResponseCode.SuccessPut:
                TempData.SetConnectState(ConectServer.Connect);
                UpdateStatusBar();
                break;
            case ResponseCode.UserNotFound:
                TempData.SetConnectState(ConectServer.PreOpen);
                break;
        }
        ViewManager.Instance?.ChangeView(ViewId.Title, true, null);
        if (_saveInUse) _popup?.OpenPopupOk(MessageSaveInUse, null);
        if (_saveFailed == 1) OnSaveFailed();
        if (GameStartup.FirstScreenOverride is { } screen && screen != ViewId.Title) StartRoutine(ChangeViewWhenIdle(screen));
    }

    /// <summary>A save could not be written: the player hears of it once, when no other popup is showing.</summary>
    private void OnSaveFailed()
    {
        if (_saveFailed == 2) return;
        _saveFailed = 1;
        if (_popup is null || ViewManager.Instance is null) return;
        _saveFailed = 2;
        StartRoutine(ShowWhenPopupFree(_popup, MessageSaveFailed));
    }

    private static IEnumerator ShowWhenPopupFree(SimplePopup popup, string message)
    {
        // A popup opened later (a network error beside the failed save) would replace this one: wait for calm.
        yield return null;
        while (popup.IsShowing || NetworkManager.Instance is { IsBusy: true } || ViewManager.Instance is { _isChangeView: true }) yield return null;
        popup.OpenPopupOk(message, null);
    }

    private static IEnumerator ChangeViewWhenIdle(ViewId screen)
    {
        while (ViewManager.Instance is { _isChangeView: true }) yield return null;
        if (screen == ViewId.MusicPlay && MusicPlayView.DirectSelection is { MusicId: >= 0 and < DataManager.MusicRecordCount } selection
            && DataManager.Instance is { } data && NetworkManager.Instance is { } network)
        {
            // A play opened straight from start-up is announced like one chosen on music select, so the
            // server takes its result.
            data._tempData._selectMusicId = selection.MusicId;
            data._tempData._selectDifficulty = selection.Difficulty;
            while (network.IsBusy) yield return null;
            var answered = false;
            network.MusicReady((code, _) =>
            {
                answered = true;
                if (!NetworkManager.IsSuccess(code)) RonduLog.LogWarning($"GameManager: the play was not announced ({code}); its result may be refused");
            });
            while (!answered) yield return null;
        }
        ViewManager.Instance?.ChangeView(screen, true, null);
    }

    // ---- ticks ----

    protected override void FixedTick()
    {
        if (!_initGame) return;
        BackButtonCheck();
        _touchManager?.FixedUpdateManager();
        ViewManager.Instance?.FixedUpdateManager();
    }

    protected override void Tick()
    {
        if (!_initGame) return;
        _touchManager?.UpdateManager();
        ViewManager.Instance?.UpdateManager();
    }

    protected override void LateTick()
    {
        if (!_initGame) return;
        _touchManager?.LateUpdateManager();
        ViewManager.Instance?.LateUpdateManager();
    }

    /// <summary>The back key (Escape), if it went down this frame: to the popup when one shows, else to the screen.</summary>
    public void BackButtonCheck()
    {
        if (!SceneObject.Engine.InputState.WasKeyPressed(Keys.Back)) return;
        DispatchBackButton();
    }

    internal void DispatchBackButton()
    {
        var views = ViewManager.Instance;
        if (views?._currentViewInfo?._viewClass is not { } view) return;
        if (views._isChangeView) return;
        if (_popup is { IsShowing: true }) _popup.OnBackButton();
        else view.OnBackButton();
    }

    // ---- focus and pause ----

    protected override void OnFocus(bool hasFocus)
    {
        _applicationFocus = hasFocus;
        GameSystemPause();
    }

    protected override void OnPause(bool paused)
    {
        _applicationPause = paused;
        GameSystemPause();
    }

    /// <summary>Pauses the play screen when the application is not in the foreground; regaining it never resumes.</summary>
    public void GameSystemPause()
    {
        var info = ViewManager.Instance?._currentViewInfo;
        if (info is null || info._viewId != ViewId.MusicPlay) return;
        if (_applicationFocus && !_applicationPause) return;
        if (info._viewClass is IGameSystemPause play) play.Pause();
    }

    // ---- services ----

    public void SetBlur(bool on)
    {
        if (_blur is null) RonduLog.LogWarning("GameManager:SetBlur: no blur on the camera");
        else _blur.Enabled = on;
    }

    public void UpdateStatusBar() => _statusBar?.UpdateLimitedTime();

    public MusicData? GetCurrentMusicData()
    {
        var id = DataManager.Instance?._tempData._selectMusicId ?? -1;
        return _musicDataDict.GetValueOrDefault(id);
    }

    /// <summary>Calls <paramref name="onComplete"/> after <paramref name="time"/> seconds of frame time; the handle stops it.</summary>
    public Platform.Routines.RoutineHandle Timer(float time, Action? onComplete) => StartRoutine(DoTimer(time, onComplete));

    /// <summary>Adds the frame's delta, then waits, until the sum reaches <paramref name="time"/>; 0 or less completes at once.</summary>
    public IEnumerator DoTimer(float time, Action? onComplete)
    {
        var elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += SceneObject.Engine.Time.DeltaTime;
            yield return null;
        }
        onComplete?.Invoke();
    }

    /// <summary>Measures the audio output latency once; a stored value (0 or more) is never measured again.</summary>
    public IEnumerator LatancyCheck()
    {
        var data = DataManager.Instance;
        if (data is null || data._userData._latancy >= 0) yield break;
        yield return new Platform.Routines.WaitForSeconds(0.1f);
        var sound = ShellSound.Current;
        sound.CheckLatency();
        while (sound.IsCheckingLatency) yield return null;
        data._userData._latancy = sound.Latency;
        data.Save(data._userData);
    }
}
