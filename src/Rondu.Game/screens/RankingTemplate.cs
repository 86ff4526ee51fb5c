/*
 * Builds the ranking popup's object tree in code and registers the builder under the path that
 * UI_MusicSelect names. Build creates the widgets, stores them in the fields of the UI_Ranking
 * component on the root, and leaves many texts empty for later filling. The digit sprites are
 * drawn once and shared by the popups built here. The animator finds its target by object name, so
 * renaming the window in Build means changing the clip too.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The ranking popup's template ("Prefab/MusicSelect/Ranking"), drawn in code.</summary>
public static class RankingTemplate
{
    /// <summary>
    /// Number of digit images per row, and so the widest score a row can show: 9,999,999.
    /// </summary>
    public const int ScoreDigits = 7;
    private static readonly Color Soft = new(0.45f, 0.30f, 0.24f);
    private static List<Sprite>? _digits;

    public static void Register(ResourceRegistry resources)
    {
        // The check lets Register run more than once and keeps a prefab that is already registered
        // under this path.
        if (!resources.Contains(UI_MusicSelect.RankingPath)) resources.RegisterPrefab(UI_MusicSelect.RankingPath, Build);
    }

    /// <summary>
    /// Drawn on first use and then kept. Build hands this same list to the component, so a change
    /// made through one popup would show in the others.
    /// </summary>
    private static List<Sprite> Digits => _digits ??= PlayArt.Digits("RankingDigit", 44, 0xFFFFFF, PlayArt.Ink);

    public static SceneObject Build()
    {
        var root = MenuWidgets.Rect("Ranking", null);
        root.RectTransform!.StretchToParent();
        var r = root.AddComponent<UI_Ranking>();
        MenuWidgets.DimBacking(root.Transform);
        var window = MenuWidgets.Panel(root.Transform, "Window", new Vector2(600, 940), new Vector2(0, -10)).Transform;

        r._popupTitleText = MenuWidgets.Label(window, "PopupTitle", UI_Ranking.Title, new Vector2(0, 400), 40f);
        r._titleText = MenuWidgets.Label(window, "Title", "", new Vector2(0, 330), 32f, new Vector2(540, 50));
        r._difficultyImage = MenuWidgets.Picture(window, "Difficulty", MusicSelectArt.DifficultyButton(0, true), new Vector2(146, 100), new Vector2(0, 250));
        r._difficultyText = MenuWidgets.Label(window, "DifficultyText", "", new Vector2(0, 250), 24f);

        // Three parallel arrays: index i means the same row in each of them.
        r._scoreNumberList = new List<Image>[UI_Ranking.EntryCount];
        r._rankTexts = new Text[UI_Ranking.EntryCount];
        r._userCountTexts = new Text[UI_Ranking.EntryCount];
        r._numberSprites = Digits;
        // One medal colour per row, read by row index, so EntryCount must not go above the three
        // colours here.
        uint[] medals = [0xF2B632, 0xB9C2CC, 0xC9823E];
        for (var i = 0; i < UI_Ranking.EntryCount; i++)
        {
            // Rows are 80 tall and step down by 92, which leaves a gap of 12: the first three
            // centres are 140, 48 and -44.
            var y = 140 - i * 92;
            var row = MenuWidgets.Rect("Row" + i, window, new Vector2(540, 80), new Vector2(0, y));
            var band = row.AddComponent<Image>();
            band.Sprite = ShellArt.Button;
            band.Type = ImageType.Sliced;
            band.Color = new Color(0.42f, 0.16f, 0.12f);
            band.RaycastTarget = false;
            var medal = MenuWidgets.Picture(row.Transform, "Medal", null, new Vector2(78, 64), new Vector2(-220, 0));
            medal.Sprite = ShellArt.Button;
            medal.Type = ImageType.Sliced;
            medal.Color = FromRgb(medals[i]);
            r._rankTexts[i] = MenuWidgets.Label(row.Transform, "Rank", "", new Vector2(-220, 0), 28f, new Vector2(78, 60));
            // Digits right-aligned, ones first.
            var digits = new List<Image>(ScoreDigits);
            // Index 0 is the ones digit at x 100, and higher digits step left by 30, so the
            // seventh sits at -80. The images are 34 wide and overlap by 4.
            for (var d = 0; d < ScoreDigits; d++)
                digits.Add(MenuWidgets.Picture(row.Transform, "Digit" + d, Digits[0], new Vector2(34, 44), new Vector2(100 - d * 30, 0)));
            r._scoreNumberList[i] = digits;
            r._userCountTexts[i] = MenuWidgets.Label(row.Transform, "UserCount", "", new Vector2(200, 0), 24f, new Vector2(120, 60),
                TextAlignment.MiddleRight, Color.White);
        }

        r._rankTitleText = MenuWidgets.Label(window, "RankTitle", UI_Ranking.RankTitle, new Vector2(-140, -150), 28f, new Vector2(260, 50), TextAlignment.MiddleLeft);
        r._userRankText = MenuWidgets.Label(window, "UserRank", "", new Vector2(150, -150), 36f, new Vector2(220, 50), TextAlignment.MiddleRight,
            new Color(0.80f, 0.16f, 0.12f));
        MenuWidgets.Label(window, "ScoreTitle", "自分のスコア", new Vector2(-140, -205), 28f, new Vector2(260, 50), TextAlignment.MiddleLeft);
        r._userScoreText = MenuWidgets.Label(window, "UserScore", "", new Vector2(150, -205), 32f, new Vector2(220, 50), TextAlignment.MiddleRight);
        r._updateTimeText = MenuWidgets.Label(window, "UpdateTime", "", new Vector2(0, -262), 22f, new Vector2(540, 36), colour: Soft);
        r._rankDetailText = MenuWidgets.Label(window, "RankDetail", "※ランキングは定期的に集計されます", new Vector2(0, -296), 20f,
            new Vector2(540, 32), colour: Soft);

        // The final mode's song arrows and difficulty buttons.
        var arrows = MenuWidgets.Rect("Arrows", window);
        // Stretching the holder over the window keeps the arrows' positions relative to the
        // window's centre, while one parent lets both be shown or hidden together.
        arrows.RectTransform!.StretchToParent();
        r._arrowParent = arrows.Transform;
        r._leftButton = MenuWidgets.PictureButton(arrows.Transform, "LeftButton", MusicSelectArt.Arrow(true), new Vector2(76, 76), new Vector2(-250, 330));
        r._rightButton = MenuWidgets.PictureButton(arrows.Transform, "RightButton", MusicSelectArt.Arrow(false), new Vector2(76, 76), new Vector2(250, 330));
        var n = MusicSelectRules.DifficultyButtonCount;
        r._difficultyButtons = new Button[n];
        r._difficultyFaces = new Image[n];
        for (var d = 0; d < n; d++)
        {
            // Centres run -195, -65, 65 and 195, so the row is centred for four buttons. Another
            // count needs a new start value.
            var b = MenuWidgets.PictureButton(window, "Difficulty" + d, MusicSelectArt.DifficultyButton(d, false), new Vector2(120, 82), new Vector2(-195 + d * 130, -335));
            // Starts hidden: this row's centre is just 25 above the next button's, and the two are
            // 82 and 70 tall, so they would overlap if shown together as placed here.
            b.SceneObject.SetActive(false);
            r._difficultyButtons[d] = b;
            r._difficultyFaces[d] = b.SceneObject.GetComponent<Image>()!;
        }

        r._nextButton = MenuWidgets.Button(window, "NextButton", "とじる", MenuWidgets.Blue, new Vector2(260, 70), new Vector2(0, -360), 30f);

        // Sits on the root so that the clip's "Window" path finds the child built above.
        var animator = root.AddComponent<Animator>();
        animator.Controller = PopupAnimation();
        r._animator = animator;
        return root;
    }

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1. For 0xF2B632 that is 242/255, 182/255 and 50/255.
    /// The shift binds tighter than the mask, so no inner brackets are needed.
    /// </summary>
    private static Color FromRgb(uint rgb) => new((rgb >> 16 & 255) / 255f, (rgb >> 8 & 255) / 255f, (rgb & 255) / 255f);

    /// <summary>Hidden → "In" pops the window up; "Out" shrinks it away (presses are ignored meanwhile).</summary>
    private static AnimatorController PopupAnimation()
    {
        // Grows the window from 0.7 to full size in 0.18 seconds with an overshooting ease. The
        // second key's time equals the clip length, so the window ends at exactly full size.
        var open = new AnimationClip("MusicSelectRankingIn", 0.18f)
            .Scale("Window", new Key<Vector3>(0f, new Vector3(0.7f, 0.7f, 1f), Ease.OutBack), new Key<Vector3>(0.18f, Vector3.One));
        var c = new AnimatorController();
        // Idle has no clip, so the window stays at the size it was built with until the In trigger
        // fires.
        c.AddState("Idle", null, isDefault: true);
        c.AddState("MusicSelectRankingIn", open);
        c.AddAnyStateTransition("MusicSelectRankingIn", UI_Ranking.InTrigger);
        return c;
    }
}
