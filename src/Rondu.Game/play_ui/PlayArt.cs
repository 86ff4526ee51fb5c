using System.Numerics;
using Rondu.Platform.Rendering;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// Every picture of the play screen, painted in code once per process: notes and their syllables, the lane
/// with its judgement ring and hit panes, bursts and judgement words, digits, the clear gauge and its face,
/// the small lane drum and the big touch drum. One game unit is one pixel.
/// </summary>
public static class PlayArt
{
    public const uint DonRed = 0xF0442A;
    public const uint DonDark = 0xB01E10;
    public const uint KaBlue = 0x3CB6E0;
    public const uint KaDark = 0x176E9C;
    public const uint RollYellow = 0xFFCC1A;
    public const uint RollDark = 0xD88A00;
    public const uint BalloonOrange = 0xFF8A1E;
    public const uint Ink = 0x231815;
    public const uint Cream = 0xFFF6E4;

    /// <summary>Transparent margin around note discs, so outlines and shadows are not cut.</summary>
    public const int NoteMargin = 6;

    private static readonly Lazy<Sprite[]> NoteBodies = new(MakeNoteBodies);
    private static readonly Lazy<Sprite[]> NoteSyllables = new(MakeSyllables);

    /// <summary>Note bodies in the lane's index order: Don, DonBig, Ka, KaBig, roll bar, big roll bar, balloon, bar line, calibration note.</summary>
    public static Sprite[] NoteBodySprites => NoteBodies.Value;

    /// <summary>Syllables: Don, DonBig, Ka, KaBig, roll, big roll, balloon, "Do", "Ka", "Ko".</summary>
    public static Sprite[] NoteSyllableSprites => NoteSyllables.Value;

    private static SKColor C(uint rgb, byte a = 255) => ArtCanvas.Rgb(rgb, a);

    // Pivot on the disc's left edge at mid height: the lane places notes by their left edge.
    private static Vector2 LeftEdgePivot(int size) => new(NoteMargin / (float)size, 0.5f);

    private static Sprite NoteDisc(string name, int radius, uint face, uint dark)
    {
        int size = radius * 2 + NoteMargin * 2;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        PaintNoteDisc(a, c, c, radius, face, dark);
        return a.ToSprite(name, LeftEdgePivot(size));
    }

    /// <summary>A note's disc centred on (cx, cy): shadow, dark edge, white ring, shaded face and highlight.</summary>
    public static void PaintNoteDisc(ArtCanvas a, float cx, float cy, float radius, uint face, uint dark)
    {
        a.Circle(cx + 1.5f, cy + 2.5f, radius, C(0x000000, 70));
        a.Circle(cx, cy, radius, C(Ink));
        a.Circle(cx, cy, radius - 3f, C(0xFFFFFF));
        a.ShadedCircle(cx, cy, radius * 0.74f, C(Lighten(face)), C(dark));
        a.Ring(cx, cy, radius * 0.74f, 2f, C(Ink, 160));
        // A soft highlight on the upper left, as on a lacquered surface.
        using var p = a.Fill(C(0xFFFFFF, 90));
        a.Canvas.DrawOval(new SKRect(cx - radius * 0.5f, cy - radius * 0.58f, cx - radius * 0.02f, cy - radius * 0.25f), p);
    }

    private static uint Lighten(uint rgb)
    {
        int r = (int)(rgb >> 16 & 255), g = (int)(rgb >> 8 & 255), b = (int)(rgb & 255);
        r += (255 - r) / 3; g += (255 - g) / 3; b += (255 - b) / 3;
        return (uint)(r << 16 | g << 8 | b);
    }

    /// <summary>
    /// A drumroll bar: yellow body with round ends, stretched between its borders. It has no margin: the lane
    /// sizes it to exactly the roll's length plus one note width.
    /// </summary>
    private static Sprite RollBar(string name, int radius)
    {
        int h = radius * 2;
        int w = h * 2 + 8;
        using var a = new ArtCanvas(w, h);
        float cap = radius;
        a.RoundRect(0, 0, w, h, cap, C(Ink));
        a.RoundRect(3, 3, w - 6, h - 6, cap - 3, C(0xFFFFFF));
        float inner = radius * 0.26f;
        a.VerticalGradient(inner, inner, w - 2 * inner, h - 2 * inner, C(0xFFE680), C(RollDark), radius - inner);
        a.Circle(radius, h / 2f, radius * 0.74f, C(RollYellow));
        a.Ring(radius, h / 2f, radius * 0.74f, 2f, C(Ink, 160));
        using (var p = a.Fill(C(0xFFFFFF, 80)))
            a.Canvas.DrawRoundRect(new SKRect(radius, inner + 3, w - radius, inner + radius * 0.35f), 6, 6, p);
        // The left border holds the whole head disc, so stretching moves only the plain bar between the ends.
        return a.ToSprite(name, new Vector2(0f, 0.5f), new Vector4(2 * radius, 0, radius + 2, 0));
    }

    private static Sprite Balloon(string name)
    {
        int r = NoteRemoveDelay.NoteRadius;
        int size = r * 2 + NoteMargin * 2;
        int w = size + 40;
        using var a = new ArtCanvas(w, size);
        float c = size / 2f;
        using (var string_ = a.Stroke(C(Ink), 3))
            a.Canvas.DrawLine(c + r - 2, c + 6, w - 6, c + 12, string_);
        a.Circle(c + 1.5f, c + 2.5f, r, C(0x000000, 70));
        a.Circle(c, c, r, C(Ink));
        a.Circle(c, c, r - 3, C(0xFFFFFF));
        a.ShadedCircle(c, c, r * 0.74f, C(0xFFC070), C(0xD8500A));
        using (var p = a.Fill(C(0xFFFFFF, 120)))
            a.Canvas.DrawOval(new SKRect(c - r * 0.45f, c - r * 0.55f, c - r * 0.05f, c - r * 0.2f), p);
        return a.ToSprite(name, new Vector2(NoteMargin / (float)w, 0.5f));
    }

    private static Sprite BarLine(string name)
    {
        using var a = new ArtCanvas(6, 88);
        a.RoundRect(1.5f, 0, 3, 88, 1.5f, C(0xFFFFFF, 200));
        return a.ToSprite(name, new Vector2(0f, 0.5f));
    }

    private static Sprite CalibrationNote(string name)
    {
        int r = NoteRemoveDelay.BigNoteRadius;
        int size = r * 2 + NoteMargin * 2;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        a.Circle(c, c, r, C(Ink));
        a.Circle(c, c, r - 4, C(0xFFFFFF));
        a.ShadedCircle(c, c, r * 0.7f, C(0xFFFFFF), C(0xB8B0A8));
        a.Ring(c, c, r * 0.35f, 3, C(Ink, 140));
        return a.ToSprite(name, LeftEdgePivot(size));
    }

    private static Sprite[] MakeNoteBodies()
    {
        int r = NoteRemoveDelay.NoteRadius, big = NoteRemoveDelay.BigNoteRadius;
        return
        [
            NoteDisc("note_don", r, DonRed, DonDark),
            NoteDisc("note_don_big", big, DonRed, DonDark),
            NoteDisc("note_ka", r, KaBlue, KaDark),
            NoteDisc("note_ka_big", big, KaBlue, KaDark),
            RollBar("note_roll", r),
            RollBar("note_roll_big", big),
            Balloon("note_balloon"),
            BarLine("note_bar"),
            CalibrationNote("note_timing"),
        ];
    }

    /// <summary>
    /// Where each syllable's letters sit under its note, as an offset of their centre from the note's left edge
    /// and their half width, in the order of <see cref="NoteSyllableSprites"/>: the lane keeps letters of
    /// neighbouring notes from printing over each other.
    /// </summary>
    public static (float Centre, float HalfWidth)[] SyllableLetters
    {
        get
        {
            _ = NoteSyllables.Value;
            return _syllableLetters;
        }
    }

    private static (float Centre, float HalfWidth)[] _syllableLetters = [];

    /// <summary>Where the letters of a drumroll's syllable start, from the roll's left edge, before they are kept on screen.</summary>
    public static float RollLetterCentre(int radius) => radius + 60;

    private static float LetterWidth(string text, float size)
    {
        var typeface = ArtCanvas.Typeface;
        if (typeface is null) return 0f;
        using var font = new SKFont(typeface, size) { Embolden = true, Subpixel = true };
        return font.MeasureText(text) + 5f; // the edge stroke
    }

    /// <summary>A syllable plate under a note: letters centred in a width of two radii from the note's left edge.</summary>
    private static Sprite Syllable(string name, string text, int radius, float size, uint edge, List<(float, float)> letters)
    {
        int w = radius * 2 + 24, h = 40;
        using var a = new ArtCanvas(w, h);
        a.Lettering(text, w / 2f, h / 2f, size, C(0xFFFFFF), C(edge), 5f);
        letters.Add((radius, LetterWidth(text, size) / 2f));
        // Left edge of the plate sits under the note's left edge, centred on the disc.
        return a.ToSprite(name, new Vector2(12f / w, 0.5f));
    }

    private static Sprite RollSyllable(string name, string text, int radius, List<(float, float)> letters)
    {
        int w = radius * 2 + 140, h = 40;
        using var a = new ArtCanvas(w, h);
        a.Lettering(text, RollLetterCentre(radius), h / 2f, 24, C(0xFFFFFF), C(RollDark), 5f);
        letters.Add((RollLetterCentre(radius), LetterWidth(text, 24) / 2f));
        float left = radius + 130;
        return a.ToSprite(name, new Vector2(0f, 0.5f), new Vector4(left, 0, 4, 0));
    }

    private static Sprite[] MakeSyllables()
    {
        int r = NoteRemoveDelay.NoteRadius, big = NoteRemoveDelay.BigNoteRadius;
        var letters = new List<(float, float)>();
        Sprite[] sprites =
        [
            Syllable("text_don", "ドン", r, 24, DonDark, letters),
            Syllable("text_don_big", "ドン(大)", big, 24, DonDark, letters),
            Syllable("text_ka", "カッ", r, 24, KaDark, letters),
            Syllable("text_ka_big", "カッ(大)", big, 24, KaDark, letters),
            RollSyllable("text_roll", "れんだ", r, letters),
            RollSyllable("text_roll_big", "れんだ(大)", big, letters),
            Syllable("text_balloon", "ふうせん", r + 10, 22, 0xC04A00, letters),
            Syllable("text_do", "ド", r, 24, DonDark, letters),
            Syllable("text_ka_short", "カ", r, 24, KaDark, letters),
            Syllable("text_ko", "コ", r, 24, DonDark, letters),
        ];
        _syllableLetters = [.. letters];
        return sprites;
    }

    // ---- lane ----

    public const int LaneHeight = 100;

    public static Sprite LaneBody()
    {
        using var a = new ArtCanvas(640, LaneHeight + 12);
        a.VerticalGradient(0, 0, 640, 6, C(0xFFD9A0), C(0xC97A2C));
        a.VerticalGradient(0, 6, 640, LaneHeight, C(0x3A3230), C(0x2A2422));
        a.VerticalGradient(0, LaneHeight + 6, 640, 6, C(0xC97A2C), C(0x6E3A14));
        using (var p = a.Fill(C(0xFFFFFF, 14)))
            for (int x = 0; x < 640; x += 32) a.Canvas.DrawRect(new SKRect(x, 6, x + 16, LaneHeight + 6), p);
        return a.ToSprite("lane_body", new Vector2(0f, 0.5f));
    }

    /// <summary>The judgement ring at the judge point: where a note's centre must be when it is struck.</summary>
    public static Sprite JudgeRing()
    {
        const int size = 120;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        a.Circle(c, c, 50, C(0x000000, 60));
        a.Ring(c, c, 48, 3, C(0xFFFFFF, 150));
        a.Ring(c, c, 33, 4, C(0xFFFFFF, 220));
        a.Circle(c, c, 31, C(0x000000, 70));
        return a.ToSprite("judge_ring");
    }

    /// <summary>A lane flash, bright at the judge point and fading along the lane.</summary>
    public static Sprite HitPane(string name, uint rgb)
    {
        const int w = 320;
        using var a = new ArtCanvas(w, LaneHeight);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
            [C(rgb, 230), C(rgb, 120), C(rgb, 0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader };
        a.Canvas.DrawRect(new SKRect(0, 0, w, LaneHeight), p);
        return a.ToSprite(name, new Vector2(0f, 0.5f));
    }

    // ---- bursts and words ----

    /// <summary>The burst at the judge point: a star of rays inside a ring.</summary>
    public static Sprite Burst(string name, uint rgb, int radius, int rays)
    {
        int size = radius * 2 + 8;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        using (var path = new SKPath())
        {
            for (int i = 0; i < rays * 2; i++)
            {
                double ang = Math.PI * i / rays;
                float r = i % 2 == 0 ? radius : radius * 0.55f;
                float x = c + (float)(Math.Sin(ang) * r), y = c - (float)(Math.Cos(ang) * r);
                if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
            }
            path.Close();
            using var p = a.Fill(C(rgb, 200));
            a.Canvas.DrawPath(path, p);
        }
        a.Ring(c, c, radius * 0.62f, 6, C(0xFFFFFF, 230));
        a.Circle(c, c, radius * 0.45f, C(0xFFFFFF, 120));
        return a.ToSprite(name);
    }

    public static Sprite Word(string name, string text, uint face, uint edge, float size)
    {
        int w = (int)(size * text.Length * 0.8f) + 40, h = (int)(size * 1.5f);
        using var a = new ArtCanvas(w, h);
        a.Lettering(text, w / 2f, h / 2f, size, C(face), C(edge), size * 0.22f);
        return a.ToSprite(name);
    }

    // ---- digits ----

    /// <summary>Ten digit pictures in one style.</summary>
    public static List<Sprite> Digits(string name, int height, uint face, uint edge)
    {
        var list = new List<Sprite>(10);
        int w = (int)(height * 0.78f);
        for (int d = 0; d < 10; d++)
        {
            using var a = new ArtCanvas(w, height);
            a.Lettering(d.ToString(System.Globalization.CultureInfo.InvariantCulture), w / 2f, height / 2f, height * 0.92f,
                C(face), C(edge), height * 0.2f);
            list.Add(a.ToSprite($"{name}_{d}"));
        }
        return list;
    }

    // ---- gauge ----

    public const float GaugeLeft = 232f;
    public const float GaugeSlot = 6.6f;
    public const float GaugeY = -253f;

    public static Sprite GaugeBackground(string name, int clearSlot)
    {
        const int w = 350, h = 34;
        using var a = new ArtCanvas(w, h);
        a.RoundRect(0, 0, w, h, 10, C(Ink));
        a.RoundRect(3, 3, w - 6, h - 6, 8, C(0x4A3E38));
        using (var p = a.Fill(C(0x000000, 70)))
            for (int i = 0; i < 50; i++)
            {
                float x = 8 + i * GaugeSlot;
                float top = i >= clearSlot ? 6 : 11;
                a.Canvas.DrawRect(new SKRect(x, top, x + GaugeSlot - 1.4f, h - 6), p);
            }
        using (var line = a.Fill(C(0xFFFFFF, 230)))
            a.Canvas.DrawRect(new SKRect(8 + clearSlot * GaugeSlot - 1.6f, 1, 8 + clearSlot * GaugeSlot + 0.4f, h - 1), line);
        return a.ToSprite(name, new Vector2(0f, 0.5f));
    }

    public static Sprite GaugeSegment(string name, bool big)
    {
        int w = (int)MathF.Ceiling(GaugeSlot - 1.4f), h = big ? 22 : 17;
        using var a = new ArtCanvas(w, h);
        if (big) a.VerticalGradient(0, 0, w, h, C(0xFFF27A), C(0xF0A800));
        else a.VerticalGradient(0, 0, w, h, C(0xFF8A6A), C(0xD8281A));
        return a.ToSprite(name, new Vector2(0f, 0.5f));
    }

    public static Sprite GaugeMaxOverlay(string name)
    {
        const int w = 356, h = 40;
        using var a = new ArtCanvas(w, h);
        using (var p = a.Stroke(C(0xFFF27A), 4))
            a.Canvas.DrawRoundRect(new SKRect(2, 2, w - 2, h - 2), 12, 12, p);
        using (var p = a.Stroke(C(0xFFFFFF, 180), 2))
            a.Canvas.DrawRoundRect(new SKRect(5, 5, w - 5, h - 5), 9, 9, p);
        return a.ToSprite(name, new Vector2(0f, 0.5f));
    }

    /// <summary>The gauge's face in one of its moods: 0 waiting, 1 cleared, 2 full.</summary>
    public static Sprite Face(string name, int mood)
    {
        const int size = 64;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        uint skin = mood switch { 0 => 0xB8B0C8, 1 => 0xFFC03A, _ => 0xFF7A3A };
        a.Circle(c, c + 1, 29, C(Ink));
        a.ShadedCircle(c, c, 26, C(Lighten(skin)), C(skin));
        using var ink = a.Stroke(C(Ink), 3.5f);
        ink.StrokeCap = SKStrokeCap.Round;
        if (mood == 2)
        {
            a.Lettering("★", c - 9, c - 4, 14, C(0xFFFFFF), C(Ink), 3);
            a.Lettering("★", c + 9, c - 4, 14, C(0xFFFFFF), C(Ink), 3);
        }
        else
        {
            a.Circle(c - 9, c - 4, 3.5f, C(Ink));
            a.Circle(c + 9, c - 4, 3.5f, C(Ink));
        }
        using var mouth = new SKPath();
        if (mood == 0) { mouth.MoveTo(c - 8, c + 11); mouth.QuadTo(c, c + 6, c + 8, c + 11); }
        else { mouth.MoveTo(c - 10, c + 7); mouth.QuadTo(c, c + 18, c + 10, c + 7); }
        a.Canvas.DrawPath(mouth, ink);
        return a.ToSprite(name);
    }

    public static Sprite Glow(string name, int radius, uint rgb)
    {
        int size = radius * 2;
        using var a = new ArtCanvas(size, size);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(radius, radius), radius,
            [C(rgb, 255), C(rgb, 140), C(rgb, 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        a.Canvas.DrawCircle(radius, radius, radius, p);
        return a.ToSprite(name);
    }

    // ---- drums ----

    public const int SmallDrumRadius = 56;

    public static Sprite SmallDrum()
    {
        int size = SmallDrumRadius * 2 + 8;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        a.Circle(c + 2, c + 3, SmallDrumRadius, C(0x000000, 80));
        a.Circle(c, c, SmallDrumRadius, C(Ink));
        a.ShadedCircle(c, c, SmallDrumRadius - 3, C(0xE05A3A), C(0x8A1E10));
        a.ShadedCircle(c, c, SmallDrumRadius * 0.72f, C(0xFFFBF0), C(0xE6D6BC));
        a.Ring(c, c, SmallDrumRadius * 0.72f, 2.5f, C(Ink));
        return a.ToSprite("small_drum");
    }

    /// <summary>A hit mark on the small drum: 0/1 left/right half of the face, 2/3 left/right rim arc.</summary>
    public static Sprite SmallDrumMark(int area)
    {
        int size = SmallDrumRadius * 2 + 8;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        bool left = area % 2 == 0;
        float start = left ? 90 : -90;
        if (area < 2)
        {
            float r = SmallDrumRadius * 0.70f;
            using var p = a.Fill(C(DonRed, 230));
            a.Canvas.DrawArc(new SKRect(c - r, c - r, c + r, c + r), start, 180, true, p);
        }
        else
        {
            float r = SmallDrumRadius - 8;
            using var p = a.Stroke(C(KaBlue, 240), 14);
            a.Canvas.DrawArc(new SKRect(c - r, c - r, c + r, c + r), start + 8, 164, false, p);
        }
        return a.ToSprite($"small_drum_mark_{area}");
    }

    public const int BigDrumWidth = 640;
    public const int BigDrumHeight = 672;
    /// <summary>Distance from the big drum picture's top edge to the drum's centre, in picture pixels.</summary>
    public const float BigDrumCenterY = 336f;
    public const float BigDrumFaceRadius = 236f;
    public const float BigDrumRimRadius = 312f;

    public static Sprite BigDrum()
    {
        using var a = new ArtCanvas(BigDrumWidth, BigDrumHeight);
        float cx = BigDrumWidth / 2f, cy = BigDrumCenterY;
        a.Circle(cx + 4, cy + 8, BigDrumRimRadius + 4, C(0x000000, 90));
        a.Circle(cx, cy, BigDrumRimRadius + 4, C(Ink));
        a.ShadedCircle(cx, cy, BigDrumRimRadius, C(0xD8483A), C(0x7A140C));
        // Studs around the rim.
        for (int i = 0; i < 24; i++)
        {
            double ang = Math.PI * 2 * i / 24;
            float r = (BigDrumFaceRadius + BigDrumRimRadius) / 2f + 6;
            float x = cx + (float)Math.Sin(ang) * r, y = cy - (float)Math.Cos(ang) * r;
            a.Circle(x, y, 7, C(Ink));
            a.ShadedCircle(x, y, 5.5f, C(0xFFF0B0), C(0xB88A20));
        }
        a.Circle(cx, cy, BigDrumFaceRadius + 6, C(Ink));
        a.ShadedCircle(cx, cy, BigDrumFaceRadius, C(0xFFFDF6), C(0xE2D2B6));
        a.Ring(cx, cy, BigDrumFaceRadius * 0.42f, 3, C(0xC8B496, 160));
        using (var seam = a.Stroke(C(0xBBA888, 120), 2))
            a.Canvas.DrawLine(cx, cy - BigDrumFaceRadius + 10, cx, cy + BigDrumFaceRadius - 10, seam);
        return a.ToSprite("big_drum", new Vector2(0.5f, 1f));
    }

    /// <summary>A flash over the big drum where it was struck: 0/1 face halves, 2/3 rim halves.</summary>
    public static Sprite BigDrumPane(int area)
    {
        using var a = new ArtCanvas(BigDrumWidth, BigDrumHeight);
        float cx = BigDrumWidth / 2f, cy = BigDrumCenterY;
        bool left = area % 2 == 0;
        float start = left ? 90 : -90;
        if (area < 2)
        {
            float r = BigDrumFaceRadius - 4;
            using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                [C(DonRed, 90), C(DonRed, 200)], null, SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = shader };
            a.Canvas.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, 180, true, p);
        }
        else
        {
            float r = (BigDrumFaceRadius + BigDrumRimRadius) / 2f + 4;
            using var p = a.Stroke(C(KaBlue, 220), BigDrumRimRadius - BigDrumFaceRadius - 6);
            a.Canvas.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start + 4, 172, false, p);
        }
        return a.ToSprite($"big_drum_pane_{area}", new Vector2(0.5f, 1f));
    }

    // ---- frame around the play ----

    /// <summary>The sky over the lane, where the stage stands.</summary>
    public static Sprite Sky(int height)
    {
        using var a = new ArtCanvas(640, height);
        a.VerticalGradient(0, 0, 640, height, C(0x2A1E5C), C(0xF08A4A));
        using (var p = a.Fill(C(0xFFFFFF, 30)))
            for (int i = 0; i < 12; i++)
            {
                float x = 30 + i * 53, y = 30 + (i * 37 % 90);
                a.Canvas.DrawCircle(x, y, 2 + i % 3, p);
            }
        using (var hill = a.Fill(C(0x3A1A2A, 200)))
        {
            using var path = new SKPath();
            path.MoveTo(0, height);
            for (int x = 0; x <= 640; x += 40) path.LineTo(x, height - 30 - (float)(Math.Sin(x / 70.0) * 14));
            path.LineTo(640, height);
            path.Close();
            a.Canvas.DrawPath(path, hill);
        }
        return a.ToSprite("sky", new Vector2(0f, 1f));
    }

    /// <summary>The wooden board below the lane on which the drums sit.</summary>
    public static Sprite Board(int height)
    {
        using var a = new ArtCanvas(640, height);
        a.VerticalGradient(0, 0, 640, height, C(0x7A3A1C), C(0x3A160A));
        using (var p = a.Fill(C(0x000000, 40)))
            for (int y = 18; y < height; y += 36) a.Canvas.DrawRect(new SKRect(0, y, 640, y + 3), p);
        using (var p = a.Fill(C(0xFFE0A0, 26)))
            for (int i = 0; i < 40; i++) a.Canvas.DrawCircle(i * 71 % 640, i * 113 % height, 40, p);
        return a.ToSprite("board", new Vector2(0f, 1f));
    }

    public static Sprite Plate(string name, string text, uint fill, uint edge, int width, int height, float size)
    {
        using var a = new ArtCanvas(width, height);
        a.RoundRect(0, 0, width, height, height / 2f, C(Ink));
        a.VerticalGradient(3, 3, width - 6, height - 6, C(Lighten(fill)), C(fill), height / 2f - 3);
        a.Lettering(text, width / 2f, height / 2f, size, C(0xFFFFFF), C(edge), size * 0.22f);
        return a.ToSprite(name);
    }
}
