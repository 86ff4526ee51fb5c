/*
 * Builds the result screen's counting panel and its reward popup as object trees and registers
 * them, together with a bare screenshot card, as prefabs. Both builders put the UI component on
 * the root, then store the widgets it drives in its fields. Clips find their targets by object
 * path relative to the animator's own object, so names and nesting here must match the paths in
 * the clips. The panel's result and nod animators stand still until the panel poses them, while
 * the gauge, popup and sound button animators run on triggers.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;
using static Rondu.ScreenParts;

namespace Rondu;

/// <summary>
/// "Prefab/Result/Result" (the counting panel) and "Prefab/Result/Animation/Result_Popup" (the reward popup),
/// with the animation states the screen plays by name.
/// </summary>
public static class ResultTemplate
{
    public const string PanelPath = "Prefab/Result/Result";
    public const string PopupPath = "Prefab/Result/Animation/Result_Popup";

    private static readonly Color Ink = new(0.14f, 0.09f, 0.08f);
    private static readonly Color Red = new(0.86f, 0.16f, 0.10f);
    private static readonly Color Blue = new(0.22f, 0.52f, 0.86f);
    private static readonly Color Green = new(0.23f, 0.60f, 0.23f);
    /// <summary>
    /// Anchors at the middle of the parent's top and bottom edges. Positions count from that edge,
    /// so y is negative under Top and positive above Bottom.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Register(ResourceRegistry resources)
    {
        // The paths are checked one by one, so Register can run again and keeps prefabs that are
        // already there.
        if (!resources.Contains(PanelPath)) resources.RegisterPrefab(PanelPath, BuildPanel);
        if (!resources.Contains(PopupPath)) resources.RegisterPrefab(PopupPath, BuildPopup);
        if (!resources.Contains(ScreenShot.TemplatePath))
            resources.RegisterPrefab(ScreenShot.TemplatePath, static () =>
            {
                var card = new SceneObject("ScreenShot");
                card.AddComponent<ScreenShot>();
                return card;
            });
    }

    // ---- the counting panel ----

    public static SceneObject BuildPanel()
    {
        var root = ShellTemplates.Rect("Result", null);
        root.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        var ui = root.AddComponent<UI_Result>();

        // The zero size doesn't matter, because the picture is stretched over the whole root.
        Picture("Backdrop", root.Transform, ResultArt.Backdrop, Vector2.Zero, Vector2.Zero).RectTransform!.StretchToParent();
        Picture("Header", root.Transform, ResultArt.Header, new Vector2(640, 92), new Vector2(0, -46), Top);

        var area = Rect("Area", root.Transform, new Vector2(640, UI_Base.BaseHeight - UI_Result.HeaderHeight), new Vector2(0, -UI_Result.HeaderHeight), Top);
        // With the pivot on the top edge, the y of -HeaderHeight places the area's top right under
        // the header. A centred pivot would push half of the area upwards.
        area.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        ui._popupArea = area.RectTransform;

        // Song title and difficulty.
        var titleBoard = Board("TitleBoard", area.Transform, new Vector2(600, 96), new Vector2(0, -60), Top);
        ui._titleText = Label("Title", titleBoard.Transform, "", 34, Ink, new Vector2(340, 80), new Vector2(-115, 0), alignment: TextAlignment.MiddleLeft);
        ui._difficultyImage = Picture("Difficulty", titleBoard.Transform, ResultArt.Difficulty(0), new Vector2(220, 56), new Vector2(175, 0));

        // Score.
        var scoreBoard = Board("ScoreBoard", area.Transform, new Vector2(600, 170), new Vector2(0, -205), Top);
        Label("ScoreLabel", scoreBoard.Transform, "スコア", 26, Red, new Vector2(140, 44), new Vector2(-215, 58));
        ui._scoreText = Label("Score", scoreBoard.Transform, "0", 88, Ink, new Vector2(520, 110), new Vector2(20, -14), alignment: TextAlignment.MiddleRight);

        // Judgements, combo and hit ratio.
        var judgeBoard = Board("JudgeBoard", area.Transform, new Vector2(600, 250), new Vector2(0, -420), Top);
        // Rows are placed by column and height: the judgements use column -145, combo and hit
        // ratio use 150. The component gets the number text that Row returns, not the caption.
        ui._goodText = Row(judgeBoard.Transform, "Good", "良", new Color(0.95f, 0.55f, 0.05f), -145, 75);
        ui._okText = Row(judgeBoard.Transform, "Ok", "可", new Color(0.95f, 0.95f, 0.95f), -145, 0, edge: true);
        ui._badText = Row(judgeBoard.Transform, "Bad", "不可", Blue, -145, -75);
        ui._maxComboText = Row(judgeBoard.Transform, "MaxCombo", "最大コンボ", Red, 150, 45);
        ui._hitRatioText = Row(judgeBoard.Transform, "HitRatio", "叩けた率", Green, 150, -45, suffix: "%");

        // The norma gauge.
        var gauge = Board("GaugeBoard", area.Transform, new Vector2(600, 110), new Vector2(0, -610), Top);
        Label("GaugeLabel", gauge.Transform, "ノルマ", 28, Ink, new Vector2(110, 50), new Vector2(-235, -12));
        var trough = Rect("Gauge", gauge.Transform, new Vector2(ResultArt.GaugeWidth, ResultArt.GaugeHeight), new Vector2(50, -14));
        // Fraction 0.7, the 70 percent marker and the Normal position below describe the same
        // clear line, so they must change together.
        ui._normaGaugeBack = Picture("Back", trough.Transform, ResultArt.GaugeBack(1, 0.7f), new Vector2(ResultArt.GaugeWidth, ResultArt.GaugeHeight), Vector2.Zero);
        ui._normaGaugeBack.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        // The pivot was moved to the left end, so the trough is shifted left by half its width, to
        // -180, to stay centred.
        ui._normaGaugeBack.RectTransform.AnchoredPosition = new Vector2(-ResultArt.GaugeWidth / 2, 0);
        var fill = Picture("Fill", trough.Transform, ResultArt.GaugeFill(0), new Vector2(ResultArt.GaugeWidth - 8, ResultArt.GaugeHeight - 8), Vector2.Zero);
        fill.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        // The extra 4 matches the trough's rim: the 352-wide fill runs from -176 to 176 inside a
        // trough from -180 to 180. The left pivot keeps that end in place when the width or scale
        // changes.
        fill.RectTransform.AnchoredPosition = new Vector2(-ResultArt.GaugeWidth / 2 + 4, 0);
        ui._normaGauge = fill;
        // The y of 17 is half the gauge height, so with the bottom pivot set next the marker's
        // point rests on the trough's top edge.
        var marker = Picture("Marker", trough.Transform, ResultArt.Marker(70), new Vector2(70, 40), new Vector2(UI_Result.MarkerX(MusicDifficulty.Normal), 17));
        marker.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        ui._normaMarker = marker.RectTransform;
        // The animator goes on the board, one level above "Gauge", which is why its paths begin
        // with that name.
        ui._gaugeAnimator = GaugeAnimator(gauge);

        // Crown, clear stamp, mascot and banner: posed by the panel from its state.
        var crown = Picture("Crown", root.Transform, ResultArt.Crown, new Vector2(96, 72), new Vector2(-268, -222), Top);
        // Crown, stamp and banner start transparent and are revealed by the alpha tracks in
        // ResultAnimator.
        crown.Color = new Color(1f, 1f, 1f, 0f);
        var stamp = Picture("Stamp", root.Transform, ResultArt.ClearStamp(0), new Vector2(130, 130), new Vector2(-205, -322), Top);
        stamp.Color = new Color(1f, 1f, 1f, 0f);
        ui._clearEmblem = stamp;
        // The mascot is a holder with the face inside it. The result clips scale or turn the
        // holder and the nod scales the face, so the two motions combine and don't overwrite each
        // other.
        var mascot = Rect("Mascot", root.Transform, new Vector2(180, 180), new Vector2(-205, 270), Bottom);
        var face = Picture("Face", mascot.Transform, ResultArt.Mascot(0), new Vector2(180, 180), Vector2.Zero);
        face.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        // Half the face's height, so its bottom pivot sits on the holder's lower edge and a nod
        // squashes towards the ground.
        face.RectTransform.AnchoredPosition = new Vector2(0, -90);
        ui._nodAnimator = NodAnimator(mascot);
        var banner = Picture("Banner", root.Transform, ResultArt.Banner(true), new Vector2(470, 136), new Vector2(85, 270), Bottom);
        banner.Color = new Color(1f, 1f, 1f, 0f);
        ui._animator = ResultAnimator(root);

        // Buttons.
        ui._skipButton = Button("SkipButton", root.Transform, "スキップ", Blue, new Vector2(180, 92), new Vector2(-205, 120), Bottom);
        ui._twitterButton = Button("TwitterButton", root.Transform, "投稿する", new Color(0.10f, 0.62f, 0.90f), new Vector2(180, 92), new Vector2(0, 120), Bottom);
        ui._nextButton = Button("NextButton", root.Transform, "つぎへ", Red, new Vector2(180, 92), new Vector2(205, 120), Bottom);
        // The handlers belong to the component made in this call, so a panel's buttons drive that
        // panel.
        ui._skipButton.OnClick.AddListener(ui.OnPushSkip);
        ui._twitterButton.OnClick.AddListener(ui.OnPushTwitter);
        ui._nextButton.OnClick.AddListener(ui.OnPushButton);
        return root;
    }

    /// <summary>
    /// Makes a sliced board that lets presses through. In the popup this matters: a tap on the
    /// board can reach the dim button behind it, which moves on. A null anchor is passed to Rect as
    /// it is.
    /// </summary>
    private static SceneObject Board(string name, Transform parent, Vector2 size, Vector2 position, Vector2? anchor)
    {
        var obj = Rect(name, parent, size, position, anchor);
        var image = obj.AddComponent<Image>();
        image.Sprite = ResultArt.Board;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        return obj;
    }

    /// <summary>
    /// Adds a caption, a number and, if given, a suffix around x, and returns the number. For x 150
    /// they are centred at 80, 195 and 288.
    /// </summary>
    private static Text Row(Transform parent, string name, string label, Color colour, float x, float y, string suffix = "", bool edge = false)
    {
        // With edge set, the caption is drawn in ink and the given colour is ignored, since a
        // near-white caption would be hard to read on the cream board.
        var l = Label(name + "Label", parent, label, 30, edge ? Ink : colour, new Vector2(150, 56), new Vector2(x - 70, y), alignment: TextAlignment.MiddleLeft);
        l.RaycastTarget = false;
        var value = Label(name, parent, "0", 44, Ink, new Vector2(150, 60), new Vector2(x + 45, y), alignment: TextAlignment.MiddleRight);
        if (suffix.Length > 0) Label(name + "Suffix", parent, suffix, 28, Ink, new Vector2(40, 50), new Vector2(x + 138, y - 4));
        return value;
    }

    /// <summary>
    /// Makes the states that the panel selects by name. No transitions are added, so one state
    /// doesn't lead to the next by itself: the panel chooses both state and time.
    /// </summary>
    private static Animator ResultAnimator(SceneObject root)
    {
        // A single key that holds alpha at 1. Later clips repeat it so that a pose taken from them
        // alone still shows what an earlier clip revealed.
        var visible = new Key<float>(0f, 1f);
        // The crown comes first and reaches full size at 0.3. The stamp stays hidden until 0.2,
        // then fades in while shrinking from 2.6 to full size at 0.55, just before the clip ends
        // at 0.6.
        var crown = new AnimationClip(UI_Result.CrownState, 0.6f)
            .Alpha("Crown", new Key<float>(0f, 0f), new Key<float>(0.25f, 1f))
            .Scale("Crown", new Key<Vector3>(0f, S(2.2f), Ease.OutBack), new Key<Vector3>(0.3f, S(1f)))
            .Alpha("Stamp", new Key<float>(0f, 0f), new Key<float>(0.2f, 0f), new Key<float>(0.4f, 1f))
            .Scale("Stamp", new Key<Vector3>(0f, S(2.6f)), new Key<Vector3>(0.2f, S(2.6f), Ease.OutBack), new Key<Vector3>(0.55f, S(1f)));
        // Builds the success or the fail clip from one pattern. Both set the banner and face
        // sprites at time 0, because the panel is built with the success banner and the waiting
        // face. The mascot stretches up on success and sinks on failure, then is back to normal at
        // the clip's end.
        AnimationClip Outcome(string name, bool success, float length) => new AnimationClip(name, length)
            .Alpha("Crown", visible).Alpha("Stamp", visible)
            .Sprite("Banner", new Key<Sprite>(0f, ResultArt.Banner(success)))
            .Alpha("Banner", new Key<float>(0f, 0f), new Key<float>(0.15f, 1f))
            .Scale("Banner", new Key<Vector3>(0f, S(0.2f), Ease.OutBack), new Key<Vector3>(0.4f, S(1f)))
            .Sprite("Mascot/Face", new Key<Sprite>(0f, ResultArt.Mascot(success ? 1 : 2)))
            .Scale("Mascot", new Key<Vector3>(0f, S(1f)), new Key<Vector3>(0.2f, success ? new Vector3(1.1f, 1.15f, 1f) : new Vector3(1.05f, 0.9f, 1f), Ease.OutQuad), new Key<Vector3>(length, S(1f)));
        // In the looping clips the first and last keys are equal, so the motion wraps without a
        // jump. That must still hold if the length of 1.2 changes.
        var successLoop = new AnimationClip(UI_Result.SuccessLoopState, 1.2f, loop: true)
            .Alpha("Crown", visible).Alpha("Stamp", visible).Alpha("Banner", visible)
            .Scale("Banner", new Key<Vector3>(0f, S(1f)), new Key<Vector3>(0.6f, S(1.05f), Ease.InOutQuad), new Key<Vector3>(1.2f, S(1f)))
            .Scale("Mascot", new Key<Vector3>(0f, S(1f)), new Key<Vector3>(0.15f, new Vector3(1.08f, 0.92f, 1f)), new Key<Vector3>(0.3f, new Vector3(0.95f, 1.1f, 1f)), new Key<Vector3>(0.6f, S(1f)), new Key<Vector3>(1.2f, S(1f)));
        // Rocks the mascot from -4 to 4 and back over two seconds, ending where it began.
        var failLoop = new AnimationClip(UI_Result.FailLoopState, 2f, loop: true)
            .Alpha("Crown", visible).Alpha("Banner", visible)
            .Rotation("Mascot", new Key<float>(0f, -4f, Ease.InOutQuad), new Key<float>(1f, 4f, Ease.InOutQuad), new Key<float>(2f, -4f));
        var c = new AnimatorController();
        c.AddState(UI_Result.NoneState, null, isDefault: true);
        c.AddState(UI_Result.CrownState, crown);
        c.AddState(UI_Result.SuccessState, Outcome(UI_Result.SuccessState, true, 0.8f));
        c.AddState(UI_Result.FailState, Outcome(UI_Result.FailState, false, 0.8f));
        c.AddState(UI_Result.SuccessLoopState, successLoop);
        c.AddState(UI_Result.FailLoopState, failLoop);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        animator.Speed = 0f; // posed by the panel at its own time
        return animator;
    }

    private static Animator NodAnimator(SceneObject mascot)
    {
        // The middle key is at 0.12, so NodLength must stay above that to keep the keys in order.
        // The nod is the controller's sole and default state, which leaves just its time to be
        // set.
        var nod = new AnimationClip(UI_Result.NodState, UI_Result.NodLength)
            .Scale("Face", new Key<Vector3>(0f, S(1f)), new Key<Vector3>(0.12f, new Vector3(1.08f, 0.88f, 1f), Ease.OutQuad), new Key<Vector3>(UI_Result.NodLength, S(1f)));
        var c = new AnimatorController();
        c.AddState(UI_Result.NodState, nod, isDefault: true);
        var animator = mascot.AddComponent<Animator>();
        animator.Controller = c;
        animator.Speed = 0f;
        return animator;
    }

    private static Animator GaugeAnimator(SceneObject gauge)
    {
        // Swaps in the yellow fill at once and lets the marker shrink back from 1.4 to normal
        // size.
        var success = new AnimationClip("Success", 0.3f)
            .Sprite("Gauge/Fill", new Key<Sprite>(0f, ResultArt.GaugeFill(1)))
            .Scale("Gauge/Marker", new Key<Vector3>(0f, S(1.4f), Ease.OutBack), new Key<Vector3>(0.3f, S(1f)));
        // Swaps in the white-gold fill and scales the whole gauge, so trough, fill and marker
        // stretch together.
        var max = new AnimationClip("Max", 0.4f)
            .Sprite("Gauge/Fill", new Key<Sprite>(0f, ResultArt.GaugeFill(2)))
            .Scale("Gauge", new Key<Vector3>(0f, new Vector3(1.06f, 1.3f, 1f), Ease.OutQuad), new Key<Vector3>(0.4f, S(1f)));
        var c = new AnimatorController();
        c.AddState("Idle", null, isDefault: true);
        c.AddState("Success", success);
        c.AddState("Max", max);
        // Any-state transitions mean Max can start while Success is still playing, without passing
        // through Idle. The speed is left alone here, so these clips run by themselves once
        // triggered.
        c.AddAnyStateTransition("Success", UI_Result.GaugeSuccessTrigger);
        c.AddAnyStateTransition("Max", UI_Result.GaugeMaxTrigger);
        var animator = gauge.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    // ---- the reward popup ----

    public static SceneObject BuildPopup()
    {
        var root = ShellTemplates.Rect("Result_Popup", null);
        root.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        var ui = root.AddComponent<UI_ResultPopup>();

        var dim = ShellTemplates.Rect("Dim", root.Transform);
        dim.RectTransform!.StretchToParent();
        dim.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f); // its alpha is animated
        // The dim covers the whole popup and is itself the button, so a tap outside the boards
        // also moves on.
        dim.AddComponent<Button>().OnClick.AddListener(ui.PushNext);

        var song = Board("NewMusic", root.Transform, new Vector2(580, 700), new Vector2(0, 20), null);
        // Hidden until the first key of the NewMusicIn clip activates it.
        song.SetActive(false);
        Label("Heading", song.Transform, "新しい曲が遊べるようになりました！", 30, Red, new Vector2(540, 60), new Vector2(0, 300)).RaycastTarget = false;
        ui._jacketImage = Picture("Jacket", song.Transform, MusicSelectArt.DrumSetIcon(0), new Vector2(400, 400), new Vector2(0, 40));
        ui._titleText = Label("Title", song.Transform, "", 40, Ink, new Vector2(540, 80), new Vector2(0, -230));
        ui._titleText.RaycastTarget = false;
        Label("Hint", song.Transform, "タップしてつぎへ", 24, new Color(0.4f, 0.3f, 0.3f), new Vector2(400, 40), new Vector2(0, -310)).RaycastTarget = false;

        // Index 0 holds the panel for two drum sets and index 1 the one for four, the two counts
        // that ResultReward.AnnouncedDrumSets can return.
        ui._soundPopupList = [SoundPanel(root.Transform, 2), SoundPanel(root.Transform, 4)];

        var c = new AnimatorController();
        c.AddState("Idle", null, isDefault: true);
        c.AddState(UI_ResultPopup.NewMusicInState, new AnimationClip(UI_ResultPopup.NewMusicInState, 0.45f)
            .Active("NewMusic", new Key<bool>(0f, true))
            .Alpha("Dim", new Key<float>(0f, 0f), new Key<float>(0.2f, 0.6f))
            .Scale("NewMusic", new Key<Vector3>(0f, S(0.3f), Ease.OutBack), new Key<Vector3>(0.45f, S(1f))));
        // Shrinks the song board and switches it off at the end, but has no track for the dim. The
        // screen can thus stay dark if a sound panel follows, as that clip starts with the dim at
        // 0.6.
        c.AddState(UI_ResultPopup.NewMusicOutState, new AnimationClip(UI_ResultPopup.NewMusicOutState, 0.25f)
            .Scale("NewMusic", new Key<Vector3>(0f, S(1f), Ease.InQuad), new Key<Vector3>(0.25f, S(0.2f)))
            .Active("NewMusic", new Key<bool>(0f, true), new Key<bool>(0.25f, false)));
        c.AddAnyStateTransition(UI_ResultPopup.NewMusicInState, UI_ResultPopup.NewMusicInTrigger);
        c.AddAnyStateTransition(UI_ResultPopup.NewMusicOutState, UI_ResultPopup.NewMusicOutTrigger);
        // These counts must match the SoundPanel calls above, because they form the object name,
        // such as "Sound2", as well as the state and trigger names.
        foreach (int n in new[] { 2, 4 })
        {
            string panel = $"Sound{n}";
            c.AddState(UI_ResultPopup.SoundInState(n), new AnimationClip(UI_ResultPopup.SoundInState(n), 0.45f)
                .Active(panel, new Key<bool>(0f, true))
                .Alpha("Dim", new Key<float>(0f, 0.6f))
                .Scale(panel, new Key<Vector3>(0f, S(0.3f), Ease.OutBack), new Key<Vector3>(0.45f, S(1f))));
            // Fades the dim from 0.6 to 0 as the panel shrinks, so this is the clip that lights
            // the screen up again.
            c.AddState(UI_ResultPopup.SoundOutState(n), new AnimationClip(UI_ResultPopup.SoundOutState(n), 0.3f)
                .Alpha("Dim", new Key<float>(0f, 0.6f), new Key<float>(0.3f, 0f))
                .Scale(panel, new Key<Vector3>(0f, S(1f), Ease.InQuad), new Key<Vector3>(0.3f, S(0.2f))));
            c.AddAnyStateTransition(UI_ResultPopup.SoundInState(n), UI_ResultPopup.SoundInTrigger(n));
            c.AddAnyStateTransition(UI_ResultPopup.SoundOutState(n), UI_ResultPopup.SoundOutTrigger(n));
        }
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        ui._animator = animator;
        return root;
    }

    /// <summary>
    /// Builds one board with a row per drum set and returns its component with the row lists
    /// filled. The board is 170 plus 150 per row in height: 470 for two sets, 770 for four.
    /// </summary>
    private static UI_ResultPopupSound SoundPanel(Transform parent, int sets)
    {
        float rowHeight = 150f;
        float height = 170 + sets * rowHeight;
        var board = Board($"Sound{sets}", parent, new Vector2(600, height), new Vector2(0, 20), null);
        // Equals the first scale key of the SoundIn clip, so the panel doesn't flash at full size
        // when it is activated.
        board.Transform.LocalScale = S(0.3f);
        var panel = board.AddComponent<UI_ResultPopupSound>();
        panel._setCount = sets;
        Label("Heading", board.Transform, "新しい太鼓の音が使えるようになりました！", 28, Red, new Vector2(560, 60), new Vector2(0, height / 2 - 50)).RaycastTarget = false;
        for (int i = 0; i < sets; i++)
        {
            // Counts down from the board's top edge. With two sets the half height is 235, so y is
            // 105 and -45, and the rows are centred 10 lower, at 95 and -55.
            float y = height / 2 - 130 - i * rowHeight;
            var row = Rect($"Set{i}", board.Transform, new Vector2(560, rowHeight - 10), new Vector2(0, y - 10));
            // Icon, name, description, button and animator are added once per row, so the same
            // index in the five lists means the same drum set.
            panel._iconList.Add(Picture("Icon", row.Transform, MusicSelectArt.DrumSetIcon(i), new Vector2(96, 96), new Vector2(-225, 0)));
            var name = Label("Name", row.Transform, "", 30, Ink, new Vector2(300, 48), new Vector2(-10, 28), alignment: TextAlignment.MiddleLeft);
            name.RaycastTarget = false;
            panel._nameList.Add(name);
            // Narrower than the name but with the same left edge: -10 - 150 and -29 - 131 both
            // give -160.
            var description = Label("Description", row.Transform, "", 18, new Color(0.35f, 0.28f, 0.25f), new Vector2(262, 64), new Vector2(-29, -24), alignment: TextAlignment.MiddleLeft);
            description.RaycastTarget = false;
            panel._descriptionList.Add(description);
            var test = Button("Test", row.Transform, "試聴", new Color(0.95f, 0.55f, 0.05f), new Vector2(110, 70), new Vector2(215, 0));
            panel._testButtonList.Add(test);
            var c = new AnimatorController();
            // The empty path targets the animator's own object, here the test button. As the
            // default state, this one settles the button at its normal size.
            c.AddState("SoundOff", new AnimationClip("SoundOff", 0.1f).Scale("", new Key<Vector3>(0f, S(1.1f)), new Key<Vector3>(0.1f, S(1f))), isDefault: true);
            // Pulses between 1.12 and 1.2 and starts and ends at the same size, so the loop runs
            // smoothly until the off trigger fires.
            c.AddState("SoundOn", new AnimationClip("SoundOn", 0.6f, loop: true)
                .Scale("", new Key<Vector3>(0f, S(1.12f)), new Key<Vector3>(0.3f, S(1.2f)), new Key<Vector3>(0.6f, S(1.12f))));
            c.AddAnyStateTransition("SoundOn", UI_ResultPopupSound.SoundOnTrigger);
            c.AddAnyStateTransition("SoundOff", UI_ResultPopupSound.SoundOffTrigger);
            // Each button has its own animator and controller, so one can pulse while the others
            // rest.
            var animator = test.SceneObject.AddComponent<Animator>();
            animator.Controller = c;
            panel._buttonAnimatorList.Add(animator);
        }
        // The board is switched off once its rows are built, and the SoundIn clip turns it on.
        board.SetActive(false);
        return panel;
    }
}
