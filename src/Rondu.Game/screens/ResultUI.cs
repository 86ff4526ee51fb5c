using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>Builds the result screen's counting panel and reward popup and passes their events on.</summary>
public sealed class ResultUI
{
    public ResultView? _view;
    public UI_Result? _uiResult;
    public UI_ResultPopup? _uiResultPopup;

    public void Initialize(ResultView view)
    {
        _view = view;
        var resources = Rondu.Platform.Loop.Engine.Current!.Resources;
        ResultTemplate.Register(resources);
        _uiResult = resources.Instantiate(ResultTemplate.PanelPath)?.GetComponent<UI_Result>();
        _uiResultPopup = resources.Instantiate(ResultTemplate.PopupPath)?.GetComponent<UI_ResultPopup>();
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
    }

    public void OpenPopup(int nextMusicId) => _uiResultPopup?.StartPopup(nextMusicId);

    public void ClosePopup() => _view?.EndResult();

    public void OnPushTwitter() { }

    public void EndView() { }
}
