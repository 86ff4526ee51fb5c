/*
 * Lets a test drive a network manager without a socket, a real clock or a screen. A call on Net
 * leaves its request in the fake transport; Answer completes that request, waits for the manager
 * to post to the MainThread queue, then runs frames that drain the queue and tick the manager.
 * Time stands still until a test changes Now, so retry delays pass on demand. The shell and the
 * store keep what the manager did for later assertions. A request has to be out before it can be
 * answered.
 */
using System.Collections.Concurrent;
using Rondu.Platform.Net;
using Rondu.Platform.Storage;

namespace Rondu.Game.Tests.net;

/// <summary>A network manager over a fake transport, a hand-driven clock and a recording shell.</summary>
internal sealed class NetworkHarness
{
    public readonly NetworkManager Net = new();
    public readonly FakeTransport Transport = new();
    public readonly RecordingShell Shell = new();
    public readonly InMemoryPreferencesStore Store = new();
    public readonly DataManager Data;
    public readonly ConcurrentQueue<Action> MainThread = new();
    public double Now;

    /// <summary>
    /// The data manager is initialised before the network manager receives it. The clock is passed
    /// as a lambda over Now, so a later change to the field is seen at the next read.
    /// </summary>
    public NetworkHarness()
    {
        Data = new DataManager(Store);
        Data.InitManager();
        Net.Configure(Transport, "https://game.test/");
        Net.SetShell(Shell);
        Net.SetDataManager(Data);
        Net.SetDeviceInfo(new FixedDevice("Linux 6.1 (x86_64)", "Foo (Bar)", "Carrier", "10.0.0.2"));
        Net.SetThreading(MainThread.Enqueue, () => Now);
    }

    /// <summary>One frame: the main-thread queue, then the manager's tick.</summary>
    public void Frame()
    {
        while (MainThread.TryDequeue(out var a)) a();
        Net.FastUpdate();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Answers the request that is out and runs frames until the answer has been received.</summary>
    public void Answer(HttpAnswer answer)
    {
        Transport.Complete(answer);
        // The transport completes its task with asynchronous continuations, so the answer comes
        // back on another thread and has to be waited for. Two seconds without a queued action
        // fails the test instead of hanging it.
        Assert.True(SpinWait.SpinUntil(() => !MainThread.IsEmpty, 2000), "the answer never reached the main-thread queue");
        Frames(3);
    }

    /// <summary>
    /// Header names are matched without regard to case, and ToDictionary throws if one is given
    /// twice.
    /// </summary>
    public void Answer(int code, byte[]? body = null, params (string Name, string Value)[] headers) =>
        Answer(new HttpAnswer(code, headers.ToDictionary(h => h.Name, h => h.Value, StringComparer.OrdinalIgnoreCase), body ?? []));

    public static byte[] Sealed<T>(T record, out string ivHex) where T : class
    {
        var body = WireBody.Seal(CryptAES.Cipher, record, out var iv);
        ivHex = WireHex.ToHex(iv);
        return body;
    }

    /// <summary>An encrypted answer with its IV header plus the given headers.</summary>
    public void AnswerRecord<T>(int code, T record, params (string Name, string Value)[] headers) where T : class
    {
        // The IV header is added here, so callers must not pass it again.
        var body = Sealed(record, out var iv);
        Answer(code, body, [(ApiPaths.HeaderIv, iv), .. headers]);
    }

    public void AnswerError(int code, ErrorCode error) =>
        AnswerRecord(code, new API_Error { status = new API_Error.Status { code = (int)error } });

    /// <summary>
    /// Stored numbers count from zero: song 14 at difficulty 2 is sent as song 15 at difficulty 3.
    /// </summary>
    public void GivePendingResult()
    {
        var user = Data._userData;
        user._resultMusicId = 14;
        user._resultMusicDifficulty = 2;
        user._resultScore = 860;
        user._resultCombo = 321;
        Data._option._drumSound = 35;
    }
}

internal sealed class FakeTransport : IHttpRequestClient
{
    private TaskCompletionSource<HttpAnswer>? _pending;
    public readonly List<HttpRequestData> Requests = [];

    public Task<HttpAnswer> SendAsync(HttpRequestData request, CancellationToken abort = default)
    {
        Requests.Add(request);
        // Without this option SetResult could run the manager's continuation inside Complete, on
        // the test's own thread.
        _pending = new TaskCompletionSource<HttpAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _pending.Task;
    }

    public HttpRequestData Last => Requests[^1];

    public void Complete(HttpAnswer answer)
    {
        var pending = _pending ?? throw new InvalidOperationException("no request is out");
        // Clearing the slot first makes a second Complete throw until another request has been
        // sent.
        _pending = null;
        pending.SetResult(answer);
    }
}

internal sealed class RecordingShell : INetworkShell
{
    public ViewId CurrentView { get; set; } = ViewId.Title;
    public readonly List<(string Message, Action? OnClose)> Popups = [];
    public readonly List<ViewId> Changes = [];
    public readonly List<(bool Active, bool Network)> Blocks = [];
    public int StatusBarUpdates;
    public int PreviewStops;

    public void OpenPopupOk(string message, Action? onClose) => Popups.Add((message, onClose));
    public void SetTouchBlock(bool active, bool network) => Blocks.Add((active, network));
    public void UpdateStatusBar() => StatusBarUpdates++;
    public void StopMusicSelectPreview() => PreviewStops++;
    /// <summary>
    /// The change is recorded but CurrentView stays as it was; a test that needs another screen
    /// sets it itself.
    /// </summary>
    public void ChangeView(ViewId view) => Changes.Add(view);
    public bool BlockShown => Blocks.Count > 0 && Blocks[^1].Active;
}

internal sealed record FixedDevice(string OperatingSystem, string DeviceModel, string CarrierName, string IpAddress) : INetworkDeviceInfo;
