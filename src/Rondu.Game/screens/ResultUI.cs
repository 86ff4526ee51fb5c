/*
 * Ties the result screen's panel and reward popup to ResultView, which calls Initialize on entry
 * and EndView on exit. Initialize instantiates both templates, chooses the post's template and
 * message, then prepares the ScreenShot from that choice. A press on the post button later
 * captures that card and hands its file name to GameManager, while ClosePopup returns control to
 * ResultView.EndResult.
 */
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>Builds the result screen's counting panel and reward popup and passes their events on.</summary>
public sealed class ResultUI
{
    public ResultView? _view;
    public UI_Result? _uiResult;
    public UI_ResultPopup? _uiResultPopup;
    public ScreenShot? _screenShot;
    public TwitterSetting? _twitterSetting;
    public string _twitterMessage = "";
    public bool _getScreenShot;

    public void Initialize(ResultView view)
    {
        _view = view;
        var resources = Rondu.Platform.Loop.Engine.Current!.Resources;
        ResultTemplate.Register(resources);
        _uiResult = resources.Instantiate(ResultTemplate.PanelPath)?.GetComponent<UI_Result>();
        _uiResultPopup = resources.Instantiate(ResultTemplate.PopupPath)?.GetComponent<UI_ResultPopup>();
        // If either template is missing, setup stops before the ScreenShot is created, so
        // OnPushTwitter then returns without doing anything.
        if (_uiResult is null || _uiResultPopup is null)
        {
            RonduLog.LogError("ResultUI: no result templates");
            return;
        }
        var gui = uGuiManager.Instance;
        gui?.AdduGuiObject(_uiResult.RectTransform!, ViewId.Result, uGuiLayer.Game);
        gui?.AdduGuiObject(_uiResultPopup.RectTransform!, ViewId.Result, uGuiLayer.Game);
        _uiResult.SetInstance(this);
        _uiResult.Initialize();
        _uiResultPopup.SetInstance(this);
        _uiResultPopup.Initialize();
        // Must come before the ScreenShot is initialised, which reads _twitterSetting to pick the
        // card's background picture.
        MakeTwitterSetting();
        _screenShot = resources.Instantiate(ScreenShot.TemplatePath)?.GetComponent<ScreenShot>();
        _screenShot?.Initialize(_twitterSetting);
    }

    /// <summary>Chooses the post's template and message for this result.</summary>
    public void MakeTwitterSetting()
    {
        var data = DataManager.Instance;
        var temp = data?._tempData ?? new TempData();
        var random = Rondu.Platform.Loop.Engine.Current!.Random;
        (_twitterSetting, _twitterMessage) = TwitterSettingChooser.Choose(data?.GetMusicData(temp._selectMusicId), temp._selectDifficulty,
            temp.IsFullCombo(), random.Range(0, 1000), n => random.Range(0, n));
    }

    public void OpenPopup(int nextMusicId) => _uiResultPopup?.StartPopup(nextMusicId);

    public void ClosePopup() => _view?.EndResult();

    /// <summary>The post button: log in (at once on the desktop), capture a fresh card and open the compose dialog.</summary>
    public void OnPushTwitter()
    {
        var root = GameManager.Instance;
        if (root is null || _screenShot is null) return;
        root.TwitterLogin(() =>
        {
            // Capture sets _capturaName when the write succeeds, and the next call reads that name
            // as an argument, so the capture has to come first.
            _getScreenShot = _screenShot.Capture();
            root.TwitterCompose(_twitterMessage, _screenShot._capturaName, _screenShot.DeleteCapture);
        });
    }

    public void EndView()
    {
        // The object may already be destroyed by the time the screen ends. Clearing the field
        // makes a second call harmless and later post presses return early.
        if (_screenShot is not null && !_screenShot.IsDestroyed) SceneObject.Destroy(_screenShot.SceneObject);
        _screenShot = null;
    }
}
