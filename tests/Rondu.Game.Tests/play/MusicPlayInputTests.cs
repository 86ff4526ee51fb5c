/*
 * Checks the queue between the drum and the rules: ReserveHit accepts or refuses a hit, Update
 * passes the queued hits to the callback, and FixedUpdate empties the queue. Started builds an
 * input over a running song and a list that collects what is dispatched, so each test compares
 * queued hits with dispatched ones. Keys and touches share the queue but differ in how rim hits
 * are filtered.
 */
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play;

public class MusicPlayInputTests
{
    /// <summary>
    /// The input is a new one wired to the harness's controller, because hits are accepted only
    /// while that controller's song is running. The single note at 5000 keeps the song going.
    /// </summary>
    private static (MusicPlayInput input, List<HitAreaType> hits) Started()
    {
        var h = Harness(Chart(Don(5000)));
        var hits = new List<HitAreaType>();
        var input = new MusicPlayInput();
        input.Initialize(hits.Add, h.Controller);
        return (input, hits);
    }

    /// <summary>
    /// With six hits queued, the first five are dispatched and the last R_Ka is lost. W_Hit and Max
    /// are not dispatched, and the R_Don after them still gets through.
    /// </summary>
    [Theory]
    [InlineData(new[] { HitAreaType.L_Don, HitAreaType.R_Ka }, new[] { HitAreaType.L_Don, HitAreaType.R_Ka })]
    [InlineData(new[] { HitAreaType.L_Ka, HitAreaType.R_Don, HitAreaType.R_Ka }, new[] { HitAreaType.L_Ka, HitAreaType.R_Don, HitAreaType.R_Ka })]
    [InlineData(new[] { HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.R_Ka, HitAreaType.R_Ka },
        new[] { HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.R_Ka })]
    [InlineData(new[] { HitAreaType.W_Hit, HitAreaType.Max, HitAreaType.R_Don }, new[] { HitAreaType.R_Don })]
    public void Key_hits_keep_arrival_order_all_count_and_hold_five(HitAreaType[] queued, HitAreaType[] dispatched)
    {
        var (input, hits) = Started();
        foreach (var hit in queued) input.ReserveHit(hit);
        input.Update();
        Assert.Equal(dispatched, hits);
    }

    /// <summary>
    /// One face touch (Don) removes the rim touches (Ka) of the same batch on both sides, whether
    /// they came before or after it: L_Ka, R_Don, R_Ka, L_Don leaves R_Don, L_Don. Rim touches
    /// alone all stay, up to the limit of five.
    /// </summary>
    [Theory]
    [InlineData(new[] { HitAreaType.L_Don, HitAreaType.R_Ka }, new[] { HitAreaType.L_Don })]
    [InlineData(new[] { HitAreaType.L_Ka, HitAreaType.R_Don, HitAreaType.R_Ka, HitAreaType.L_Don }, new[] { HitAreaType.R_Don, HitAreaType.L_Don })]
    [InlineData(new[] { HitAreaType.L_Ka, HitAreaType.R_Ka }, new[] { HitAreaType.L_Ka, HitAreaType.R_Ka })]
    [InlineData(new[] { HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.R_Ka, HitAreaType.R_Ka },
        new[] { HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.L_Ka, HitAreaType.R_Ka })]
    [InlineData(new[] { HitAreaType.W_Hit, HitAreaType.Max, HitAreaType.R_Don }, new[] { HitAreaType.R_Don })]
    public void Touches_keep_arrival_order_drop_rim_grazes_under_a_face_touch_and_hold_five(HitAreaType[] queued, HitAreaType[] dispatched)
    {
        var (input, hits) = Started();
        // The third argument marks the hit as a touch, which turns the rim filter on; the
        // one-argument overload used above leaves it off.
        foreach (var hit in queued) input.ReserveHit(hit, 0, true, false);
        input.Update();
        Assert.Equal(dispatched, hits);
    }

    [Fact]
    public void Only_the_fixed_step_empties_the_queue()
    {
        var (input, hits) = Started();
        input.ReserveHit(HitAreaType.L_Ka);
        // Update dispatches without clearing, so one reserved hit reaches the callback twice here.
        // After FixedUpdate a further Update adds nothing and the count stays 2.
        input.Update();
        input.Update();
        Assert.Equal(2, hits.Count);
        input.FixedUpdate();
        input.Update();
        Assert.Equal(2, hits.Count);
    }

    [Fact]
    public void No_hits_while_paused_or_before_the_song_starts()
    {
        var (input, hits) = Started();
        input.Pause();
        Assert.False(input.ReserveHit(HitAreaType.L_Don));
        input.Resume();
        Assert.True(input.ReserveHit(HitAreaType.L_Don));

        // Built directly because the Harness helper calls StartMusic, and this case needs a song
        // that has not started.
        var notStarted = new PlayHarness(Chart(Don(5000)), 1, MusicDifficulty.Normal, 1000, 100);
        var early = new MusicPlayInput();
        early.Initialize(hits.Add, notStarted.Controller);
        Assert.False(early.ReserveHit(HitAreaType.L_Don));
    }
}
