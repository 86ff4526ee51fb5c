using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The title panel: full height, with the tap-to-start sign hidden before the event opens.</summary>
public sealed class UI_Title : UI_Base
{
    public TitleUI? _ui;
    public SceneObject? _tapStart;
    public Button? _button;

    public void SetInstance(TitleUI ui) => _ui = ui;

    public override void Initialize()
    {
        base.Initialize();
        if (DataManager.Instance?._tempData._connect == ConectServer.PreOpen) _tapStart?.SetActive(false);
    }

    public void OnButtonDown() => _ui?.OnButtonDown();
}
