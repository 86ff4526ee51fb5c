/*
 * Tests that carry a play result across game runs, using a real save directory instead of an
 * in-memory store. Each test plays several runs in a row: Start opens the directory, the test
 * changes records, and the run ends by Shutdown or by dropping the store. A run has to let go of
 * the directory before the next Start, because a second manager on the same directory is refused.
 */
using Rondu.Platform.Storage;

namespace Rondu.Game.Tests.data;

/// <summary>
/// Shares its collection with ProgressRuleTests because both replace the process-wide DataManager
/// instance, and xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class PendingResultRestartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object per test, so each test gets its own directory and never sees
    /// another test's save.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondu-pending-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The instance goes first, before its directory is deleted. A directory that was never
        // created raises an exception derived from IOException, which the catch absorbs.
        DataManager.ClearInstance();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private DataManager Start()
    {
        var manager = DataManager.CreateInstance(_dir);
        manager.InitManager();
        return manager;
    }

    [Fact]
    public void A_pending_result_survives_a_restart_and_is_applied_exactly_once_when_accepted()
    {
        var first = Start();
        first._tempData._selectMusicId = 4;
        first._tempData._selectDifficulty = MusicDifficulty.Hard;
        first._tempData._score = 777000;
        first._tempData._norma = 9500;
        first._tempData._maxComboPlayer = 400;
        first._tempData._musicScoreData = new MusicScoreData { _maxComboCount = 400 };
        first.BackUpResultData();
        // The game is closed before the server answered: nothing else is saved.
        first.Shutdown();

        var second = Start();
        Assert.True(second._userData.HasPendingResult);
        Assert.Equal((4, 1, 777000, 9500, true),
            (second._userData._resultMusicId, second._userData._resultMusicDifficulty, second._userData._resultScore,
             second._userData._resultNorma, second._userData._resultFullCombo));
        // Backing up does not touch the song record. The clear is counted only when
        // SaveMusicPlayData runs after acceptance.
        Assert.Equal(0, second._musicPlayDataList[4]._hardClearCount);

        // The server accepts the resubmitted result.
        second.SaveMusicPlayData();
        second.RemoveBackUpResultData();
        // A second acceptance of the same (now removed) result changes nothing.
        second.SaveMusicPlayData();
        second.Shutdown();

        var third = Start();
        var song = third._musicPlayDataList[4];
        Assert.False(third._userData.HasPendingResult);
        // Norma 9500 passes the Hard line of 7000, and combo 400 of 400 makes the mark 2. The
        // count is 1 although SaveMusicPlayData ran twice, since the second call found nothing
        // pending.
        Assert.Equal((777000, 2, 1), (song._hardScore, song._hardClear, song._hardClearCount));
        third.Shutdown();
    }

    [Fact]
    public void Options_changed_but_not_saved_are_written_on_an_orderly_quit_and_a_second_game_is_refused()
    {
        var game = Start();
        Assert.Throws<DataDirectoryInUseException>(() => DataManager.CreateInstance(_dir));
        game._option._bgmVolume = 12;
        game.SaveClass(game._option, game._option.GetHeader()); // written to the store, not yet flushed
        game.Shutdown();

        var next = Start();
        Assert.Equal(12, next._option._bgmVolume);
        next.Shutdown();
    }

    [Fact]
    public void A_crash_between_applying_and_removing_the_result_does_not_apply_it_twice()
    {
        var game = Start();
        game._tempData._selectMusicId = 2;
        game._tempData._selectDifficulty = MusicDifficulty.Normal;
        game._tempData._score = 5000;
        game._tempData._norma = 7000;
        game.BackUpResultData();

        game.SaveMusicPlayData();
        // The process dies here: RemoveBackUpResultData never runs and nothing else is written.
        ((IDisposable)game.Store).Dispose();

        var next = Start();
        // The pending mark is already gone on disk, so SaveMusicPlayData itself must persist its
        // removal along with the new bests.
        Assert.False(next._userData.HasPendingResult);
        next.SaveMusicPlayData();
        Assert.Equal((5000, 1, 1), (next._musicPlayDataList[2]._normalScore, next._musicPlayDataList[2]._normalClear, next._musicPlayDataList[2]._normalClearCount));
        next.Shutdown();
    }
}
