/*
 * Builds the speech bubbles, the balloon creatures and the drumroll burst as trees of scene
 * objects, with pictures from BubbleArt and PlayArt and animations from BubbleAnimations. Register
 * files a builder for each creature, AddBubbles hangs four bubbles under the play tree and stores
 * them in its UI component, and BuildRendaEffect returns a loose object. They share one lazily
 * made Looks, so the pictures are drawn once, on first use. Animations address parts by path, so a
 * node's name and the path string built beside it must change together.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The speech bubbles over the lane (combo, drumroll, balloon, miss), which are part of the play tree, and the
/// balloon creature templates the tree loads for each song. Tree coordinates start at the screen's top-left
/// corner, x to the right and y up.
/// </summary>
public static class BubbleTemplates
{
    /// <summary>
    /// These paths are the keys Register uses. The last segment is repeated there as the name of
    /// the creature's root object.
    /// </summary>
    public const string HusenSlime = "Prefab/MusicPlay/Animation/AnimMusicPlay_HusenSlime";
    public const string HusenMyconid = "Prefab/MusicPlay/Animation/AnimMusicPlay_HusenMyconid";
    public const string HusenTitan = "Prefab/MusicPlay/Animation/AnimMusicPlay_HusenTitan";
    public const string HusenEnding = "Prefab/MusicPlay/Animation/AnimMusicPlay_HusenEnding";

    /// <summary>The creatures of an ordinary song, in load order, and the Ending song's one.</summary>
    public static readonly string[] SongCreatures = [HusenSlime, HusenMyconid, HusenTitan];
    public static readonly string[] EndingCreatures = [HusenEnding];

    // Above the notes (2200 and up), the stage and the spirits (2900), below the judgement words (3000).
    public const int OrderCreature = 2650;
    /// <summary>
    /// Parts stack upward from these bases: a creature's reach 2654 and the combo bubble's 2953, so
    /// both stay inside their bands. Keep the gap in mind when adding layers.
    /// </summary>
    public const int OrderBubble = 2950;

    /// <summary>
    /// Sets how many shards BuildCreature makes and names, Piece0 to Piece5; the animation receives
    /// the same list of names.
    /// </summary>
    public const int PieceCount = 6;

    /// <summary>
    /// Files the four builders and may be called again on the same registry. The pictures are not
    /// needed here; they are drawn when a builder or another user first reads Art.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        // One key stands for the whole set, since the four are registered together; a repeated
        // call ends here.
        if (resources.Contains(HusenSlime)) return;
        resources.RegisterPrefab(HusenSlime, () => BuildCreature("AnimMusicPlay_HusenSlime", BubbleArt.Creature.Slime));
        resources.RegisterPrefab(HusenMyconid, () => BuildCreature("AnimMusicPlay_HusenMyconid", BubbleArt.Creature.Myconid));
        resources.RegisterPrefab(HusenTitan, () => BuildCreature("AnimMusicPlay_HusenTitan", BubbleArt.Creature.Titan));
        resources.RegisterPrefab(HusenEnding, () => BuildCreature("AnimMusicPlay_HusenEnding", BubbleArt.Creature.Ending));
    }

    /// <summary>
    /// The first reader pays for drawing the whole set, and other threads asking meanwhile wait for
    /// it. If drawing throws, the Lazy keeps the exception and throws it again on later reads.
    /// </summary>
    private static readonly Lazy<Looks> Art = new(() => new Looks());

    /// <summary>
    /// Holds each picture in a public field because SharedSprites finds them with GetFields, which
    /// returns public fields and no properties. A picture kept any other way would be missing from
    /// that list.
    /// </summary>
    private sealed class Looks
    {
        public readonly Sprite ComboBubble = BubbleArt.Bubble("bubble_combo", 150, 96, 0xFFFFFF, PlayArt.Ink, BubbleArt.Tail.DownLeft, -30);
        public readonly Sprite ComboGold = BubbleArt.Bubble("bubble_combo_gold", 176, 108, 0xFFD84A, 0x7A3A00, BubbleArt.Tail.DownLeft, -36);
        public readonly Sprite ComboEnding = BubbleArt.Bubble("bubble_combo_ending", 160, 100, 0xD8D0FF, 0x2A1A5A, BubbleArt.Tail.DownLeft, -30);
        public readonly Sprite ComboRays = BubbleArt.Rays("bubble_rays", 130, 0xFFF0A0, 14);
        public readonly Sprite Sparkle = BubbleArt.Sparkle("bubble_sparkle", 14, 0xFFF6C0);
        public readonly List<Sprite> ComboDigits = PlayArt.Digits("bubble_combo", 36, PlayArt.DonRed, PlayArt.Ink);
        public readonly List<Sprite> GoldDigits = PlayArt.Digits("bubble_combo_gold", 40, 0xFFFFFF, 0x8A2A00);
        public readonly Sprite ComboWord = PlayArt.Word("bubble_combo_word", "コンボ!", 0xFFFFFF, PlayArt.Ink, 20);
        public readonly Sprite ComboGoldWord = PlayArt.Word("bubble_combo_gold_word", "コンボ!!", 0xFFF6C0, 0x8A2A00, 22);

        public readonly Sprite RendaBubble = BubbleArt.Bubble("bubble_renda", 136, 92, 0xFFF3B8, PlayArt.RollDark, BubbleArt.Tail.DownLeft, -24);
        public readonly List<Sprite> RendaDigits = PlayArt.Digits("bubble_renda", 36, 0xFFB21E, PlayArt.Ink);
        public readonly Sprite RendaWord = PlayArt.Word("bubble_renda_word", "れんだ!", 0xFFFFFF, PlayArt.RollDark, 18);

        public readonly Sprite HusenBubble = BubbleArt.Bubble("bubble_husen", 118, 92, 0xFFE4CC, 0xC04A00, BubbleArt.Tail.DownRight, 20);
        public readonly List<Sprite> HusenDigits = PlayArt.Digits("bubble_husen", 40, PlayArt.BalloonOrange, PlayArt.Ink);
        public readonly Sprite HusenWord = PlayArt.Word("bubble_husen_word", "あと", 0xC04A00, 0xFFFFFF, 18);

        public readonly Sprite MissBubble = BubbleArt.Bubble("bubble_miss", 150, 70, 0xD8E8FF, 0x1A3A6A, BubbleArt.Tail.DownLeft, -30);
        public readonly Sprite MissWord = PlayArt.Word("bubble_miss_word", "ドンマイ!", 0x4A7AC8, 0xFFFFFF, 24);

        public readonly Sprite Flash = PlayArt.Glow("creature_flash", 70, 0xFFFBE0);
        public readonly Sprite Burst = PlayArt.Burst("creature_burst", 0xFFE27A, 92, 12);
        public readonly Sprite PopWord = PlayArt.Word("creature_pop_word", "パーン!", 0xFFE060, 0x8A2A00, 34);
        /// <summary>
        /// Going through the enum gives a new Creature value its pictures without a change here.
        /// The array order follows the mood numbers 0, 1 and 2, which BuildCreature relies on when
        /// it picks by index.
        /// </summary>
        public readonly Dictionary<BubbleArt.Creature, Sprite[]> Bodies = Enum.GetValues<BubbleArt.Creature>().ToDictionary(k => k,
            k => new[] { BubbleArt.CreatureBody(k, BubbleArt.Calm), BubbleArt.CreatureBody(k, BubbleArt.Straining), BubbleArt.CreatureBody(k, BubbleArt.Cheeky) });
        public readonly Dictionary<BubbleArt.Creature, Sprite> Pieces = Enum.GetValues<BubbleArt.Creature>().ToDictionary(k => k, BubbleArt.Piece);

        public readonly Sprite RollStar = PlayArt.Burst("roll_star", 0xFFE27A, 42, 8);
        public readonly Sprite RollRing = PlayArt.Glow("roll_ring", 36, 0xFFF0B0);
        public readonly Sprite RollSpark = BubbleArt.Sparkle("roll_spark", 10, 0xFFFFFF);
    }

    /// <summary>Every picture made here, so the play screen can hand them to the renderer before the song.</summary>
    public static IEnumerable<Sprite> SharedSprites()
    {
        // Being an iterator, this runs when the caller enumerates, and the first step draws the
        // pictures if nothing has read Art before.
        foreach (var field in typeof(Looks).GetFields())
        {
            // Chooses by the field's runtime type. A type with no case is skipped silently, so a
            // new kind of container in Looks needs its own case.
            switch (field.GetValue(Art.Value))
            {
                case Sprite sprite: yield return sprite; break;
                // Takes the digit lists. The dictionaries do not match here, because they
                // enumerate key and value pairs, and so have cases of their own.
                case IEnumerable<Sprite> sprites: foreach (var s in sprites) yield return s; break;
                case Dictionary<BubbleArt.Creature, Sprite[]> bodies: foreach (var set in bodies.Values) foreach (var s in set) yield return s; break;
                case Dictionary<BubbleArt.Creature, Sprite> pieces: foreach (var s in pieces.Values) yield return s; break;
            }
        }
    }

    /// <summary>
    /// Makes an object with its position relative to the parent; a null parent leaves it a root, as
    /// for the creatures and the roll effect.
    /// </summary>
    private static SceneObject Node(string name, Transform? parent, float x = 0, float y = 0)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }

    /// <summary>
    /// Adds a child that shows one picture. No call here passes an alpha, so each part starts fully
    /// transparent and stays unseen until something raises it.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Transform parent, Sprite? sprite, float x, float y, int order, float alpha = 0f)
    {
        var r = Node(name, parent, x, y).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Alpha = alpha;
        return r;
    }

    /// <summary>Puts the four bubbles into the play tree.</summary>
    public static void AddBubbles(UI_MusicPlaySprite ui, Transform tree)
    {
        // Each bubble is a separate branch under the same tree, so the order of these four lines
        // does not matter.
        ui._hukidashiCombo = BuildCombo(tree);
        ui._hukidashiRenda = BuildRenda(tree);
        ui._hukidashiHusenRenda = BuildHusen(tree);
        ui._hukidashiMiss = BuildMiss(tree);
    }

    /// <summary>
    /// Builds the combo bubble with its plain, gold and ending looks at once. All of them hang
    /// under Pop, and the animator is told which parts belong to which look.
    /// </summary>
    private static UI_HukidashiCombo BuildCombo(Transform tree)
    {
        var art = Art.Value;
        var obj = Node("HukidashiCombo", tree, 300, -150);
        var bubble = obj.AddComponent<UI_HukidashiCombo>();
        var pop = Node("Pop", obj.Transform).Transform;
        const int o = OrderBubble;
        Sprite("Rays", pop, art.ComboRays, 0, 0, o);
        // The three bodies lie on the same spot in the same order; they are told apart by their
        // names, which go to ComboParts as separate groups.
        Sprite("Plain", pop, art.ComboBubble, 0, 0, o + 1);
        Sprite("Gold", pop, art.ComboGold, 0, 0, o + 1);
        Sprite("Ending", pop, art.ComboEnding, 0, 0, o + 1);
        // y runs upward, so both number rows sit above the middle and leave the lower part to the
        // labels at -24 and -28.
        var numbers = Node("Numbers", pop, 0, 12).Transform;
        var hundreds = Node("Hundreds", pop, 0, 14).Transform;
        string[] small = new string[3], big = new string[4];
        for (int i = 0; i < 3; i++)
        {
            // Index 0 is the rightmost place: x is 26, 0 and -26. The first picture is just a
            // start value until the bubble sets real digits.
            var d = Sprite($"Digit{i}", numbers, art.ComboDigits[0], 26 - i * 26, 0, o + 2);
            bubble._numberList.Add(d);
            bubble._numberTransformList.Add(d.Transform);
            // Must spell the node's path from the object that carries the Animator, which is why
            // it begins with Pop.
            small[i] = $"Pop/Numbers/Digit{i}";
        }
        // The places again run right to left, at x 45, 15, -15 and -45.
        for (int i = 0; i < 4; i++)
        {
            // Four places centred; the hundreds bubble shows three and leaves the fourth out.
            var d = Sprite($"Digit{i}", hundreds, art.GoldDigits[0], 45 - i * 30, 0, o + 2);
            bubble._numberHundredList.Add(d);
            bubble._numberHundredTransformList.Add(d.Transform);
            big[i] = $"Pop/Hundreds/Digit{i}";
        }
        // The lists are handed over from Art as they are, so a change to one would also reach
        // bubbles built later and SharedSprites.
        bubble._numberSpriteList = art.ComboDigits;
        bubble._numberHundredSpriteList = art.GoldDigits;
        bubble._numberRoot = numbers;
        bubble._numberHundredRoot = hundreds;
        Sprite("Label", pop, art.ComboWord, 0, -24, o + 2);
        Sprite("GoldLabel", pop, art.ComboGoldWord, 0, -28, o + 2);
        // Offsets from the bubble's middle with y up: the first is at the upper left, the last at
        // the lower right. Adding an entry adds a sparkle and its path.
        float[][] sparkleAt = [[-74, 40], [80, 30], [-60, -44], [70, -40]];
        var sparkles = new string[sparkleAt.Length];
        for (int i = 0; i < sparkleAt.Length; i++)
        {
            Sprite($"Sparkle{i}", pop, art.Sparkle, sparkleAt[i][0], sparkleAt[i][1], o + 3);
            sparkles[i] = $"Pop/Sparkle{i}";
        }
        bubble._animator = obj.AddComponent<Animator>();
        // The Animator sits on the outer object, so these paths start one level below it.
        bubble._animator.Controller = BubbleAnimations.Combo(new BubbleAnimations.ComboParts(
            Plain: ["Pop/Plain"], Gold: ["Pop/Gold"], Ending: ["Pop/Ending"], Rays: ["Pop/Rays"], Sparkles: sparkles,
            SmallDigits: small, HundredDigits: big, Label: ["Pop/Label"], GoldLabel: ["Pop/GoldLabel"]));
        return bubble;
    }

    private static UI_HukidashiRenda BuildRenda(Transform tree)
    {
        var art = Art.Value;
        var obj = Node("HukidashiRenda", tree, 296, -156);
        var bubble = obj.AddComponent<UI_HukidashiRenda>();
        var pop = Node("Pop", obj.Transform).Transform;
        const int o = OrderBubble;
        Sprite("Bubble", pop, art.RendaBubble, 0, 0, o);
        var digits = Node("Digits", pop).Transform;
        // Collects the path of each part that fades; body, digits and word all have to be in it.
        var renderers = new List<string> { "Pop/Bubble" };
        // The three places sit right to left around the bubble's middle.
        AddDigits(bubble, digits, art.RendaDigits, UI_HukidashiRenda.NumberCount, 26, -26, 12, o + 1, renderers);
        Sprite("Word", pop, art.RendaWord, 0, -24, o + 1);
        renderers.Add("Pop/Word");
        bubble._animator = obj.AddComponent<Animator>();
        // The spread takes the paths as they stand now, so this has to come after AddDigits and
        // the word. The digit row is also passed by itself, as one node.
        bubble._animator.Controller = BubbleAnimations.Renda([.. renderers], "Pop/Digits");
        return bubble;
    }

    private static UI_HukidashiHusenRenda BuildHusen(Transform tree)
    {
        var art = Art.Value;
        // The tail of this bubble points down and to the right, unlike those of the other three.
        var obj = Node("HukidashiHusenRenda", tree, 262, -150);
        var bubble = obj.AddComponent<UI_HukidashiHusenRenda>();
        var pop = Node("Pop", obj.Transform).Transform;
        const int o = OrderBubble;
        Sprite("Bubble", pop, art.HusenBubble, 0, 0, o);
        Sprite("Word", pop, art.HusenWord, 0, 26, o + 1);
        var digits = Node("Digits", pop).Transform;
        var renderers = new List<string> { "Pop/Bubble", "Pop/Word" };
        // Two places at x 15 and 15 - 30 = -15, centred and set at y -8 to stay below the word at
        // 26.
        AddDigits(bubble, digits, art.HusenDigits, 2, 15, -30, -8, o + 1, renderers);
        bubble._animator = obj.AddComponent<Animator>();
        bubble._animator.Controller = BubbleAnimations.HusenBubble([.. renderers], "Pop/Digits");
        return bubble;
    }

    /// <summary>
    /// A bubble's row of digits under "Pop/Digits", ones first from <paramref name="x"/> in steps of
    /// <paramref name="step"/>; each digit's renderer path joins the ones its animations fade.
    /// </summary>
    private static void AddDigits(RollCountBubble bubble, Transform digits, List<Sprite> pictures, int count,
        float x, float step, float y, int order, List<string> renderers)
    {
        // Fills the bubble's two lists in step, so the same index means the same digit in both.
        // pictures must not be empty, because its first entry is the start picture.
        for (int i = 0; i < count; i++)
        {
            var d = Sprite($"Digit{i}", digits, pictures[0], x + i * step, y, order);
            bubble._numberList.Add(d);
            bubble._numberTransformList.Add(d.Transform);
            renderers.Add($"Pop/Digits/Digit{i}");
        }
        bubble._numberSpriteList = pictures;
    }

    /// <summary>
    /// The simplest bubble: no Pop node and no Animator is added here. The component gets its
    /// renderers directly instead of by path.
    /// </summary>
    private static UI_HukidashiMiss BuildMiss(Transform tree)
    {
        var art = Art.Value;
        var obj = Node("HukidashiMiss", tree, 540, -124);
        var bubble = obj.AddComponent<UI_HukidashiMiss>();
        bubble._image = Sprite("Bubble", obj.Transform, art.MissBubble, 0, 0, OrderBubble);
        // The body is listed here as well as in _image, so whatever goes through the list reaches
        // both body and word.
        bubble._imageList.Add(bubble._image);
        bubble._imageList.Add(Sprite("Word", obj.Transform, art.MissWord, 0, 2, OrderBubble + 1));
        return bubble;
    }

    /// <summary>
    /// Builds one creature as a root without a parent. Flash, burst, body, shards and word are
    /// stacked in that order from the back.
    /// </summary>
    private static SceneObject BuildCreature(string name, BubbleArt.Creature kind)
    {
        var art = Art.Value;
        // Where the dark figure stands (it steps aside for the balloon), high enough that a fully swollen
        // creature stays clear of the gauge.
        var root = Node(name, null, 110, 5);
        var creature = root.AddComponent<UI_HusenRenda>();
        var t = root.Transform;
        var bodies = art.Bodies[kind];
        Sprite(BubbleAnimations.Flash, t, art.Flash, 0, 0, OrderCreature);
        Sprite(BubbleAnimations.Burst, t, art.Burst, 0, 0, OrderCreature + 1);
        // One renderer serves the three moods; it starts calm, and the other two pictures go to
        // the animation below.
        Sprite(BubbleAnimations.Body, t, bodies[0], 0, 0, OrderCreature + 2);
        var pieces = new string[PieceCount];
        for (int i = 0; i < PieceCount; i++)
        {
            // The shards start together at the centre and share one order, in front of the body.
            Sprite($"Piece{i}", t, art.Pieces[kind], 0, 0, OrderCreature + 3);
            pieces[i] = $"Piece{i}";
        }
        // The node names come from constants in BubbleAnimations, which keeps them equal to the
        // names used there.
        Sprite(BubbleAnimations.Word, t, art.PopWord, 0, 10, OrderCreature + 4);
        creature._animator = root.AddComponent<Animator>();
        // The pictures are passed as calm, straining, cheeky, the order in which Looks built them.
        creature._animator.Controller = BubbleAnimations.Creature(new BubbleAnimations.CreatureParts(bodies[0], bodies[1], bodies[2], pieces));
        return root;
    }

    /// <summary>The drumroll burst the stage shows on roll hits, with its variants.</summary>
    public static SceneObject BuildRendaEffect()
    {
        var art = Art.Value;
        var root = Node("RendaEffect", null);
        var effect = root.AddComponent<UI_RendaEffect>();
        // Taken from BubbleAnimations so that the component's count matches the number of variants
        // declared beside the animations.
        effect._animationCount = BubbleAnimations.RendaVariants;
        // The ring lies at 2900, the star and sparks at 2901 and 2902, all below the speech
        // bubbles at 2950.
        const int o = 2900;
        Sprite("Ring", root.Transform, art.RollRing, 0, 0, o);
        Sprite("Star", root.Transform, art.RollStar, 0, 0, o + 1);
        // The array's length sets the number of sparks; each name is used both for the node and
        // for the animation.
        var sparks = new string[5];
        for (int i = 0; i < sparks.Length; i++)
        {
            Sprite($"Spark{i}", root.Transform, art.RollSpark, 0, 0, o + 2);
            sparks[i] = $"Spark{i}";
        }
        effect._animator = root.AddComponent<Animator>();
        // These names have no Pop in front because the parts are direct children of the object
        // with the Animator.
        effect._animator.Controller = BubbleAnimations.RendaEffect("Star", "Ring", sparks);
        return root;
    }
}
