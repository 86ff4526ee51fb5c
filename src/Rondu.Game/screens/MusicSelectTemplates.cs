/*
 * Builds the music select panel and its background as scene trees in code, and registers them
 * along with the options and ranking templates. BuildPanel makes a root with UI_MusicSelect on it,
 * then passes that component to the header, carousel and footer builders, which store the widgets
 * they make in its fields. Arrays there are filled by index, so a button, its face and its texts
 * share one number. Pictures, titles and scores that depend on the song are left empty or at a
 * starting look. The order in which children are added decides what covers what.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The music select screen's templates, drawn in code: the panel ("Prefab/MusicSelect/MusicSelect"), its
/// background ("Prefab/MusicSelect/MusicSelectBg"), the options panel and the ranking popup.
/// </summary>
public static class MusicSelectTemplates
{
    /// <summary>
    /// The middle of the footer, measured from its bottom edge. BuildFooter subtracts it to turn
    /// heights above the bottom into offsets from the centre.
    /// </summary>
    private const float FooterCentre = UI_MusicSelect.FooterHeight / 2f;

    /// <summary>
    /// Each path is checked on its own, so a prefab registered earlier under one of them is kept
    /// while the other is still added.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        if (!resources.Contains(MusicSelectUI.PanelPath)) resources.RegisterPrefab(MusicSelectUI.PanelPath, BuildPanel);
        if (!resources.Contains(MusicSelectUI.BgPath)) resources.RegisterPrefab(MusicSelectUI.BgPath, BuildBackground);
        MusicSelectOptionTemplate.Register(resources);
        RankingTemplate.Register(resources);
    }

    /// <summary>
    /// The background is made of sprite renderers on plain scene objects, not of interface images,
    /// so it takes no part in the panel's layout. The sprites themselves are not set here.
    /// </summary>
    public static SceneObject BuildBackground()
    {
        var root = new SceneObject("MusicSelectBg");
        var bg = root.AddComponent<UI_MusicSelectBg>();
        var main = new SceneObject("BgImage");
        // Passing false keeps the child's local placement as it is, instead of adjusting it to
        // hold its place in the world.
        main.Transform.SetParent(root.Transform, false);
        bg._bgImage = main.AddComponent<SpriteRenderer>();
        var sub = new SceneObject("BgSubImage");
        sub.Transform.SetParent(root.Transform, false);
        bg._bgSubImage = sub.AddComponent<SpriteRenderer>();
        return root;
    }

    public static SceneObject BuildPanel()
    {
        // A full-height panel: its height follows the canvas (UI_Base), its width stays 640.
        var root = MenuWidgets.Rect("MusicSelect", null);
        root.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        // Must exist before the three builders run, as they write into its fields.
        var ui = root.AddComponent<UI_MusicSelect>();

        BuildHeader(root.Transform, ui);
        BuildCarousel(root.Transform, ui);
        BuildFooter(root.Transform, ui);

        // Panels the screen opens go above everything else on the panel.
        var panels = MenuWidgets.Rect("Panels", root.Transform);
        panels.RectTransform!.StretchToParent();
        ui._panelParent = panels.Transform;
        // Added after Panels, so it stands in front even of a panel opened there.
        ui._allClear = AllClearTemplate.Build(root.Transform);
        return root;
    }

    /// <summary>
    /// Hangs from the top edge of the panel, so it stays there when the panel's height changes. The
    /// x offsets count from the middle of the 640 width.
    /// </summary>
    private static void BuildHeader(Transform parent, UI_MusicSelect ui)
    {
        var header = MenuWidgets.Rect("Header", parent);
        var rt = header.RectTransform!;
        MenuWidgets.Anchor(rt, new Vector2(0.5f, 1f));
        rt.SizeDelta = new Vector2(640, UI_MusicSelect.HeaderHeight);
        var strip = MenuWidgets.Rect("Strip", header.Transform, new Vector2(640, 50), new Vector2(0, -21));
        var stripImage = strip.AddComponent<Image>();
        stripImage.Color = new Color(0.35f, 0.08f, 0.10f, 0.85f);
        // The strip is decoration; with this off, a touch on its bare part does not hit it as an
        // interface element.
        stripImage.RaycastTarget = false;
        ui._backButton = MenuWidgets.Button(header.Transform, "BackButton", "もどる", MenuWidgets.Blue, new Vector2(112, 42), new Vector2(-252, -21), 24f);
        MenuWidgets.Label(header.Transform, "Caption", "曲をえらぶ", new Vector2(-112, -21), 28f, new Vector2(170, 44),
            TextAlignment.MiddleLeft, Color.White);
        ui._userTitleText = MenuWidgets.Label(header.Transform, "UserTitle", "", new Vector2(85, -21), 20f, new Vector2(150, 44),
            TextAlignment.MiddleRight, new Color(1f, 0.86f, 0.45f));
        // Keeps a long title on one line within the narrow strip. Its box ends at 160 and the full
        // combo box starts at 165.5, so there is little room to widen either.
        ui._userTitleText.Wrap = false;
        ui._fullComboText = MenuWidgets.Label(header.Transform, "FullComboCount", "", new Vector2(238, -21), 20f, new Vector2(145, 44),
            TextAlignment.MiddleRight, Color.White);
        ui._fullComboText.Wrap = false;
    }

    private static void BuildCarousel(Transform parent, UI_MusicSelect ui)
    {
        // Jackets stand on a line across the carousel; x counts from the panel's left edge.
        var line = MenuWidgets.Rect("Jackets", parent);
        var lrt = line.RectTransform!;
        // Anchored to the top left with no size, the line acts as a pure origin: a jacket's x is
        // its distance from the panel's left edge.
        MenuWidgets.Anchor(lrt, new Vector2(0f, 1f));
        lrt.SizeDelta = Vector2.Zero;
        ui._jacketParent = lrt;
        var count = CarouselLayout.JacketCount;
        ui._jackets = new RectTransform[count];
        ui._jacketImages = new Image[count];
        ui._jacketFrames = new Image[count];
        ui._jacketGlows = new Image[count];
        var size = MusicSelectArt.JacketSize;
        // Glow, frame and picture are added from back to front, so the picture covers the middle
        // of the other two. The frame reaches 14 past the picture on each side before its shift of
        // (3, −3), which makes it 17 on the right and 11 on the left. Jackets get no position
        // here; that comes with the page layout.
        for (var i = 0; i < count; i++)
        {
            var jacket = MenuWidgets.Rect("Jacket" + i, line.Transform);
            jacket.RectTransform!.SizeDelta = new Vector2(size, size);
            ui._jackets[i] = jacket.RectTransform;
            ui._jacketGlows[i] = MenuWidgets.Picture(jacket.Transform, "Glow", MusicSelectArt.CentreGlow, new Vector2(size + 150, size + 150), Vector2.Zero);
            ui._jacketFrames[i] = MenuWidgets.Picture(jacket.Transform, "Frame", MusicSelectArt.JacketFrame, new Vector2(size + 28, size + 28), new Vector2(3, -3));
            ui._jacketImages[i] = MenuWidgets.Picture(jacket.Transform, "Picture", null, new Vector2(size, size), Vector2.Zero);
        }

        ui._leftButton = ArrowButton(parent, "LeftButton", left: true);
        ui._rightButton = ArrowButton(parent, "RightButton", left: false);
    }

    /// <summary>
    /// Fixes an arrow to its own side of the panel, 400 below the top. It belongs to the panel
    /// rather than to the jackets' line and is added later, so it stays in front of the moving
    /// jackets.
    /// </summary>
    private static Button ArrowButton(Transform parent, string name, bool left)
    {
        var button = MenuWidgets.PictureButton(parent, name, MusicSelectArt.Arrow(left), new Vector2(88, 88), Vector2.Zero);
        var rt = button.RectTransform!;
        MenuWidgets.Anchor(rt, new Vector2(left ? 0f : 1f, 1f));
        // With the pivot in the middle, the offset of 42 places the arrow's centre. Half its width
        // is 44, so it reaches 2 past the panel's edge.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(left ? 42 : -42, -400);
        return button;
    }

    private static void BuildFooter(Transform parent, UI_MusicSelect ui)
    {
        var footer = MenuWidgets.Rect("Footer", parent);
        var rt = footer.RectTransform!;
        MenuWidgets.Anchor(rt, new Vector2(0.5f, 0f));
        rt.SizeDelta = new Vector2(640, UI_MusicSelect.FooterHeight);
        var f = footer.Transform;
        // Heights are written as distances from the footer's bottom, while children are placed
        // from its centre. In a footer 400 high, say, 165 would become −35. Changing the footer's
        // height therefore leaves its contents at the same distance from the bottom.
        Vector2 At(float x, float fromBottom) => new(x, fromBottom - FooterCentre);

        var board = MenuWidgets.Rect("Board", f, new Vector2(640, 330), At(0, 165));
        var boardImage = board.AddComponent<Image>();
        boardImage.Color = new Color(0.12f, 0.04f, 0.10f, 0.55f);
        boardImage.RaycastTarget = false;

        // The title on its band (dark for Maniac).
        var band = MenuWidgets.Picture(f, "DifficultyBg", MusicSelectArt.TitleBand(0), new Vector2(600, 64), At(0, 358));
        band.Type = ImageType.Sliced;
        ui._difficultyBg = band;
        ui._titleText = MenuWidgets.Label(f, "Title", "", At(0, 358), 34f, new Vector2(570, 60));

        // Difficulty buttons, each with its level and its clear mark.
        var n = MusicSelectRules.DifficultyButtonCount;
        ui._difficultyButtons = new Button[n];
        ui._difficultyFaces = new Image[n];
        ui._difficultyLevelTexts = new Text[n];
        ui._clearMarks = new Image[n];
        // The buttons stand 152 apart at −228, −76, 76 and 228, each at its own place.
        // MusicSelectRules.ButtonSlot can give a button another's place, as when button 3 takes
        // place 1 at −76.
        for (var d = 0; d < n; d++)
        {
            var button = MenuWidgets.PictureButton(f, "Difficulty" + d, MusicSelectArt.DifficultyButton(d, false), new Vector2(146, 100), At(-228 + d * 152, 262));
            ui._difficultyButtons[d] = button;
            ui._difficultyFaces[d] = button.SceneObject.GetComponent<Image>()!;
            ui._difficultyLevelTexts[d] = MenuWidgets.Label(button.Transform, "Level", "", new Vector2(-2, -22), 24f, new Vector2(130, 34), colour: new Color(1f, 0.92f, 0.55f));
            // Sits on the upper right corner and sticks out 9 to the side and 12 above. It starts
            // hidden.
            var mark = MenuWidgets.Picture(button.Transform, "ClearMark", MusicSelectArt.ClearMark(0), new Vector2(48, 48), new Vector2(58, 38));
            mark.SceneObject.SetActive(false);
            ui._clearMarks[d] = mark;
        }

        // Ten level marks over ten empty slots.
        var max = UI_MusicSelect.DifficultyMarkMax;
        ui._levelMarks = new Image[max];
        ui._levelSlots = new Image[max];
        for (var i = 0; i < max; i++)
        {
            // Ten marks 42 apart run from −189 to 189. The start is worked out for ten, so another
            // maximum needs −21 × (max − 1) to stay centred.
            var at = At(-189 + i * 42, 186);
            ui._levelSlots[i] = MenuWidgets.Picture(f, "LevelSlot" + i, MusicSelectArt.StarSlot, new Vector2(34, 34), at);
            // Added after its slot at the same point, so a shown mark covers the slot and a hidden
            // one reveals it.
            ui._levelMarks[i] = MenuWidgets.Picture(f, "LevelMark" + i, MusicSelectArt.Star(false), new Vector2(34, 34), at);
        }
        ui._scoreText = MenuWidgets.Label(f, "Score", "", At(0, 140), 30f, new Vector2(560, 44), colour: Color.White);

        ui._optionButton = MenuWidgets.Button(f, "OptionButton", "オプション", MenuWidgets.Blue, new Vector2(150, 84), At(-235, 62), 26f);
        ui._playButton = MenuWidgets.Button(f, "PlayButton", "はじめる！", MenuWidgets.Red, new Vector2(250, 100), At(0, 62), 38f);
        ui._rankingButton = MenuWidgets.Button(f, "RankingButton", "ランキング", MenuWidgets.Green, new Vector2(150, 84), At(235, 62), 26f);
        // Stands at the same height as the score and over the right end of its box, from 175 to
        // 295. It starts hidden, which leaves that line to the score.
        ui._storeButton = MenuWidgets.Button(f, "StoreButton", "ストア", MenuWidgets.Grey, new Vector2(120, 60), At(235, 140), 24f);
        ui._storeButton.SceneObject.SetActive(false);
    }
}
