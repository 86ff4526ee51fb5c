/*
 * Tiles the jackets of the catalogue songs and the calibration song into a six-column grid and
 * encodes it as a PNG.
 */
using Rondu.Content.Music;

namespace Rondu.Content.Pictures;

/// <summary>All jackets side by side in one picture, to look the set over at a glance.</summary>
public static class JacketSheet
{
    public const int Columns = 6;

    public static byte[] Png()
    {
        var ids = SongCatalogue.Songs.Select(s => s.MusicId).Append(SongCatalogue.CalibrationId).ToArray();
        // Rounding up keeps a partly filled last row: 13 jackets give (13 + 5) / 6 = 3 rows.
        int size = JacketPainter.Size, rows = (ids.Length + Columns - 1) / Columns;
        int width = Columns * size, height = rows * size;
        var sheet = new byte[width * height * 4];
        for (int k = 0; k < ids.Length; k++)
        {
            var pixels = JacketPainter.Pixels(ids[k]);
            int ox = k % Columns * size, oy = k / Columns * size;
            for (int y = 0; y < size; y++)
                Array.Copy(pixels, y * size * 4, sheet, ((oy + y) * width + ox) * 4, size * 4);
        }
        // Byte 3 of each pixel becomes 255, in jackets and unused cells alike.
        for (int i = 3; i < sheet.Length; i += 4) sheet[i] = 255;
        return Canvas.EncodePng(sheet, width, height);
    }
}
