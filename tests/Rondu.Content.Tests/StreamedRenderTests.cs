using Rondu.Content.Music;
using Rondu.Content.Synth;

namespace Rondu.Content.Tests;

/// <summary>
/// The effects run behind the voices a stretch at a time, so the sends never hold a whole song. How often they catch
/// up must not change a single sample, whatever order the events come in.
/// </summary>
public class StreamedRenderTests
{
    /// <summary>The first seconds of a song with a lead (so the echo sounds) and pads reaching over page borders.</summary>
    private static Arrangement Opening(int musicId, double seconds, bool pairsSwapped = false)
    {
        var whole = Arranger.Arrange(SongCatalogue.Get(musicId));
        var cut = new Arrangement { Song = whole.Song, Timeline = whole.Timeline, AudioEnd = seconds + 2 };
        var events = whole.Events.Where(e => e.Time < seconds).ToList();
        Assert.Contains(events, e => e.Voice == Voice.Lead);
        // Each event swapped with the next: a later event often starts before the one rendered just ahead of it.
        if (pairsSwapped)
            for (int i = 0; i + 1 < events.Count; i += 2) (events[i], events[i + 1]) = (events[i + 1], events[i]);
        cut.Events.AddRange(events);
        return cut;
    }

    public static TheoryData<int, bool, int> Cases => new()
    {
        // song, events out of order, stretch the effects catch up after
        { 4, false, 1 },
        { 4, false, PagedSignal.PageFrames - 7 },
        { 4, false, SongRenderer.EffectStretch },
        { 11, false, 1 },
        { 11, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Effects_run_in_stretches_give_the_bytes_of_effects_run_once_at_the_end(int musicId, bool pairsSwapped, int stretch)
    {
        var arr = Opening(musicId, 12, pairsSwapped);
        var atTheEnd = SongRenderer.Render(arr, -16, int.MaxValue, out _);
        var streamed = SongRenderer.Render(arr, -16, stretch, out _);
        Assert.Equal(atTheEnd.Interleaved.Length, streamed.Interleaved.Length);
        int differ = Enumerable.Range(0, atTheEnd.Interleaved.Length).FirstOrDefault(i => atTheEnd.Interleaved[i] != streamed.Interleaved[i], -1);
        Assert.True(differ < 0, $"sample {differ} differs");
        Assert.Contains(streamed.Interleaved, s => s != 0);
    }

    [Fact]
    public void A_whole_song_holds_only_seconds_of_its_sends()
    {
        var arr = Arranger.Arrange(SongCatalogue.Get(4));
        SongRenderer.Render(arr, -16, SongRenderer.EffectStretch, out int pagesHeld);
        // Both sends together, against one send the length of the song: effects left to the end would hold 2 × that.
        int songPages = SongRenderer.FramesOf(arr) / PagedSignal.PageFrames;
        Assert.InRange(pagesHeld, 1, songPages / 8);
    }

    [Fact]
    public void A_write_behind_what_the_effects_have_read_fails_instead_of_going_missing()
    {
        var bus = new PagedSignal(4 * PagedSignal.PageFrames);
        bus.Add(PagedSignal.PageFrames + 5, 0.5);
        Assert.Equal(0.5, bus.Read(PagedSignal.PageFrames, 10)[5]);
        bus.Release(2 * PagedSignal.PageFrames);
        Assert.Throws<InvalidOperationException>(() => bus.Add(PagedSignal.PageFrames + 6, 0.25));
        // The page the effects have reached stays writable, and the page handed back comes again silent.
        bus.Add(2 * PagedSignal.PageFrames, 1.0);
        var reused = bus.Read(2 * PagedSignal.PageFrames, 10);
        Assert.Equal(1.0, reused[0]);
        Assert.Equal(0.0, reused[5]);
    }
}
