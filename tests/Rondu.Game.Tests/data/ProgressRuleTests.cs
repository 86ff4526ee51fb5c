/*
 * Tests the progress rules of DataManager and its records: clears, best scores, unlocks, titles,
 * connection state and resets. The constructor installs a process-wide instance over an empty
 * in-memory store and loads it, and Dispose removes it, so every test starts from defaults. Most
 * tests either set record fields directly or push a result through Accept, then read the answer
 * from the manager or a song. The store's entry and flush counts show what was really persisted.
 */
using Rondu.Platform.Storage;

namespace Rondu.Game.Tests.data;

/// <summary>
/// Classes that name this collection run one after another, so no two of them swap the process-wide
/// instance at the same time.
/// </summary>
[CollectionDefinition(Name)]
public class DataManagerInstanceCollection
{
    /// <summary>Tests that go through the process-wide <see cref="DataManager.Instance"/> run one at a time.</summary>
    public const string Name = "DataManager.Instance";
}

[Collection(DataManagerInstanceCollection.Name)]
public sealed class ProgressRuleTests : IDisposable
{
    private readonly InMemoryPreferencesStore _store = new();
    private readonly DataManager _manager;

    public ProgressRuleTests()
    {
        // Registered as the instance, not just constructed, because static calls such as
        // TempData.SetConnectState and the records' own Save and Load take no manager argument.
        _manager = DataManager.CreateInstance(_store);
        _manager.InitManager();
    }

    public void Dispose() => DataManager.ClearInstance();

    /// <summary>
    /// Song ids are zero-based list positions, so Music01 is index 0 and Music15 is index 14.
    /// </summary>
    private MusicPlayData Song(MusicId id) => _manager._musicPlayDataList[(int)id];

    /// <summary>
    /// Plays the part of a server acceptance. It fills the pending result by hand, bypassing
    /// _tempData and BackUpResultData, so fullCombo is taken as given and not worked out from a
    /// combo. Removing the result afterwards leaves nothing pending for the next call.
    /// </summary>
    private void Accept(MusicId id, MusicDifficulty difficulty, int score, int norma, bool fullCombo)
    {
        var user = _manager._userData;
        user._resultMusicId = (int)id;
        user._resultMusicDifficulty = (int)difficulty;
        user._resultScore = score;
        user._resultNorma = norma;
        user._resultFullCombo = fullCombo;
        _manager.SaveMusicPlayData();
        _manager.RemoveBackUpResultData();
    }

    [Fact]
    public void A_fresh_install_starts_at_the_defaults_and_writes_nothing()
    {
        Assert.Equal(0, _store.Count);
        Assert.Equal(0, _store.FlushCount);
        Assert.Equal(15, _manager._musicPlayDataList.Count);
        for (var id = 0; id < 15; id++)
        {
            var song = _manager._musicPlayDataList[id];
            Assert.Equal(id, song._musicId);
            Assert.Equal(0, song.ClearCount() + song.PlayCount() + song._normalScore + song._maniacClear);
        }
        Assert.Equal((50, 50, 100), (_manager._option._bgmVolume, _manager._option._seVolume, _manager._option._voiceVolume));
        Assert.Equal(-1L, _manager._userData._latancy);
        Assert.Equal(-1, _manager._userData._resultMusicId);
        // Two songs count as open with no clears at all, and each brings two drum sounds, which
        // gives the 4 below.
        Assert.Equal(2, _manager.GetClearMusic());
        Assert.Equal(2, _manager.GetPlayableMusic());
        Assert.Equal(4, _manager.GetOpenDrumSoundCount());
        Assert.Equal(32, _manager.GetListedDrumSoundCount());
        Assert.Equal(0, _manager.GetTitleRank());
        Assert.Equal(ConectServer.None, _manager._tempData._connect);
    }

    /// <summary>
    /// The line is inclusive: 7000 for Normal, Hard and Extreme, 8000 for Maniac. A Maniac play at
    /// 7999 leaves mark and count at 0 yet still stores its score of 1000.
    /// </summary>
    [Theory]
    [InlineData(MusicDifficulty.Normal, 6999, false)]
    [InlineData(MusicDifficulty.Normal, 7000, true)]
    [InlineData(MusicDifficulty.Hard, 7000, true)]
    [InlineData(MusicDifficulty.Extreme, 6999, false)]
    [InlineData(MusicDifficulty.Maniac, 7999, false)]
    [InlineData(MusicDifficulty.Maniac, 8000, true)]
    [InlineData(MusicDifficulty.Maniac, 10000, true)]
    public void The_clear_line_decides_the_mark_and_the_count(MusicDifficulty difficulty, int norma, bool cleared)
    {
        Accept(MusicId.Music14, difficulty, 1000, norma, fullCombo: false);

        var song = Song(MusicId.Music14);
        Assert.Equal(cleared ? 1 : 0, song.GetClear(difficulty));
        Assert.Equal(cleared ? 1 : 0, song.GetClearCount(difficulty));
        Assert.Equal(1000, song.GetScore(difficulty)); // a best score counts clear or not
        Assert.Equal(cleared ? 1 : 0, song.ClearCount());
    }

    /// <summary>
    /// The columns are the mark before, the full combo flag and the mark after. A plain clear is
    /// worth 1 and a full combo 2, and the higher of old and new stays: 2 followed by a plain clear
    /// remains 2. Norma 7500 is above the Hard line, so each row is a clear.
    /// </summary>
    [Theory]
    [InlineData(0, true, 2)]
    [InlineData(0, false, 1)]
    [InlineData(1, true, 2)]
    [InlineData(1, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(2, true, 2)]
    public void Clear_marks_rise_and_a_full_combo_is_never_lowered(int before, bool fullCombo, int after)
    {
        Song(MusicId.Music03)._hardClear = before;
        Accept(MusicId.Music03, MusicDifficulty.Hard, 10, 7500, fullCombo);
        Assert.Equal(after, Song(MusicId.Music03)._hardClear);
    }

    /// <summary>
    /// Score, mark and count are updated independently. The second play scores 3000, below the best
    /// of 5000, but its full combo still lifts the mark to 2 and the count to 2.
    /// </summary>
    [Fact]
    public void A_lower_score_keeps_the_best_even_on_a_clear_and_counts_add_up()
    {
        Accept(MusicId.Music02, MusicDifficulty.Normal, 5000, 9000, false);
        Accept(MusicId.Music02, MusicDifficulty.Normal, 3000, 9000, true);
        var song = Song(MusicId.Music02);
        Assert.Equal(5000, song._normalScore);
        Assert.Equal(2, song._normalClearCount);
        Assert.Equal(2, song._normalClear);
        Assert.Equal(0, song._hardScore + song._hardClearCount);
    }

    /// <summary>
    /// Valid difficulties are 0 to 3, so 4 is the first value past Maniac. Everything else in the
    /// result is valid and would count as a clear, which leaves the difficulty as the only reason
    /// for refusal.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(99)]
    public void A_difficulty_out_of_range_changes_nothing(int difficulty)
    {
        var user = _manager._userData;
        user._resultMusicId = 5;
        user._resultMusicDifficulty = difficulty;
        user._resultScore = 99999;
        user._resultNorma = 10000;
        user._resultFullCombo = true;
        _manager.SaveMusicPlayData();

        var song = _manager._musicPlayDataList[5];
        // Checks all four charts, so a bad difficulty that landed on a neighbouring chart would
        // show up too.
        for (var d = MusicDifficulty.Normal; d <= MusicDifficulty.Maniac; d++)
            Assert.Equal((0, 0, 0), (song.GetScore(d), song.GetClear(d), song.GetClearCount(d)));
    }

    /// <summary>
    /// _resultMusicId is still -1 from the defaults, and that alone means nothing is pending. The
    /// filled-in score and norma are ignored, and the store is not even flushed.
    /// </summary>
    [Fact]
    public void No_pending_result_applies_nothing()
    {
        _manager._userData._resultScore = 5000;
        _manager._userData._resultNorma = 9000;
        _manager.SaveMusicPlayData();
        Assert.All(_manager._musicPlayDataList, s => Assert.Equal(0, s._normalScore + s.ClearCount()));
        Assert.Equal(0, _store.FlushCount);
    }

    /// <summary>
    /// The arrays hold zero-based song ids. The result is 2 plus the length of the unbroken run
    /// starting at id 1: {1, 2, 4} gives 2 + 2 = 4 because id 3 is missing, and {2, 3, 4, 5} gives
    /// 2 because the run never starts.
    /// </summary>
    [Theory]
    [InlineData(new int[] { }, 2)]
    [InlineData(new[] { 0 }, 2)] // Music01 is not looked at
    [InlineData(new[] { 1 }, 3)]
    [InlineData(new[] { 1, 2, 4 }, 4)] // Music04 missing stops the run
    [InlineData(new[] { 1, 2, 3, 4 }, 6)]
    [InlineData(new[] { 2, 3, 4, 5 }, 2)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 }, 16)]
    public void Open_songs_follow_the_run_of_clears_from_Music02(int[] cleared, int clearMusic)
    {
        // One clear on a single chart, here Hard, is enough for the song to count.
        foreach (var id in cleared) _manager._musicPlayDataList[id]._hardClearCount = 1;
        Assert.Equal(clearMusic, _manager.GetClearMusic());
        // With ids 1 to 14 cleared the number reaches 16, one more than there are songs, so the
        // playable number is capped at 15 while the drum sounds use the uncapped value and reach
        // 32.
        Assert.Equal(Math.Min(clearMusic, 15), _manager.GetPlayableMusic());
        Assert.Equal(2 * clearMusic, _manager.GetOpenDrumSoundCount());
    }

    /// <summary>
    /// Walks the unlock in order. Extreme clears of Music14 and Music15 are both needed before
    /// Music01 offers Maniac, and the listed drum sounds then grow from 32 to 36. Listing and
    /// opening are separate: the last sounds open only after that Maniac chart is cleared.
    /// </summary>
    [Fact]
    public void The_hidden_chart_needs_both_extreme_clears_and_is_announced_exactly_once()
    {
        Accept(MusicId.Music14, MusicDifficulty.Extreme, 1, 7000, false);
        Assert.False(_manager.IsPlayableHideMusic());
        Assert.False(_manager.CheckOpenHideMusic());
        Assert.Equal(MusicDifficulty.Hard, Song(MusicId.Music01).PlayableDifficulty());
        Assert.Equal(32, _manager.GetListedDrumSoundCount());

        Accept(MusicId.Music15, MusicDifficulty.Extreme, 1, 7000, false);
        Assert.True(_manager.IsPlayableHideMusic());
        Assert.Equal(MusicDifficulty.Maniac, Song(MusicId.Music01).PlayableDifficulty());
        Assert.Equal(36, _manager.GetListedDrumSoundCount());
        Assert.True(_manager.CheckOpenHideMusic());
        // The first successful check sets this flag, and later checks return false because of it,
        // although the chart stays playable.
        Assert.Equal(1, _manager._userData._hideMusicFlag);
        Assert.False(_manager.CheckOpenHideMusic());
        Assert.False(_manager.CheckOpenHideMusic());

        Assert.NotEqual(36, _manager.GetOpenDrumSoundCount());
        // Norma 8000 just meets the Maniac line. Music02 is still uncleared, so the run of clears
        // alone would open only 4 sounds; this clear is what raises the number to 36.
        Accept(MusicId.Music01, MusicDifficulty.Maniac, 1, 8000, false);
        Assert.Equal(36, _manager.GetOpenDrumSoundCount());
    }

    /// <summary>
    /// Uses a fresh save, so Music01 stops at Hard here. It reaches Maniac only after the hidden
    /// chart is unlocked.
    /// </summary>
    [Theory]
    [InlineData(MusicId.Music01, MusicDifficulty.Hard)]
    [InlineData(MusicId.Music02, MusicDifficulty.Hard)]
    [InlineData(MusicId.Music13, MusicDifficulty.Hard)]
    [InlineData(MusicId.Music14, MusicDifficulty.Extreme)]
    [InlineData(MusicId.Music15, MusicDifficulty.Extreme)]
    public void Playable_difficulty_by_song(MusicId id, MusicDifficulty highest) =>
        Assert.Equal(highest, Song(id).PlayableDifficulty());

    /// <summary>
    /// Puts exactly count charts at full combo. Marks are zeroed first, then charts are filled song
    /// by song: 9 sets all four charts of songs 0 and 1 and Normal of song 2. Fifteen songs with
    /// four charts make 60 slots, so a larger count would throw.
    /// </summary>
    private void FullCombos(int count)
    {
        foreach (var song in _manager._musicPlayDataList) { song._normalClear = song._hardClear = song._extremeClear = song._maniacClear = 0; }
        var slots = new List<Action>();
        foreach (var song in _manager._musicPlayDataList)
        {
            var s = song;
            slots.Add(() => s._normalClear = 2);
            slots.Add(() => s._hardClear = 2);
            slots.Add(() => s._extremeClear = 2);
            slots.Add(() => s._maniacClear = 2);
        }
        for (var i = 0; i < count; i++) slots[i]();
    }

    /// <summary>
    /// The rank is the index of the last threshold not above the full combo count. With 0, 2, 5,
    /// 20, 32, a count of 9 meets the first three and gives rank 2, while 31 misses 32 and stays at
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(9, 2)]
    [InlineData(20, 3)]
    [InlineData(31, 3)]
    [InlineData(32, 4)] // the top threshold: the last rank, not 0 and not past the table
    [InlineData(60, 4)]
    public void Title_rank_is_the_highest_title_whose_threshold_is_met(int fullCombos, int rank)
    {
        _manager.SetTitleDataList([new(0), new(2), new(5), new(20), new(32)]);
        FullCombos(fullCombos);
        Assert.Equal(fullCombos, _manager.GetFullComboCount());
        Assert.Equal(rank, _manager.GetTitleRank());
    }

    /// <summary>
    /// An empty table, or one whose first threshold is not met, gives rank 0. In the 20-entry table
    /// 32 is at index 19 and 28 at index 18, so 32 full combos give 19 and 31 give 18.
    /// </summary>
    [Theory]
    [InlineData(new int[] { }, 5, 0)]
    [InlineData(new[] { 0 }, 5, 0)]
    [InlineData(new[] { 0, 1, 2 }, 2, 2)] // a table whose top is met without all 32 charts
    [InlineData(new[] { 3, 5 }, 1, 0)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 16, 20, 24, 28, 32 }, 32, 19)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 16, 20, 24, 28, 32 }, 31, 18)]
    public void Title_rank_with_short_or_odd_tables(int[] thresholds, int fullCombos, int rank) =>
        Assert.Equal(rank, DataManager.TitleRank(thresholds.Select(t => new TitleData(t)).ToList(), fullCombos));

    /// <summary>
    /// Other states may be replaced, as PreOpen is here, but once EndOfGame is set every later
    /// state is ignored.
    /// </summary>
    [Fact]
    public void Connection_state_is_final_once_the_event_is_over()
    {
        TempData.SetConnectState(ConectServer.PreOpen);
        Assert.Equal(ConectServer.PreOpen, _manager._tempData._connect);
        TempData.SetConnectState(ConectServer.EndOfGame);
        foreach (var state in new[] { ConectServer.Connect, ConectServer.Retry, ConectServer.None, ConectServer.PreOpen })
        {
            TempData.SetConnectState(state);
            Assert.Equal(ConectServer.EndOfGame, _manager._tempData._connect);
        }
    }

    /// <summary>
    /// Follows one play from _tempData through the user record to the store. Hard is stored as 1,
    /// and the full combo flag comes from comparing the player's combo with the chart's own count,
    /// 300 of 300.
    /// </summary>
    [Fact]
    public void Backing_up_copies_the_play_into_the_user_record_and_saves_it()
    {
        var temp = _manager._tempData;
        temp._selectMusicId = 6;
        temp._selectDifficulty = MusicDifficulty.Hard;
        temp._score = 123456;
        temp._maxComboPlayer = 300;
        temp._norma = 8100;
        temp._musicScoreData = new MusicScoreData { _maxComboCount = 300 };

        _manager.BackUpResultData();

        var user = _manager._userData;
        Assert.Equal((6, 1, 123456, 300, 8100, true),
            (user._resultMusicId, user._resultMusicDifficulty, user._resultScore, user._resultCombo, user._resultNorma, user._resultFullCombo));
        // Backing up flushes at once, so the result would outlive a game closed before the server
        // answers.
        Assert.Equal(1, _store.FlushCount);
        Assert.Equal(6, _store.GetInt("UserData._resultMusicId"));
        Assert.Equal(0, _manager._musicPlayDataList[6]._hardScore); // bests change only once the server accepts

        // One note short of the chart's 300, so backing up again must turn the earlier full combo
        // flag off and not leave it standing.
        temp._maxComboPlayer = 299;
        _manager.BackUpResultData();
        Assert.False(_manager._userData._resultFullCombo);
    }

    /// <summary>
    /// There are two levels of reset. InitMusicPlay clears the figures of one play but keeps the
    /// chosen song and difficulty, which is why the needed norma is still Maniac's 8000. Init also
    /// resets the choice and the connection state, and the norma falls to Normal's 7000.
    /// </summary>
    [Fact]
    public void Temp_record_resets()
    {
        var temp = _manager._tempData;
        Assert.Equal([0, 0, 0, 0, 0, 0], temp._judgeCountList);
        temp._judgeCountList[3] = 9;
        (temp._score, temp._norma, temp._maxComboPlayer, temp._hitRatio, temp._selectMusicId) = (1, 2, 3, 4, 7);
        temp._selectDifficulty = MusicDifficulty.Maniac;
        temp._connect = ConectServer.Retry;
        temp.InitMusicPlay();
        Assert.Equal((0, 0, 0, 0, 7), (temp._score, temp._norma, temp._maxComboPlayer, temp._hitRatio, temp._selectMusicId));
        Assert.All(temp._judgeCountList, c => Assert.Equal(0, c));
        Assert.Equal(8000, temp.GetNeedNorma());
        temp.Init();
        Assert.Equal((ConectServer.None, 0, MusicDifficulty.Normal), (temp._connect, temp._selectMusicId, temp._selectDifficulty));
        Assert.Equal(7000, temp.GetNeedNorma());
    }

    [Fact]
    public void Clearing_all_data_deletes_the_keys_and_restores_defaults_but_keeps_the_twitter_login()
    {
        _manager._userData._twitterLogin = true;
        _manager._userData._client_id = "abc";
        _manager._option._bgmVolume = 10;
        _manager._musicPlayDataList[3]._hardScore = 5;
        _manager.SaveAll();
        // A key that belongs to no record, there to show that clearing deletes the records' own
        // keys and does not empty the store.
        _store.SetInt("Other", 1);

        _manager.AllDataClear();

        // Even the login's key is gone from the store. The login survives only in the record in
        // memory until something saves it again.
        Assert.Equal(["Other"], _store.Entries.Select(e => e.Key));
        Assert.True(_manager._userData._twitterLogin);
        Assert.Equal("", _manager._userData._client_id);
        Assert.Equal(50, _manager._option._bgmVolume);
        Assert.Equal(0, _manager._musicPlayDataList[3]._hardScore);
        // The song gets its own index back as id, not 0, because later lookups and save keys
        // depend on it.
        Assert.Equal(3, _manager._musicPlayDataList[3]._musicId);
    }

    /// <summary>
    /// The two resets cover separate groups of options: one the note settings, the other the
    /// volumes and drum settings. Each field starts at a value other than its default, so a reset
    /// that reaches into the wrong group is noticed.
    /// </summary>
    [Fact]
    public void Option_partial_resets()
    {
        var option = _manager._option;
        (option._bgmVolume, option._seVolume, option._voiceVolume, option._noteSpeed, option._abekobe, option._noteRandom, option._notePosition, option._drumSound, option._drumScale)
            = (1, 2, 3, 4, true, 5, 6, 7, 8);
        option.InitGameSetting();
        Assert.Equal((1, 2, 3, 0, false, 0, 0, 7, 8), (option._bgmVolume, option._seVolume, option._voiceVolume, option._noteSpeed, option._abekobe, option._noteRandom, option._notePosition, option._drumSound, option._drumScale));
        option.InitDrumAndSound();
        Assert.Equal((50, 50, 100, 0, 0), (option._bgmVolume, option._seVolume, option._voiceVolume, option._drumSound, option._drumScale));
    }

    /// <summary>
    /// Save writes and flushes once, while Load only reads. The value 9 was never saved, so loading
    /// brings back 3 and the flush count stays at 1.
    /// </summary>
    [Fact]
    public void Records_save_and_reload_through_the_instance()
    {
        _manager._option._noteSpeed = 3;
        _manager._option.Save();
        Assert.Equal(1, _store.FlushCount);
        _manager._option._noteSpeed = 9;
        _manager._option.Load(); // an abandoned play drops unsaved option changes
        Assert.Equal(3, _manager._option._noteSpeed);
        Assert.Equal(1, _store.FlushCount);
    }

    /// <summary>
    /// The constructor has already called InitManager, so the second call returns without reading
    /// the store and the new value 12 goes unseen.
    /// </summary>
    [Fact]
    public void Init_manager_loads_once()
    {
        _store.SetInt("OptionData._drumSound", 12);
        _manager.InitManager();
        Assert.Equal(0, _manager._option._drumSound);
    }
}
