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

    private static readonly Color Red = new(0.86f, 0.22f, 0.16f);
    private static readonly Color Blue = new(0.22f, 0.52f, 0.86f);
    private static readonly Color Cream = new(1f, 0.96f, 0.86f);

    public static void Register(ResourceRegistry resources)
    {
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
        option._pauseButton = Button(off.Transform, "PauseButton", "II", Blue, new Vector2(86, 86), 40f);
        var pause = option._pauseButton.RectTransform!;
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

        var window = Rect("Window", on.Transform);
        window.RectTransform!.SizeDelta = new Vector2(560, 800);
        var panel = window.AddComponent<Image>();
        panel.Sprite = ShellArt.Panel;
        panel.Type = ImageType.Sliced;
        panel.Color = Cream;

        Label(window.Transform, "Title", "ポーズ", new Vector2(0, 330), 44f);
        Label(window.Transform, "TimingLabel", "タイミング調整", new Vector2(0, 240), 30f);
        option._leftButton = Button(window.Transform, "LeftButton", "－", Blue, new Vector2(96, 84), 44f);
        option._leftButton.RectTransform!.AnchoredPosition = new Vector2(-190, 150);
        option._rightButton = Button(window.Transform, "RightButton", "＋", Red, new Vector2(96, 84), 44f);
        option._rightButton.RectTransform!.AnchoredPosition = new Vector2(190, 150);
        option._notePositionText = Label(window.Transform, "NotePositionText", "000", new Vector2(0, 150), 52f);
        option._notePositionSlider = Slider(window.Transform, new Vector2(0, 60));

        option._restartWithSettingButton = Button(window.Transform, "RestartWithSettingButton", "この設定でやり直す", Red, new Vector2(440, 84), 30f);
        option._restartWithSettingButton.RectTransform!.AnchoredPosition = new Vector2(0, -50);
        option._restartButton = Button(window.Transform, "RestartButton", "やり直す", Red, new Vector2(440, 84), 30f);
        option._restartButton.RectTransform!.AnchoredPosition = new Vector2(0, -150);
        option._retireButton = Button(window.Transform, "RetireButton", MusicPlayOption.LeaveText, Blue, new Vector2(440, 84), 30f);
        option._retireButton.RectTransform!.AnchoredPosition = new Vector2(0, -250);
        option._gotoMusicSelectButtonText = SceneObjectUtility.FindChild("Label", option._retireButton.Transform)?.SceneObject.GetComponent<Text>();
        option._closeButton = Button(window.Transform, "CloseButton", "つづける", Blue, new Vector2(300, 84), 32f);
        option._closeButton.RectTransform!.AnchoredPosition = new Vector2(0, -350);

        on.SetActive(false);
        return root;
    }

    private static Slider Slider(Transform parent, Vector2 position)
    {
        var track = Rect("NotePositionSlider", parent);
        track.RectTransform!.SizeDelta = new Vector2(440, 36);
        track.RectTransform.AnchoredPosition = position;
        var back = track.AddComponent<Image>();
        back.Sprite = ShellArt.Button;
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.55f, 0.45f, 0.40f);
        var fill = Rect("Fill", track.Transform);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = ShellArt.Button;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = new Color(0.98f, 0.66f, 0.20f);
        fillImage.RaycastTarget = false;
        var handle = Rect("Handle", track.Transform);
        handle.RectTransform!.SizeDelta = new Vector2(44, 56);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = ShellArt.Button;
        handleImage.Type = ImageType.Sliced;
        handleImage.Color = Color.White;
        handleImage.RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }

    private static Button Button(Transform parent, string name, string label, Color colour, Vector2 size, float fontSize)
    {
        var obj = Rect(name, parent);
        obj.RectTransform!.SizeDelta = size;
        var face = obj.AddComponent<Image>();
        face.Sprite = ShellArt.Button;
        face.Type = ImageType.Sliced;
        face.Color = colour;
        var button = obj.AddComponent<Button>();
        var text = Rect("Label", obj.Transform);
        text.RectTransform!.StretchToParent();
        var t = text.AddComponent<Text>();
        t.Value = label;
        t.FontSize = fontSize;
        t.Color = Color.White;
        return button;
    }

    private static Text Label(Transform parent, string name, string value, Vector2 position, float fontSize)
    {
        var obj = Rect(name, parent);
        obj.RectTransform!.SizeDelta = new Vector2(500, 70);
        obj.RectTransform.AnchoredPosition = position;
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = ShellTemplates.TextColour;
        return text;
    }

    private static SceneObject Rect(string name, Transform? parent) => ShellTemplates.Rect(name, parent);
}
