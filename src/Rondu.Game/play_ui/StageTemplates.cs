/*
 * Builds the play stage from code: scene objects, painted sprites and animator controllers wired
 * into the UI components that drive them. Register hands builder delegates to the resource
 * registry, while BuildStage and BuildBgUvScroll attach their nodes straight to a given parent.
 * BuildActorSet picks one of three layouts, ending, battle or plain cast, and AddStageLooks gives
 * all three the same backdrops, lights and flames. Pictures live in process-wide caches: Shared
 * for what songs have in common, Songs for one chart's own art, Spirits for the spirit
 * controllers. SpritesInUse reads the same caches, so the sprites it lists for the renderer are
 * the very objects the builders place.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The stage's templates, built in code: the stage node of the play tree and the lane's scrolling background,
/// the seventeen actor sets (one per song, the first song's Maniac chart has its own), the crowd, the dark
/// figure, the spirits of each song, the battle log panels and the staff-name plates. Stage coordinates start
/// at the stage's top-left corner just below the lane, y up; the floor is at y −300.
/// </summary>
public static class StageTemplates
{
    public const string Yami = "Prefab/MusicPlay/Animation/AnimMusicPlay_Yami";
    /// <summary>
    /// D2 pads the number to two digits, so id 1 gives a path ending in TamasiiMusic01.
    /// </summary>
    public const string TamasiiFormat = "Prefab/MusicPlay/TamasiiMusic{0:D2}";
    private static readonly CompositeFormat TamasiiFormatParsed = CompositeFormat.Parse(TamasiiFormat);

    /// <summary>Top of the stage in tree units: the lane's lower edge.</summary>
    public const float StageTop = PlayTemplates.LaneY - PlayArt.LaneHeight / 2f - 6f;
    public const float Floor = -300f;

    // Sorting orders below the lane (100): the board is at −100.
    private const int OrderStage = 1;
    /// <summary>
    /// Higher orders draw in front. A figure takes four consecutive orders from its base, so a
    /// plain cast of four fills 30 to 45, still behind the dark figure at 60 and the crowd at 70
    /// and 71. The fade at 95 covers those but leaves the gauges and log, from 96 up, visible.
    /// </summary>
    private const int OrderLights = 25;
    private const int OrderFire = 27;
    private const int OrderActor = 30;
    private const int OrderCrowd = 70;
    private const int OrderFade = 95;
    /// <summary>
    /// One above the lane's 100, so the pattern is drawn over the lane.
    /// </summary>
    private const int OrderScroll = 101;
    private const int OrderYami = 60;
    private const int OrderHud = 96;

    private const int EndingId = MusicNoteController.EndingMusicId;

    /// <summary>Songs fought as battles: the first song (both charts), the fourteenth and the fifteenth.</summary>
    public static bool IsBattle(int musicId) => musicId is 0 or 13 or 14;

    public static void Register(ResourceRegistry resources)
    {
        // The dark figure's path is the marker for the whole set: it is registered first, and a
        // registry that already holds it is left as it is. Anything added below is therefore
        // skipped on a second call too.
        if (resources.Contains(Yami)) return;
        resources.RegisterPrefab(Yami, BuildYami);
        resources.RegisterPrefab(UI_Stage.AudienceTemplate, BuildAudience);
        for (int song = 0; song <= EndingId; song++)
        {
            // A for loop has one variable for all its passes, so a lambda capturing song itself
            // would see the value left after the loop ended. The copy pins the number for this
            // template; panel, index and the later song do the same.
            int id = song;
            resources.RegisterPrefab(UI_Stage.ActorTemplatePath(id, false), () => BuildActorSet(id, false));
        }
        resources.RegisterPrefab(UI_Stage.ActorTemplatePath(0, true), () => BuildActorSet(0, true));
        for (int n = 1; n <= UI_BattleLog.PanelCount; n++)
        {
            // The path is formatted at once and can use n, but the controller is built later and
            // needs the copy.
            int panel = n;
            resources.RegisterLazy(string.Format(CultureInfo.InvariantCulture, UI_BattleLog.ControllerFormatParsed, n),
                () => StageAnimations.BattleLog(JoinsOf(panel), ActionsOf(panel), Shared.Value.Captions));
        }
        for (int i = 1; i <= UI_ActorControllerEnding.StaffCount; i++)
        {
            // Resource names count from 1, the StaffNames array from 0.
            int index = i - 1;
            resources.RegisterLazy(string.Format(CultureInfo.InvariantCulture, UI_ActorControllerEnding.StaffSpriteFormatParsed, i),
                () => Shared.Value.StaffNames[index]);
        }
        for (int id = 1; id <= 16; id++)
        {
            // Ids 1 to 16 in the path stand for songs 0 to 15, so TamasiiMusic05 gets the
            // controller of song 4.
            int song = id - 1;
            resources.RegisterLazy(string.Format(CultureInfo.InvariantCulture, TamasiiFormatParsed, id), () => SpiritController(song));
        }
        // Id 99 has no song behind it; -1 is passed on as the song number and is also its key in
        // Spirits.
        resources.RegisterLazy(string.Format(CultureInfo.InvariantCulture, TamasiiFormatParsed, 99), () => SpiritController(-1));
    }

    /// <summary>Members that can join on panel n (3 to 6) and its action captions (5 to 14).</summary>
    public static int JoinsOf(int panel) => 3 + (panel - 1) % 4;
    /// <summary>
    /// Grows by one per panel, so panel 1 has 5 actions and panel 10 has 14. JoinsOf instead cycles
    /// through four values: panels 1 to 4 give 3, 4, 5 and 6, and panel 5 starts again at 3. The
    /// results must stay within the six members BuildBattle places and the 15 captions made in
    /// MakeCaptions.
    /// </summary>
    public static int ActionsOf(int panel) => 4 + panel;

    /// <summary>
    /// Keyed by song number. Two threads asking at once may both run the factory, but GetOrAdd
    /// keeps one result and returns it to both.
    /// </summary>
    private static readonly ConcurrentDictionary<int, AnimatorController> Spirits = new();

    /// <summary>
    /// The lambda turns a hue and a height into an index of Wisps, where the normal and tall
    /// picture of a hue lie side by side: hue 3 tall is 3 * 2 + 1 = 7. Hues must stay within 0 to
    /// 5.
    /// </summary>
    private static AnimatorController SpiritController(int song) =>
        Spirits.GetOrAdd(song, s => StageAnimations.Tamasii(s, (hue, tall) => Shared.Value.Wisps[hue * 2 + (tall ? 1 : 0)], Shared.Value.FailWisp));

    // ---- pictures, painted once per process ----

    private static readonly Lazy<SharedLooks> Shared = new(() => new SharedLooks());

    /// <summary>
    /// Built on the first read of Shared.Value, its field initialisers running from top to bottom.
    /// They must not read Shared themselves, since a Lazy that is asked for its value while
    /// creating it throws.
    /// </summary>
    private sealed class SharedLooks
    {
        public readonly Sprite YamiBody = StageArt.YamiBody();
        public readonly Sprite YamiCalm = StageArt.YamiFace("yami_calm", 0);
        public readonly Sprite YamiGlad = StageArt.YamiFace("yami_glad", 1);
        public readonly Sprite YamiSad = StageArt.YamiFace("yami_sad", 2);
        public readonly Sprite[] Wisps = MakeWisps();
        public readonly Sprite FailWisp = StageArt.Wisp("wisp_fail", 0x8A9AC8u, false);
        public readonly Sprite FlameA = StageArt.Flame("flame_a", false);
        public readonly Sprite FlameB = StageArt.Flame("flame_b", true);
        public readonly Sprite BeamWarm = StageArt.Spotlight("beam_warm", 0xFFF0B0u);
        public readonly Sprite Fade = StageArt.White("stage_fade", StageArt.StageWidth, StageArt.StageHeight);
        public readonly Sprite Scroll = ScrollPattern("lane_scroll", 0xFFFFFFu, 26);
        public readonly Sprite ScrollMiss = ScrollPattern("lane_scroll_miss", 0x000000u, 110);
        /// <summary>
        /// The bar and both frames have the same 240 by 14 size, so BuildBattle can place them at
        /// one position and swap the frames freely.
        /// </summary>
        public readonly Sprite HpBar = StageArt.Bar("hp_bar", 0xE83A3Au, 240, 14);
        public readonly Sprite HpFrame = StageArt.BarFrame("hp_frame", 0xFFFFFFu, 240, 14);
        public readonly Sprite HpFrameHot = StageArt.BarFrame("hp_frame_hot", 0xFF8A1Au, 240, 14);
        public readonly Sprite DriveBar = StageArt.Bar("drive_bar", 0xFFD23Au, 240, 8);
        public readonly Sprite CaptionOverDrive = StageArt.Caption("caption_overdrive", "OVER DRIVE!", 0xFF6A3Au, 0x3A0A00u);
        public readonly Sprite CaptionBreak = StageArt.Caption("caption_break", "BREAK!", 0x8AD8FFu, 0x0A2A4Au);
        public readonly Sprite Panel = StageArt.Panel("battle_panel", 200, 96);
        public readonly Sprite[] Members = MakeMembers();
        public readonly List<Sprite> Captions = MakeCaptions();
        public readonly Sprite Slash = StageArt.Slash("slash", 0xFFE27Au);
        public readonly Sprite[] StaffNames = MakeStaffNames();
        public readonly Sprite[] Crowds = MakeCrowds(false);
        public readonly Sprite[] CrowdsBack = MakeCrowds(true);

        /// <summary>
        /// Finds the pictures by reflection, so a new public field holding a sprite or a collection
        /// of sprites is listed without further work. A private field or a property would be
        /// missed, as GetFields without flags returns public fields only. The order of the results
        /// should not be relied on.
        /// </summary>
        public IEnumerable<Sprite> All()
        {
            foreach (var field in typeof(SharedLooks).GetFields())
                switch (field.GetValue(this))
                {
                    case Sprite s: yield return s; break;
                    // Matches both the arrays and the Captions list, as either is an IEnumerable
                    // of Sprite.
                    case IEnumerable<Sprite> list: foreach (var s in list) yield return s; break;
                }
        }

        private static Sprite[] MakeWisps()
        {
            var list = new Sprite[12];
            for (int i = 0; i < 6; i++)
            {
                // Even slots hold the normal wisp and odd slots the tall one; SpiritController
                // computes its index from this layout.
                list[i * 2] = StageArt.Wisp($"wisp_{i}", StageAnimations.WispHue(i), false);
                list[i * 2 + 1] = StageArt.Wisp($"wisp_{i}_tall", StageAnimations.WispHue(i), true);
            }
            return list;
        }

        private static Sprite[] MakeMembers()
        {
            uint[] colours = [0x3A7AE0u, 0xE04A3Au, 0x3AB05Au, 0xB05AD8u, 0xE0A03Au, 0x3AC8C8u];
            StageArt.Hat[] hats = [StageArt.Hat.Band, StageArt.Hat.Hood, StageArt.Hat.Cap, StageArt.Hat.Crown, StageArt.Hat.Bun, StageArt.Hat.Horns];
            var list = new Sprite[6];
            // Colours and hats are read with the same index, so the two arrays need at least six
            // entries each.
            for (int i = 0; i < 6; i++) list[i] = StageArt.Member($"member_{i + 1}", colours[i], hats[i]);
            return list;
        }

        private static List<Sprite> MakeCaptions()
        {
            string[] texts =
            [
                "せんしの こうげき！", "まほうの ほのお！", "ゆみの れんしゃ！", "いやしの うた！", "かみなりの いちげき！",
                "たいこの ひびき！", "ぜんいん とつげき！", "こおりの つぶて！", "かぜの やいば！", "ひかりの たて！",
                "だいちの いかり！", "ほしの ふりそそぐ！", "なかまの きずな！", "かいしんの いちげき！", "ひっさつ わざ！",
            ];
            var list = new List<Sprite>(texts.Length);
            // The list position is the action's index, while the sprite name counts from 1 with
            // two digits: the first text becomes action_01.
            for (int i = 0; i < texts.Length; i++) list.Add(StageArt.Caption($"action_{i + 1:D2}", texts[i], 0xFFFFFFu, 0x10183Au, 190, 26));
            return list;
        }

        private static Sprite[] MakeStaffNames()
        {
            string[] roles = ["企画", "監督", "作曲", "編曲", "譜面", "グラフィック", "アニメーション", "プログラム", "サウンド", "テスト"];
            string[] first = ["あおい", "ひなた", "そら", "ゆうき", "みどり", "かける", "しおん", "はるか", "りく"];
            string[] last = ["たかの", "もりかわ", "いずみ", "かざま", "ほしの"];
            var list = new Sprite[UI_ActorControllerEnding.StaffCount];
            for (int i = 0; i < list.Length; i++)
            {
                // Integer division spreads the ten roles over the list in unbroken runs: with 20
                // names, entry 7 gets role 7 * 10 / 20 = 3. The last entry is kept for the thanks
                // to the player.
                string role = i == list.Length - 1 ? "and YOU!" : roles[i * 10 / list.Length];
                // The two name parts step at different rates, 5 long and 9 long, so a pairing
                // comes back only after 45 entries. Entry 4 takes last[4] and first[28 % 9], which
                // is first[1].
                string person = i == list.Length - 1 ? "ありがとう" : $"{last[i % last.Length]} {first[i * 7 % first.Length]}";
                list[i] = StageArt.StaffName($"staff_{i + 1:D2}", role, person);
            }
            return list;
        }

        private static Sprite[] MakeCrowds(bool back)
        {
            var list = new Sprite[16];
            // The index i selects the same crowd for the front and the back row; only the back
            // flag and the name suffix differ.
            for (int i = 0; i < 16; i++) list[i] = StageArt.Crowd($"crowd_{i + 1:D2}{(back ? "_back" : "")}", i, back);
            return list;
        }

        /// <summary>
        /// Paints arrow shapes pointing right across one 640-wide tile. Alpha is on the 0 to 255
        /// scale, so 26 is about a tenth and 110 a little under half.
        /// </summary>
        private static Sprite ScrollPattern(string name, uint rgb, byte alpha)
        {
            using var a = new ArtCanvas(640, PlayArt.LaneHeight);
            using var p = a.Fill(ArtCanvas.Rgb(rgb, alpha));
            // The step of 64 goes into 640 exactly ten times, so a second tile placed 640 to the
            // right carries the pattern on without a seam. A new step or width must keep that
            // division whole.
            for (int x = -64; x < 640; x += 64)
            {
                using var path = new SkiaSharp.SKPath();
                path.MoveTo(x, 0); path.LineTo(x + 24, 0); path.LineTo(x + 56, PlayArt.LaneHeight / 2f);
                path.LineTo(x + 24, PlayArt.LaneHeight); path.LineTo(x, PlayArt.LaneHeight); path.LineTo(x + 32, PlayArt.LaneHeight / 2f);
                path.Close();
                a.Canvas.DrawPath(path, p);
            }
            // The pivot is the middle of the left edge, so a tile placed at LaneY is centred on
            // the lane and starts at its own x.
            return a.ToSprite(name, new Vector2(0f, 0.5f));
        }
    }

    private sealed class SongLooks
    {
        public Sprite Default = null!;
        public Sprite Clear = null!;
        /// <summary>
        /// In the order of CastOf, so figure i belongs to cast member i. For the ending the cast is
        /// empty and the hero is entry 0.
        /// </summary>
        public readonly List<StageArt.FigureParts> Figures = new();
        /// <summary>
        /// Filled for battles only, in a fixed order that BuildBattle reads by index: 0 body, 1
        /// claw, 2 aura, 3 cracks.
        /// </summary>
        public readonly List<Sprite> Boss = new();
    }

    /// <summary>
    /// Keyed by song and chart, so templates and SongSprites share one set of pictures per key.
    /// </summary>
    private static readonly ConcurrentDictionary<(int, bool), SongLooks> Songs = new();

    private static SongLooks LooksOf(int song, bool maniac) => Songs.GetOrAdd((song, maniac), key =>
    {
        var (id, m) = key;
        // The Maniac chart adds 9 to the backdrop number and _m to the names, which keeps its
        // pictures apart from those of the normal chart.
        var looks = new SongLooks
        {
            Default = StageArt.Backdrop($"stage_{id + 1:D2}{(m ? "_m" : "")}", id + (m ? 9 : 0), false),
            Clear = StageArt.Backdrop($"stage_{id + 1:D2}{(m ? "_m" : "")}_clear", id + (m ? 9 : 0), true),
        };
        var cast = CastOf(id, m);
        for (int i = 0; i < cast.Length; i++) looks.Figures.Add(StageArt.Figure($"actor_{id + 1:D2}{(m ? "_m" : "")}_{i}", cast[i].Look));
        if (id == EndingId) looks.Figures.Add(StageArt.Figure("ending_hero", EndingHero));
        if (IsBattle(id))
        {
            uint hue = BossHue(id, m);
            // Song 0 gets kind 0, song 13 kind 1 and song 14 kind 0 again, told apart from song 0
            // by its hue; the Maniac boss alone has kind 2.
            int kind = m ? 2 : id % 2;
            looks.Boss.Add(StageArt.BossBody($"boss_{id + 1:D2}{(m ? "_m" : "")}", hue, kind));
            looks.Boss.Add(StageArt.BossClaw($"boss_claw_{id + 1:D2}{(m ? "_m" : "")}", hue));
            looks.Boss.Add(StageArt.Aura($"boss_aura_{id + 1:D2}{(m ? "_m" : "")}", 0xFF3A1Au));
            looks.Boss.Add(StageArt.Cracks($"boss_cracks_{id + 1:D2}{(m ? "_m" : "")}"));
        }
        return looks;
    });

    private static readonly FigureLook EndingHero = new(0x3A6AD8u, 0xF6D2B0u, 0x2A1A10u, StageArt.Hat.Band, 0xFFD23Au);

    /// <summary>
    /// LooksOf asks for a hue only when IsBattle holds, so the last arm stands for song 14.
    /// </summary>
    private static uint BossHue(int id, bool maniac) => maniac ? 0x3A2A5Au : id switch { 0 => 0x6A4AB0u, 13 => 0x2A8A5Au, _ => 0xA03A2Au };

    /// <summary>Every picture the stage may show during a song of this chart, to be handed to the renderer first.</summary>
    public static IEnumerable<Sprite> SpritesInUse(int musicId, bool maniac) => SharedSprites().Concat(SongSprites(musicId, maniac));

    /// <summary>The pictures every stage may show (the figure, spirits, flames, bars, the crowd, the staff names).</summary>
    public static IEnumerable<Sprite> SharedSprites() => Shared.Value.All();

    /// <summary>The pictures of one song's stage only: its backdrops, its cast and its boss.</summary>
    public static IEnumerable<Sprite> SongSprites(int musicId, bool maniac)
    {
        // A number outside the song range gives an empty sequence. Being an iterator, the method
        // runs this check and paints the pictures only when the result is enumerated.
        if (musicId < 0 || musicId > EndingId) yield break;
        // Only song 0 has a Maniac actor set, so the flag is dropped for the others. Otherwise a
        // second set of pictures would be painted under a key that no registered template uses.
        var looks = LooksOf(musicId, maniac && musicId == 0);
        yield return looks.Default;
        yield return looks.Clear;
        foreach (var f in looks.Figures) { yield return f.Head; yield return f.Torso; yield return f.Arm; yield return f.Leg; }
        foreach (var b in looks.Boss) yield return b;
    }

    // ---- who stands on each stage ----

    public readonly record struct CastMember(FigureLook Look, float X, int NeedNorma, float Size);

    /// <summary>
    /// The actors of a song: the lead is always on stage; the others come on at half the clear line, at the line
    /// and near the full gauge (the template's norma is in 1/10000 of the clear line).
    /// </summary>
    public static CastMember[] CastOf(int song, bool maniac)
    {
        // The fixed seed makes the cast repeatable. LooksOf paints the figures from one call and
        // BuildActorSet places them from another, matching them by index, so both must get the
        // same members. Adding or reordering calls to rnd changes the looks of the casts.
        var rnd = new Random(song * 131 + (maniac ? 77 : 0));
        uint hue = StageArt.SongHue(song + (maniac ? 3 : 0));
        StageArt.Hat[] hats = [StageArt.Hat.Band, StageArt.Hat.Cap, StageArt.Hat.Bun, StageArt.Hat.Hood, StageArt.Hat.Crown, StageArt.Hat.Horns, StageArt.Hat.None];
        uint[] skins = [0xF6D2B0u, 0xE8B890u, 0xC88A60u, 0xF0C8A8u];
        uint[] hairs = [0x2A1A10u, 0x6A3A1Au, 0xE0B040u, 0x3A2A6Au, 0xD04A2Au];
        // The lead stands in the middle of the 640-wide stage and the others fill in from the
        // inside out. xs and needs have five entries, which limits count to five.
        float[] xs = [320, 170, 470, 60, 580];
        // In 1/10000 of the clear line: 0 is there from the start, 5000 is half the line, 10000
        // the line itself and 13000 is 1.3 times it.
        int[] needs = [0, 5000, 10000, 13000, 13000];
        // Even songs have three actors and odd songs four, with one more on Maniac. The ending has
        // none, as its hero is added in LooksOf.
        int count = song == EndingId ? 0 : 3 + song % 2 + (maniac ? 1 : 0);
        var cast = new CastMember[count];
        for (int i = 0; i < count; i++)
        {
            // Alternates between mixing with white and with black, by 0.15, 0.27, 0.39 and 0.51
            // for the first four, so neighbours in the song's hue stay distinct.
            uint body = StageArt.Mix(hue, i % 2 == 0 ? 0xFFFFFFu : 0x000000u, 0.15f + 0.12f * i);
            // Hats advance by one per actor, so no two in a cast share one while there are at most
            // seven actors. Arguments are evaluated left to right, so skin is drawn from rnd
            // before hair.
            var look = new FigureLook(body, skins[rnd.Next(skins.Length)], hairs[rnd.Next(hairs.Length)], hats[(song + i) % hats.Length],
                StageArt.Mix(0xFFD23Au, hue, 0.3f * (i % 3)), Round: (song + i) % 3 == 0);
            // The lead is largest at 1.15; after it odd places get 1.00 and even places 0.95.
            cast[i] = new CastMember(look, xs[i], needs[i], i == 0 ? 1.15f : 0.95f + 0.05f * (i % 2));
        }
        return cast;
    }

    // ---- building blocks ----

    private static SceneObject Node(string name, Transform? parent, float x = 0, float y = 0)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        // Set after the parent, so x and y count from the parent's origin whatever SetParent did
        // to the position. Without a parent the node is a root.
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }

    /// <summary>
    /// The sprite may be null, as for the staff plates, which start without a picture.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Transform? parent, Sprite? sprite, float x, float y, int order)
    {
        var obj = Node(name, parent, x, y);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>A figure's skeleton under <paramref name="root"/>: "Body" with legs, torso, arms and head.</summary>
    private static SpriteRenderer Figure(Transform root, StageArt.FigureParts parts, int order)
    {
        // Uses four orders, from order for the legs to order + 3 for the head, so overlapping
        // figures need bases at least four apart or their limbs interleave. The torso's renderer
        // is returned because the ending keeps it as its main character.
        var body = Node("Body", root).Transform;
        Sprite("LegL", body, parts.Leg, -8, 40, order);
        Sprite("LegR", body, parts.Leg, 8, 40, order);
        var torso = Sprite("Torso", body, parts.Torso, 0, 38, order + 1);
        Sprite("ArmL", body, parts.Arm, -17, 80, order + 2);
        Sprite("ArmR", body, parts.Arm, 17, 80, order + 2);
        Sprite("Head", body, parts.Head, 0, 82, order + 3);
        return torso;
    }

    // ---- the stage in the play tree ----

    /// <summary>The stage node of the play tree, just below the lane.</summary>
    public static UI_Stage BuildStage(Transform parent)
    {
        var obj = Node("Stage", parent, 0, StageTop);
        var stage = obj.AddComponent<UI_Stage>();
        // An empty holder; no actor set is created here.
        stage._dummy_Actors = Node("Actors", obj.Transform).Transform;
        return stage;
    }

    /// <summary>The lane's scrolling pattern: two tiles of the normal look and two of the miss look.</summary>
    public static UI_BgUvScroll BuildBgUvScroll(Transform parent)
    {
        var looks = Shared.Value;
        var obj = Node("BgUvScroll", parent, 0, PlayTemplates.LaneY);
        var scroll = obj.AddComponent<UI_BgUvScroll>();
        scroll._bgUvScrollSprite = Sprite("Normal", obj.Transform, looks.Scroll, 0, 0, OrderScroll);
        // Starts exactly one tile width to the right of the first, which matches the 640 that
        // ScrollPattern paints.
        scroll._bgUvScrollSpriteTile = Sprite("NormalTile", obj.Transform, looks.Scroll, 640, 0, OrderScroll);
        scroll._bgUvScrollMissSprite = Sprite("Miss", obj.Transform, looks.ScrollMiss, 0, 0, OrderScroll);
        scroll._bgUvScrollMissSpriteTile = Sprite("MissTile", obj.Transform, looks.ScrollMiss, 640, 0, OrderScroll);
        return scroll;
    }

    private static SceneObject BuildYami()
    {
        var looks = Shared.Value;
        var root = Node("Yami", null);
        var yami = root.AddComponent<UI_Yami>();
        var body = Sprite("Body", root.Transform, looks.YamiBody, 0, 0, OrderYami);
        // A child of the body, so it moves with it, and one order higher so the body does not hide
        // it. It starts calm; the controller below receives all three faces.
        Sprite("Face", body.Transform, looks.YamiCalm, 0, 50, OrderYami + 1);
        yami._animator = root.AddComponent<Animator>();
        yami._animator.Controller = StageAnimations.Yami(looks.YamiCalm, looks.YamiGlad, looks.YamiSad);
        root.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        return root;
    }

    private static SceneObject BuildAudience()
    {
        var looks = Shared.Value;
        var root = Node("Audience", null);
        var audience = root.AddComponent<UI_Audience>();
        // The first image takes the song's crowd at set-up; the back row is the same crowd in shadow.
        var frontAt = new Vector2(320, -StageArt.StageHeight + 4);
        // Twenty units left of the front row, ten higher and one order behind it. Both positions
        // also go to StageAnimations.Audience, so change them here and not in the Sprite calls, or
        // the clips and the nodes disagree.
        var backAt = new Vector2(300, -StageArt.StageHeight + 14);
        var front = Sprite("Front", root.Transform, looks.Crowds[0], frontAt.X, frontAt.Y, OrderCrowd + 1);
        var back = Sprite("Back", root.Transform, looks.CrowdsBack[0], backAt.X, backAt.Y, OrderCrowd);
        audience._imageList = [front, back];
        // Front and back lists run in the same order, so one index gives a crowd and its own
        // shadow. The spread copies the entries, leaving the shared arrays untouched.
        audience._audienceSpriteList = [.. looks.Crowds];
        audience._animator = root.AddComponent<Animator>();
        audience._animator.Controller = StageAnimations.Audience(frontAt, backAt);
        audience._audienceBackSpriteList = [.. looks.CrowdsBack];
        return root;
    }

    // ---- actor sets ----

    private static SceneObject BuildActorSet(int song, bool maniac)
    {
        // The ending and the battles branch off first, since they have their own controller types
        // and do not place the whole cast.
        if (song == EndingId) return BuildEnding();
        if (IsBattle(song)) return BuildBattle(song, maniac);
        var looks = LooksOf(song, maniac);
        var root = Node($"Music{song + 1:D2}{(maniac ? "_Maniac" : "")}", null);
        var controller = root.AddComponent<UI_ActorController>();
        // Even songs turn to the clear backdrop with WhiteIn, odd songs with OverLap.
        AddStageLooks(root.Transform, controller, looks, clearChange: song % 2 == 0 ? UI_ActorController.StageChangeType.WhiteIn : UI_ActorController.StageChangeType.OverLap);
        var cast = CastOf(song, maniac);
        var actors = Node("Cast", root.Transform).Transform;
        for (int i = 0; i < cast.Length; i++)
        {
            var member = cast[i];
            // Odd places stand 8 units lower, at -328 instead of -320, which staggers the row.
            var obj = Node($"Actor{i}", actors, member.X, Floor - 20 - i % 2 * 8);
            obj.Transform.LocalScale = new Vector3(member.Size, member.Size, 1f);
            var actor = obj.AddComponent<UI_Actor>();
            // Earlier members draw in front: in a cast of four the lead gets 42 to 45 and the last
            // one 30 to 33. The factor 4 is the number of orders Figure uses.
            Figure(obj.Transform, looks.Figures[i], OrderActor + (cast.Length - i) * 4 - 4);
            actor._needNorma = member.NeedNorma;
            actor._animator = obj.AddComponent<Animator>();
            // Actors left of the centre get -1, the others 1; the lead at exactly 320 gets 1. The
            // second argument differs between neighbours.
            actor._animator.Controller = StageAnimations.Actor(member.X < 320 ? -1f : 1f, song + i);
            controller._actorList.Add(actor);
        }
        return root;
    }

    /// <summary>
    /// Fills the fields that the plain, battle and ending controllers have in common. The root must
    /// already carry the controller, and nodes are placed relative to that root.
    /// </summary>
    private static void AddStageLooks(Transform root, UI_ActorController controller, SongLooks looks, UI_ActorController.StageChangeType clearChange)
    {
        var shared = Shared.Value;
        var images = Node("StageImages", root).Transform;
        var def = Sprite("Default", images, looks.Default, 0, 0, OrderStage);
        // One order above the default backdrop, so it covers it wherever both are opaque.
        var clear = Sprite("Clear", images, looks.Clear, 0, 0, OrderStage + 1);
        controller._stageImageDefaultList.Add(def);
        controller._stageImageClearList.Add(clear);
        controller._stageChangeTypeToClear = clearChange;
        controller._fadeImage = Sprite("Fade", root, shared.Fade, 0, 0, OrderFade);

        var lights = Node("Lights", root, 0, 0);
        var beamL = Sprite("BeamL", lights.Transform, shared.BeamWarm, 120, -10, OrderLights);
        // The beams, like the flames below, start fully transparent, so nothing shows until their
        // alpha is raised.
        beamL.Alpha = 0f;
        beamL.Transform.LocalAngle = 180f;
        var beamR = Sprite("BeamR", lights.Transform, shared.BeamWarm, 520, -10, OrderLights);
        beamR.Alpha = 0f;
        beamR.Transform.LocalAngle = 180f;
        // The beams hang from the top: rotating a picture with its pivot at the bottom by 180° points it down.
        lights.AddComponent<Animator>().Controller = StageAnimations.Lights();
        controller._animationBg = lights.GetComponent<Animator>();

        var fire = Node("GogoFire", root, 0, 0);
        Sprite("FireL", fire.Transform, shared.FlameA, 36, Floor - 60, OrderFire).Alpha = 0f;
        // 604 is 640 - 36, the mirror of the left flame. The two sides start on different
        // pictures, and the controller receives both.
        Sprite("FireR", fire.Transform, shared.FlameB, 604, Floor - 60, OrderFire).Alpha = 0f;
        controller._gogoFire = fire.AddComponent<Animator>();
        controller._gogoFire.Controller = StageAnimations.GogoFire(shared.FlameA, shared.FlameB);

        controller._dummyRenda = Node("Renda", root, 320, Floor + 120).Transform;
        // With no engine running, ResourcesForBuild is null and the calls chain through to a null
        // animator: the set is still built, only without the drumroll effect.
        var renda = ResourcesForBuild?.Instantiate(PlayTemplates.RendaEffect, controller._dummyRenda);
        controller._rendaImageAnimator = renda?.GetComponent<UI_RendaEffect>();
    }

    /// <summary>The registry templates are instantiated from while a set is built (for the drumroll effect).</summary>
    private static ResourceRegistry? ResourcesForBuild => Rondu.Platform.Loop.Engine.Current?.Resources;

    private static SceneObject BuildBattle(int song, bool maniac)
    {
        var looks = LooksOf(song, maniac);
        var shared = Shared.Value;
        var root = Node($"Music{song + 1:D2}{(maniac ? "_Maniac" : "")}", null);
        var controller = root.AddComponent<UI_ActorControllerWithBoss>();
        AddStageLooks(root.Transform, controller, looks, UI_ActorController.StageChangeType.WhiteIn);

        // The player's character on the left, its slash reaching over to the boss.
        var hero = Node("Hero", root.Transform, 150, Floor - 20);
        hero.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        // Of the song's cast only the lead is placed in a battle. Its orders 40 to 43 put it in
        // front of the boss, which uses 30 to 34.
        Figure(hero.Transform, looks.Figures[0], OrderActor + 10);
        // A child of the hero, so the hero's scale applies: 270 * 1.1 = 297, and 150 + 297 = 447
        // lands close to the boss at 470.
        var slash = Sprite("Slash", hero.Transform, shared.Slash, 270, 90, OrderActor + 30);
        slash.Alpha = 0f;
        var attacker = hero.AddComponent<UI_ActorAnimetorController>();
        attacker._animator = hero.AddComponent<Animator>();
        attacker._animator.Controller = StageAnimations.Attacker(false);

        // The boss on the right.
        var bossObj = Node("Boss", root.Transform, 470, Floor - 24);
        var bossBody = Node("Body", bossObj.Transform).Transform;
        var aura = Sprite("Aura", bossBody, looks.Boss[2], 0, 100, OrderActor);
        aura.Alpha = 0f;
        // Both claws use one picture, 92 units to either side. The left one is drawn behind the
        // torso and the right one in front of it.
        Sprite("ClawL", bossBody, looks.Boss[1], -92, 110, OrderActor + 1);
        Sprite("Torso", bossBody, looks.Boss[0], 0, 0, OrderActor + 2);
        Sprite("ClawR", bossBody, looks.Boss[1], 92, 110, OrderActor + 3);
        Sprite("Cracks", bossBody, looks.Boss[3], 0, 0, OrderActor + 4).Alpha = 0f;
        var boss = bossObj.AddComponent<UI_ActorAnimetorController>();
        boss._animator = bossObj.AddComponent<Animator>();
        // The guarded arm must come before the plain 0, which then catches only the Maniac chart.
        // Song 14 falls to the last arm.
        string who = song switch { 0 when !maniac => "koru", 0 => "raid", 13 => "orvel", _ => "melkar" };
        // The four strings are the sounds for appearing, overdrive, break and death. Only koru
        // uses voices, and has its own for each; the other three share the break sound, raid uses
        // the general overdrive sound, and raid and melkar share the death sound.
        boss._animator.Controller = StageAnimations.Boss(
            who switch
            {
                "koru" => "PlayVoice:v_battle_koru_appear_1",
                "raid" => "PlaySe:se_raid_appear_1",
                "orvel" => "PlaySe:se_orvel_appear_1",
                _ => "PlaySe:se_melkar_appear_1",
            },
            who == "koru" ? "PlayVoice:v_battle_koru_od_1" : who == "orvel" ? "PlaySe:se_orvel_od_1" : who == "melkar" ? "PlaySe:se_melkar_od_1" : "PlaySe:se_overdrive_1",
            who == "koru" ? "PlayVoice:v_battle_koru_break_1" : "PlaySe:se_break_1",
            who == "koru" ? "PlayVoice:v_battle_koru_death_1" : who == "orvel" ? "PlaySe:se_orvel_dead_1" : "PlaySe:se_deadboss_1");
        // The attacker is entry 0 here and in the ending; the boss is entry 1 and exists in
        // battles only.
        controller._actorAnimatorList.Add(attacker);
        controller._actorAnimatorList.Add(boss);

        // Hit points, drive bar and caption at the top right; the battle log at the top left.
        controller._hpGaugeFrame = Sprite("HpFrame", root.Transform, shared.HpFrame, 372, -24, OrderHud);
        // Entry 0 is the frame shown at the start and entry 1 the hot one. The caption list below
        // likewise begins with the picture its renderer starts with.
        controller._hpGaugeFrameSpriteList = [shared.HpFrame, shared.HpFrameHot];
        controller._hpGauge = Sprite("HpBar", root.Transform, shared.HpBar, 372, -24, OrderHud + 1);
        controller._modeGauge = Sprite("DriveBar", root.Transform, shared.DriveBar, 372, -42, OrderHud + 1);
        controller._modeGaugeText = Sprite("DriveCaption", root.Transform, shared.CaptionOverDrive, 492, -68, OrderHud + 2);
        controller._modeGaugeTextSpriteList = [shared.CaptionOverDrive, shared.CaptionBreak];

        var log = Node("BattleLog", root.Transform, 136, -8);
        Sprite("Panel", log.Transform, shared.Panel, 0, 0, OrderHud);
        // Six slots, 32 apart, run from x 20 to 180 on the 200-wide panel. They start transparent,
        // as does the caption.
        for (int m = 1; m <= 6; m++)
        {
            var member = Sprite($"Member{m}", log.Transform, shared.Members[m - 1], 20 + (m - 1) * 32, -58, OrderHud + 1);
            member.Alpha = 0f;
            member.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        }
        var caption = Sprite("Caption", log.Transform, shared.Captions[0], 100, -80, OrderHud + 2);
        caption.Alpha = 0f;
        controller._battleLog = log.AddComponent<UI_BattleLog>();
        // Gets no controller here; the ones for the panels are registered by number in Register.
        controller._battleLog._animator = log.AddComponent<Animator>();
        return root;
    }

    private static SceneObject BuildEnding()
    {
        var looks = LooksOf(EndingId, false);
        var shared = Shared.Value;
        var root = Node("Music16", null);
        var controller = root.AddComponent<UI_ActorControllerEnding>();
        AddStageLooks(root.Transform, controller, looks, UI_ActorController.StageChangeType.OverLap);

        // The ending's cast is empty, so entry 0 is the EndingHero figure added by LooksOf.
        var parts = looks.Figures[0];
        var hero = Node("Hero", root.Transform, 40, Floor - 20);
        hero.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        controller._mainCharacter = Figure(hero.Transform, parts, OrderActor + 10);
        var slash = Sprite("Slash", hero.Transform, shared.Slash, 40, 110, OrderActor + 30);
        slash.Alpha = 0f;
        var attacker = hero.AddComponent<UI_ActorAnimetorController>();
        attacker._animator = hero.AddComponent<Animator>();
        attacker._animator.Controller = StageAnimations.Attacker(true);
        controller._actorAnimatorList.Add(attacker);

        // The staff names float along the stage at head height.
        var notes = Node("StaffNotes", root.Transform, 0, Floor);
        // One controller is built and used by all the notes, while each note has an animator of
        // its own.
        var noteController = StageAnimations.StaffNote();
        for (int i = 0; i < UI_ActorControllerEnding.NoteCount; i++)
        {
            // Notes wait outside the screen at their fixed height.
            var obj = Node($"StaffNote{i}", notes.Transform, GameUtility.OutOfScreen2D.X, UI_ActorNote.NotePositionY);
            var note = obj.AddComponent<UI_ActorNote>();
            // Has no picture yet; the staff plates are registered by number in Register. Orders
            // rise from 50 with i, so overlapping plates stack in a fixed way; a twenty-first note
            // would reach OrderCrowd.
            note._image = Sprite("Plate", obj.Transform, null, 0, 0, OrderActor + 20 + i);
            note._animator = obj.AddComponent<Animator>();
            note._animator.Controller = noteController;
            controller._noteList.Add(note);
        }
        return root;
    }
}
