using Rondu.Game.Tests.data;
using Rondu.Game.Tests.Shell;
using Rondu.Platform.Input;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.screens;

/// <summary>
/// The calibration screen inside the whole game root: the calibration chart is preloaded and the track's playback
/// time is set frame by frame in step with real time (16 ms frames), so the song clock is exactly what the test says.
/// </summary>
internal sealed class CalibrationRig : IDisposable
{
    public const int FrameMs = 16;
    public readonly GameHarness Game = new(frameStep: FrameMs / 1000f);
    public readonly SimulatedPlaySound Sound = new();
    private readonly Func<IPlaySound> _savedSound = MusicPlayView.Sound;
    public long Time;

    public CalibrationRig(MasterMusicScore chart, int notePosition = 0, int drumScale = 0)
    {
        MusicPlayView.Sound = () => Sound;
        // Presses and the song clock read one real-time clock, the engine's.
        Game.Input.Clock = new TimeSourceClock(Game.Time);
        Game.Input.SetScreenSize(640, 1280);
        Game.Start();
        var data = DataManager.Instance!;
        data._userData._latancy = 0;
        data._option._notePosition = notePosition;
        data._option._drumScale = drumScale;
        MasterDataManager.Instance!.PreloadMusicScore(MusicScoreData.MusicAdjustId + 1, 1, chart);
        Game.Views.ChangeView(ViewId.TimingSetting, true, null);
        Game.StepUntil(() => Game.Current == ViewId.TimingSetting && !Game.Views._isChangeView && View._noteController is not null);
    }

    public TimingSettingView View => (Game.Views._currentViewInfo?._viewClass as TimingSettingView)!;
    public TimingSettingNoteController Controller => View._noteController!;
    public UI_TimingSettingPopup Popup => View._ui._uiPopup!;
    public UI_TimingSetting Lane => View._ui._uiTimingSetting!;

    public void Start()
    {
        Time = 0;
        Sound.PlaybackTime = 0;
        Popup._startButton!.OnClick.Invoke();
    }

    /// <summary>Frames of <see cref="FrameMs"/> (the track keeps pace with real time) until the track reaches <paramref name="ms"/>.</summary>
    public void RunTo(long ms, Action? eachFrame = null)
    {
        while (Time < ms && View.IsTestRunning) Frame(eachFrame);
    }

    private void Frame(Action? eachFrame = null)
    {
        Time += FrameMs;
        Sound.PlaybackTime = Time;
        Game.Step();
        eachFrame?.Invoke();
    }

    /// <summary>
    /// A drum key struck at track time <paramref name="ms"/>, between two frames: the press carries the real time it
    /// was read at, and the next frame judges it.
    /// </summary>
    public void HitAt(long ms, Key key = Key.F)
    {
        while (Time + FrameMs <= ms && View.IsTestRunning) Frame();
        var clock = Controller._clock;
        long stamp = clock.RealClock.Timestamp + (long)Math.Round((ms - clock.TimeMs) * clock.RealClock.Frequency / 1000.0);
        Game.Input.KeyDown(key, stamp);
        Game.Input.KeyUp(key);
        Frame();
    }

    public void Dispose()
    {
        MusicPlayView.Sound = _savedSound;
        Game.Dispose();
        TouchManager.ClearInstance();
    }
}

[Collection(DataManagerInstanceCollection.Name)]
public class TimingSettingTests
{
    /// <summary>A calibration chart: bar lines every two seconds, a calibration note every half second, the end marker 2.4 s after the last.</summary>
    private static MasterMusicScore CalibrationChart(int first, int count, int barsAfterLast = 2000)
    {
        var rows = new List<Row>();
        int last = first + (count - 1) * 500;
        for (int t = 0; t <= last + barsAfterLast; t += 2000) rows.Add(Event(t, NoteType.BarLine));
        for (int i = 0; i < count; i++) rows.Add(Event(first + i * 500, NoteType.Timing));
        rows.Sort((a, b) => a.Start.CompareTo(b.Start));
        rows.Add(Event(last + 2400, NoteType.MusicEnd));
        return Chart(false, [.. rows]);
    }

    // Hit distances (press time − note time, ms; positive = late) and the proposal. The presses fall between the
    // 16 ms frames and are measured at the time they carry, not at the frame that reads them.
    public static TheoryData<int[], long> Proposals => new()
    {
        { [0, 0, 0, 0], 0 },                 // all on time
        { [20, 20, 20, 20], 20 },            // all 20 ms late
        { [-20, -20, -20, -20], -20 },       // early
        { [20, 21, 20, 21], 20 },            // mean 20.5: truncated toward zero
        { [-20, -21, -20, -21], -20 },       // mean −20.5: toward zero, not down
        { [10, -10, 30, -30], 0 },           // they cancel out
        { [-399, -399, 0, 0], -199 },        // the window's edge still counts
        { [-400, -40, -40, -40], -40 },      // 400 ms away records nothing
        { [380, 0, 0, 0], 95 },              // late as far as the note is still on the lane
        { [1, 0, 0, 0], 0 },                 // a quarter millisecond
        { [], 0 },                           // nothing hit
    };

    [Theory]
    [MemberData(nameof(Proposals))]
    public void The_proposal_is_the_negated_mean_distance_truncated_toward_zero(int[] lateBy, long proposal)
    {
        using var rig = new CalibrationRig(CalibrationChart(2000, 4));
        rig.Start();
        for (int i = 0; i < lateBy.Length; i++) rig.HitAt(2000 + i * 500 + lateBy[i], i % 2 == 0 ? Key.F : Key.D);
        rig.RunTo(20000);
        Assert.False(rig.View.IsTestRunning);
        Assert.True(rig.Popup.IsResultShowing);
        Assert.Equal(proposal, rig.Popup._tempNotePosition);
        Assert.Equal(MusicPlayOption.FormatNotePosition((int)proposal), rig.Popup._notePositionText!.Value);
    }

    [Fact]
    public void The_drum_is_the_small_one_whatever_size_the_player_chose_and_strikes_test_against_it()
    {
        using var rig = new CalibrationRig(CalibrationChart(2000, 1), drumScale: 2);
        var drum = rig.Lane._bigDrum!;
        Assert.Equal(UI_BigDrum.DrumHitSize_Small, drum._fixHitScale.X);
        Assert.Equal(UI_BigDrum.DrumSize_Small, drum._fixScale.X, 3);
        Assert.Equal(drum._fixHitScale, rig.View._drum._drumScale);
        Assert.Equal(drum._drumCenter, rig.View._drum._drumCenter);
    }

    [Fact]
    public void A_hit_counts_for_one_note_and_a_second_hit_may_take_the_next()
    {
        using var rig = new CalibrationRig(CalibrationChart(2000, 3));
        rig.Start();
        rig.HitAt(2000);
        rig.HitAt(2200);                     // 200 ms late for the first, 300 ms early for the second
        rig.RunTo(20000);
        var notes = rig.Controller._musicScoreData._noteDataList.Where(n => n._noteType == NoteType.Timing).ToList();
        Assert.Equal([0L, 300L, -1L], notes.Select(n => n._hitTime));
        Assert.Equal(-150, rig.Popup._tempNotePosition);
    }

    [Fact]
    public void Strikes_under_the_system_popup_do_not_count_and_count_again_once_it_has_closed()
    {
        using var rig = new CalibrationRig(CalibrationChart(2000, 3));
        rig.Start();
        rig.Game.Popup.OpenPopupOk("test", null);
        rig.HitAt(2000);
        rig.Game.Popup.OnBackButton();
        rig.RunTo(2900);
        Assert.False(rig.Game.Popup.IsShowing);
        rig.HitAt(3000);
        rig.RunTo(20000);
        var notes = rig.Controller._musicScoreData._noteDataList.Where(n => n._noteType == NoteType.Timing).ToList();
        Assert.Equal([-1L, -1L, 0L], notes.Select(n => n._hitTime));
    }

    [Fact]
    public void The_end_marker_fires_at_the_judge_point_so_the_last_note_can_still_be_hit_late()
    {
        using var rig = new CalibrationRig(CalibrationChart(2000, 2));
        rig.Start();
        rig.HitAt(2500 + 350);               // the last note, 350 ms late
        rig.RunTo(4900 - 2000 + 100);        // the marker (at 4900) is inside the lane's window: the run goes on
        Assert.True(rig.View.IsTestRunning);
        rig.RunTo(4890);                     // the frame at 4896
        Assert.True(rig.View.IsTestRunning);
        rig.RunTo(4900);                     // the frame at 4912
        Assert.False(rig.View.IsTestRunning);
        Assert.Equal(350, rig.Popup._tempNotePosition);
        Assert.False(rig.Sound.Playing);
    }

    [Fact]
    public void Retries_free_the_lane_so_runs_never_leak_note_views()
    {
        // Bar lines run on past the end marker, so every run ends with views still on the lane.
        using var rig = new CalibrationRig(CalibrationChart(2000, 24, barsAfterLast: 8000));
        for (int run = 0; run < 8; run++)
        {
            rig.Start();
            Assert.Equal(0, rig.Lane.BusyNoteCount);
            int unbound = 0;
            rig.RunTo(60000, () =>
            {
                foreach (var n in rig.Controller._musicScoreData._noteDataList)
                    if (n._status == MusicNoteData.Status.Play && n._note is null) unbound++;
            });
            Assert.Equal(0, unbound);
            Assert.True(rig.Popup.IsResultShowing);
            Assert.True(rig.Lane.BusyNoteCount > 0);   // the last notes are still shown when the result opens
            rig.Popup._reStartButton!.OnClick.Invoke();
            Assert.True(rig.Popup.IsStartShowing);
        }
    }

    [Fact]
    public void The_result_panel_adjusts_by_taps_holds_and_the_slider_and_decide_saves_the_shown_value()
    {
        using var rig = new CalibrationRig(CalibrationChart(2000, 2), notePosition: 7);
        rig.Start();
        rig.HitAt(2020);
        rig.HitAt(2520);
        rig.RunTo(20000);
        var popup = rig.Popup;
        Assert.Equal(20, popup._tempNotePosition);
        Assert.Equal(MusicPlayOption.SliderValue(20), popup._notePositionSlider!.Value, 5);

        popup._rightButton!.OnDown.Invoke();                // a tap: +1
        rig.Game.Step(3);
        popup._rightButton.OnUp.Invoke();
        Assert.Equal(21, popup._tempNotePosition);

        popup._leftButton!.OnDown.Invoke();                 // held two seconds: −5 at each quarter second from the first on
        rig.Game.Step(128);
        popup._leftButton.OnUp.Invoke();
        long held = popup._tempNotePosition;
        Assert.InRange(21 - held, 20, 25);
        Assert.Equal(0, (21 - held) % 5);                    // nothing extra on release

        popup.OnSliderNotePosition(1f);                      // the player drags the slider to the end
        Assert.Equal(999, popup._tempNotePosition);
        popup.AddNotePosition(5);
        Assert.Equal(999, popup._tempNotePosition);
        popup.OnSliderNotePosition(0f);
        popup.AddNotePosition(-5);
        Assert.Equal(-999, popup._tempNotePosition);
        Assert.Equal("-999", popup._notePositionText!.Value);
        popup.AddNotePosition(30);

        Assert.Equal(7, DataManager.Instance!._option._notePosition);   // nothing saved before decide
        popup._decideButton!.OnClick.Invoke();
        rig.Game.StepUntil(() => rig.Game.Current == ViewId.MusicSelect && !rig.Game.Views._isChangeView);
        var data = DataManager.Instance!;
        Assert.Equal(-969, data._option._notePosition);
        data._option._notePosition = 0;
        data._option.Load();
        Assert.Equal(-969, data._option._notePosition);               // and it is in the store
    }

    [Fact]
    public void The_back_key_leaves_from_the_start_panel_retries_from_the_result_and_is_ignored_during_the_run()
    {
        using var rig = new CalibrationRig(CalibrationChart(2000, 2), notePosition: 12);
        rig.Start();
        rig.RunTo(1000);
        rig.View.OnBackButton();
        Assert.True(rig.View.IsTestRunning);
        rig.RunTo(20000);
        rig.View.OnBackButton();
        Assert.True(rig.Popup.IsStartShowing);
        rig.View.OnBackButton();
        rig.Game.StepUntil(() => rig.Game.Current == ViewId.MusicSelect && !rig.Game.Views._isChangeView);
        Assert.Equal(12, DataManager.Instance!._option._notePosition);
    }
}
