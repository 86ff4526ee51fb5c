/*
 * Paints the guide's pages in code, each on its own canvas, and hands them back as sprites. Pages
 * first turns the drum key settings into four key names, then calls one painter per page. A
 * painter starts from Page, which lays down the frame, title and number, and then adds its shapes
 * from back to front, since later shapes cover earlier ones. Positions are absolute canvas pixels
 * with y growing downward. Nothing is kept between calls, so each call to Pages paints a new set.
 */
using Rondu.Platform.Rendering;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// The guide's five pages, painted: Don and Ka, where to strike (drum parts and keys), big notes with both hands,
/// drumrolls and balloons, and the gauge with its clear line. The key names come from the drum key settings.
/// </summary>
public static class TutorialArt
{
    /// <summary>
    /// TutorialTemplate also sizes the picture with these. Many x positions below are plain numbers
    /// placed around the centre, 290, and do not follow a change of Width.
    /// </summary>
    public const int Width = 580;
    public const int Height = 720;

    /// <summary>
    /// Colours are 0xRRGGBB without alpha; C adds the alpha, opaque unless told otherwise.
    /// </summary>
    private const uint Paper = 0xFFF6E4;
    private const uint Frame = 0xE8A03A;
    private const uint Ink = PlayArt.Ink;

    private static SKColor C(uint rgb, byte a = 255) => ArtCanvas.Rgb(rgb, a);

    /// <summary>The five pages in order.</summary>
    public static List<Sprite> Pages(DrumKeySettings keys)
    {
        string leftDon = KeyName(keys, HitAreaType.L_Don, "F"), rightDon = KeyName(keys, HitAreaType.R_Don, "J");
        string leftKa = KeyName(keys, HitAreaType.L_Ka, "D"), rightKa = KeyName(keys, HitAreaType.R_Ka, "K");
        // The position in this list must agree with the number each painter passes to Page, and
        // the count with UI_Tutorial.PageCount, which the printed page number and the row of dots
        // use.
        return
        [
            DonAndKa(),
            DrumAndKeys(leftDon, rightDon, leftKa, rightKa),
            BigNotes(leftDon, rightDon, leftKa, rightKa),
            RollsAndBalloons(),
            Gauge(),
        ];
    }

    /// <summary>The first key bound to an area, as written on the keyboard.</summary>
    public static string KeyName(DrumKeySettings keys, HitAreaType area, string fallback)
    {
        // Pad bindings are skipped and the first match in list order wins. The fallback is
        // returned only when the area has no keyboard binding.
        foreach (var b in keys.Bindings)
            if (b.Area == area && !b.IsPad) return b.Key.ToString();
        return fallback;
    }

    /// <summary>A page with its frame, title band and page number.</summary>
    private static ArtCanvas Page(int number, string title)
    {
        // The caller owns the returned canvas; every painter holds it in a using and calls
        // ToSprite before it is disposed.
        var a = new ArtCanvas(Width, Height);
        // Insets of 0, 5 and 14 leave a 5 px ink outline and a 9 px coloured band around the
        // paper.
        a.RoundRect(0, 0, Width, Height, 28, C(Ink));
        a.RoundRect(5, 5, Width - 10, Height - 10, 24, C(Frame));
        a.RoundRect(14, 14, Width - 28, Height - 28, 18, C(Paper));
        a.RoundRect(40, 30, Width - 80, 74, 37, C(PlayArt.DonRed));
        a.Lettering(title, Width / 2f, 67, 38, C(0xFFFFFF), C(PlayArt.DonDark), 7);
        a.Lettering($"{number}/{UI_Tutorial.PageCount}", Width - 62, Height - 40, 22, C(Ink), C(Paper), 0);
        return a;
    }

    private static void Line(ArtCanvas a, string text, float y, float size = 28, uint face = Ink) =>
        a.Lettering(text, Width / 2f, y, size, C(face), C(Paper), 0);

    private static void Key(ArtCanvas a, string name, float cx, float cy, uint colour)
    {
        // The dark slab runs from cy - 30 to cy + 38 and the cap from cy - 33 to cy + 29, so 9 px
        // of slab show below the cap and the key looks raised. The label at cy - 2 is the cap's
        // centre.
        a.RoundRect(cx - 34, cy - 30, 68, 68, 12, C(Ink));
        a.RoundRect(cx - 31, cy - 33, 62, 62, 10, C(colour));
        // Names longer than two characters shrink from 30 to 16 to fit the 62 px cap.
        a.Lettering(name, cx, cy - 2, name.Length > 2 ? 16 : 30, C(0xFFFFFF), C(Ink), 4);
    }

    /// <summary>A fingertip striking at (cx, cy), with two strokes above it for the motion.</summary>
    private static void Tap(ArtCanvas a, float cx, float cy, uint colour)
    {
        // The strokes stop 22 px above the centre, clear of the fingertip's 14 px radius.
        using (var motion = a.Stroke(C(Ink, 200), 4))
        {
            motion.StrokeCap = SKStrokeCap.Round;
            a.Canvas.DrawLine(cx - 8, cy - 36, cx - 5, cy - 22, motion);
            a.Canvas.DrawLine(cx + 8, cy - 36, cx + 5, cy - 22, motion);
        }
        a.Circle(cx, cy, 14, C(Ink));
        a.Circle(cx, cy, 11, C(colour));
    }

    private static void Drum(ArtCanvas a, float cx, float cy, float rim, float face)
    {
        // The shadow goes first, so the drum covers all but its lower right edge. Both rim and
        // face are radii; the ink discs add a 3 px and a 4 px outline to them.
        a.Circle(cx + 3, cy + 6, rim + 3, C(0x000000, 80));
        a.Circle(cx, cy, rim + 3, C(Ink));
        a.ShadedCircle(cx, cy, rim, C(0xD8483A), C(0x7A140C));
        a.Circle(cx, cy, face + 4, C(Ink));
        a.ShadedCircle(cx, cy, face, C(0xFFFDF6), C(0xE2D2B6));
    }

    private static Sprite DonAndKa()
    {
        using var a = Page(1, "ドンとカッ");
        PlayArt.PaintNoteDisc(a, 150, 210, 56, PlayArt.DonRed, PlayArt.DonDark);
        a.Lettering("ドン", 150, 300, 34, C(0xFFFFFF), C(PlayArt.DonDark), 7);
        PlayArt.PaintNoteDisc(a, 430, 210, 56, PlayArt.KaBlue, PlayArt.KaDark);
        a.Lettering("カッ", 430, 300, 34, C(0xFFFFFF), C(PlayArt.KaDark), 7);
        Line(a, "赤い音符は「ドン」", 380, 30, PlayArt.DonDark);
        Line(a, "太鼓の面をたたこう", 424);
        Line(a, "青い音符は「カッ」", 500, 30, PlayArt.KaDark);
        Line(a, "太鼓のふちをたたこう", 544);
        Line(a, "音符が白い輪に重なったらたたく！", 630, 26);
        return a.ToSprite("tutorial_page1");
    }

    private static Sprite DrumAndKeys(string leftDon, string rightDon, string leftKa, string rightKa)
    {
        using var a = Page(2, "たたくところ");
        float cx = Width / 2f, cy = 270;
        Drum(a, cx, cy, 150, 104);
        a.Lettering("面＝ドン", cx, cy, 32, C(PlayArt.DonRed), C(0xFFFFFF), 6);
        // The rim band lies between 104 and 150 px from the centre, so a label 128 px up sits in
        // its middle.
        a.Lettering("ふち＝カッ", cx, cy - 128, 26, C(0xFFFFFF), C(PlayArt.KaDark), 6);
        Line(a, "画面の太鼓をタッチするか", 470);
        Line(a, "キーボードでたたけます", 510);
        float y = 600;
        // The caps stand in playing order, left hand then right, at 180 and 80 px on each side of
        // the centre.
        Key(a, leftKa, 110, y, PlayArt.KaBlue);
        Key(a, leftDon, 210, y, PlayArt.DonRed);
        Key(a, rightDon, 370, y, PlayArt.DonRed);
        Key(a, rightKa, 470, y, PlayArt.KaBlue);
        a.Lettering("カッ", 110, y + 52, 20, C(PlayArt.KaDark), C(Paper), 0);
        a.Lettering("ドン", 210, y + 52, 20, C(PlayArt.DonDark), C(Paper), 0);
        a.Lettering("ドン", 370, y + 52, 20, C(PlayArt.DonDark), C(Paper), 0);
        a.Lettering("カッ", 470, y + 52, 20, C(PlayArt.KaDark), C(Paper), 0);
        return a.ToSprite("tutorial_page2");
    }

    private static Sprite BigNotes(string leftDon, string rightDon, string leftKa, string rightKa)
    {
        using var a = Page(3, "大きい音符");
        PlayArt.PaintNoteDisc(a, 170, 230, 80, PlayArt.DonRed, PlayArt.DonDark);
        PlayArt.PaintNoteDisc(a, 410, 230, 80, PlayArt.KaBlue, PlayArt.KaDark);
        a.Lettering("ドン(大)", 170, 345, 28, C(0xFFFFFF), C(PlayArt.DonDark), 6);
        a.Lettering("カッ(大)", 410, 345, 28, C(0xFFFFFF), C(PlayArt.KaDark), 6);
        Line(a, "両手で同時にたたくと", 420, 30);
        Line(a, "得点アップ！", 464, 34, PlayArt.DonDark);
        Drum(a, 170, 600, 62, 42);
        // Taps 20 px from the centre fall inside the face radius of 42, which shows a Don.
        Tap(a, 150, 600, PlayArt.DonRed);
        Tap(a, 190, 600, PlayArt.DonRed);
        a.Lettering($"{leftDon}+{rightDon}", 170, 680, 26, C(PlayArt.DonDark), C(Paper), 0);
        Drum(a, 410, 600, 62, 42);
        // Taps 52 px from the centre fall midway between face (42) and rim (62), which shows a Ka.
        Tap(a, 358, 600, PlayArt.KaBlue);
        Tap(a, 462, 600, PlayArt.KaBlue);
        a.Lettering($"{leftKa}+{rightKa}", 410, 680, 26, C(PlayArt.KaDark), C(Paper), 0);
        return a.ToSprite("tutorial_page3");
    }

    private static Sprite RollsAndBalloons()
    {
        using var a = Page(4, "れんだとふうせん");
        // A drumroll bar.
        float y = 200, r = 44;
        // Each radius is half its layer's height (44, 41, 30), which keeps the ends of all three
        // layers round and concentric.
        a.RoundRect(60, y - r, 460, 2 * r, r, C(Ink));
        a.RoundRect(63, y - r + 3, 454, 2 * r - 6, r - 3, C(0xFFFFFF));
        a.VerticalGradient(74, y - r + 14, 432, 2 * r - 28, C(0xFFE680), C(PlayArt.RollDark), r - 14);
        a.Circle(60 + r, y, r * 0.74f, C(PlayArt.RollYellow));
        a.Lettering("れんだ", 300, y, 30, C(0xFFFFFF), C(PlayArt.RollDark), 6);
        Line(a, "黄色い帯が終わるまで", 290);
        Line(a, "何度でもたたこう", 330);
        // A balloon with its string.
        float bx = 200, by = 470;
        // The string is drawn before the balloon because it starts about 41 px from the centre,
        // under the 52 px disc.
        using (var line = a.Stroke(C(Ink), 4))
            a.Canvas.DrawLine(bx + 40, by + 10, bx + 110, by + 40, line);
        a.Circle(bx, by, 52, C(Ink));
        a.Circle(bx, by, 48, C(0xFFFFFF));
        a.ShadedCircle(bx, by, 40, C(0xFFC070), C(0xD8500A));
        a.Lettering("ふうせん", 390, by - 10, 30, C(0xFFFFFF), C(0xC04A00), 6);
        a.Lettering("×10", 390, by + 36, 30, C(0xC04A00), C(Paper), 0);
        Line(a, "決められた回数たたくと", 580);
        Line(a, "ふうせんが割れる！", 620, 30, 0xC04A00);
        return a.ToSprite("tutorial_page4");
    }

    private static Sprite Gauge()
    {
        using var a = Page(5, "ノルマゲージ");
        // The gauge with lit segments up to past the clear line.
        float left = 50, top = 200, w = 480, h = 54;
        // A fixed example: the line stands at 35 of 50 slots (70%) and the fill reaches 40, so the
        // picture shows a cleared gauge. A slot is (480 - 16) / 50 = 9.28 px wide, with 8 px of
        // margin at each end.
        int slots = 50, clearSlot = 35, lit = 40;
        float slot = (w - 16) / slots;
        a.RoundRect(left, top, w, h, 14, C(Ink));
        a.RoundRect(left + 4, top + 4, w - 8, h - 8, 11, C(0x4A3E38));
        for (int i = 0; i < slots; i++)
        {
            float x = left + 8 + i * slot;
            // The unlit test comes first: slots 0 to 34 are red, 35 to 39 yellow and 40 to 49
            // dark.
            uint colour = i >= lit ? 0x2A221Eu : i >= clearSlot ? 0xF0C800u : 0xE0401Eu;
            // Slots from the line on are taller but share the same bottom edge: 9 + 36 and 16 + 29
            // both give 45.
            a.RoundRect(x, top + (i >= clearSlot ? 9 : 16), slot - 2, h - (i >= clearSlot ? 18 : 25), 2, C(colour));
        }
        // Slot 34 ends at 380.8 and slot 35 starts at 382.8, so subtracting 1 puts the line in the
        // middle of the gap, at 381.8.
        float lineX = left + 8 + clearSlot * slot - 1;
        a.RoundRect(lineX - 2, top - 14, 5, h + 28, 2, C(0xFFFFFF));
        a.RoundRect(lineX - 2, top - 14, 5, h + 28, 2, C(Ink, 90));
        a.Lettering("クリアライン", lineX, top - 36, 24, C(PlayArt.DonDark), C(Paper), 0);
        a.Lettering("▲", lineX, top + h + 30, 26, C(PlayArt.DonDark), C(Paper), 0);
        Line(a, "うまくたたくとゲージがたまる", 360, 28);
        Line(a, "ミスすると減ってしまう", 404, 26);
        Line(a, "曲の終わりにゲージが", 490, 30);
        Line(a, "クリアラインをこえていれば", 534, 30);
        Line(a, "クリア！", 600, 44, PlayArt.DonRed);
        return a.ToSprite("tutorial_page5");
    }
}
