/*
 * Plays whole songs without a screen and checks judging, scoring and timekeeping. Some tests go
 * through the autoplay command with a bot that hits perfectly, late or not at all, and compare the
 * final result. Others step a harness frame by frame, moving the fake music's time to see how the
 * controller's clock follows, pauses and restarts. The expected numbers depend on the chart built
 * in Song, on 16 ms frames and on the score settings passed by Play, so changing any of these
 * means working them out again.
 */
using System.Text.Json;
using Rondu.Platform.Diagnostics;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play;

public class AutoplayScenarioTests
{
    // 20 Dons and Kas, two big notes, a drumroll and a balloon, with a go-go section at the end.
    private static MasterMusicScore Song()
    {
        // Even steps are Dons and odd ones Kas, 250 ms apart from 2000 to 6750. The go-go event
        // shares time 9000 with the big Ka and is listed before it, and that Ka is scored at the
        // go-go rate.
        var rows = new List<Row> { Event(0, NoteType.BarLine) };
        for (int i = 0; i < 20; i++) rows.Add(i % 2 == 0 ? Don(2000 + i * 250) : Ka(2000 + i * 250));
        rows.Add(DonBig(7500));
        rows.Add(Renda(8000, 8400));
        rows.Add(Event(9000, NoteType.Gogo));
        rows.Add(KaBig(9000));
        rows.Add(Balloon(9500, 10500, 4));
        return Chart(rows.ToArray());
    }

    private static AutoplayResult Play(MasterMusicScore chart, AutoplayBotKind bot, int late = 0, MusicDifficulty difficulty = MusicDifficulty.Normal) =>
        AutoplayCommand.Play(chart, new AutoplayOptions
        {
            Difficulty = difficulty, ScoreBase = 3000, ScoreStep = 100, Bot = bot, LateMs = late, FrameMs = 16,
        })!;

    /// <summary>
    /// Judge counts run Miss, Bad, Ok, Good, W_Ok, W_Good. The drumroll and the balloon score
    /// points but are not judged, so 20 singles and 2 big notes give the 22 combo.
    /// </summary>
    [Fact]
    public void A_perfect_bot_clears_with_a_full_combo()
    {
        var r = Play(Song(), AutoplayBotKind.Perfect);
        // 20 singles: 300 each below combo 10, 310 from 10, two-hand Don 620 at combo 21, two-hand Ka in go-go at combo 22.
        int singles = 9 * 300 + 11 * 310;
        Assert.Equal([0, 0, 0, 20, 0, 2], r.Judges);
        Assert.Equal(22, r.MaxCombo);
        Assert.True(r.FullCombo);
        Assert.True(r.Cleared);
        Assert.Equal(10000, r.Norma);
        Assert.Equal(100, r.HitRatio);
        // the roll: frames 8000..8400 at 16 ms steps; the balloon pops on its fourth hit
        int rollHits = Enumerable.Range(0, 1000).Select(k => k * 16).Count(t => t >= 8000 && t <= 8400);
        // Singles give 2700 + 3410 = 6110. The go-go Ka is 7440 before scaling, and the integer
        // division cuts it to 74, so it pays 740 and not 744. The roll covers frames 500 to 525,
        // which is 26 hits or 2600 points. Three balloon hits pay 360 each and the fourth 6000,
        // for a total of 17150.
        int expected = singles + 620 + (int)(3100 * 2 * 1.2f) / 100 * 10 + rollHits * 100 + 3 * 360 + 6000;
        Assert.Equal(expected, r.Score);
    }

    /// <summary>
    /// On Normal a delay of 130 ms is still Ok and keeps the full combo, while 160 ms is Bad. A Bad
    /// breaks the combo and earns neither norma nor hit ratio.
    /// </summary>
    [Fact]
    public void A_late_bot_gets_ok_and_bad_by_its_delay()
    {
        var ok = Play(Song(), AutoplayBotKind.Late, 130);
        Assert.Equal(20, ok.Judges[(int)JudgeType.Ok]);
        Assert.Equal(2, ok.Judges[(int)JudgeType.W_Ok]);
        Assert.True(ok.FullCombo);

        var bad = Play(Song(), AutoplayBotKind.Late, 160);
        Assert.Equal(22, bad.Judges[(int)JudgeType.Bad]);
        Assert.Equal(0, bad.MaxCombo);
        Assert.Equal(0, bad.HitRatio);
        Assert.Equal(0, bad.Norma);
        Assert.False(bad.Cleared);
        Assert.True(bad.Score > 0); // roll and balloon points only
    }

    /// <summary>
    /// This bot leaves the roll and the balloon alone too, so the score is 0, unlike the too-late
    /// bot above.
    /// </summary>
    [Fact]
    public void A_missing_bot_misses_every_note_and_scores_nothing()
    {
        var r = Play(Song(), AutoplayBotKind.Miss, difficulty: MusicDifficulty.Maniac);
        Assert.Equal([22, 0, 0, 0, 0, 0], r.Judges);
        Assert.Equal((0, 0, 0, 0), (r.Score, r.MaxCombo, r.Norma, r.HitRatio));
        Assert.False(r.FullCombo);
        Assert.False(r.Cleared);
    }

    [Theory]
    [InlineData(AutoplayBotKind.Perfect)]
    [InlineData(AutoplayBotKind.Miss)]
    public void A_song_allocates_nothing_from_its_first_frame_to_its_end(AutoplayBotKind kind)
    {
        var h = Harness(Song());
        new AutoplayBot(kind).Attach(h);
        h.Step(); // the bot sizes its bookkeeping once, on its first frame
        ThreadAllocations.Settle();
        long before = ThreadAllocations.Bytes;
        bool ended = h.RunToResult(2000);
        // Read before the assertions, whose own allocations would otherwise be counted.
        long allocated = ThreadAllocations.Bytes - before;
        Assert.True(ended);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Without a usable music time the controller counts frames by itself: four 16 ms frames give
    /// 64 although the music stands at -200. While paused, thirty frames change nothing, game speed
    /// is 0 and hits are refused.
    /// </summary>
    [Fact]
    public void The_clock_runs_on_frame_time_while_the_music_time_is_negative_and_pause_freezes_notes()
    {
        var h = Harness(Chart(Don(1000), Don(1500)));
        // the music is not audible for the first frames: its time is negative
        h.Sound.PlaybackTime = -200;
        for (int i = 0; i < 5; i++) h.Step();
        Assert.True(h.Sound.PlaybackTime < 0);
        Assert.Equal(4 * 16, h.Controller._musicTime); // the fifth frame reads the clock four frames after the start

        for (int i = 0; i < 20; i++) h.Step();
        var note = h.Chart._noteDataList[0];
        Assert.Equal(MusicNoteData.Status.Play, note._status);
        long before = h.Controller._musicTimeFix;

        h.Pause();
        for (int i = 0; i < 30; i++) h.Step();
        Assert.Equal(before, h.Controller._musicTimeFix);
        Assert.Equal(0, h.Controller._pastMillSec);
        Assert.Equal(0f, h.Controller.GetGameSpeed(1f));
        Assert.True(h.Sound.Paused);
        Assert.False(h.Input.ReserveHit(HitAreaType.L_Don));
        Assert.Equal(MusicNoteData.Status.Play, note._status);

        h.Resume();
        h.Step();
        // After a step the controller trails the fake music by one frame, so the pause has added
        // no drift.
        Assert.Equal(h.Sound.PlaybackTime - 16, h.Controller._musicTime);
        Assert.True(h.RunToResult(1000));
        // No bot is attached, so both notes run out as misses once play goes on.
        Assert.Equal(2, h.TempData._judgeCountList[(int)JudgeType.Miss]);
    }

    [Fact]
    public void A_song_time_jump_is_followed_and_nothing_is_banked_or_paid_back()
    {
        var h = Harness(Chart(Don(5000)));
        h.At(0);
        h.At(16);
        h.At(60); // 44 ms in a 16 ms frame: the clock is pulled to within 1 ms of the music
        Assert.Equal((59L, 0L), (h.Controller._musicTime, h.Controller._saving));
        // A full frame would take the clock from 59 to 75; it is held at 61, one above the music.
        // The next step is held the same way, at 71 instead of 77.
        h.At(60); // the music stands still: the clock stops within 1 ms of it
        Assert.Equal(61, h.Controller._musicTime);
        h.At(70); // the music moves on: the clock stays within 1 ms of it, with nothing to pay back
        Assert.Equal(71, h.Controller._musicTime);
        h.At(86);
        Assert.InRange(h.Controller._musicTime, 85, 87);
        Assert.Equal(0, h.Controller._saving);
    }

    /// <summary>
    /// Both settings are subtracted from the music time: 1000 - 30 - 12 = 958. A latency of -1
    /// marks no measurement and must not be subtracted, which leaves 1016 - 30 = 986.
    /// </summary>
    [Fact]
    public void Timing_offset_and_latency_shift_the_judged_time()
    {
        var h = Harness(Chart(Don(5000)), options: o => o._notePosition = 30);
        h.UserData._latancy = 12;
        h.At(1000);
        Assert.Equal(1000 - 30 - 12, h.Controller._musicTimeFix);
        h.UserData._latancy = -1; // not measured
        h.At(1016);
        Assert.Equal(1016 - 30, h.Controller._musicTimeFix);
    }

    /// <summary>
    /// A hundred steps cover 1600 ms, enough for both notes. The callback has run by the time Reset
    /// returns.
    /// </summary>
    [Fact]
    public void A_restart_replays_the_same_chart_from_zero()
    {
        var h = Harness(Chart(Don(1000), Don(1300)), options: o => o._abekobe = true);
        new AutoplayBot(AutoplayBotKind.Perfect).Attach(h);
        for (int i = 0; i < 100; i++) h.Step();
        Assert.Equal(2, h.TempData._judgeCountList[(int)JudgeType.Good]);
        bool reset = false;
        h.Controller.Reset(() => reset = true);
        Assert.True(reset);
        Assert.False(h.Controller._startMusic);
        Assert.Equal((0, 0L, 0, 0), (h.TempData._score, h.Controller._musicTime, h.Controller._combo, h.Controller._currentNoteStart));
        Assert.All(h.Chart._noteDataList, n => Assert.Equal(MusicNoteData.Status.Ready, n._status));
        // The chart was written with a Don and the mirror option makes it a Ka. Mirroring again on
        // reset would turn it back into a Don.
        Assert.Equal(NoteType.Ka, h.Chart._noteDataList[0]._noteType);
    }

    /// <summary>
    /// With SlowStop the fake music goes on playing after the stop request, so the routine keeps
    /// yielding until Playing turns false. Ending earlier would leave the view while music is still
    /// heard.
    /// </summary>
    [Fact]
    public void Stopping_waits_until_the_music_has_stopped()
    {
        var h = Harness(Chart(Don(1000)));
        h.Sound.SlowStop = true;
        var routine = h.Controller.EndView();
        Assert.True(routine.MoveNext());
        Assert.True(routine.MoveNext());
        h.Sound.Playing = false;
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void The_command_prints_one_json_object()
    {
        // The random name keeps parallel runs from sharing a file; the finally block deletes it
        // even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"rondu-autoplay-{Guid.NewGuid():N}.csv");
        File.WriteAllText(path, MasterMusicScore.ToCsv(Song()._dataList));
        try
        {
            var output = new StringWriter();
            int code = AutoplayCommand.Run(["--headless", "--autoplay", "--chart", path, "--difficulty", "Hard",
                "--score-base", "3000", "--score-step", "100", "--bot", "late:92", "--frame-ms", "16", "--mirror", "--random", "2", "--seed", "4"], output);
            Assert.Equal(0, code);
            var text = output.ToString().Trim();
            // Trim has removed the closing line break, so this finds breaks inside the JSON.
            Assert.DoesNotContain('\n', text);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            Assert.Equal(["score", "judges", "maxCombo", "fullCombo", "norma", "cleared", "hitRatio"], root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(["Miss", "Bad", "Ok", "Good", "W_Ok", "W_Good"], root.GetProperty("judges").EnumerateObject().Select(p => p.Name));
            Assert.Equal(20, root.GetProperty("judges").GetProperty("Ok").GetInt32()); // Hard: 92..107 ms late is Ok
            Assert.Equal(2, root.GetProperty("judges").GetProperty("W_Ok").GetInt32());
            Assert.True(root.GetProperty("fullCombo").GetBoolean());

            var error = new StringWriter();
            // Easy is not an accepted difficulty here: the command returns 2 and names the faulty
            // option on the error writer.
            Assert.Equal(2, AutoplayCommand.Run(["--autoplay", "--chart", path, "--difficulty", "Easy", "--score-base", "1", "--score-step", "1"], output, error));
            Assert.Contains("--difficulty", error.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
