/*
 * Instantiates the title panel from its template, gives it a reference back to this object and
 * puts it on the game layer; taps that reach OnButtonDown go on to _view, which TitleView assigns
 * before calling Initialize.
 */
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>Builds the title panel and passes its tap to the screen.</summary>
public sealed class TitleUI
{
    public TitleView? _view;
    public UI_Title? _uiTitle;

    public void Initialize()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var resources = Rondu.Platform.Loop.Engine.Current!.Resources;
        // Registration comes first because Instantiate looks the path up in these same resources.
        TitleTemplate.Register(resources);
        _uiTitle = resources.Instantiate(TitleTemplate.Path)?.GetComponent<UI_Title>();
        if (_uiTitle is null)
        {
            RonduLog.LogError("TitleUI: no title template");
            return;
        }
        _uiTitle.SetInstance(this);
        _uiTitle.Initialize();
        uGuiManager.Instance?.AdduGuiObject(_uiTitle.RectTransform!, ViewId.Title, uGuiLayer.Game);
        RonduLog.Log($"TitleUI: panel built in {clock.ElapsedMilliseconds} ms");
    }

    public void OnButtonDown() => _view?.OnButtonDown();
}
