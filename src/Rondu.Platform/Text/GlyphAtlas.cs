namespace Rondu.Platform.Text;

/// <summary>Where a rasterised glyph sits in the atlas, and how it is placed against the pen (pixels at <see cref="EmPixels"/>).</summary>
public readonly record struct AtlasGlyph(int Page, int X, int Y, int Width, int Height, int Left, int Top, int EmPixels);

/// <summary>
/// Glyph bitmaps packed into square RGBA pages (white, coverage in alpha), made on first use and kept.
/// Sizes are rounded up to a few fixed em sizes so one glyph is not rasterised for every scale it is drawn
/// at. Looking up a glyph already in the atlas allocates nothing. The drawing backend uploads the rows
/// each page reports as dirty.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    private static readonly int[] SizeSteps = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly IGlyphRasterizer _rasterizer;
    private readonly Dictionary<long, AtlasGlyph> _glyphs = new();
    private readonly Dictionary<int, float> _advances = new();
    private readonly List<Page> _pages = new();
    private byte[] _scratch = new byte[128 * 128];

    public sealed class Page(int size)
    {
        public int Size { get; } = size;
        public byte[] Rgba { get; } = new byte[size * size * 4];
        internal int ShelfY, ShelfX, ShelfHeight;

        /// <summary>Rows changed since the last <see cref="ClearDirty"/>; DirtyTop &gt; DirtyBottom when clean.</summary>
        public int DirtyTop { get; internal set; } = int.MaxValue;
        public int DirtyBottom { get; internal set; } = -1;
        public bool IsDirty => DirtyBottom >= DirtyTop;

        public void ClearDirty()
        {
            DirtyTop = int.MaxValue;
            DirtyBottom = -1;
        }
    }

    public GlyphAtlas(IGlyphRasterizer rasterizer, int pageSize = 1024)
    {
        _rasterizer = rasterizer;
        PageSize = pageSize;
    }

    public int PageSize { get; }
    public IReadOnlyList<Page> Pages => _pages;
    public IGlyphRasterizer Rasterizer => _rasterizer;

    /// <summary>Line box of one em: ascent plus descent, as fractions of the em.</summary>
    public float LineHeightPerEm => _rasterizer.AscentPerEm + _rasterizer.DescentPerEm;

    /// <summary>Glyphs rasterised so far.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>The rasterised size used for glyphs shown at <paramref name="pixelsPerEm"/>.</summary>
    public static int SizeStepFor(float pixelsPerEm)
    {
        foreach (var s in SizeSteps)
            if (s >= pixelsPerEm) return s;
        return SizeSteps[^1];
    }

    public float AdvancePerEm(int codepoint)
    {
        if (!_advances.TryGetValue(codepoint, out var a))
        {
            a = _rasterizer.AdvancePerEm(codepoint);
            _advances[codepoint] = a;
        }
        return a;
    }

    /// <summary>The glyph for a character at a size step, rasterised and packed on first use.</summary>
    public AtlasGlyph GetGlyph(int codepoint, int emPixels)
    {
        var key = ((long)emPixels << 32) | (uint)codepoint;
        if (_glyphs.TryGetValue(key, out var g)) return g;

        var m = _rasterizer.Rasterize(codepoint, emPixels, ref _scratch);
        g = m.Width == 0 || m.Height == 0
            ? new AtlasGlyph(-1, 0, 0, 0, 0, 0, 0, emPixels)
            : Pack(m, emPixels);
        _glyphs[key] = g;
        return g;
    }

    private AtlasGlyph Pack(GlyphMetrics m, int emPixels)
    {
        var w = Math.Min(m.Width, PageSize - 2);
        var h = Math.Min(m.Height, PageSize - 2);
        var page = _pages.Count > 0 ? _pages[^1] : NewPage();
        if (page.ShelfX + w + 1 > PageSize)
        {
            page.ShelfY += page.ShelfHeight + 1;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h + 1 > PageSize)
        {
            page = NewPage();
        }
        var x = page.ShelfX + 1;
        var y = page.ShelfY + 1;
        page.ShelfX += w + 1;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h + 1);

        for (var row = 0; row < h; row++)
        {
            var dst = ((y + row) * PageSize + x) * 4;
            var src = row * m.Width;
            for (var col = 0; col < w; col++)
            {
                var o = dst + col * 4;
                page.Rgba[o] = 255;
                page.Rgba[o + 1] = 255;
                page.Rgba[o + 2] = 255;
                page.Rgba[o + 3] = _scratch[src + col];
            }
        }
        page.DirtyTop = Math.Min(page.DirtyTop, y);
        page.DirtyBottom = Math.Max(page.DirtyBottom, y + h - 1);
        return new AtlasGlyph(_pages.Count - 1, x, y, w, h, m.Left, m.Top, emPixels);
    }

    private Page NewPage()
    {
        var p = new Page(PageSize);
        // White everywhere so bilinear sampling at glyph edges fades alpha only, never colour.
        for (var i = 0; i < p.Rgba.Length; i += 4) { p.Rgba[i] = 255; p.Rgba[i + 1] = 255; p.Rgba[i + 2] = 255; }
        p.DirtyTop = 0;
        p.DirtyBottom = PageSize - 1;
        _pages.Add(p);
        return p;
    }

    public void Dispose() => _rasterizer.Dispose();
}
