/*
 * Paints the card onto an in-memory bitmap in one pass and returns the encoded PNG. Later drawing
 * covers earlier drawing, so the order matters: base colour, song picture, dark panel, texts, then
 * the gauge and its clear line. The local function Write handles the text, and NeedNorma and
 * NormaMax from TempData decide the gauge's colour and wording.
 */
using System.Globalization;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// The result card, 506 × 253: the song's card picture, the play's numbers, the norma gauge with its clear line,
/// the difficulty and the player's title rank, painted off screen and written as a PNG.
/// </summary>
public static class PostCard
{
    public const int Width = 506;
    public const int Height = 253;

    public sealed record Content(
        string BackgroundPath, int Miss, int Ok, int Good, int MaxCombo, int HitRatio, int Score, int FullComboCount,
        int Norma, MusicDifficulty Difficulty, bool Tutorial, int TitleRank, string SongTitle);

    private static SKColor C(uint rgb, byte alpha = 255) => ArtCanvas.Rgb(rgb, alpha);

    /// <summary>The card as PNG bytes.</summary>
    public static byte[] Paint(Content card)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgb888x, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(bitmap);
        // This colour remains the background when the picture file is missing or cannot be
        // decoded.
        canvas.Clear(C(0xE0502A));
        if (File.Exists(card.BackgroundPath))
            using (var background = SKBitmap.Decode(card.BackgroundPath))
                if (background is not null) canvas.DrawBitmap(background, new SKRect(0, 0, Width, Height));
        using var shade = new SKPaint { Color = C(0x000000, 110) };
        canvas.DrawRoundRect(new SKRect(14, 14, Width - 14, Height - 14), 18, 18, shade);

        var face = ArtCanvas.Typeface;
        void Write(string text, float x, float y, float size, uint colour, SKTextAlign align = SKTextAlign.Left)
        {
            // Without a typeface the card is still produced, only with no text.
            if (face is null) return;
            using var font = new SKFont(face, size) { Embolden = true };
            using var edge = new SKPaint { IsAntialias = true, Color = C(0x231815), Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.18f };
            using var fill = new SKPaint { IsAntialias = true, Color = C(colour) };
            // The stroke goes first and the fill covers its inner half, leaving an outline. At
            // size 20 the stroke is 3.6 wide, so about 1.8 shows outside the letters.
            canvas.DrawText(text, x, y, align, font, edge);
            canvas.DrawText(text, x, y, align, font, fill);
        }
        string N(int v) => v.ToString(CultureInfo.InvariantCulture);

        Write(card.SongTitle, 30, 48, 24, 0xFFFFFF);
        string[] words = ["ふつう", "むずかしい", "エクストリーム", "マニアック"];
        // The clamp keeps an out-of-range difficulty from indexing past the four words; a tutorial
        // play shows its own word instead.
        Write(card.Tutorial ? "はじめて" : words[Math.Clamp((int)card.Difficulty, 0, 3)], Width - 30, 48, 20, 0xFFD24A, SKTextAlign.Right);
        Write("スコア", 30, 96, 18, 0xFFB0A0);
        Write(N(card.Score), 250, 100, 40, 0xFFFFFF, SKTextAlign.Right);
        Write($"良 {N(card.Good)}", 280, 82, 18, 0xFFB43A);
        Write($"可 {N(card.Ok)}", 280, 106, 18, 0xFFFFFF);
        Write($"不可 {N(card.Miss)}", 390, 82, 18, 0x8AC8FF);
        Write($"コンボ {N(card.MaxCombo)}", 390, 106, 18, 0xFFFFFF);
        Write($"叩けた率 {N(card.HitRatio)}%", 30, 140, 18, 0xB0F0A0);

        // The gauge: red, yellow past the clear line, gold when full; the clear line marked.
        float gx = 30, gy = 158, gw = Width - 60, gh = 26;
        int need = TempData.NeedNorma(card.Difficulty);
        // The cast avoids integer division, which would give 0 for any gauge below full; the clamp
        // keeps an overfull gauge inside the trough.
        float fill = Math.Clamp(card.Norma / (float)TempData.NormaMax, 0f, 1f);
        using (var trough = new SKPaint { IsAntialias = true, Color = C(0x231815) })
            canvas.DrawRoundRect(new SKRect(gx, gy, gx + gw, gy + gh), 9, 9, trough);
        // Full is tested before cleared, because a full gauge normally meets both conditions.
        uint fillColour = card.Norma >= TempData.NormaMax ? 0xFFE070u : card.Norma >= need ? 0xFFC020u : 0xE0402Au;
        // The bar is inset by 3 on each side: the trough is 506 - 60 = 446 wide, the bar at most
        // 440, and a half-full gauge gives 220.
        using (var bar = new SKPaint { IsAntialias = true, Color = C(fillColour) })
            canvas.DrawRoundRect(new SKRect(gx + 3, gy + 3, gx + 3 + (gw - 6) * fill, gy + gh - 3), 7, 7, bar);
        // Uses the same 440 units as the bar, so bar and mark agree; the -1 centres the mark,
        // which is 2 wide, on the limit.
        using (var line = new SKPaint { Color = C(0xFFFFFF) })
            canvas.DrawRect(gx + 3 + (gw - 6) * need / TempData.NormaMax - 1, gy - 4, 2, gh + 8, line);
        Write(card.Norma >= need ? "ノルマクリア！" : "ノルマ失敗", gx + gw, gy + gh + 24, 18, card.Norma >= need ? 0xFFD24Au : 0xB0C0E0u, SKTextAlign.Right);
        // The title rank counts from zero and is printed one higher.
        Write($"フルコンボ {N(card.FullComboCount)}  称号 {N(card.TitleRank + 1)}", 30, Height - 26, 16, 0xFFFFFF);

        canvas.Flush();
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copied into an array because the encoded data is disposed on return.
        return png.ToArray();
    }
}
