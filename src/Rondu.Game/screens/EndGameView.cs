using System.Collections;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// After the event: a closing voice and one action, a tap that shows the final ranking of every chart once the
/// server reports the tally complete (fetched once, then kept), else a fixed notice; one request per 60 s.
/// </summary>
public sealed class EndGameView : ViewBase
{
    public EndGameUI _ui = new();

    /// <summary>The screen taps itself once, a second after it is up (demonstrations).</summary>
    public static bool Autoplay { get; set; }

    private double _upTime = -1;

    public override IEnumerator InitView()
    {
        _ui.Initialize();
        ScreenSound.Current.PlayVoice(voice_common.V_END);
        yield return null;
    }

    public override void UpdateView()
    {
        var now = SceneObject.Engine.Time.RealtimeSinceStartup;
        if (_upTime < 0) _upTime = now;
        if (Autoplay && now - _upTime > 1.0)
        {
            Autoplay = false;
            _ui._uiEndGame?.OnButtonDown();
        }
        if (GameManager.Instance?._popup is { IsShowing: true }) return;
        if (_ui._uiRanking is { IsShown: true }) return;
        if (TapKeys.WasTapPressed(SceneObject.Engine.InputState, MusicPlayView.DrumKeys, MusicPlayView.Pads)) _ui._uiEndGame?.OnButtonDown();
    }

    public override void OnBackButton()
    {
        if (_ui._uiRanking is { IsShown: true } ranking) ranking.ClosePopup();
    }
}
