using System.Collections;
using Rondu.Platform.Components;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// Owns the screen table and switches screens: cover with the black fade, end and destroy the old screen and its
/// panels, create the new one, wait for it to start, uncover. The touch block is up from the request until the
/// new screen has started; <see cref="_isChangeView"/> stays true until the uncover ends.
/// </summary>
public sealed class ViewManager
{
    public const string FadeUIPath = "Prefab/System/FadeUI";

    public static ViewManager? Instance { get; private set; }

    public bool _isInit;
    public ViewInfo? _currentViewInfo;
    public bool _isInitView;
    public FadeUI? _fadeUI;
    public bool _isChangeView;
    public TouchBlock? _touchBlock;
    public readonly Dictionary<ViewId, ViewInfo?> ViewInfoDictionary;

    private readonly Component _host;
    private readonly Action _onCovered;
    private readonly Action _onUncovered;
    private bool _covered;

    /// <param name="host">The root object's component: it hosts the switch routines and the screens.</param>
    public ViewManager(Component host)
    {
        _host = host;
        _onCovered = OnCovered;
        _onUncovered = () => _isChangeView = false;
        ViewInfoDictionary = new Dictionary<ViewId, ViewInfo?>
        {
            [ViewId.None] = null,
            [ViewId.Title] = Row(ViewId.Title, "Rondu.TitleView"),
            [ViewId.TimingSetting] = Row(ViewId.TimingSetting, "Rondu.TimingSettingView"),
            [ViewId.MusicSelect] = Row(ViewId.MusicSelect, "Rondu.MusicSelectView"),
            [ViewId.MusicPlay] = Row(ViewId.MusicPlay, "Rondu.MusicPlayView"),
            [ViewId.Result] = Row(ViewId.Result, "Rondu.ResultView"),
            [ViewId.EndGame] = Row(ViewId.EndGame, "Rondu.EndGameView"),
        };
    }

    private static ViewInfo Row(ViewId id, string className) => new(id, ViewClassRegistry.Resolve(className));

    public static ViewManager CreateInstance() =>
        CreateInstance(GameManager.Instance ?? throw new InvalidOperationException("ViewManager needs the game root."));

    public static ViewManager CreateInstance(Component host)
    {
        Instance = new ViewManager(host);
        return Instance;
    }

    /// <summary>Once only: the fade cover, registered before any screen so that it survives every switch.</summary>
    public void InitManager()
    {
        if (_isInit) return;
        var obj = _host.SceneObject.Engine.Resources.Instantiate(FadeUIPath);
        _fadeUI = obj?.GetComponent<FadeUI>();
        if (_fadeUI is null) RonduLog.LogError("ViewManager:InitManager: no FadeUI template");
        else
        {
            _fadeUI.Initialize();
            if (_fadeUI.RectTransform is { } rect) uGuiManager.Instance?.AdduGuiObject(rect, uGuiLayer.Fade);
        }
        _isInit = true;
    }

    public void SetTouchBlock(TouchBlock? touchBlock) => _touchBlock = touchBlock;

    public ViewInfo? GetViewInfo(ViewId viewId) => ViewInfoDictionary.GetValueOrDefault(viewId);

    /// <summary>The current screen's id; <see cref="ViewId.None"/> before the first.</summary>
    private const int StatusBarMinutesAhead = 10;

    public ViewId CurrentViewId => _currentViewInfo?._viewId ?? ViewId.None;

    public void ChangeView(ViewId viewId, bool useFade, Action? onNextViewAction)
    {
        var info = GetViewInfo(viewId);
        if (info?._classType is null)
        {
            RonduLog.LogError("Not Found View" + viewId);
            return;
        }
        _touchBlock?.SetActiveBlock(true, false);
        _isChangeView = true;
        // A switch may allocate; the status bar's minutes of the next screen may not.
        GameManager.Instance?._statusBar?.PrepareTextsAhead(StatusBarMinutesAhead);
        _host.StartRoutine(ChangeViewRoutine(info, useFade, onNextViewAction));
    }

    private IEnumerator ChangeViewRoutine(ViewInfo target, bool useFade, Action? onNextViewAction)
    {
        var last = _currentViewInfo;
        if (last is not null)
        {
            _covered = false;
            if (useFade && _fadeUI is not null) _fadeUI.FadeIn(_onCovered);
            else OnCovered();
            while (!_covered) yield return null;
            _isInitView = false;
            yield return DestroyLastView();
        }

        _currentViewInfo = target;
        var view = (ViewBase)_host.SceneObject.AddComponent(target._classType!);
        target._viewClass = view;
        yield return _host.StartRoutine(view.InitView());

        _touchBlock?.SetActiveBlock(false, true);
        RonduLog.Log(target.UpMessage);
        _isInitView = true;
        onNextViewAction?.Invoke();

        if (last is not null && useFade && _fadeUI is not null) _fadeUI.FadeOut(_onUncovered);
        else _isChangeView = false;
    }

    // The old screen gets no tick from the moment it is black, not a frame later.
    private void OnCovered()
    {
        _isInitView = false;
        _covered = true;
    }

    private IEnumerator DestroyLastView()
    {
        var row = _currentViewInfo!;
        var old = row._viewClass;
        if (old is not null && !old.IsDestroyed) yield return old.EndView();
        uGuiManager.Instance?.RemoveObjects(row._viewId);
        if (old is not null) SceneObject.Destroy(old);
        _host.SceneObject.Engine.Resources.ReleaseUnusedAssets();
        yield return null;
    }

    public void FadeIn(Action? onEndAction)
    {
        if (_fadeUI is null) onEndAction?.Invoke();
        else _fadeUI.FadeIn(onEndAction);
    }

    public void FadeOut(Action? onEndAction)
    {
        if (_fadeUI is null) onEndAction?.Invoke();
        else _fadeUI.FadeOut(onEndAction);
    }

    /// <summary>Whether the cover is showing (fading, or held black between a cover and an uncover).</summary>
    public bool IsFadePlay() => _fadeUI is not null && _fadeUI.IsShowing;

    /// <summary>The current screen, once it has started and until it is covered.</summary>
    private ViewBase? TickTarget => _isInitView ? _currentViewInfo?._viewClass : null;

    public void FixedUpdateManager() => TickTarget?.FixedUpdateView();

    public void UpdateManager() => TickTarget?.UpdateView();

    public void LateUpdateManager() => TickTarget?.LateUpdateView();
}
