namespace Rondu.Game.Tests.screens;

/// <summary>The carousel's arithmetic: drags, settling, arrow scrolls and the jackets' layout on rings of any size.</summary>
public class CarouselTests
{
    private sealed class Pager : IMusicSelectPager
    {
        public readonly List<(float Anim, int Page, bool Fix)> Calls = [];
        public void SetPage(float animationPage, int page, bool fix, bool forceChange = false) => Calls.Add((animationPage, page, fix));
    }

    private static (MusicSelectInput Input, Pager Pager) Carousel(int songs, int selected = 0)
    {
        var pager = new Pager();
        var input = new MusicSelectInput();
        input.Initialize(pager, songs, selected, 92f, 746f, null, null);
        return (input, pager);
    }

    /// <summary>The song the layout puts on top for the pager's last call.</summary>
    private static int TopSong(Pager pager, int songs)
    {
        var (anim, page, _) = pager.Calls[^1];
        var places = new JacketPlace[CarouselLayout.JacketCount];
        return places[CarouselLayout.Place(anim, page, songs, places)].MusicId;
    }

    [Theory]
    // pixels dragged (right is positive), songs settled on from song 5 of 15
    [InlineData(-192f, 7)]  // 1.5 songs left rounds away from zero: two songs on
    [InlineData(-64f, 6)]   // half a song: the next
    [InlineData(-63f, 5)]   // under half: stays
    [InlineData(64f, 4)]    // half to the right: the previous
    [InlineData(192f, 3)]
    [InlineData(-128f * 15, 5)] // a whole turn of the ring comes back
    public void A_drag_settles_on_the_nearest_song(float pixels, int expected)
    {
        var (input, pager) = Carousel(15, selected: 5);
        input.AddScroll(pixels / MusicSelectInput.PageLength);
        input.FixPage();
        Assert.Equal(expected, input.CentreMusicId);
        Assert.True(pager.Calls[^1].Fix);
        Assert.Equal(0f, pager.Calls[^1].Anim);
        Assert.Equal(expected, TopSong(pager, 15));
    }

    [Fact]
    public void AddScroll_carries_whole_songs_into_the_page_and_keeps_the_fraction_with_its_sign()
    {
        var (input, pager) = Carousel(15, selected: 2);
        input.AddScroll(0.75f);
        input.AddScroll(0.5f); // crosses +1
        Assert.Equal(0.25f, input._animationPage, 4);
        Assert.Equal(1f, input._page);
        input.AddScroll(-0.5f); // crosses back below 0 without a whole song
        Assert.Equal(-0.25f, input._animationPage, 4);
        Assert.Equal(1f, input._page);
        input.AddScroll(-0.9f); // crosses −1
        Assert.Equal(-0.15f, input._animationPage, 4);
        Assert.Equal(0f, input._page);
        input.AddScroll(2.6f); // a fast frame passing more than one song loses none of it
        Assert.Equal(2f, input._page);
        Assert.Equal(0.45f, input._animationPage, 4);
        Assert.All(pager.Calls, c => Assert.False(c.Fix));
        input.AddScroll(0f);
        Assert.Equal(5, pager.Calls.Count); // zero does nothing
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(0.49f, 0f)]
    [InlineData(-0.49f, 0f)]
    [InlineData(0.51f, 1f)]
    public void FixPage_rounds_half_away_from_zero(float slide, float pageStep)
    {
        var (input, pager) = Carousel(15, selected: 7);
        var before = input._page;
        input.AddScroll(slide);
        var topWhileSliding = TopSong(pager, 15);
        input.FixPage();
        Assert.Equal(MusicSelectRules.Wrap((int)(before + pageStep), 15), (int)input._page);
        // The jacket drawn on top while sliding is the one the carousel settles on.
        Assert.Equal(input.CentreMusicId, topWhileSliding);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(15)]
    public void Many_turns_in_both_directions_stay_on_the_ring(int songs)
    {
        var (input, pager) = Carousel(songs, selected: 1);
        for (var i = 0; i < 1000; i++) input.AddScroll(0.37f);
        input.FixPage();
        var right = input.CentreMusicId;
        Assert.Equal(MusicSelectRules.Wrap(1 - 370, songs), right); // dragging right brings lower songs in
        Assert.InRange(input._page, 0, songs - 1);
        Assert.Equal(TopSong(pager, songs), right);
        for (var i = 0; i < 2000; i++) input.AddScroll(-0.37f);
        input.FixPage();
        Assert.InRange(input.CentreMusicId, 0, songs - 1);
        Assert.InRange(input._page, 0, songs - 1);
        // 370 songs one way, then 740 the other: 370 past the start, on a ring.
        Assert.Equal(MusicSelectRules.Wrap(1 + 370, songs), input.CentreMusicId);
    }

    [Fact]
    public void With_two_songs_the_six_jackets_alternate_between_them()
    {
        var places = new JacketPlace[CarouselLayout.JacketCount];
        var top = CarouselLayout.Place(0f, -2, 2, places);
        Assert.Equal([0, 1, 0, 1, 0, 1], places.Select(p => p.MusicId).ToArray());
        Assert.Equal(CarouselLayout.CentreJacket, top);
        Assert.Equal(0, places[top].MusicId);
        Assert.Equal(320f, places[top].Point.X);
        Assert.Equal(1f, places[top].Point.Scale);
    }

    [Fact]
    public void Equal_scales_keep_one_drawing_order_frame_after_frame()
    {
        var a = new JacketPlace[CarouselLayout.JacketCount];
        var b = new JacketPlace[CarouselLayout.JacketCount];
        for (var slide = -0.95f; slide < 1f; slide += 0.05f)
        {
            CarouselLayout.Place(slide, 3, 15, a);
            CarouselLayout.Place(slide, 3, 15, b);
            Assert.Equal(a.Select(p => p.DrawOrder), b.Select(p => p.DrawOrder));
            Assert.Equal(Enumerable.Range(0, 6), a.Select(p => p.DrawOrder).Order());
            // larger is never drawn under smaller
            for (var i = 0; i < 6; i++)
                for (var j = 0; j < 6; j++)
                    if (a[i].Point.Scale > a[j].Point.Scale) Assert.True(a[i].DrawOrder > a[j].DrawOrder);
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    public void An_arrow_press_moves_exactly_one_song(float frame)
    {
        var (input, _) = Carousel(15, selected: 4);
        input.RightPage(frame);
        for (var i = 0; i < 40 && input._autoPageScroll > 0; i++) input.UpdateArrowScrolls(frame);
        Assert.Equal(0, input._autoPageScroll);
        Assert.Equal(5, input.CentreMusicId);
        input.LeftPage(frame);
        input.LeftPage(frame); // two presses overlap: two songs back
        for (var i = 0; i < 40 && input._autoPageScroll > 0; i++) input.UpdateArrowScrolls(frame);
        Assert.Equal(3, input.CentreMusicId);
        Assert.Equal(0f, input._animationPage);
    }

    [Fact]
    public void Arrows_are_ignored_during_a_drag_and_nothing_moves_with_one_song()
    {
        var (input, pager) = Carousel(15, selected: 4);
        input._touchStart = true;
        input.RightPage(1f / 60f);
        Assert.Equal(0, input._autoPageScroll);
        var (single, singlePager) = Carousel(1);
        single.AddScroll(0.7f);
        single.RightPage(0.1f);
        single.FixPage();
        Assert.Empty(singlePager.Calls);
        Assert.Empty(pager.Calls);
    }
}
