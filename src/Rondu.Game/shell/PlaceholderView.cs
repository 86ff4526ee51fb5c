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

    public const string NextPrompt = "タップでつぎへ";

    public Text? _label;

    /// <summary>Where a tap, Enter or the drum's face goes on to; none stays.</summary>
    public virtual ViewId NextView => ViewId.None;

    private bool _leaving;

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
        if (NextView != ViewId.None)
        {
            var prompt = new SceneObject("Prompt", isRect: true);
            prompt.Transform.SetParent(panel.Transform, keepWorldPlacement: false);
            prompt.RectTransform!.SizeDelta = new Vector2(600, 80);
            prompt.RectTransform.AnchoredPosition = new Vector2(0, -420);
            var text = prompt.AddComponent<Text>();
            text.Value = NextPrompt;
            text.FontSize = 34;
        }
        uGuiManager.Instance?.AdduGuiObject(panel.RectTransform, Id, uGuiLayer.Game);
        yield return null;
    }

    public override void UpdateView()
    {
        if (NextView == ViewId.None || _leaving) return;
        var input = SceneObject.Engine.InputState;
        var tapped = false;
        foreach (var touch in input.Touches) tapped |= touch.Phase == Rondu.Platform.Input.TouchPhase.Began;
        if (!tapped && !input.WasKeyPressed(Rondu.Platform.Input.Key.Enter) && !input.WasKeyPressed(Rondu.Platform.Input.Key.Space)) return;
        _leaving = true;
        ShellSound.Current.PlayDonSound();
        ViewManager.Instance?.ChangeView(NextView, true, null);
    }
}
