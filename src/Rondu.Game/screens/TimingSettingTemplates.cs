/*
 * Builds the two object trees of the calibration screen and registers their builders, so the
 * resource registry can create them by template path. Register has to run before either path is
 * instantiated; TimingSettingUI.Initialize sees to that. Both builders attach their UI component
 * to the root and store the parts they create in its fields, which is how the component gets hold
 * of its buttons, labels and anchors. Nothing is cached here: a builder makes a new tree on every
 * call.
 */
using System.Numerics;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The calibration screen's two templates, drawn in code: the reduced lane with the drum, and the start and result panels.</summary>
public static class TimingSettingTemplates
{
    /// <summary>
    /// Vertical offset of the start panel. The result panel sits 40 lower, at -170, so a change
    /// here moves both.
    /// </summary>
    public const float PanelY = -130f;

    /// <summary>
    /// The Contains checks let this run again on a later visit to the screen without registering a
    /// path twice.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        PlayTemplates.Register(resources);
        if (!resources.Contains(UI_TimingSetting.TemplatePath)) resources.RegisterPrefab(UI_TimingSetting.TemplatePath, BuildLane);
        if (!resources.Contains(UI_TimingSettingPopup.TemplatePath)) resources.RegisterPrefab(UI_TimingSettingPopup.TemplatePath, BuildPopup);
    }

    public static SceneObject BuildLane()
    {
        var root = new SceneObject("TimingSetting");
        var lane = root.AddComponent<UI_TimingSetting>();
        PlayTemplates.CreateBackdrop(root.Transform);
        PlayTemplates.CreateLane(root.Transform);
        var effect = new SceneObject("HitEffect");
        effect.Transform.SetParent(root.Transform, false);
        // Uses the constants of PlayTemplates, so the effect follows when the judge point is moved
        // there.
        effect.Transform.LocalPosition = new Vector3(PlayTemplates.JudgeX, PlayTemplates.LaneY, 0);
        lane._dummy_HitEffect = effect.Transform;
        lane._bigDrum = PlayTemplates.CreateBigDrum(root.Transform);
        var notes = new SceneObject("Notes");
        notes.Transform.SetParent(root.Transform, false);
        lane._dummy_Note = notes.Transform;
        return root;
    }

    public static SceneObject BuildPopup()
    {
        var root = ShellTemplates.Rect("TimingSettingPopup", null);
        root.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        var popup = root.AddComponent<UI_TimingSettingPopup>();

        // Start panel: what to do, start and back.
        // Below the lane, so the judge ring and the first notes stay in view.
        var start = MenuParts.Window(root.Transform, "StartPopup", new Vector2(580, 520));
        start.RectTransform!.AnchoredPosition = new Vector2(0, PanelY);
        popup._startPopup = start;
        MenuParts.Label(start.Transform, "Title", "タイミング調整", new Vector2(0, 190), 44f);
        MenuParts.Label(start.Transform, "Line1", "流れてくる白い音符が", new Vector2(0, 100), 30f);
        MenuParts.Label(start.Transform, "Line2", "白い輪に重なったら", new Vector2(0, 55), 30f);
        MenuParts.Label(start.Transform, "Line3", "音に合わせて太鼓をたたこう", new Vector2(0, 10), 30f);
        popup._startButton = MenuParts.Button(start.Transform, "StartButton", "スタート", MenuParts.Red, new Vector2(440, 90), 36f);
        popup._startButton.RectTransform!.AnchoredPosition = new Vector2(0, -100);
        popup._cancelButton = MenuParts.Button(start.Transform, "CancelButton", "もどる", MenuParts.Blue, new Vector2(300, 80), 32f);
        popup._cancelButton.RectTransform!.AnchoredPosition = new Vector2(0, -200);

        // Result panel: the proposal, its adjustment, retry and decide.
        var result = MenuParts.Window(root.Transform, "ResultPopup", new Vector2(580, 620));
        result.RectTransform!.AnchoredPosition = new Vector2(0, PanelY - 40);
        popup._resultPopup = result;
        MenuParts.Label(result.Transform, "Title", "測定結果", new Vector2(0, 240), 44f);
        MenuParts.Label(result.Transform, "Hint", "このずれ(ミリ秒)で音符の位置を合わせます", new Vector2(0, 170), 24f, 540f);
        popup._leftButton = MenuParts.Button(result.Transform, "LeftButton", "－", MenuParts.Blue, new Vector2(96, 84), 44f);
        // The two step buttons mirror each other about the number. With centred pivots their inner
        // edges lie 142 from the middle (190 - 48) and the 260-wide label ends at 130, so 12 units
        // stay free on either side.
        popup._leftButton.RectTransform!.AnchoredPosition = new Vector2(-190, 80);
        popup._rightButton = MenuParts.Button(result.Transform, "RightButton", "＋", MenuParts.Red, new Vector2(96, 84), 44f);
        popup._rightButton.RectTransform!.AnchoredPosition = new Vector2(190, 80);
        popup._notePositionText = MenuParts.Label(result.Transform, "NotePositionText", "000", new Vector2(0, 80), 56f, 260f);
        popup._notePositionSlider = MenuParts.Slider(result.Transform, "NotePositionSlider", new Vector2(0, -20));
        popup._reStartButton = MenuParts.Button(result.Transform, "ReStartButton", "もう一度", MenuParts.Blue, new Vector2(230, 90), 32f);
        // The pair is 230 wide at -130 and 130, which leaves a gap of 30 between them if the
        // pivots are centred.
        popup._reStartButton.RectTransform!.AnchoredPosition = new Vector2(-130, -170);
        popup._decideButton = MenuParts.Button(result.Transform, "DecideButton", "決定", MenuParts.Red, new Vector2(230, 90), 36f);
        popup._decideButton.RectTransform!.AnchoredPosition = new Vector2(130, -170);
        // Both panels share one root, so the result is switched off here; a new tree would
        // otherwise have the two active on top of each other.
        result.SetActive(false);
        return root;
    }
}
