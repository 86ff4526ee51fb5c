namespace Rondu.Platform.Rendering;

/// <summary>
/// Packs the pictures of many sprites into a few shared pages, so that sprites drawn one after another use the
/// same texture and the backend draws them in one call. Each sprite keeps its size, pivot and borders; only its
/// texture and rectangle change. Every picture is copied with its edge pixels repeated into a margin, so
/// filtering at a sprite's edge never picks up its neighbour. A picture bigger than a page keeps its texture.
/// </summary>
public static class SpriteAtlas
{
    public const int DefaultPageSize = 2048;
    private const int Margin = 2;

    /// <summary>Packs the sprites (each distinct texture once) and returns the pages made.</summary>
    public static IReadOnlyList<Texture2D> Pack(string name, IEnumerable<Sprite> sprites, int pageSize = DefaultPageSize)
    {
        var byTexture = new Dictionary<Texture2D, List<Sprite>>(ReferenceEqualityComparer.Instance);
        foreach (var sprite in sprites)
        {
            if (!byTexture.TryGetValue(sprite.Texture, out var list)) byTexture[sprite.Texture] = list = [];
            if (!list.Contains(sprite)) list.Add(sprite);
        }
        var textures = byTexture.Keys
            .Where(t => t.Width + 2 * Margin <= pageSize && t.Height + 2 * Margin <= pageSize)
            .OrderByDescending(t => t.Height).ThenByDescending(t => t.Width).ToList();

        var pages = new List<Texture2D>();
        var placed = new List<(Texture2D Source, int Page, int X, int Y)>();
        int page = -1, x = 0, y = 0, shelf = 0;
        foreach (var t in textures)
        {
            int w = t.Width + 2 * Margin, h = t.Height + 2 * Margin;
            if (page < 0 || x + w > pageSize)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (page < 0 || y + h > pageSize)
            {
                page++;
                x = y = shelf = 0;
            }
            placed.Add((t, page, x + Margin, y + Margin));
            x += w;
            shelf = Math.Max(shelf, h);
        }

        var pixels = new byte[page + 1][];
        for (int p = 0; p <= page; p++) pixels[p] = new byte[pageSize * pageSize * 4];
        foreach (var (source, p, px, py) in placed) Copy(source, pixels[p], pageSize, px, py);
        for (int p = 0; p <= page; p++) pages.Add(new Texture2D($"{name}_{p}", pageSize, pageSize, pixels[p]));
        foreach (var (source, p, px, py) in placed)
            foreach (var sprite in byTexture[source])
                sprite.MoveTo(pages[p], new RectF(sprite.Rect.X + px, sprite.Rect.Y + py, sprite.Rect.Width, sprite.Rect.Height));
        return pages;
    }

    // Copies the picture to (left, top) of the page and repeats its outermost pixels into the margin around it.
    private static void Copy(Texture2D source, byte[] page, int pageSize, int left, int top)
    {
        var src = source.Pixels;
        int w = source.Width, h = source.Height;
        for (int row = -Margin; row < h + Margin; row++)
        {
            int sy = Math.Clamp(row, 0, h - 1);
            int dst = ((top + row) * pageSize + left - Margin) * 4;
            for (int col = -Margin; col < w + Margin; col++, dst += 4)
            {
                int s = (sy * w + Math.Clamp(col, 0, w - 1)) * 4;
                page[dst] = src[s];
                page[dst + 1] = src[s + 1];
                page[dst + 2] = src[s + 2];
                page[dst + 3] = src[s + 3];
            }
        }
    }
}
