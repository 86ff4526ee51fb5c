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

    [Fact]
    public void Each_scene_is_packed_after_the_fixed_pictures_in_the_room_of_the_scene_before()
    {
        var fixedPicture = Picture("lane", 60, 40, 3);
        var lane = new Sprite("lane", fixedPicture);
        var atlas = new SpriteAtlas("t", pageSize: 128);
        atlas.PackFixed([lane]);
        var laneRect = lane.Rect;

        var first = new[] { new Sprite("a", Picture("a", 50, 30, 7)), new Sprite("b", Picture("b", 40, 40, 11)) };
        atlas.PackScene(first.Append(lane)); // a fixed picture named again stays where it is
        Assert.All(first, s => Assert.Same(atlas.Pages[0], s.Texture));
        Assert.Equal(laneRect, lane.Rect);

        var secondPicture = Picture("c", 50, 30, 23);
        var second = new Sprite("c", secondPicture);
        atlas.PackScene([second]);
        // the scene before has its own pictures back; the new one takes the same room and shows its own pixels
        Assert.Equal(["a", "b"], first.Select(s => s.Texture.Name));
        Assert.Equal(new RectF(0, 0, 50, 30), first[0].Rect);
        Assert.Same(atlas.Pages[0], second.Texture);
        Assert.Equal(Pixel(secondPicture, 7, 5), Pixel(atlas.Pages[0], (int)second.Rect.X + 7, (int)second.Rect.Y + 5));
        Assert.Equal(Pixel(fixedPicture, 59, 39), Pixel(atlas.Pages[0], (int)lane.Rect.XMax - 1, (int)lane.Rect.YMax - 1));

        // a scene that does not fit takes one more page, scene after scene: the pages do not grow further
        for (int i = 0; i < 20; i++) atlas.PackScene([new Sprite("d" + i, Picture("d" + i, 100, 90, (byte)i))]);
        Assert.Equal(2, atlas.Pages.Count);
        Assert.Equal(2, atlas.PagesInUse);
        atlas.PackScene([]);
        Assert.Equal(1, atlas.PagesInUse);
    }
}
