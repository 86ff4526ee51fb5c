using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The end-of-event panel; its button asks for the final ranking (registered players only).</summary>
public sealed class UI_EndGame : UI_Base
{
    public EndGameUI? _ui;
    public Button? _button;

    public void SetInstance(EndGameUI ui) => _ui = ui;

    public void OnButtonDown()
    {
        if (!string.IsNullOrEmpty(DataManager.Instance?._userData._client_id)) _ui?.OpenRanking();
        ScreenSound.Current.PlayDonSound();
    }
}
