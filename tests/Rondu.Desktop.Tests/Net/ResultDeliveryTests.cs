/*
 * Follows a finished play from the pending result in the save to the server and the player's
 * records. Run starts the whole game on the test's directory, waits for the connected title, hands
 * the test a function that steps frames until a condition holds, then shuts the data manager down.
 * Calling Run twice on one directory models a restart, with the save read or the database deleted
 * in between. PlayAndKeep fakes a cleared play, and SavedRecord reads back what reached the disk.
 */
using System.Diagnostics;
using Rondu.Desktop.Net;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Net;
using Rondu.Platform.Rendering;
using Rondu.Platform.Storage;
using Rondu.Platform.Time;

namespace Rondu.Desktop.Tests.Net;

/// <summary>
/// A result's way to the server and into the saved records, through the game's own HTTPS server in the process
/// and a save on disk: saved only once the server has it, kept and re-sent at the next start when delivery
/// failed, and delivered after the server lost its database (the player registers again).
/// </summary>
[Collection(GameSingletonsCollection.Name)]
public sealed class ResultDeliveryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-delivery-").FullName;

    /// <summary>One run of the game on the data directory: start-up to the title, then <paramref name="play"/> steps it.</summary>
    private void Run(Action<Func<Func<bool>, string, bool>> play)
    {
        Assert.False(Lumo.Core.UpdateDispatcher.Instance.IsQuit, "an earlier test ran the host's quit steps");
        var dir = _dir;
        using var connection = GameServerConnection.Open(null, dir);
        using var engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), new RealClockTimeSource()) { PaceFrames = false };
        // The factory and the autoplay flag are static, so the finally block puts both back for
        // later tests.
        GameStartup.CreateDataManager = () => DataManager.CreateInstance(dir);
        ResultView.Autoplay = true;
        try
        {
            var game = GameScene.Build(engine);
            // The condition is tested before the first step, so one that already holds costs no
            // frame. The outcome is true or a failed assertion, never false.
            bool StepUntil(Func<bool> done, string what)
            {
                var clock = Stopwatch.StartNew();
                while (!done())
                {
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"timed out waiting for {what}");
                    engine.Step();
                    Thread.Sleep(2);
                }
                return true;
            }
            // The singletons of an earlier run stay until this run's start-up replaces them.
            StepUntil(() => GameManager.Instance == game && game._initGame && ViewManager.Instance is { CurrentViewId: ViewId.Title, _isChangeView: false } && NetworkManager.Instance is { IsBusy: false }
                && DataManager.Instance is { _tempData._connect: ConectServer.Connect }, "the title, connected");
            play(StepUntil);
            // Shut down before returning, because the tests then read or delete files in the same
            // directory.
            DataManager.Instance!.Shutdown();
        }
        finally
        {
            ResultView.Autoplay = false;
            GameStartup.CreateDataManager = static () => DataManager.CreateInstance();
        }
    }

    /// <summary>Announces a play of Music03 on Hard and keeps a clear of it as the pending result.</summary>
    private static void PlayAndKeep(Func<Func<bool>, string, bool> stepUntil, int score)
    {
        var data = DataManager.Instance!;
        data._userData._tutorial = 2;
        // Id 2 counts from zero, hence Music03, and is also the index the tests use in
        // _musicPlayDataList.
        var temp = data._tempData;
        (temp._selectMusicId, temp._selectDifficulty) = (2, MusicDifficulty.Hard);
        ResponseCode? announced = null;
        NetworkManager.Instance!.MusicReady((code, _) => announced = code);
        stepUntil(() => announced is not null, "the play's announcement");
        Assert.True(NetworkManager.IsSuccess(announced!.Value), $"the announcement was answered {announced}");
        // The score fields are filled after InitMusicPlay, so its initialising cannot overwrite
        // them, and before BackUpResultData, which turns them into the pending result.
        temp.InitMusicPlay();
        (temp._score, temp._norma, temp._maxComboPlayer) = (score, 8500, 120);
        data.BackUpResultData();
    }

    /// <summary>
    /// Opens a second data manager on the files instead of asking the singleton, so it sees what
    /// was saved and not what is still in memory. Call it between runs.
    /// </summary>
    private static MusicPlayData SavedRecord(string dir, out UserData user)
    {
        var saved = new DataManager(FilePreferencesStore.Open(dir));
        saved.InitManager();
        user = saved._userData;
        var record = saved._musicPlayDataList[2];
        saved.Shutdown();
        return record;
    }

    [Fact]
    public void A_result_the_server_never_got_is_kept_unsaved_and_delivered_from_the_title_at_the_next_start()
    {
        Run(stepUntil =>
        {
            PlayAndKeep(stepUntil, 612345);
            // The server goes away: every attempt gets no answer.
            NetworkManager.Instance!.Configure(new HttpsRequestClient(), "https://127.0.0.1:9");
            // Run switched autoplay on; it goes off before the result screen opens, and the test
            // itself triggers the submission through EndResult.
            ResultView.Autoplay = false;
            ViewManager.Instance!.ChangeView(ViewId.Result, true, null);
            stepUntil(() => ViewManager.Instance is { CurrentViewId: ViewId.Result, _isChangeView: false }, "the result screen");
            var result = (ResultView)ViewManager.Instance._currentViewInfo!._viewClass!;
            result._isShowReward = true;     // straight to the submission
            result.EndResult();
            // The busy popup marks the failure as reported. The checks after it must wait for
            // this, or they could pass before the attempt had ended.
            stepUntil(() => GameManager.Instance!._popup!.IsShowing && GameManager.Instance._popup._text!.Value == NetworkManager.MessageBusy,
                "the failed submission's popup");
            Assert.Equal(ViewId.Result, ViewManager.Instance.CurrentViewId);
            var data = DataManager.Instance!;
            Assert.True(data._userData.HasPendingResult);
            Assert.Equal(0, data._musicPlayDataList[2]._hardScore);
        });
        var record = SavedRecord(_dir, out var user);
        Assert.Equal((0, 0), (record._hardScore, record._hardClearCount));
        Assert.Equal((2, 612345), (user._resultMusicId, user._resultScore));

        Run(stepUntil =>
        {
            ((TitleView)ViewManager.Instance!._currentViewInfo!._viewClass!).OnButtonDown();
            // Pressing the title button sends the pending result first, so reaching music select
            // means that delivery is over.
            stepUntil(() => ViewManager.Instance.CurrentViewId == ViewId.MusicSelect, "music select after the re-send");
            var data = DataManager.Instance!;
            Assert.False(data._userData.HasPendingResult);
            // A clear count of exactly 1 shows that the failed attempt in the first run did not
            // count as well.
            Assert.Equal((612345, 1, 1), (data._musicPlayDataList[2]._hardScore, data._musicPlayDataList[2]._hardClear, data._musicPlayDataList[2]._hardClearCount));
        });
        record = SavedRecord(_dir, out user);
        Assert.Equal((612345, 1), (record._hardScore, record._hardClearCount));
        Assert.False(user.HasPendingResult);
    }

    [Fact]
    public void After_the_server_lost_its_database_the_player_registers_again_and_the_kept_result_still_arrives()
    {
        string firstCredential = "";
        Run(stepUntil =>
        {
            // Nothing is submitted in this run; the result just stays pending in the save.
            PlayAndKeep(stepUntil, 543210);
            firstCredential = DataManager.Instance!._userData._client_id;
        });
        // Pooled connections hold the database open, so they are closed before the delete. The
        // pattern also takes SQLite's side files, such as -wal, while other files in the server
        // directory stay.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var file in Directory.GetFiles(Path.Combine(_dir, "server"), "rondu-server.db*")) File.Delete(file);

        Run(stepUntil =>
        {
            var data = DataManager.Instance!;
            // Registered again at start-up (the same identifier gets the same credential from the same server secret).
            Assert.Matches("^[0-9A-F]{64}$", data._userData._client_id);
            Assert.True(data._userData.HasPendingResult);
            ((TitleView)ViewManager.Instance!._currentViewInfo!._viewClass!).OnButtonDown();
            stepUntil(() => ViewManager.Instance.CurrentViewId == ViewId.MusicSelect, "music select after the re-send");
            Assert.Equal(543210, data._musicPlayDataList[2]._hardScore);
            API_RankingRecvData? ranking = null;
            // Ranking is asked for the selected chart, so the selection is set first, and the
            // client must be idle before the call.
            data._tempData._selectMusicId = 2;
            data._tempData._selectDifficulty = MusicDifficulty.Hard;
            stepUntil(() => NetworkManager.Instance!.IsBusy == false, "an idle client");
            NetworkManager.Instance!.Ranking((_, r) => ranking = r);
            stepUntil(() => ranking is not null, "the chart's ranking");
            Assert.Equal((1, 543210), (ranking!.rankings![0].user_rank, ranking.rankings[0].user_score));
        });
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
