namespace Rondu;

/// <summary>One stop of the carousel: where a jacket stands there, how large, how bright and how opaque.</summary>
public readonly record struct KeyPoint(float X, float Scale, float Bright, float Alpha)
{
    public static KeyPoint Lerp(in KeyPoint a, in KeyPoint b, float t) => new(
        a.X + (b.X - a.X) * t,
        a.Scale + (b.Scale - a.Scale) * t,
        a.Bright + (b.Bright - a.Bright) * t,
        a.Alpha + (b.Alpha - a.Alpha) * t);
}

/// <summary>Where one of the six jackets stands: its song, its place and its drawing rank (0 drawn first).</summary>
public struct JacketPlace
{
    public int MusicId;
    public KeyPoint Point;
    public int DrawOrder;
}

/// <summary>
/// The carousel's geometry: seven stops from left to right (x from the canvas's left edge), six jackets
/// sliding between them, drawn smallest first so the largest is on top.
/// </summary>
public static class CarouselLayout
{
    public const int JacketCount = 6;
    public const int CentreJacket = 2;

    public static readonly KeyPoint[] Points =
    [
        new(0f, 0.7f, 0.2666f, 0f),
        new(156f, 0.7f, 0.2666f, 1f),
        new(233f, 0.85f, 0.53125f, 1f),
        new(320f, 1f, 1f, 1f),
        new(407f, 0.85f, 0.53125f, 1f),
        new(484f, 0.7f, 0.2666f, 1f),
        new(640f, 0.7f, 0.2666f, 0f),
    ];

    /// <summary>
    /// Lays the six jackets out for a page (the song of jacket 0 when nothing is slid) slid by
    /// <paramref name="animationPage"/> (−1 .. 1) on a ring of <paramref name="musicIdMax"/> songs, and returns
    /// the index of the jacket drawn on top, whose song is the chosen one.
    /// </summary>
    public static int Place(float animationPage, int page, int musicIdMax, Span<JacketPlace> places)
    {
        var max = Math.Max(1, musicIdMax);
        page = MusicSelectRules.Wrap(page, max);
        if (animationPage >= 0f)
        {
            for (var i = 0; i < 5; i++) Set(ref places[i], page + i, i + 1, animationPage, max);
            Set(ref places[5], page - 1, 0, animationPage, max);
        }
        else
        {
            var t = animationPage + 1f;
            for (var i = 0; i < 5; i++) Set(ref places[i], page + i, i, t, max);
            Set(ref places[5], page + 5, 5, t, max);
        }
        return Order(animationPage, places);
    }

    private static void Set(ref JacketPlace place, int song, int fromStop, float t, int max)
    {
        place.MusicId = MusicSelectRules.Wrap(song, max);
        place.Point = KeyPoint.Lerp(Points[fromStop], Points[fromStop + 1], t);
    }

    /// <summary>
    /// Drawing ranks by scale, smallest first. Equal scales keep one fixed order: the jacket that a settle
    /// would centre goes on top (the left one while sliding right, the right one while sliding left), so the
    /// order never flickers between frames and the top jacket is the song the carousel settles on.
    /// </summary>
    private static int Order(float animationPage, Span<JacketPlace> places)
    {
        Span<int> order = stackalloc int[JacketCount];
        for (var i = 0; i < JacketCount; i++) order[i] = i;
        for (var i = 1; i < JacketCount; i++)
        {
            var item = order[i];
            var j = i - 1;
            while (j >= 0 && DrawnAfter(order[j], item, animationPage, places))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
        for (var rank = 0; rank < JacketCount; rank++) places[order[rank]].DrawOrder = rank;
        return order[JacketCount - 1];
    }

    private static bool DrawnAfter(int a, int b, float animationPage, ReadOnlySpan<JacketPlace> places)
    {
        var sa = places[a].Point.Scale;
        var sb = places[b].Point.Scale;
        if (sa != sb) return sa > sb;
        return animationPage >= 0f ? a < b : a > b;
    }
}
