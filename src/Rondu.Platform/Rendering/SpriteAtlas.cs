namespace Rondu.Platform.Rendering;

/// <summary>
/// Packs the pictures of many sprites into a few shared pages, so that sprites drawn one after another use the
/// same texture and the backend draws them in one call. Each sprite keeps its size, pivot and borders; only its
/// texture and rectangle change. Every picture is copied with its edge pixels repeated into a margin, so
/// filtering at a sprite's edge never picks up its neighbour. A picture bigger than a page keeps its texture.
/// <para>
/// An atlas holds pictures that stay (packed once, <see cref="PackFixed"/>) and one scene's pictures after them
/// (<see cref="PackScene"/>): the next scene takes the same room, so the pages do not grow from scene to scene and
/// a scene's pictures share pages with the fixed ones.
/// </para>
/// </summary>
public sealed class SpriteAtlas
{
    public const int DefaultPageSize = 2048;
    private const int Margin = 2;

    // Where the next picture goes: left to right along a shelf, shelves top to bottom, then the next page.
    private struct Cursor
    {
        public int Page, X, Y, Shelf;
    }

    private readonly string _name;
    private readonly int _pageSize;
    private readonly List<Texture2D> _pages = [];
    private readonly HashSet<Texture2D> _fixedPictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _sceneSprites = [];
    private Cursor _fixedEnd = new() { Page = -1 };

    public SpriteAtlas(string name, int pageSize = DefaultPageSize)
    {
        if (pageSize <= 2 * Margin) throw new ArgumentOutOfRangeException(nameof(pageSize), "A page must hold more than its margins.");
        _name = name;
        _pageSize = pageSize;
    }

    public IReadOnlyList<Texture2D> Pages => _pages;

    /// <summary>Pages the current scene's pictures reach (the fixed ones' pages included).</summary>
    public int PagesInUse { get; private set; }

    /// <summary>Packs pictures that stay in the pages for the atlas's life, after those packed before.</summary>
    public void PackFixed(IEnumerable<Sprite> sprites)
    {
        ClearScene();
        var byPicture = Group(sprites, skip: _fixedPictures);
        foreach (var picture in byPicture.Keys) _fixedPictures.Add(picture);
        _fixedEnd = Place(byPicture, _fixedEnd);
        PagesInUse = _fixedEnd.Page + 1;
    }

    /// <summary>
    /// Packs one scene's pictures after the fixed ones, in the room the last scene had: the last scene's sprites
    /// go back to their own textures first. Pictures already among the fixed ones stay where they are.
    /// </summary>
    public void PackScene(IEnumerable<Sprite> sprites)
    {
        ClearScene();
        var byPicture = Group(sprites, skip: _fixedPictures);
        foreach (var list in byPicture.Values) _sceneSprites.AddRange(list);
        var end = Place(byPicture, _fixedEnd);
        PagesInUse = end.Page + 1;
    }

    private void ClearScene()
    {
        foreach (var sprite in _sceneSprites) sprite.MoveBack();
        _sceneSprites.Clear();
    }

    /// <summary>Packs the sprites (each distinct picture once) into new pages and returns them; sprites already in a page stay.</summary>
    public static IReadOnlyList<Texture2D> Pack(string name, IEnumerable<Sprite> sprites, int pageSize = DefaultPageSize)
    {
        var atlas = new SpriteAtlas(name, pageSize);
        atlas.PackFixed(sprites.Where(s => !s.IsMoved));
        return atlas.Pages;
    }

    // The sprites by the picture they were made on; pictures to skip and pictures bigger than a page are left out.
    private Dictionary<Texture2D, List<Sprite>> Group(IEnumerable<Sprite> sprites, HashSet<Texture2D> skip)
    {
        var byPicture = new Dictionary<Texture2D, List<Sprite>>(ReferenceEqualityComparer.Instance);
        foreach (var sprite in sprites)
        {
            var picture = sprite.OwnTexture;
            if (skip.Contains(picture) || picture.Width + 2 * Margin > _pageSize || picture.Height + 2 * Margin > _pageSize) continue;
            if (!byPicture.TryGetValue(picture, out var list)) byPicture[picture] = list = [];
            if (!list.Contains(sprite)) list.Add(sprite);
        }
        return byPicture;
    }

    // Places the pictures from the cursor on, tallest first (shelves waste less), copies them and moves their sprites.
    private Cursor Place(Dictionary<Texture2D, List<Sprite>> byPicture, Cursor at)
    {
        var pictures = byPicture.Keys.OrderByDescending(t => t.Height).ThenByDescending(t => t.Width).ThenBy(t => t.Name, StringComparer.Ordinal).ToList();
        var changed = new HashSet<int>();
        foreach (var picture in pictures)
        {
            int w = picture.Width + 2 * Margin, h = picture.Height + 2 * Margin;
            if (at.Page < 0 || at.X + w > _pageSize)
            {
                at.Y += at.Shelf;
                at.X = 0;
                at.Shelf = 0;
            }
            if (at.Page < 0 || at.Y + h > _pageSize)
            {
                at.Page++;
                at.X = at.Y = at.Shelf = 0;
            }
            while (_pages.Count <= at.Page)
                _pages.Add(new Texture2D($"{_name}_{_pages.Count}", _pageSize, _pageSize, new byte[_pageSize * _pageSize * 4]));
            var page = _pages[at.Page];
            int left = at.X + Margin, top = at.Y + Margin;
            Copy(picture, page.Pixels, _pageSize, left, top);
            changed.Add(at.Page);
            foreach (var sprite in byPicture[picture])
                sprite.MoveTo(page, new RectF(sprite.OwnRect.X + left, sprite.OwnRect.Y + top, sprite.OwnRect.Width, sprite.OwnRect.Height));
            at.X += w;
            at.Shelf = Math.Max(at.Shelf, h);
        }
        foreach (var p in changed) _pages[p].MarkChanged();
        return at;
    }

    // Copies the picture to (left, top) of the page and repeats its outermost pixels into the margin around it.
    private static void Copy(Texture2D source, byte[] page, int pageSize, int left, int top)
    {
        var src = source.Pixels.AsSpan();
        int w = source.Width, h = source.Height;
        for (int row = -Margin; row < h + Margin; row++)
        {
            var from = src.Slice(Math.Clamp(row, 0, h - 1) * w * 4, w * 4);
            var to = page.AsSpan(((top + row) * pageSize + left) * 4, w * 4);
            from.CopyTo(to);
            for (int m = 1; m <= Margin; m++)
            {
                from[..4].CopyTo(page.AsSpan(((top + row) * pageSize + left - m) * 4, 4));
                from[^4..].CopyTo(page.AsSpan(((top + row) * pageSize + left + w - 1 + m) * 4, 4));
            }
        }
    }
}
