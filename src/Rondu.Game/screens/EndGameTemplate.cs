/*
 * Builds the end-of-event panel in code and registers that builder under a prefab path, from which
 * EndGameUI instantiates it. Build makes the scenery first, then the board with its messages, and
 * last a button stretched over the whole panel. A tap on that button goes to the UI_EndGame
 * component on the root, which also keeps a reference to the button.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;
using static Rondu.ScreenParts;

namespace Rondu;

/// <summary>"Prefab/EndGame/EndGame": the festival after closing time, a thank-you board and a full-screen button.</summary>
public static class EndGameTemplate
{
    public const string Path = "Prefab/EndGame/EndGame";
    public const string ClosedText = "イベントは終了しました";
    public const string ThanksText = "たくさん遊んでくれて\nありがとうございました！";
    public const string HintText = "タップで最終ランキングを表示";

    public static void Register(ResourceRegistry resources)
    {
        // Makes repeated calls harmless: EndGameUI registers on each Initialize, and only the
        // first call adds the path.
        if (!resources.Contains(Path)) resources.RegisterPrefab(Path, Build);
    }

    public static SceneObject Build()
    {
        var root = ShellTemplates.Rect("EndGame", null);
        root.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        var ui = root.AddComponent<UI_EndGame>();

        // The zero size and position are placeholders, since StretchToParent fits the sky to the
        // root.
        Picture("Sky", root.Transform, TitleArt.Sky, Vector2.Zero, Vector2.Zero).RectTransform!.StretchToParent();
        // Hung from the top centre: with the pivot on the top edge, y = 10 lifts that edge 10
        // units above the panel's top, and a width of 700 on the 640-wide root overhangs 30 units
        // on each side.
        var lanterns = Rect("Lanterns", root.Transform, new Vector2(700, 150), new Vector2(0, 10), new Vector2(0.5f, 1f));
        lanterns.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        Picture("String", lanterns.Transform, TitleArt.Lanterns, new Vector2(700, 150), Vector2.Zero).Color = new Color(0.7f, 0.7f, 0.8f, 0.8f);
        // Stands on the bottom centre: with the pivot on the bottom edge, the tower covers 40 to
        // 560 units above the panel's lower edge.
        var tower = Rect("Tower", root.Transform, new Vector2(520, 520), new Vector2(0, 40), new Vector2(0.5f, 0f));
        tower.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        Picture("Frame", tower.Transform, TitleArt.Tower, new Vector2(520, 520), Vector2.Zero).Color = new Color(0.75f, 0.7f, 0.85f);
        Picture("Drum", tower.Transform, TitleArt.Drum, new Vector2(220, 200), new Vector2(0, 98)).Color = new Color(0.75f, 0.7f, 0.85f);

        var board = Rect("Board", root.Transform, new Vector2(560, 380), new Vector2(0, -380), new Vector2(0.5f, 1f));
        var face = board.AddComponent<Image>();
        face.Sprite = ResultArt.Board;
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        var ink = new Color(0.14f, 0.09f, 0.08f);
        Label("Closed", board.Transform, ClosedText, 40, new Color(0.75f, 0.12f, 0.08f), new Vector2(520, 70), new Vector2(0, 120)).RaycastTarget = false;
        Label("Thanks", board.Transform, ThanksText, 32, ink, new Vector2(520, 120), new Vector2(0, 10)).RaycastTarget = false;
        var hint = Label("Hint", board.Transform, HintText, 28, new Color(0.86f, 0.16f, 0.10f), new Vector2(520, 60), new Vector2(0, -120));
        hint.RaycastTarget = false;
        // Holds full alpha for 0.9 s, dips to 0.3 at 1.15 s and is back at 1 by 1.4 s. The first
        // and last keys are equal, so the loop restarts without a jump.
        Loop(hint.SceneObject, new AnimationClip("EndGameHintBlink", 1.4f, loop: true)
            .Alpha("", new Key<float>(0f, 1f), new Key<float>(0.9f, 1f, Ease.InOutQuad), new Key<float>(1.15f, 0.3f, Ease.InOutQuad), new Key<float>(1.4f, 1f)));

        var buttonObject = ShellTemplates.Rect("Button", root.Transform);
        buttonObject.RectTransform!.StretchToParent();
        // The image gives the button a surface to be hit over the whole panel; an alpha of 0.004,
        // about 1/255, keeps it practically invisible.
        buttonObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.004f);
        var button = buttonObject.AddComponent<Button>();
        button.OnClick.AddListener(ui.OnButtonDown);
        ui._button = button;
        return root;
    }
}
