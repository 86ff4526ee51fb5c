/*
 * Lets tests call the callback-based NetworkManager as if it were synchronous. Call starts a
 * request, then runs queued actions and client frames on the test's own thread until the callback
 * arrives. Select and Pending fill in the state that the next request reads, and ClientShell
 * stands where the game's screens would be, recording popups and view changes for the assertions.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using Rondu.Platform.Net;
using Rondu.Platform.Storage;

namespace Rondu.Server.Tests;

/// <summary>The game's real API client and HTTPS transport, pinned to the test server's certificate, frames pumped by hand.</summary>
internal sealed class GameClient : IDisposable
{
    public readonly NetworkManager Net = new();
    public readonly DataManager Data = new(new InMemoryPreferencesStore());
    public readonly ClientShell Shell = new();
    public readonly HttpsRequestClient Transport;
    /// <summary>
    /// Holds work the client hands over for its main thread. It runs only inside Call, so nothing
    /// advances between calls.
    /// </summary>
    private readonly ConcurrentQueue<Action> _mainThread = new();
    /// <summary>
    /// Serves both as the client's time source and for the deadline in Call.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public GameClient(Uri server, X509Certificate2 pinned)
    {
        Transport = new HttpsRequestClient(pinned);
        Data.InitManager();
        Net.Configure(Transport, server.ToString());
        Net.SetShell(Shell);
        Net.SetDataManager(Data);
        Net.SetThreading(_mainThread.Enqueue, () => _clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Returns the code and record passed to the callback; the record may be null. Throws
    /// TimeoutException if no callback comes in time, so a lost answer fails the test and does not
    /// hang it.
    /// </summary>
    public (ResponseCode Code, T? Record) Call<T>(Action<NetworkManager, Action<ResponseCode, T?>> call, double timeoutSeconds = 20) where T : class
    {
        (ResponseCode, T?)? result = null;
        // The nullable tuple separates "not called yet" from a callback whose record is null.
        call(Net, (code, record) => result = (code, record));
        var deadline = _clock.Elapsed.TotalSeconds + timeoutSeconds;
        while (result is null)
        {
            if (_clock.Elapsed.TotalSeconds > deadline) throw new TimeoutException("no callback");
            while (_mainThread.TryDequeue(out var a)) a();
            Net.FastUpdate();
            // The short pause keeps the loop from taking a whole core while the transport works.
            Thread.Sleep(1);
        }
        return result.Value;
    }

    public (ResponseCode, API_StatusRecvData?) Status() => Call<API_StatusRecvData>((n, cb) => n.PlayableApp(cb));
    public (ResponseCode, API_UserRecvData?) Register() => Call<API_UserRecvData>((n, cb) => n.CreateUser(cb));
    public (ResponseCode, API_MusicReadyRecvData?) Ready() => Call<API_MusicReadyRecvData>((n, cb) => n.MusicReady(cb));
    public (ResponseCode, API_MusicResultRecvData?) Result() => Call<API_MusicResultRecvData>((n, cb) => n.MusicResult(cb));
    public (ResponseCode, API_RankingRecvData?) Ranking() => Call<API_RankingRecvData>((n, cb) => n.Ranking(cb));
    public (ResponseCode, API_RankingRecvData?) RankingAll() => Call<API_RankingRecvData>((n, cb) => n.RankingAll(cb));

    /// <summary>
    /// Sets the chart that Ready announces and Ranking asks for. Result does not use it, but takes
    /// its chart from Pending.
    /// </summary>
    public void Select(int musicId, MusicDifficulty difficulty)
    {
        Data._tempData._selectMusicId = musicId;
        Data._tempData._selectDifficulty = difficulty;
    }

    /// <summary>Announces a play of the chart (0-based song and difficulty), as the game does before every play.</summary>
    public ResponseCode Announce(int musicId, int difficulty)
    {
        Select(musicId, (MusicDifficulty)difficulty);
        return Ready().Item1;
    }

    /// <summary>
    /// Stores a finished play in the user data without sending it; Result sends it. Song and
    /// difficulty count from 0.
    /// </summary>
    public void Pending(int musicId, int difficulty, int score, int combo = 10)
    {
        Data._userData._resultMusicId = musicId;
        Data._userData._resultMusicDifficulty = difficulty;
        Data._userData._resultScore = score;
        Data._userData._resultCombo = combo;
    }

    public void Dispose() => Transport.Dispose();
}

/// <summary>
/// Starts on the title view. ChangeView does not alter CurrentView, so a test that depends on the
/// view must set it.
/// </summary>
internal sealed class ClientShell : INetworkShell
{
    public ViewId CurrentView { get; set; } = ViewId.Title;
    public readonly List<string> Popups = [];
    public readonly List<ViewId> Changes = [];
    /// <summary>
    /// The close action is not run, so whatever the client would do after the popup does not happen
    /// here.
    /// </summary>
    public void OpenPopupOk(string message, Action? onClose) => Popups.Add(message);
    public void SetTouchBlock(bool active, bool network) { }
    public void UpdateStatusBar() { }
    public void StopMusicSelectPreview() { }
    public void ChangeView(ViewId view) => Changes.Add(view);
}
