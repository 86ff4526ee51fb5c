namespace Rondu.Game.Tests.screens;

/// <summary>What a result opens, against the song's record as it stood before the play.</summary>
public class ResultRewardTests
{
    private static MusicPlayData Record(int musicId, int normalClears = 0, int maniacClears = 0) =>
        new(musicId) { _normalClearCount = normalClears, _maniacClearCount = maniacClears };

    [Theory]
    // song id, difficulty, norma, normal clears before, maniac clears before, tutorial stage → next song, popup, drum sets
    [InlineData(2, MusicDifficulty.Hard, 7000, 0, 0, 2, 3, true, new[] { 6, 7 })]            // first clear of Music03 opens Music04
    [InlineData(14, MusicDifficulty.Normal, 9000, 0, 0, 2, -1, true, new[] { 30, 31 })]      // Music15: no song after it, still the sets
    [InlineData(0, MusicDifficulty.Maniac, 8000, 1, 0, 2, -1, true, new[] { 32, 33, 34, 35 })] // first Maniac clear of Music01
    [InlineData(0, MusicDifficulty.Normal, 3000, 0, 0, 1, 1, true, new[] { 2, 3 })]          // the tutorial play, failed
    [InlineData(0, MusicDifficulty.Normal, 9500, 0, 0, 0, 1, true, new[] { 2, 3 })]          // the tutorial play, cleared
    [InlineData(2, MusicDifficulty.Hard, 9000, 1, 0, 2, -1, false, new[] { 6, 7 })]          // a second clear opens nothing
    [InlineData(2, MusicDifficulty.Hard, 6999, 0, 0, 2, -1, false, new[] { 6, 7 })]          // not a clear
    [InlineData(0, MusicDifficulty.Maniac, 7999, 1, 0, 2, -1, false, new[] { 32, 33, 34, 35 })] // 7999 is no Maniac clear
    [InlineData(0, MusicDifficulty.Maniac, 9000, 1, 1, 2, -1, false, new[] { 32, 33, 34, 35 })] // Maniac cleared before
    public void The_reward_table(int musicId, MusicDifficulty difficulty, int norma, int normalClears, int maniacClears, int tutorial,
        int next, bool popup, int[] sets)
    {
        var reward = ResultReward.Check(musicId, difficulty, norma, Record(musicId, normalClears, maniacClears), tutorial);
        Assert.Equal((next, popup), (reward.NextMusicId, reward.ShowPopup));
        Assert.Equal(sets, ResultReward.AnnouncedDrumSets(musicId, difficulty));
    }

    [Theory]
    [InlineData(MusicDifficulty.Maniac, 7999, false)]
    [InlineData(MusicDifficulty.Maniac, 8000, true)]
    [InlineData(MusicDifficulty.Extreme, 10000, false)]
    public void Only_a_maniac_clear_leads_to_the_ending(MusicDifficulty difficulty, int norma, bool ending) =>
        Assert.Equal(ending, ResultReward.LeadsToEnding(difficulty, norma));

    [Fact]
    public void The_release_voice_and_drum_cues_are_named_from_one()
    {
        Assert.Equal("v_music04_release", UI_ResultPopup.ReleaseVoice(3));
        Assert.Equal(("se_play07_drum_1", "se_play07_drum_2"), (UI_ResultPopupSound.CentreCue(6), UI_ResultPopupSound.RimCue(6)));
    }

    [Theory]
    // seconds into the window, value, shown (with the running digit fixed at 3), final
    [InlineData(0f, 123456, "0", false)]
    [InlineData(1.0f, 123456, "356", false)]    // two digits settled, a running digit in front
    [InlineData(2.39f, 123456, "323456", false)]
    [InlineData(2.41f, 123456, "123456", true)] // six digits take 2.4 s
    [InlineData(2.79f, 1234567, "3234567", false)]
    [InlineData(2.81f, 1234567, "1234567", true)] // seven digits take 2.8 s
    [InlineData(0.01f, 0, "0", true)]           // nothing to count
    public void Counted_numbers_settle_their_lowest_digit_first(float elapsed, int value, string shown, bool done) =>
        Assert.Equal((shown, done), UI_Result.Reveal(elapsed, value, () => 3));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 1)]
    [InlineData(1234567, 7)]
    public void A_value_counts_for_its_number_of_digits(int value, int digits) => Assert.Equal(digits, UI_Result.Digits(value));
}
