using Rondu.Platform.Rendering;

namespace Rondu.Platform.Tests.Render;

public class SpriteAtlasTests
{
    private static Texture2D Picture(string name, int w, int h, byte seed)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(seed + i * 7);
        return new Texture2D(name, w, h, px);
    }

    private static byte[] Pixel(Texture2D t, int x, int y) => t.Pixels.AsSpan((y * t.Width + x) * 4, 4).ToArray();

    [Fact]
    public void Packed_sprites_show_the_same_pixels_from_shared_pages_with_their_edges_repeated_around_them()
    {
        var a = Picture("a", 30, 20, 1);
        var b = Picture("b", 64, 10, 50);
        var big = Picture("big", 300, 10, 9);
        var sa = new Sprite("a", a, pivot: new System.Numerics.Vector2(0.2f, 0.7f));
        var sa2 = new Sprite("a part", a, new RectF(10, 5, 8, 6));
        var sb = new Sprite("b", b, border: new System.Numerics.Vector4(4, 0, 4, 0));
        var sbig = new Sprite("big", big);
        var pages = SpriteAtlas.Pack("t", [sa, sa2, sb, sbig], pageSize: 128);

        Assert.Single(pages);
        Assert.Same(big, sbig.Texture); // bigger than a page: kept as it was
        foreach (var (sprite, source, rect) in new[] { (sa, a, new RectF(0, 0, 30, 20)), (sa2, a, new RectF(10, 5, 8, 6)), (sb, b, new RectF(0, 0, 64, 10)) })
        {
            Assert.Same(pages[0], sprite.Texture);
            Assert.Equal((rect.Width, rect.Height), (sprite.Rect.Width, sprite.Rect.Height));
            for (int y = 0; y < (int)rect.Height; y++)
                for (int x = 0; x < (int)rect.Width; x++)
                    Assert.Equal(Pixel(source, (int)rect.X + x, (int)rect.Y + y), Pixel(pages[0], (int)sprite.Rect.X + x, (int)sprite.Rect.Y + y));
        }
        Assert.Equal(new System.Numerics.Vector2(0.2f, 0.7f), sa.Pivot);
        Assert.Equal(new System.Numerics.Vector4(4, 0, 4, 0), sb.Border);
        // the edge repeats into the margin, so filtering at the edge finds the picture's own colour
        Assert.Equal(Pixel(a, 0, 0), Pixel(pages[0], (int)sa.Rect.X - 1, (int)sa.Rect.Y - 1));
        Assert.Equal(Pixel(b, 63, 9), Pixel(pages[0], (int)sb.Rect.XMax, (int)sb.Rect.YMax));
        // packing again leaves sprites already in a page where they are
        var again = SpriteAtlas.Pack("t2", [sa, sb], pageSize: 128);
        Assert.Empty(again);
        Assert.Same(pages[0], sa.Texture);
    }
}
