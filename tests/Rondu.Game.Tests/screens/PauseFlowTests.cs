/*
 * Follows a pause in the play screen from the menu back to the song. Opening the menu pauses the
 * view, the music clock and the sound; closing it starts a half-second countdown, 32 frames at 64
 * a second, before the play goes on. A restart goes through a fade instead and begins the song
 * from zero. The timing offset set in the menu lives in rig.Options, and only a restart with the
 * setting saves it; closing the menu or a plain restart puts the saved value back.
 */
using Rondu.Game.Tests.data;
using Rondu.Platform.Input;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.screens;

[Collection(DataManagerInstanceCollection.Name)]
public class PauseFlowTests
{
    private static PlayScreenRig Playing() => new(Chart(Don(20000), Ka(20500)));

    [Fact]
    public void Closing_the_menu_resumes_the_song_half_a_second_later()
    {
        using var rig = Playing();
        rig.Step(10);
        rig.Menu.OnButtonOption();
        Assert.True(rig.View.IsPause);
        Assert.True(rig.Menu._isOpen);
        Assert.True(rig.Sound.Paused);
        long frozen = rig.Controller._musicTime;
        rig.Step(20);
        Assert.Equal(frozen, rig.Controller._musicTime);

        rig.Menu.OnButtonCancel();
        Assert.False(rig.Menu._isOpen);
        // 31 frames are 31/64 s, just short of the half second, so the play must still be paused.
        // The next single frame completes it.
        rig.Step(31);
        Assert.True(rig.View.IsPause);
        Assert.Equal(frozen, rig.Controller._musicTime);
        rig.Step();
        Assert.False(rig.View.IsPause);
        Assert.False(rig.Sound.Paused);
        rig.Step(4);
        Assert.True(rig.Controller._musicTime > frozen);
    }

    /// <summary>
    /// The countdown is stopped one frame before its end, the tightest moment for the new pause to
    /// win.
    /// </summary>
    [Fact]
    public void Pausing_during_the_countdown_cancels_it_and_reopens_the_menu()
    {
        using var rig = Playing();
        rig.Menu.OnButtonOption();
        rig.Menu.OnButtonCancel();
        rig.Step(31);                 // 1/64 s of the countdown left
        rig.Menu.OnButtonOption();
        Assert.True(rig.Menu._isOpen);
        // 64 frames are twice the countdown, so one that was still running would have resumed the
        // play by now.
        rig.Step(64);
        Assert.True(rig.View.IsPause);
        // -1 marks that no countdown is running, as 0 would read as one that has just ended.
        Assert.Equal(-1f, rig.View._resumingTime);
    }

    [Fact]
    public void A_pause_right_after_the_countdown_reaches_zero_is_not_lost()
    {
        using var rig = Playing();
        rig.Menu.OnButtonOption();
        rig.Menu.OnButtonCancel();
        rig.Step(32);                 // exactly 0.5 s: the countdown is over and the play runs
        Assert.False(rig.View.IsPause);
        rig.View.Pause();
        // 40 frames outlast a full countdown, so a remainder of the old one cannot hide behind too
        // short a wait.
        rig.Step(40);
        Assert.True(rig.View.IsPause);
        Assert.True(rig.Menu._isOpen);
    }

    /// <summary>
    /// Escape opens and closes the menu in turn, while a focus change can only open it.
    /// </summary>
    [Fact]
    public void Escape_and_focus_loss_pause_the_play()
    {
        using var rig = Playing();
        rig.Game.Input.KeyTap(Key.Escape);
        rig.Step();
        Assert.True(rig.View.IsPause);
        Assert.True(rig.Menu._isOpen);
        rig.Game.Input.KeyTap(Key.Escape);   // the same key closes the menu
        rig.Step();
        Assert.False(rig.Menu._isOpen);
        rig.Step(32);
        Assert.False(rig.View.IsPause);

        rig.Game.Input.SetFocused(false);
        rig.Step();
        Assert.True(rig.View.IsPause);
        rig.Game.Input.SetFocused(true);
        rig.Step(40);
        Assert.True(rig.View.IsPause);       // regaining the focus never resumes by itself
    }

    /// <summary>
    /// A plain restart throws away the offset of 7 and goes back to the saved 0.
    /// </summary>
    [Fact]
    public void Restart_goes_through_black_and_starts_the_song_again_with_the_saved_timing()
    {
        using var rig = Playing();
        rig.Step(60);
        rig.Menu.OnButtonOption();
        rig.Menu.AddNotePosition(7);
        rig.Menu.OnButtonRestart();
        Assert.True(rig.Game.Views.IsFadePlay());
        // The key would otherwise toggle the menu in the middle of the fade.
        rig.Game.Input.KeyTap(Key.Escape);   // ignored while restarting
        rig.Game.StepUntil(() => !rig.View._isRestarting);
        Assert.False(rig.View.IsPause);
        Assert.False(rig.Menu._isOpen);
        Assert.Equal(0, rig.Options._notePosition);
        Assert.True(rig.Controller._startMusic);
        // The song had already run for 60 frames, nearly a second, so a time under 100 ms can only
        // come from a new start.
        Assert.True(rig.Controller._musicTime < 100, $"the song restarted from {rig.Controller._musicTime} ms");
        Assert.Equal(0f, rig.Sound.MusicStartSeconds);
    }

    [Fact]
    public void Restart_with_the_new_timing_saves_it()
    {
        using var rig = Playing();
        rig.Menu.OnButtonOption();
        rig.Menu.AddNotePosition(12);
        Assert.Equal("+012", rig.Menu._notePositionText!.Value);
        rig.Menu.OnButtonRestartWithSetting();
        rig.Game.StepUntil(() => !rig.View._isRestarting);
        // Init clears the options in memory first, so the 12 found after Load has to come from the
        // store.
        rig.Options.Init();
        rig.Options.Load();
        Assert.Equal(12, rig.Options._notePosition);
    }

    /// <summary>
    /// These ways open the menu without its own button, so the slider has to be connected there as
    /// well, or the drag would change neither the text nor the saved value.
    /// </summary>
    [Theory]
    [InlineData(false)]  // focus loss
    [InlineData(true)]   // the back key
    public void Every_way_into_the_menu_makes_the_slider_listen_and_restart_with_setting_saves_what_it_shows(bool backKey)
    {
        using var rig = Playing();
        rig.Step(60);
        if (backKey) rig.Game.Input.KeyTap(Key.Escape);
        else rig.Game.Input.SetFocused(false);
        rig.Step();
        Assert.True(rig.Menu._isOpen);
        // 0.75 of the range from -999 to 999 is 499.5, cut to 499.
        rig.Menu._notePositionSlider!.Value = 0.75f;
        Assert.Equal("+499", rig.Menu._notePositionText!.Value);
        rig.Game.Input.SetFocused(true);
        rig.Menu.OnButtonRestartWithSetting();
        rig.Game.StepUntil(() => !rig.View._isRestarting);
        rig.Options.Init();
        rig.Options.Load();
        Assert.Equal(499, rig.Options._notePosition);
    }

    /// <summary>
    /// Zero takes no sign; other values show a sign and are padded to three digits.
    /// </summary>
    [Theory]
    [InlineData(12, "+012")]
    [InlineData(-5, "-005")]
    [InlineData(0, "000")]
    [InlineData(1, "+001")]
    [InlineData(999, "+999")]
    [InlineData(-999, "-999")]
    public void The_offset_reads_with_sign_and_three_digits(int value, string text) =>
        Assert.Equal(text, MusicPlayOption.FormatNotePosition(value));

    /// <summary>
    /// The offset, its text and the slider must stop together: 2000 gives 999 with the slider at 1,
    /// and 999 - 5000 gives -999 with it at 0.
    /// </summary>
    [Fact]
    public void The_offset_stays_within_999_either_way()
    {
        using var rig = Playing();
        rig.Menu.OnButtonOption();
        rig.Menu.AddNotePosition(2000);
        Assert.Equal((999, "+999", 1f), (rig.Options._notePosition, rig.Menu._notePositionText!.Value, rig.Menu._notePositionSlider!.Value));
        rig.Menu.AddNotePosition(-5000);
        Assert.Equal((-999, "-999", 0f), (rig.Options._notePosition, rig.Menu._notePositionText.Value, rig.Menu._notePositionSlider.Value));
    }

    [Fact]
    public void A_tap_moves_the_offset_by_one_and_holding_repeats_by_five_from_the_first_second()
    {
        using var rig = Playing();
        rig.Menu.OnButtonOption();
        rig.Menu.OnButtonRNotePositionDown();
        // 10 frames are well under a second, so this press counts as a tap.
        rig.Step(10);
        rig.Menu.OnButtonRNotePositionUp();
        Assert.Equal(1, rig.Options._notePosition);

        rig.Menu.OnButtonRNotePositionDown();
        // Five checks of 5 add 25. The tap's single step is not added on top, or the total would
        // be 27.
        rig.Step(128);                          // 2 s: checks at 1, 1.25, 1.5, 1.75 and 2 s
        rig.Menu.OnButtonRNotePositionUp();
        Assert.Equal(1 + 25, rig.Options._notePosition);

        rig.Menu.OnButtonLNotePositionDown();
        rig.Step(3);
        rig.Menu.OnButtonLNotePositionUp();
        Assert.Equal(25, rig.Options._notePosition);
    }

    /// <summary>
    /// Putting the slider where it already stands changes nothing, so a guard that waits for that
    /// change would swallow the player's first drag.
    /// </summary>
    [Fact]
    public void The_players_first_drag_counts_after_the_code_moved_the_slider_to_the_same_place()
    {
        using var rig = Playing();
        rig.Menu.OnButtonOption();               // the slider is put at 0.5 for an offset of 0, where it already was
        rig.Menu._notePositionSlider!.Value = 0.75f;
        Assert.Equal(499, rig.Options._notePosition);
        Assert.Equal("+499", rig.Menu._notePositionText!.Value);
        rig.Menu.AddNotePosition(1);
        // A quarter of the way is -499.5, cut towards zero to -499.
        rig.Menu._notePositionSlider.Value = 0.25f;
        Assert.Equal(-499, rig.Options._notePosition);
    }

    /// <summary>
    /// The 40 was only tried out in the menu, so closing returns to the saved 0.
    /// </summary>
    [Fact]
    public void Closing_the_menu_drops_an_unsaved_offset()
    {
        using var rig = Playing();
        rig.Menu.OnButtonOption();
        rig.Menu.AddNotePosition(40);
        rig.Menu.OnButtonCancel();
        Assert.Equal(0, rig.Options._notePosition);
    }
}
