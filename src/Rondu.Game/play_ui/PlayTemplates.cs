/*
 * Builds the play screen's object trees from painted sprites and files the builders under string
 * keys. Register is the entry: it first makes PlayAtlas pack its pages, which walks SharedSprites
 * and so paints the one Looks instance, then hands the builders to the registry. Builders share
 * that instance through Art, create objects with Node and Sprite, and store renderers, transforms
 * and animators in the fields of the UI components that drive them. CreateBackdrop, CreateLane and
 * CreateBigDrum give other screens parts of the same picture. Draw order comes from the Order
 * constants, position from the parent node.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The play screen's templates, built in code: the tree with the lane, gauge, drums and frame, and the pooled
/// pieces it instantiates (notes, words, bursts, pop-ups, spirits, the full-combo banner). Tree coordinates
/// start at the screen's top-left corner, x to the right and y up, in canvas units.
/// </summary>
public static class PlayTemplates
{
    /// <summary>
    /// Key of the whole tree. Register also tests for it to tell whether a registry has been filled
    /// already, so it must stay among the registered keys.
    /// </summary>
    public const string MusicPlaySprite = "Prefab/MusicPlay/MusicPlaySprite";
    public const string MusicPlayOption = "Prefab/MusicPlay/MusicPlayOption";
    public const string Note = "Prefab/MusicPlay/Note";
    public const string JudgeText = "Prefab/MusicPlay/JudgeText";
    public const string AddScore = "Prefab/MusicPlay/AddScore";
    public const string AddScoreHundred = "Prefab/MusicPlay/AddScoreHundred";
    public const string NoteEffect = "Prefab/MusicPlay/NoteEffect";
    public const string HitEffect = "Prefab/MusicPlay/Animation/AnimMusicPlay_HitEffect";
    public const string FullCombo = "Prefab/MusicPlay/Animation/AnimMusicPlay_FullCombo";
    public const string Tamasii = "Prefab/MusicPlay/Tamasii";
    public const string RendaEffect = "Prefab/MusicPlay/RendaEffect";

    public const float LaneY = UI_Note.NotePositionY;
    public const float JudgeX = UI_Note.NoteCheckX;
    /// <summary>
    /// Y grows upwards from the top edge, so a place on the screen has a negative y: this one lies
    /// 462 units below the top.
    /// </summary>
    public static readonly Vector2 SmallDrumCenter = new(66f, -462f);
    /// <summary>
    /// Place of the ones digit; higher digits run to its left in steps of 24, so the tens stand at
    /// x = 176.
    /// </summary>
    public static readonly Vector2 ScoreOnes = new(200f, -212f);

    // Sorting orders of the frame; notes use 2200 and up (bar lines 210).
    private const int OrderBackdrop = -100;
    /// <summary>
    /// The lane, its flashes and the ring stack in this order: a flash at 150 covers the lane body
    /// but leaves the ring at 200 visible.
    /// </summary>
    private const int OrderLane = 100;
    private const int OrderPane = 150;
    private const int OrderRing = 200;
    /// <summary>
    /// BuildSmallDrum and BuildBigDrum use offsets up to 3 from here and the gauge uses up to 5
    /// from its own base, so the gaps between these bases must stay wider than the offsets.
    /// </summary>
    private const int OrderDrum = 400;
    private const int OrderGauge = 1000;
    /// <summary>
    /// Below the notes' 2200, so bursts open behind the notes that pass over the judge point.
    /// </summary>
    private const int OrderEffect = 2150;
    private const int OrderSpirit = 2900;
    /// <summary>
    /// The score pop-ups take this value less 10, which puts them at 2990: above the spirits, below
    /// the judgement words.
    /// </summary>
    private const int OrderWords = 3000;
    private const int OrderBanner = 3500;
    // The score and the title stay readable above notes flying to the gauge.
    private const int OrderHud = 2600;

    /// <summary>Registers every template and look once per registry.</summary>
    public static void Register(ResourceRegistry resources)
    {
        // A second call on the same registry ends here, while another registry gets its own
        // entries and shares the sprites already painted.
        if (resources.Contains(MusicPlaySprite)) return;
        // Reading the property runs the packing, which calls back into SharedSprites. Painting
        // code reached from there must not read PlayAtlas.Pages itself, because a Lazy that is
        // still running its factory throws when it is asked for its value again.
        _ = PlayAtlas.Pages; // every shared picture of the play screen in a few shared pages, so a song frame is drawn in a few calls
        resources.RegisterPrefab(MusicPlaySprite, BuildTree);
        resources.RegisterPrefab(Note, BuildNote);
        resources.RegisterPrefab(JudgeText, BuildJudgeText);
        // Both pop-ups come from one builder; the flag picks the digit style, the spacing, the
        // height and the animation.
        resources.RegisterPrefab(AddScore, () => BuildAddScore(false));
        resources.RegisterPrefab(AddScoreHundred, () => BuildAddScore(true));
        resources.RegisterPrefab(NoteEffect, BuildNoteEffect);
        resources.RegisterPrefab(HitEffect, BuildHitEffect);
        resources.RegisterPrefab(FullCombo, BuildFullCombo);
        resources.RegisterPrefab(Tamasii, BuildTamasii);
        resources.RegisterPrefab(RendaEffect, BubbleTemplates.BuildRendaEffect);
        BubbleTemplates.Register(resources);
        StageTemplates.Register(resources);
    }

    // ---- the shared looks, painted once ----

    private static readonly Lazy<Looks> Art = new(() => new Looks());

    /// <summary>
    /// One instance serves the process, and its field initialisers do the painting when Art.Value
    /// is first read. SharedSprites finds pictures by reflecting over public fields, so a new look
    /// must be a public field holding a Sprite or a sequence of them: a private field or a property
    /// would not reach the atlas.
    /// </summary>
    private sealed class Looks
    {
        public readonly Sprite Sky = PlayArt.Sky(300);
        public readonly Sprite Board = PlayArt.Board(1200);
        public readonly Sprite Lane = PlayArt.LaneBody();
        public readonly Sprite Ring = PlayArt.JudgeRing();
        public readonly Sprite PaneRed = PlayArt.HitPane("pane_red", PlayArt.DonRed);
        public readonly Sprite PaneBlue = PlayArt.HitPane("pane_blue", PlayArt.KaBlue);
        /// <summary>
        /// Radius 54 with 8 rays gives 16 corners that alternate between 54 and 29.7 units from the
        /// centre, on a picture 116 pixels square.
        /// </summary>
        public readonly Sprite BurstSmall = PlayArt.Burst("burst_small", 0xFFE27A, 54, 8);
        public readonly Sprite BurstLarge = PlayArt.Burst("burst_large", 0xFFB21E, 72, 10);
        public readonly Sprite BurstDouble = PlayArt.Burst("burst_double", 0xFF6A3A, 96, 12);
        public readonly Sprite BurstRing = PlayArt.Glow("burst_ring", 60, 0xFFFFFF);
        /// <summary>
        /// Word sizes its canvas from the text length: here (int)(34 * 4 * 0.8) + 40 = 148 wide and
        /// 51 high, so a longer word widens itself.
        /// </summary>
        public readonly Sprite WordGood = PlayArt.Word("word_good", "GOOD", 0xFFD23A, 0x8A3A00, 34);
        public readonly Sprite WordOk = PlayArt.Word("word_ok", "OK", 0xFFFFFF, 0x3A3A6A, 32);
        public readonly Sprite WordBad = PlayArt.Word("word_bad", "BAD", 0x9AB4D8, 0x1A2A4A, 30);
        /// <summary>
        /// Digits are cut to 0.78 of their height, here 26 pixels wide, and BuildTable sets them 24
        /// apart, so neighbours overlap by 2. A new height needs a new step there.
        /// </summary>
        public readonly List<Sprite> ScoreDigits = PlayArt.Digits("score", 34, 0xFFFFFF, PlayArt.Ink);
        public readonly List<Sprite> PopDigits = PlayArt.Digits("pop", 24, 0xFFE060, 0x7A3A00);
        public readonly List<Sprite> HundredPopDigits = PlayArt.Digits("pop_big", 30, 0xFF9A3A, 0x5A1A00);
        public readonly List<Sprite> ComboDigits = PlayArt.Digits("combo", 30, 0xFFFFFF, PlayArt.Ink);
        public readonly List<Sprite> HundredComboDigits = PlayArt.Digits("combo_gold", 30, 0xFFE27A, 0x8A3A00);
        public readonly Sprite ComboLabel = PlayArt.Word("combo_label", "コンボ", 0xFFFFFF, PlayArt.Ink, 14);
        public readonly Sprite Plus = PlayArt.Word("plus", "+", 0xFFE060, 0x7A3A00, 22);
        /// <summary>
        /// The second argument is the slot where the clear line is drawn, at 8 + slot * 6.6 pixels:
        /// 239 for slot 35 and 272 for slot 40. BuildTable shows entry 1 at first.
        /// </summary>
        public readonly List<Sprite> GaugeBackgrounds =
        [
            PlayArt.GaugeBackground("gauge_bg_0", 35),
            PlayArt.GaugeBackground("gauge_bg_normal", 35),
            PlayArt.GaugeBackground("gauge_bg_maniac", 40),
        ];
        /// <summary>
        /// Segments are Ceiling(6.6 - 1.4) = 6 pixels wide, which leaves a gap of 0.6 between
        /// neighbours at the slot step of 6.6.
        /// </summary>
        public readonly Sprite SegmentSmall = PlayArt.GaugeSegment("gauge_small", false);
        public readonly Sprite SegmentBig = PlayArt.GaugeSegment("gauge_big", true);
        public readonly Sprite GaugeMax = PlayArt.GaugeMaxOverlay("gauge_max");
        public readonly Sprite FaceBefore = PlayArt.Face("face_before", 0);
        public readonly Sprite FaceClear = PlayArt.Face("face_clear", 1);
        public readonly Sprite FaceMax = PlayArt.Face("face_max", 2);
        public readonly Sprite FaceFlash = PlayArt.Glow("face_flash", 44, 0xFFF6C0);
        public readonly Sprite SmallDrum = PlayArt.SmallDrum();
        /// <summary>
        /// The index is the area number that SmallDrumMark paints: 0 and 1 are the left and right
        /// face halves, 2 and 3 the left and right rim. BigPanes follows the same numbering.
        /// </summary>
        public readonly Sprite[] SmallMarks = [PlayArt.SmallDrumMark(0), PlayArt.SmallDrumMark(1), PlayArt.SmallDrumMark(2), PlayArt.SmallDrumMark(3)];
        public readonly Sprite HundredSpark = PlayArt.Glow("combo_spark", 40, 0xFFC83A);
        public readonly Sprite BigDrum = PlayArt.BigDrum();
        public readonly Sprite[] BigPanes = [PlayArt.BigDrumPane(0), PlayArt.BigDrumPane(1), PlayArt.BigDrumPane(2), PlayArt.BigDrumPane(3)];
        /// <summary>
        /// The list is handed to the tree as it stands, with BEGINNER last at index 4, so
        /// reordering it changes which badge an index shows.
        /// </summary>
        public readonly List<Sprite> Badges =
        [
            PlayArt.Plate("badge_normal", "NORMAL", 0x3AA84A, 0x0A4A1A, 150, 40, 20),
            PlayArt.Plate("badge_hard", "HARD", 0xE0862A, 0x6A2A00, 150, 40, 20),
            PlayArt.Plate("badge_extreme", "EXTREME", 0xC8324A, 0x5A0A1A, 150, 40, 20),
            PlayArt.Plate("badge_maniac", "MANIAC", 0x7A3AC8, 0x2A0A5A, 150, 40, 20),
            PlayArt.Plate("badge_first", "BEGINNER", 0x3AA8C8, 0x0A3A5A, 150, 40, 18),
        ];
        public readonly Sprite Spirit = PlayArt.Glow("spirit", 22, 0xFFFFFF);
        public readonly Sprite FullComboBanner = PlayArt.Plate("full_combo", "FULL COMBO!", 0xFFB21E, 0x7A2A00, 460, 96, 50);
        public readonly Sprite FullComboBurst = PlayArt.Burst("full_combo_burst", 0xFFE27A, 230, 16);
    }

    /// <summary>Every shared picture of the play screen: the looks, the note bodies and the syllables.</summary>
    public static IEnumerable<Sprite> SharedSprites()
    {
        // GetFields() without flags returns public fields, and reflection promises no order for
        // them, so nothing may depend on the sequence of the sprites.
        foreach (var field in typeof(Looks).GetFields())
        {
            switch (field.GetValue(Art.Value))
            {
                case Sprite sprite:
                    yield return sprite;
                    break;
                // Arrays and lists both match here, which covers SmallMarks and BigPanes as well
                // as the digit lists. A null field matches neither case and is skipped.
                case IEnumerable<Sprite> sprites:
                    foreach (var s in sprites) yield return s;
                    break;
            }
        }
        foreach (var s in PlayArt.NoteBodySprites) yield return s;
        foreach (var s in PlayArt.NoteSyllableSprites) yield return s;
    }

    /// <summary>Title plates by song id, painted from the song list the data manager holds.</summary>
    private static List<Sprite> TitlePlates()
    {
        // Painted anew for each tree and left out of SharedSprites, because the titles depend on
        // the song list at the time the tree is built.
        var list = new List<Sprite>();
        var songs = DataManager.Instance?.MusicDataList;
        // The list has 15 entries whatever songs are loaded, so an id from 0 to 14 can index it
        // directly; songs with other ids get no plate.
        for (int id = 0; id < 15; id++)
        {
            // Stands in when there is no song list, no song with this id or only a blank title.
            // Numbers are one higher than ids: id 0 gives "♪ 01" and the sprite name title_01.
            string title = $"♪ {id + 1:D2}";
            if (songs is not null)
                foreach (var song in songs)
                    if (song._musicId == id && !string.IsNullOrWhiteSpace(song._title)) title = song._title;
            // Runs after the whole list was searched without a break, so if two songs share an id,
            // the later one with a title wins.
            list.Add(PlayArt.Plate($"title_{id + 1:D2}", title, 0x2A2440, 0x000000, 340, 48, 24));
        }
        return list;
    }

    // ---- helpers ----

    private static SceneObject Node(string name, Transform? parent, float x = 0, float y = 0)
    {
        // A null parent makes a root, as the prefab builders need; otherwise x and y are relative
        // to the parent.
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }

    /// <summary>
    /// Shares its name with the Sprite type but makes a child object and returns its renderer, so
    /// callers can keep it or set Alpha on it at once. A null sprite is accepted for pictures
    /// chosen later.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Transform? parent, Sprite? sprite, float x, float y, int order)
    {
        var obj = Node(name, parent, x, y);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    // ---- pieces other screens show (the calibration screen's reduced lane) ----

    /// <summary>The backdrop behind the lane: sky and board.</summary>
    public static void CreateBackdrop(Transform parent)
    {
        var art = Art.Value;
        Sprite("Sky", parent, art.Sky, 0, 0, OrderBackdrop);
        // The board hangs from its top edge. The lane picture is 112 high and centred on LaneY, so
        // its bottom lies at LaneY - 56 and the board starts 10 units behind it, leaving no gap.
        // BuildTree places the same two pictures itself, so a move must be made in both.
        Sprite("Board", parent, art.Board, 0, LaneY - 46, OrderBackdrop);
    }

    /// <summary>The lane's body and the judge ring, without the gauge, score or hit panes.</summary>
    public static void CreateLane(Transform parent)
    {
        var art = Art.Value;
        // BuildTable repeats these two placements for the full screen; keep them equal, or the two
        // lanes drift apart.
        Sprite("Lane", parent, art.Lane, 0, LaneY, OrderLane);
        Sprite("JudgeRing", parent, art.Ring, JudgeX, LaneY, OrderRing);
    }

    /// <summary>The big drum with its flashes, at its place under the lane.</summary>
    public static UI_BigDrum CreateBigDrum(Transform parent) => BuildBigDrum(parent, Art.Value);

    // ---- the tree ----

    private static SceneObject BuildTree()
    {
        var art = Art.Value;
        var root = Node("MusicPlaySprite", null);
        var ui = root.AddComponent<UI_MusicPlaySprite>();
        var t = root.Transform;

        Sprite("Sky", t, art.Sky, 0, 0, OrderBackdrop);
        // Same placement as in CreateBackdrop, with the lane covering the board's top 10 units.
        Sprite("Board", t, art.Board, 0, LaneY - 46, OrderBackdrop);

        // Below the status bar, and left of the pause button in the top-right corner.
        ui._musicTitleImage = Sprite("Title", t, null, 186, -74, OrderHud);
        // The position in this list is the song id, counted from 0; the title renderer starts
        // without a picture.
        ui._musicTitleSpriteList = TitlePlates();
        ui._difficultySpriteRenderer = Sprite("Difficulty", t, art.Badges[0], 445, -74, OrderHud);
        ui._difficultySpriteList = art.Badges;

        ui._table = BuildTable(t, art);
        ui._smallDrum = BuildSmallDrum(t, art);
        ui._bigDrum = BuildBigDrum(t, art);

        ui._stage = StageTemplates.BuildStage(t);
        ui._bgUvScroll = StageTemplates.BuildBgUvScroll(t);
        // Empty node at the judge point, so a child with local position 0, 0 appears there.
        ui._dummy_Tamasii = Node("Tamasii", t, JudgeX, LaneY).Transform;
        // Stays at the tree's origin, so the local position of a child is already a tree
        // coordinate, measured from the top-left corner like LaneY and JudgeX.
        ui._dummy_Note = Node("Notes", t).Transform;
        ui._dummy_yami = Node("Yami", t, 470, -150).Transform;
        ui._dummy_HusenRenda = Node("HusenRenda", t, 320, -170).Transform;
        BubbleTemplates.AddBubbles(ui, t);
        return root;
    }

    private static UI_Table BuildTable(Transform parent, Looks art)
    {
        var obj = Node("Table", parent);
        var table = obj.AddComponent<UI_Table>();
        var t = obj.Transform;

        Sprite("Lane", t, art.Lane, 0, LaneY, OrderLane);
        table._hitRed = Sprite("HitRed", t, art.PaneRed, 0, LaneY, OrderPane);
        table._hitBlue = Sprite("HitBlue", t, art.PaneBlue, 0, LaneY, OrderPane);
        Sprite("JudgeRing", t, art.Ring, JudgeX, LaneY, OrderRing);
        table._dummy_HitEffect = Node("HitEffects", t, JudgeX, LaneY).Transform;
        // The lane picture reaches 56 above LaneY, so words start 6 units above its upper edge.
        table._dummy_JudgeText = Node("JudgeTexts", t, JudgeX, LaneY + 62).Transform;
        table._dummy_AddScore = Node("AddScores", t, ScoreOnes.X, ScoreOnes.Y + 30).Transform;

        var scoreObj = Node("Score", t, ScoreOnes.X, ScoreOnes.Y);
        var score = scoreObj.AddComponent<UI_Score>();
        score._numberSpriteList = art.ScoreDigits;
        for (int i = 0; i < UI_Score.NumberCount; i++)
        {
            // Index 0 is the ones digit and the rest go left, the order PlayNumber.SetNumber
            // expects. The renderer and transform lists must stay parallel, since that method uses
            // one index for both.
            var digit = Sprite($"Digit{i}", scoreObj.Transform, art.ScoreDigits[0], -i * 24f, 0, OrderHud);
            score._numberList.Add(digit);
            score._numberTransformList.Add(digit.Transform);
        }
        // The animator sits on the parent of the digits, so its motion can combine with the scale
        // that hides a single digit.
        score._scoreAnimetor = scoreObj.AddComponent<Animator>();
        score._scoreAnimetor.Controller = PlayAnimations.ScoreBump();
        table._score = score;

        // The painted slots begin 8 pixels inside the background, so shifting it left by 8 puts
        // slot 0 exactly at GaugeLeft, where the segments are counted from.
        table._gaugeBgImage = Sprite("GaugeBg", t, art.GaugeBackgrounds[1], PlayArt.GaugeLeft - 8, PlayArt.GaugeY, OrderGauge);
        table._gaugeBgSpriteList = art.GaugeBackgrounds;
        var small = Node("GaugeSmall", t, PlayArt.GaugeLeft, PlayArt.GaugeY + 2).Transform;
        for (int i = 0; i < UI_Table.NormaGaugeSmallCount; i++)
            Sprite($"S{i}", small, art.SegmentSmall, i * PlayArt.GaugeSlot, 0, OrderGauge + 1);
        // Big segments use the same slot grid but begin at slot 29: the first stands at 232 + 29 *
        // 6.6 = 423.4. Their order is one above the small ones, so they cover them where both are
        // shown.
        var big = Node("GaugeBig", t, PlayArt.GaugeLeft, PlayArt.GaugeY - 0.5f).Transform;
        for (int i = 0; i < UI_Table.NormaGaugeBigCount; i++)
            Sprite($"B{i}", big, art.SegmentBig, (i + 29) * PlayArt.GaugeSlot, 0, OrderGauge + 2);
        table._normaGaugeBaseSmall = small;
        table._normaGaugeBaseBig = big;
        // The frame is 356 wide against the background's 350. Starting at GaugeLeft - 11, 3 units
        // left of the background, it overhangs by 3 on both sides.
        table._normaGaugeMax = Sprite("GaugeMax", t, art.GaugeMax, PlayArt.GaugeLeft - 11, PlayArt.GaugeY, OrderGauge + 3);
        table._normaGaugeMaxAnimator = table._normaGaugeMax.SceneObject.AddComponent<Animator>();
        table._normaGaugeMaxAnimator.Controller = PlayAnimations.GaugeMax();

        // Placed by the note controller's goal constants, so the face moves with the goal if those
        // change.
        table._faceIcon = Sprite("Face", t, art.FaceBefore, MusicNoteController.NoteClearGoalX, MusicNoteController.NoteClearGoalY, OrderGauge + 4);
        table._normaGaugeFaceAnimator = table._faceIcon.SceneObject.AddComponent<Animator>();
        table._normaGaugeFaceAnimator.Controller = PlayAnimations.Face(art.FaceBefore, art.FaceClear, art.FaceMax);
        return table;
    }

    private static UI_SmallDrum BuildSmallDrum(Transform parent, Looks art)
    {
        var obj = Node("SmallDrum", parent, SmallDrumCenter.X, SmallDrumCenter.Y);
        var drum = obj.AddComponent<UI_SmallDrum>();
        var t = obj.Transform;
        Sprite("Drum", t, art.SmallDrum, 0, 0, OrderDrum);
        // The list index must stay the area number of SmallDrumMark. The marks share the drum
        // picture's size and centre, so they need no offset of their own.
        for (int i = 0; i < 4; i++) drum._hitMarkList.Add(Sprite($"Mark{i}", t, art.SmallMarks[i], 0, 0, OrderDrum + 1));

        var numbers = Node("Combo", t, 0, 4);
        drum._comboAnimetor = numbers.AddComponent<Animator>();
        drum._comboAnimetor.Controller = PlayAnimations.ComboPop();
        // Child of the number node, so the sparks follow the movement of the combo digits.
        var effect = Node("HundredEffect", numbers.Transform, 0, 0);
        drum._hundredComboEffect = effect;
        drum._hundredComboEffectSpriteRendererList.Add(Sprite("Spark0", effect.Transform, art.HundredSpark, -14, 0, OrderDrum + 2));
        drum._hundredComboEffectSpriteRendererList.Add(Sprite("Spark1", effect.Transform, art.HundredSpark, 14, 0, OrderDrum + 2));
        // Ones digit first, from right to left. A three-digit combo fills 24, 0 and -24 and so is
        // centred on the drum; the fourth digit extends to the left.
        float[] xs = [24f, 0f, -24f, -48f];
        for (int i = 0; i < 4; i++)
            drum._comboNumberList.Add(Sprite($"Digit{i}", numbers.Transform, art.ComboDigits[0], xs[i], 0, OrderDrum + 3));
        drum._comboNumSpriteList = art.ComboDigits;
        drum._hundredComboNumSpriteList = art.HundredComboDigits;
        // Attached to the drum and not to the number node, so the combo animation leaves the label
        // in place.
        Sprite("ComboLabel", t, art.ComboLabel, 0, -26, OrderDrum + 3);
        return drum;
    }

    private static UI_BigDrum BuildBigDrum(Transform parent, Looks art)
    {
        // The picture hangs from the middle of its top edge: x = 320 centres its 640 pixels across
        // the canvas, and y is the height of that edge, not of the drum's centre.
        var obj = Node("BigDrum", parent, 320, -UI_BigDrum.TopFromScreenTop);
        var drum = obj.AddComponent<UI_BigDrum>();
        drum._image = Sprite("Body", obj.Transform, art.BigDrum, 0, 0, OrderDrum);
        // Panes are children of the body and have its size and pivot, so 0, 0 lays them exactly
        // over it and they move along with it.
        for (int i = 0; i < 4; i++) drum._paneList.Add(Sprite($"Pane{i}", drum._image.Transform, art.BigPanes[i], 0, 0, OrderDrum + 1));
        return drum;
    }

    // ---- pooled pieces ----

    private static SceneObject BuildNote()
    {
        var root = Node("Note", null);
        var note = root.AddComponent<UI_Note>();
        note._image = Sprite("Body", root.Transform, null, 0, 0, UI_Note.SortOrder);
        // Child of the body, so the syllable travels with the note. Its plate is 40 high and
        // centred 58 below the note's middle, so it covers 38 to 78 units under it.
        note._text = Sprite("Text", note._image.Transform, null, 0, -58, UI_Note.SortOrder);
        // The order is that of NoteBodySprites and must match the indexes the lane uses. The list
        // is new for each note, the sprites in it are shared.
        note._imageSpriteList = [.. PlayArt.NoteBodySprites];
        note._textSpriteList = [.. PlayArt.NoteSyllableSprites];
        return root;
    }

    private static SceneObject BuildJudgeText()
    {
        var art = Art.Value;
        var root = Node("JudgeText", null);
        var judge = root.AddComponent<UI_JudgeText>();
        // All three words exist from the start with zero alpha, so nothing shows until the
        // animation raises one. JudgeText() receives no reference to these objects, so check it
        // before renaming one.
        Sprite("Bad", root.Transform, art.WordBad, 0, 0, OrderWords).Alpha = 0f;
        Sprite("Ok", root.Transform, art.WordOk, 0, 0, OrderWords).Alpha = 0f;
        Sprite("Good", root.Transform, art.WordGood, 0, 0, OrderWords).Alpha = 0f;
        judge._animator = root.AddComponent<Animator>();
        judge._animator.Controller = PlayAnimations.JudgeText();
        return root;
    }

    private static SceneObject BuildHitEffect()
    {
        var art = Art.Value;
        var root = Node("HitEffect", null);
        // One order below the three stars, so the glow lies behind whichever of them shows.
        Sprite("Ring", root.Transform, art.BurstRing, 0, 0, OrderEffect).Alpha = 0f;
        Sprite("Small", root.Transform, art.BurstSmall, 0, 0, OrderEffect + 1).Alpha = 0f;
        Sprite("Large", root.Transform, art.BurstLarge, 0, 0, OrderEffect + 1).Alpha = 0f;
        Sprite("Double", root.Transform, art.BurstDouble, 0, 0, OrderEffect + 1).Alpha = 0f;
        root.AddComponent<Animator>().Controller = PlayAnimations.HitEffect();
        return root;
    }

    private static SceneObject BuildAddScore(bool hundred)
    {
        var art = Art.Value;
        // The hundred pop-up starts 24 units higher than the plain one under the same parent.
        var root = Node(hundred ? "AddScoreHundred" : "AddScore", null, 0, hundred ? 24 : 0);
        var pop = root.AddComponent<UI_AddScore>();
        var digits = Node("Digits", root.Transform);
        var sprites = hundred ? art.HundredPopDigits : art.PopDigits;
        float step = hundred ? 22f : 18f;
        pop._numberSpriteList = sprites;
        for (int i = 0; i < UI_AddScore.NumberCount; i++)
        {
            // The steps suit the painted widths: 18 for 18-pixel digits in the plain style, 22 for
            // 23-pixel digits in the larger one.
            var d = Sprite($"Digit{i}", digits.Transform, sprites[0], -i * step, 0, OrderWords - 10);
            pop._numberList.Add(d);
            pop._numberTransformList.Add(d.Transform);
        }
        // Starts one step left of the ones digit, where the tens digit also has its place;
        // UI_AddScore holds the transform.
        pop._plus = Sprite("Plus", digits.Transform, art.Plus, -step, 0, OrderWords - 10).Transform;
        pop._animator = root.AddComponent<Animator>();
        pop._animator.Controller = PlayAnimations.AddScore(hundred ? 40f : 28f);
        return root;
    }

    private static SceneObject BuildNoteEffect()
    {
        var root = Node("NoteEffect", null);
        var effect = root.AddComponent<UI_AnimatorBase>();
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = Art.Value.FaceFlash;
        // Just above the face icon, which is at OrderGauge + 4, so the flash covers it.
        r.SortingOrder = OrderGauge + 5;
        effect._animator = root.AddComponent<Animator>();
        effect._animator.Controller = PlayAnimations.NoteEffect();
        return root;
    }

    private static SceneObject BuildFullCombo()
    {
        var art = Art.Value;
        var root = Node("FullCombo", null);
        var full = root.AddComponent<UI_FullCombo>();
        // Over the lane, where the player's eyes are at the end of the song.
        Sprite("Burst", root.Transform, art.FullComboBurst, 320, LaneY, OrderBanner).Alpha = 0f;
        // The root stays at the origin, so the children carry the place themselves: 320 is the
        // middle of the 640-wide canvas. The banner lies one order above the burst.
        Sprite("Banner", root.Transform, art.FullComboBanner, 320, LaneY, OrderBanner + 1).Alpha = 0f;
        full._animator = root.AddComponent<Animator>();
        full._animator.Controller = PlayAnimations.FullCombo();
        return root;
    }

    private static SceneObject BuildTamasii()
    {
        var root = Node("Tamasii", null);
        var spirit = root.AddComponent<UI_Tamasii>();
        Sprite("Body", root.Transform, Art.Value.Spirit, 0, 0, OrderSpirit);
        spirit._animator = root.AddComponent<Animator>();
        return root;
    }
}
