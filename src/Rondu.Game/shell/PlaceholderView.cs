using System.Collections;
using System.Numerics;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// A screen that is not built yet: it shows its name on the game layer, so switching can be seen and tested.
/// Each finished screen replaces its stand-in in <see cref="ViewClassRegistry"/>.
/// </summary>
public abstract class PlaceholderView : ViewBase
{
    public abstract ViewId Id { get; }

    public Text? _label;

    public override IEnumerator InitView()
    {
        var panel = new SceneObject(Id + "Panel", isRect: true);
        panel.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        var labelObject = new SceneObject("Name", isRect: true);
        labelObject.Transform.SetParent(panel.Transform, keepWorldPlacement: false);
        labelObject.RectTransform!.SizeDelta = new Vector2(600, 120);
        labelObject.RectTransform.AnchoredPosition = new Vector2(0, 300);
        _label = labelObject.AddComponent<Text>();
        _label.Value = Id.ToString();
        _label.FontSize = 56;
        uGuiManager.Instance?.AdduGuiObject(panel.RectTransform, Id, uGuiLayer.Game);
        yield return null;
    }
}

public sealed class PlaceholderMusicSelectView : PlaceholderView
{
    public override ViewId Id => ViewId.MusicSelect;

    /// <summary>The song carousel sits over a blurred stage, so the screen blurs the world while it shows.</summary>
    public override IEnumerator InitView()
    {
        GameManager.Instance?.SetBlur(true);
        yield return base.InitView();
    }

    public override IEnumerator EndView()
    {
        GameManager.Instance?.SetBlur(false);
        yield break;
    }
}

public sealed class PlaceholderEndGameView : PlaceholderView
{
    public override ViewId Id => ViewId.EndGame;
}
