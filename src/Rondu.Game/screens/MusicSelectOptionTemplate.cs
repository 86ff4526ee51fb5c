/*
 * Puts together the options panel's scene tree in code and hands its buttons, texts and sliders to
 * the fields of UI_MusicSelectOption, and those of the drum sound chooser to UI_DrumSound.
 * Register gives the registry the Build method itself rather than a finished tree. Build then
 * makes the window with its two tab pages, a dimming layer, the post-link panel and the chooser,
 * in the order they stack. No click handlers or saved values are set here, so captions left empty
 * wait for the components to fill them. Object names matter where the page animation finds its
 * target by path.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The options panel's template ("Prefab/MusicSelect/MusicSelectOption") with its drum sound chooser, drawn in code.</summary>
public static class MusicSelectOptionTemplate
{
    private static readonly Color Ink = ShellTemplates.TextColour;
    /// <summary>
    /// The quieter brown for explanations: the info lines under a setting, the timing hint and the
    /// chosen drum's description. Captions use Ink.
    /// </summary>
    private static readonly Color Soft = new(0.45f, 0.30f, 0.24f);

    public static void Register(ResourceRegistry resources)
    {
        // The check keeps a prefab already registered under this path, so a second call changes
        // nothing.
        if (!resources.Contains(UI_MusicSelect.OptionPath)) resources.RegisterPrefab(UI_MusicSelect.OptionPath, Build);
    }

    /// <summary>
    /// Children added later stand in front of earlier ones, so the order of the calls sets the
    /// depth: backing, window, dimming layer, post-link panel, chooser. A new child has to be added
    /// at the depth it needs.
    /// </summary>
    public static SceneObject Build()
    {
        var root = MenuWidgets.Rect("MusicSelectOption", null);
        root.RectTransform!.StretchToParent();
        // Added before the children exist, because the page and panel builders below store their
        // widgets straight into its fields.
        var o = root.AddComponent<UI_MusicSelectOption>();
        MenuWidgets.DimBacking(root.Transform, "Backing");

        var window = MenuWidgets.Panel(root.Transform, "Window", new Vector2(600, 960), new Vector2(0, -20)).Transform;
        MenuWidgets.Label(window, "Caption", "オプション", new Vector2(-120, 430), 40f, new Vector2(300, 60));
        o._closeButton = MenuWidgets.Button(window, "CloseButton", "とじる", MenuWidgets.Blue, new Vector2(150, 64), new Vector2(200, 430), 28f);
        o._pageAButton = MenuWidgets.Button(window, "PageAButton", "あそびかた設定", MenuWidgets.Red, new Vector2(270, 64), new Vector2(-138, 350), 26f);
        o._pageBButton = MenuWidgets.Button(window, "PageBButton", "太鼓と音量", MenuWidgets.Grey, new Vector2(270, 64), new Vector2(138, 350), 26f);

        // Both pages fill the same window and are left active here, so they overlap until one of
        // them is hidden. This method makes no choice between them.
        o._pageA = BuildPageA(window, o);
        o._pageB = BuildPageB(window, o);
        o._lowerCloseButton = MenuWidgets.Button(window, "LowerCloseButton", "とじる", MenuWidgets.Blue, new Vector2(260, 70), new Vector2(0, -420), 30f);
        // Starts hidden, unlike the close button at the top of the window.
        o._lowerCloseButton.SceneObject.SetActive(false);

        // Made after the window, so when shown it darkens the window as well, while the two panels
        // added next stay bright in front of it. The first backing lies behind the window and
        // darkens what is under the whole panel.
        var dim = MenuWidgets.DimBacking(root.Transform, "DimBackground");
        o._dimBackground = dim.SceneObject;
        dim.SceneObject.SetActive(false);

        o._twitterPanel = BuildTwitterPanel(root.Transform, o);
        o._uiDrumSound = BuildDrumSound(root.Transform);
        // Sits on the root because the clip paths start from the root's children. On the window,
        // "Window/PageA" would find nothing.
        var animator = root.AddComponent<Animator>();
        animator.Controller = PageAnimation();
        o._animator = animator;
        return root;
    }

    /// <summary>"OpenA" / "OpenB": the page's contents settle into place as the tab changes.</summary>
    private static AnimatorController PageAnimation()
    {
        // The path must match the names given in Build and the page builders; renaming "Window",
        // "PageA" or "PageB" there would cut the clip off from its target. The page grows from 94%
        // to full size in 0.16 seconds, and OutBack carries it slightly past full size before it
        // settles.
        AnimationClip Open(string name, string page) => new AnimationClip(name, 0.16f)
            .Scale("Window/" + page, new Key<Vector3>(0f, new Vector3(0.94f, 0.94f, 1f), Ease.OutBack), new Key<Vector3>(0.16f, Vector3.One));
        var c = new AnimatorController();
        // Has no clip, so the panel stands still until a tab trigger fires.
        c.AddState("Idle", null, isDefault: true);
        c.AddState(UI_MusicSelectOption.OpenATrigger, Open(UI_MusicSelectOption.OpenATrigger, "PageA"));
        c.AddState(UI_MusicSelectOption.OpenBTrigger, Open(UI_MusicSelectOption.OpenBTrigger, "PageB"));
        // Trigger and state share one name. Leaving from any state lets a tab change start its
        // clip from Idle or while the other tab's clip is still running.
        c.AddAnyStateTransition(UI_MusicSelectOption.OpenATrigger, UI_MusicSelectOption.OpenATrigger);
        c.AddAnyStateTransition(UI_MusicSelectOption.OpenBTrigger, UI_MusicSelectOption.OpenBTrigger);
        return c;
    }

    /// <summary>
    /// Makes a setting's caption at the left of its line; the caller puts the control to the right
    /// at the same y, so the two must be moved together.
    /// </summary>
    private static Text Row(Transform page, string name, string caption, float y) =>
        MenuWidgets.Label(page, name, caption, new Vector2(-150, y), 28f, new Vector2(240, 56), TextAlignment.MiddleLeft, Ink);

    /// <summary>
    /// An empty line for a setting's explanation. Callers put it 47 below the setting's row, as
    /// with 175 and 128.
    /// </summary>
    private static Text Info(Transform page, string name, float y) =>
        MenuWidgets.Label(page, name, "", new Vector2(0, y), 22f, new Vector2(520, 40), colour: Soft);

    /// <summary>
    /// Fills the first tab: note speed, the two note-changing options, timing, and the buttons
    /// below them. Widgets go into o's fields as they are made; the returned object is the page
    /// itself, for switching it as a whole.
    /// </summary>
    private static SceneObject BuildPageA(Transform window, UI_MusicSelectOption o)
    {
        var page = MenuWidgets.Rect("PageA", window);
        page.RectTransform!.StretchToParent();
        var p = page.Transform;

        Row(p, "NoteSpeedCaption", "音符の速さ", 260);
        // Minus, value and plus stand 88 apart, at 70, 158 and 246. The value's box is 90 wide and
        // the buttons 76, which leaves 5 between them; a wider box soon touches the buttons.
        o._noteSpeedDownButton = MenuWidgets.Button(p, "NoteSpeedDown", "－", MenuWidgets.Blue, new Vector2(76, 64), new Vector2(70, 260), 40f);
        o._noteSpeedText = MenuWidgets.Label(p, "NoteSpeed", "1", new Vector2(158, 260), 40f, new Vector2(90, 60));
        o._noteSpeedUpButton = MenuWidgets.Button(p, "NoteSpeedUp", "＋", MenuWidgets.Red, new Vector2(76, 64), new Vector2(246, 260), 40f);

        Row(p, "AbekobeCaption", "あべこべ", 175);
        o._abekobeButton = MenuWidgets.Button(p, "AbekobeButton", "", MenuWidgets.Red, new Vector2(250, 64), new Vector2(158, 175), 28f);
        // The button is made with an empty caption and its own label is kept, so the current
        // choice can be written on the button's face.
        o._abekobeText = MenuWidgets.LabelOf(o._abekobeButton);
        o._abekobeInfoText = Info(p, "AbekobeInfo", 128);

        Row(p, "RandomCaption", "ランダム", 70);
        o._randomButton = MenuWidgets.Button(p, "RandomButton", "", MenuWidgets.Red, new Vector2(250, 64), new Vector2(158, 70), 28f);
        o._randomText = MenuWidgets.LabelOf(o._randomButton);
        o._randomInfoText = Info(p, "RandomInfo", 23);

        Row(p, "NotePositionCaption", "タイミング", -40);
        o._notePositionLeftButton = MenuWidgets.Button(p, "NotePositionLeft", "－", MenuWidgets.Blue, new Vector2(76, 64), new Vector2(70, -40), 40f);
        o._notePositionText = MenuWidgets.Label(p, "NotePosition", "000", new Vector2(158, -40), 36f, new Vector2(100, 60));
        o._notePositionRightButton = MenuWidgets.Button(p, "NotePositionRight", "＋", MenuWidgets.Red, new Vector2(76, 64), new Vector2(246, -40), 40f);
        // A second control for the same setting as the minus and plus buttons above. No range or
        // value is given here.
        o._notePositionSlider = MenuWidgets.Slider(p, "NotePositionSlider", new Vector2(0, -115), 500f);
        MenuWidgets.Label(p, "NotePositionHint", "－ はやめ　　　　　　　　おそめ ＋", new Vector2(0, -155), 20f, new Vector2(520, 30), colour: Soft);

        o._timingSettingButton = MenuWidgets.Button(p, "TimingSettingButton", "タイミング計測", MenuWidgets.Green, new Vector2(250, 70), new Vector2(-135, -230), 26f);
        o._howToPlayButton = MenuWidgets.Button(p, "HowToPlayButton", "あそびかた", MenuWidgets.Green, new Vector2(250, 70), new Vector2(135, -230), 26f);
        o._resetAButton = MenuWidgets.Button(p, "ResetAButton", "はじめの設定にもどす", MenuWidgets.Grey, new Vector2(360, 60), new Vector2(0, -330), 24f);
        return page;
    }

    /// <summary>
    /// Fills the second tab in the same way as the first: drum sound, drum size and three volumes.
    /// Its reset button stands at the same place as the first tab's, so it does not jump when the
    /// tab changes.
    /// </summary>
    private static SceneObject BuildPageB(Transform window, UI_MusicSelectOption o)
    {
        var page = MenuWidgets.Rect("PageB", window);
        page.RectTransform!.StretchToParent();
        var p = page.Transform;

        Row(p, "DrumSoundCaption", "太鼓の音", 260);
        o._drumSoundButton = MenuWidgets.Button(p, "DrumSoundButton", "", MenuWidgets.Red, new Vector2(280, 64), new Vector2(140, 260), 24f);
        o._drumSoundText = MenuWidgets.LabelOf(o._drumSoundButton);

        Row(p, "DrumScaleCaption", "太鼓の大きさ", 175);
        o._drumScaleButton = MenuWidgets.Button(p, "DrumScaleButton", "", MenuWidgets.Red, new Vector2(280, 64), new Vector2(140, 175), 30f);
        o._drumScaleText = MenuWidgets.LabelOf(o._drumScaleButton);

        // The volume captions are laid out by hand instead of with Row, as they are smaller and
        // lower. Each stands 40 above its slider, and the three pairs repeat every 100 units: 95
        // and 55, −5 and −45, −105 and −145.
        MenuWidgets.Label(p, "BgmCaption", "音楽の音量", new Vector2(-150, 95), 26f, new Vector2(240, 44), TextAlignment.MiddleLeft, Ink);
        o._bgmSlider = MenuWidgets.Slider(p, "BgmSlider", new Vector2(0, 55), 500f);
        MenuWidgets.Label(p, "SeCaption", "効果音の音量", new Vector2(-150, -5), 26f, new Vector2(240, 44), TextAlignment.MiddleLeft, Ink);
        o._seSlider = MenuWidgets.Slider(p, "SeSlider", new Vector2(0, -45), 500f);
        MenuWidgets.Label(p, "VoiceCaption", "ボイスの音量", new Vector2(-150, -105), 26f, new Vector2(240, 44), TextAlignment.MiddleLeft, Ink);
        o._voiceSlider = MenuWidgets.Slider(p, "VoiceSlider", new Vector2(0, -145), 500f);

        o._twitterButton = MenuWidgets.Button(p, "TwitterButton", "ポスト連携", MenuWidgets.Blue, new Vector2(250, 64), new Vector2(0, -230), 26f);
        o._resetBButton = MenuWidgets.Button(p, "ResetBButton", "はじめの設定にもどす", MenuWidgets.Grey, new Vector2(360, 60), new Vector2(0, -330), 24f);
        return page;
    }

    /// <summary>
    /// The panel is a child of the root, not of the window, so it can stand in front of the dimming
    /// layer. It is returned switched off.
    /// </summary>
    private static SceneObject BuildTwitterPanel(Transform parent, UI_MusicSelectOption o)
    {
        var panel = MenuWidgets.Panel(parent, "TwitterPanel", new Vector2(500, 340), Vector2.Zero);
        var t = panel.Transform;
        MenuWidgets.Label(t, "Caption", "ポスト連携", new Vector2(0, 120), 34f);
        o._twitterStateText = MenuWidgets.Label(t, "State", "", new Vector2(0, 45), 28f);
        o._twitterConnectButton = MenuWidgets.Button(t, "ConnectButton", "連携する", MenuWidgets.Red, new Vector2(220, 70), new Vector2(-115, -90), 28f);
        o._twitterCloseButton = MenuWidgets.Button(t, "CloseButton", "とじる", MenuWidgets.Blue, new Vector2(200, 70), new Vector2(115, -90), 28f);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Returns the component rather than the scene object, since the options panel talks to the
    /// chooser through it. The tree is complete but switched off at the end.
    /// </summary>
    private static UI_DrumSound BuildDrumSound(Transform parent)
    {
        var root = MenuWidgets.Rect("DrumSound", parent);
        root.RectTransform!.StretchToParent();
        var d = root.AddComponent<UI_DrumSound>();
        var window = MenuWidgets.Panel(root.Transform, "Window", new Vector2(600, 940), new Vector2(0, -10)).Transform;
        MenuWidgets.Label(window, "Caption", "太鼓の音をえらぶ", new Vector2(0, 420), 36f);

        d._selectIcon = MenuWidgets.Picture(window, "SelectIcon", MusicSelectArt.DrumSetIcon(0), new Vector2(120, 120), new Vector2(-200, 300));
        d._selectNameText = MenuWidgets.Label(window, "SelectName", "", new Vector2(70, 335), 32f, new Vector2(380, 50), TextAlignment.MiddleLeft);
        d._selectInfoText = MenuWidgets.Label(window, "SelectInfo", "", new Vector2(70, 270), 22f, new Vector2(380, 70), TextAlignment.MiddleLeft, Soft);
        d._selectInfoText.LineSpacing = 1.2f;

        // The three arrays share one index: entry i of each belongs to the same sound button.
        var count = UI_DrumSound.ButtonMax;
        d._buttons = new Button[count];
        d._buttonFaces = new Image[count];
        d._icons = new Image[count];
        for (var i = 0; i < count; i++)
        {
            // Four columns, 132 apart and centred on zero: −198, −66, 66, 198. Button 5 is in
            // column 1 of row 1, at (−66, 18). Three rows fit, the last at −114; a fourth at −246
            // would land on the page buttons at −250.
            var at = new Vector2(-198 + (i % 4) * 132, 150 - (i / 4) * 132);
            var obj = MenuWidgets.Rect("Sound" + i, window, new Vector2(120, 120), at);
            var face = obj.AddComponent<Image>();
            face.Sprite = ShellArt.Button;
            face.Type = ImageType.Sliced;
            d._buttonFaces[i] = face;
            d._buttons[i] = obj.AddComponent<Button>();
            // Made without a sprite, because what a button shows depends on the page being viewed.
            d._icons[i] = MenuWidgets.Picture(obj.Transform, "Icon", null, new Vector2(96, 96), Vector2.Zero);
        }

        d._pageButtons = new Button[UI_DrumSound.PageCount];
        d._pageFaces = new Image[UI_DrumSound.PageCount];
        for (var p = 0; p < UI_DrumSound.PageCount; p++)
        {
            // Pages count from 0 but are labelled from 1. The buttons stand at −110, 0 and 110 for
            // three pages; another number would leave the row off centre unless the start is
            // changed too.
            var button = MenuWidgets.Button(window, "Page" + p, (p + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                MenuWidgets.Cream, new Vector2(90, 64), new Vector2(-110 + p * 110, -250), 32f);
            // The cream face gets dark lettering in place of the widget's own label colour.
            if (MenuWidgets.LabelOf(button) is { } label) label.Color = Ink;
            d._pageButtons[p] = button;
            d._pageFaces[p] = button.SceneObject.GetComponent<Image>()!;
        }

        d._testButton = MenuWidgets.Button(window, "TestButton", "", MenuWidgets.Green, new Vector2(300, 64), new Vector2(0, -330), 26f);
        d._testButtonText = MenuWidgets.LabelOf(d._testButton);
        d._cancelButton = MenuWidgets.Button(window, "CancelButton", "キャンセル", MenuWidgets.Blue, new Vector2(220, 70), new Vector2(-120, -410), 28f);
        d._decideButton = MenuWidgets.Button(window, "DecideButton", "決定", MenuWidgets.Red, new Vector2(220, 70), new Vector2(120, -410), 30f);
        root.SetActive(false);
        return d;
    }
}
