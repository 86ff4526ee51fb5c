/*
 * Assembles the pause menu as a tree of scene objects and wires it to a MusicPlayOption component
 * on the root. Register stores Build as the factory for the path, so the tree is made when the
 * prefab is instantiated. Two sibling groups hold the two states: Off with the pause button, On
 * with the backing and window. Whoever instantiates it still has to call SetInstance and
 * Initialize on the component, as PauseOnlyMusicPlayUI does.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The pause menu's template ("Prefab/MusicPlay/MusicPlayOption"), drawn in code.</summary>
public static class PauseMenuTemplate
{
    public const string Path = "Prefab/MusicPlay/MusicPlayOption";

    private static readonly Color Red = MenuParts.Red;
    private static readonly Color Blue = MenuParts.Blue;

    public static void Register(ResourceRegistry resources)
    {
        // The check makes repeated calls harmless and keeps a template already registered under
        // this path.
        if (!resources.Contains(Path)) resources.RegisterPrefab(Path, Build);
    }

    public static SceneObject Build()
    {
        var root = Rect("MusicPlayOption", null);
        root.RectTransform!.StretchToParent();
        var option = root.AddComponent<MusicPlayOption>();
        option._rectTransform = root.RectTransform;

        // While playing: the pause button at the right, between the difficulty badge and the gauge.
        var off = Rect("Off", root.Transform);
        off.RectTransform!.StretchToParent();
        option._off = off;
        option._pauseButton = MenuParts.Button(off.Transform, "PauseButton", "II", Blue, new Vector2(86, 86), 40f);
        var pause = option._pauseButton.RectTransform!;
        // Both anchors sit in the parent's top right corner, so the negative offsets move the
        // button left and down from there at any parent size.
        pause.AnchorMin = pause.AnchorMax = new Vector2(1f, 1f);
        pause.AnchoredPosition = new Vector2(-58, -158);

        // While paused: a dim backing that takes every touch, and the menu window.
        var on = Rect("On", root.Transform);
        on.RectTransform!.StretchToParent();
        option._on = on;
        var dummy = Rect("Dummy", on.Transform);
        dummy.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        dummy.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        option._dummy = dummy.RectTransform;

        var window = MenuParts.Window(on.Transform, "Window", new Vector2(560, 800));

        MenuParts.Label(window.Transform, "Title", "ポーズ", new Vector2(0, 330), 44f);
        MenuParts.Label(window.Transform, "TimingLabel", "タイミング調整", new Vector2(0, 240), 30f);
        option._leftButton = MenuParts.Button(window.Transform, "LeftButton", "－", Blue, new Vector2(96, 84), 44f);
        option._leftButton.RectTransform!.AnchoredPosition = new Vector2(-190, 150);
        option._rightButton = MenuParts.Button(window.Transform, "RightButton", "＋", Red, new Vector2(96, 84), 44f);
        option._rightButton.RectTransform!.AnchoredPosition = new Vector2(190, 150);
        // Shares height 150 with the minus and plus buttons at -190 and 190, so the number stands
        // between them.
        option._notePositionText = MenuParts.Label(window.Transform, "NotePositionText", "000", new Vector2(0, 150), 52f);
        option._notePositionSlider = MenuParts.Slider(window.Transform, "NotePositionSlider", new Vector2(0, 60));

        // The four buttons from here down are 100 units apart and 84 high, which leaves a gap of
        // 16; a taller button would need new offsets.
        option._restartWithSettingButton = MenuParts.Button(window.Transform, "RestartWithSettingButton", "この設定でやり直す", Red, new Vector2(440, 84), 30f);
        option._restartWithSettingButton.RectTransform!.AnchoredPosition = new Vector2(0, -50);
        option._restartButton = MenuParts.Button(window.Transform, "RestartButton", "やり直す", Red, new Vector2(440, 84), 30f);
        option._restartButton.RectTransform!.AnchoredPosition = new Vector2(0, -150);
        option._retireButton = MenuParts.Button(window.Transform, "RetireButton", MusicPlayOption.LeaveText, Blue, new Vector2(440, 84), 30f);
        option._retireButton.RectTransform!.AnchoredPosition = new Vector2(0, -250);
        // Found by the child name "Label"; if MenuParts.Button names its text differently, this
        // reference becomes null without an error.
        option._gotoMusicSelectButtonText = SceneObjectUtility.FindChild("Label", option._retireButton.Transform)?.SceneObject.GetComponent<Text>();
        option._closeButton = MenuParts.Button(window.Transform, "CloseButton", "つづける", Blue, new Vector2(300, 84), 32f);
        option._closeButton.RectTransform!.AnchoredPosition = new Vector2(0, -350);

        // The menu group starts inactive, so a new instance shows just the pause button.
        on.SetActive(false);
        return root;
    }

    private static SceneObject Rect(string name, Transform? parent) => ShellTemplates.Rect(name, parent);
}
