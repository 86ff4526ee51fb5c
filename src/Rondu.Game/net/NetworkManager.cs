using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumo.Core;
using Rondu.Platform.Net;

namespace Rondu;

/// <summary>
/// The game's only connection to its server: six calls, one at a time, encrypted bodies, retries of
/// unanswered requests, the credential and remaining event time from the answers, the switch to the
/// end-of-event screen and every error popup. The transport runs off the frame thread and its answer
/// comes back through the main-thread queue; the frame loop never waits on it.
/// </summary>
public sealed class NetworkManager : IUpdatable
{
    public const float TimeOutTime = 5.0f;
    public const int RetryCount = 3;
    public const double RetryWait = 1.0;

    public const string PlayableAppUri = ApiPaths.PlayableAppUri;
    public const string CreateUserUri = ApiPaths.CreateUserUri;
    public const string MusicReadyUri = ApiPaths.MusicReadyUri;
    public const string MusicResultUri = ApiPaths.MusicResultUri;
    public const string RankingUri = ApiPaths.RankingUri;
    private static readonly CompositeFormat RankingUriParsed = CompositeFormat.Parse(RankingUri);
    public const string RankingAllUri = ApiPaths.RankingAllUri;

    public const string MessageBusy = "通信が混み合っております。\n時間をおいて\n再度お試し下さい。";
    public const string MessageErrorToTitle = "エラーが発生しました。\nタイトル画面に戻ります。";
    public const string MessageError = "エラーが発生しました。";
    public const string MessageRankingUpdating = "現在ランキング結果の\n集計中になります。\n時間をおいて\n再度お試しください。";

    public static NetworkManager? Instance { get; private set; }

    public bool _isInit;
    public string _authorization = "";
    public ConnectStatus _status = ConnectStatus.None;
    public int _retryCount;
    public APIType _apiType = APIType.None;
    public string _limitedHour = "";
    public string _limitedMinuite = "";
    /// <summary>Encrypted bodies; plain JSON only for a development server.</summary>
    public bool _serialize = true;
    public byte[]? _currentIv;
    public byte[]? _bodyRaw;
    /// <summary>
    /// The stored credential was dropped as unknown during this run. A server that lost its records has also
    /// forgotten the play of a kept result, so the title announces that play again before it re-sends it.
    /// </summary>
    public bool _credentialRenewed;

    private IHttpRequestClient? _transport;
    private INetworkShell _shell = new LoggingNetworkShell();
    private INetworkDeviceInfo _device = new DesktopNetworkDeviceInfo();
    private Action<Action> _post = MainThreadEventDispatcher.Instance.EnqueEvent;
    private Func<double> _realtime = StopwatchSeconds;
    private AesCipher _cipher = CryptAES.Cipher;
    private string _baseAddress = "";
    private Func<DataManager?> _dataSource = static () => DataManager.Instance;

    private Action<ResponseCode, object?>? _callback;
    private HttpRequestData? _request;
    private Step _step = Step.Idle;
    private double _waitUntil;
    private HttpAnswer? _answer;
    private int _sendSerial;
    private long _ticks;
    private long _answerTick;

    private enum Step { Idle, WaitBeforeSend, Sending, WaitFrameBeforeReceive }

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double StopwatchSeconds() => Clock.Elapsed.TotalSeconds;

    /// <summary>The one instance, pointed at the host's endpoint when the host has set one.</summary>
    public static NetworkManager CreateInstance()
    {
        var manager = new NetworkManager();
        if (NetworkEndpoint.Current is { } endpoint) manager.Configure(endpoint);
        Instance = manager;
        return manager;
    }

    /// <summary>Registers for the per-frame tick; once only.</summary>
    public void InitManager()
    {
        if (_isInit) return;
        _isInit = UpdateDispatcher.Instance.AddItem(this);
    }

    /// <summary>Where requests go and how: the transport (with its pinned certificate, if any) and the base address.</summary>
    public void Configure(IHttpRequestClient transport, string baseAddress, AesCipher? cipher = null)
    {
        _transport = transport;
        _baseAddress = baseAddress.TrimEnd('/');
        if (cipher is not null) _cipher = cipher;
    }

    public void Configure(NetworkEndpoint endpoint) => Configure(endpoint.Transport, endpoint.BaseAddress);

    public void SetShell(INetworkShell shell) => _shell = shell;

    /// <summary>The records the calls read and write; the data manager's instance unless set.</summary>
    public void SetDataManager(DataManager? data) =>
        _dataSource = data is null ? static () => DataManager.Instance : () => data;

    /// <summary>Where the records come from at each call (a host whose save is not open yet answers null).</summary>
    public void SetDataSource(Func<DataManager?> source) => _dataSource = source;

    private DataManager? Data => _dataSource();

    public void SetDeviceInfo(INetworkDeviceInfo device) => _device = device;

    /// <summary>The queue answers come back through (the main-thread queue by default) and the real-time clock.</summary>
    public void SetThreading(Action<Action> post, Func<double> realtime)
    {
        _post = post;
        _realtime = realtime;
    }

    public string BaseAddress => _baseAddress;

    /// <summary>A request is out (or waiting to be retried or read); a new call now would be refused.</summary>
    public bool IsBusy => _status != ConnectStatus.None || _step != Step.Idle;

    public static bool IsSuccess(ResponseCode code) => code is ResponseCode.Success or ResponseCode.SuccessPut;

    // ---- the six calls ----

    public void PlayableApp(Action<ResponseCode, API_StatusRecvData?> callback) => Start(APIType.PlayableApp, Wrap(callback));
    public void CreateUser(Action<ResponseCode, API_UserRecvData?> callback) => Start(APIType.CreateUser, Wrap(callback));
    public void MusicReady(Action<ResponseCode, API_MusicReadyRecvData?> callback) => Start(APIType.MusicReady, Wrap(callback));
    public void MusicResult(Action<ResponseCode, API_MusicResultRecvData?> callback) => Start(APIType.MusicResult, Wrap(callback));
    public void Ranking(Action<ResponseCode, API_RankingRecvData?> callback) => Start(APIType.Ranking, Wrap(callback));
    public void RankingAll(Action<ResponseCode, API_RankingRecvData?> callback) => Start(APIType.RankingAll, Wrap(callback));

    private static Action<ResponseCode, object?> Wrap<T>(Action<ResponseCode, T?> callback) where T : class =>
        (code, record) => callback?.Invoke(code, record as T);

    private void Start(APIType api, Action<ResponseCode, object?> callback)
    {
        if (_status != ConnectStatus.None || _step != Step.Idle)
        {
            RonduLog.LogError($"NetworkManager:{api} refused: {_apiType} is still out");
            return;
        }
        _retryCount = 0;
        _apiType = api;
        _callback = callback;
        BuildAndSend();
    }

    // ---- building requests ----

    private void BuildAndSend()
    {
        var request = BuildRequest(_apiType);
        if (request is null)
        {
            // No body could be made: nothing is sent and nobody is called back.
            var api = _apiType;
            Finish();
            RonduLog.LogError($"NetworkManager:{api}: no request body");
            ErrorPopup(ResponseCode.DataBreak, null);
            return;
        }
        SetHeader(request);
        _request = request;
        SendRoutine();
    }

    private HttpRequestData? BuildRequest(APIType api)
    {
        var data = Data;
        switch (api)
        {
            case APIType.PlayableApp:
                return new HttpRequestData("GET", MakeUrl(PlayableAppUri));
            case APIType.CreateUser:
                if (data is null) return null;
                if (string.IsNullOrEmpty(data._userData._guid))
                {
                    data._userData._guid = CreateGUID();
                    data.Save(data._userData);
                }
                return WithBody("POST", CreateUserUri, MakeBody(new API_UserSendData
                {
                    client_id = Convert.ToBase64String(Encoding.UTF8.GetBytes(data._userData._guid)),
                }));
            case APIType.MusicReady:
                if (data is null) return null;
                return WithBody("PUT", MusicReadyUri, MakeBody(new API_MusicReadySendData
                {
                    music_id = data._tempData._selectMusicId + 1,
                    difficulty = (int)data._tempData._selectDifficulty + 1,
                }));
            case APIType.MusicResult:
                if (data is null) return null;
                var user = data._userData;
                return WithBody("PUT", MusicResultUri, MakeBody(new API_MusicResultSendData
                {
                    music_id = user._resultMusicId + 1,
                    difficulty = user._resultMusicDifficulty + 1,
                    score = user._resultScore,
                    combo = user._resultCombo,
                    drum_type = data._option._drumSound,
                }));
            case APIType.Ranking:
                if (data is null) return null;
                _currentIv = [];
                return new HttpRequestData("GET", MakeUrl(string.Format(CultureInfo.InvariantCulture, RankingUriParsed,
                    data._tempData._selectMusicId + 1, (int)data._tempData._selectDifficulty + 1)));
            case APIType.RankingAll:
                _currentIv = [];
                return new HttpRequestData("GET", MakeUrl(RankingAllUri));
            default:
                return null;
        }
    }

    private HttpRequestData? WithBody(string method, string path, byte[]? body)
    {
        if (body is null || body.Length == 0) return null;
        _bodyRaw = body;
        return new HttpRequestData(method, MakeUrl(path)) { Body = body };
    }

    /// <summary>The body of a record: its JSON, encrypted with a fresh IV and written as Base64; null when none could be made.</summary>
    private byte[]? MakeBody<T>(T record) where T : class
    {
        try
        {
            var json = WireJson.ToJson(record);
            _currentIv = [];
            if (!_serialize) return Encoding.UTF8.GetBytes(json);
            CryptAES.CreateIv(out var iv);
            _currentIv = iv;
            return Encoding.UTF8.GetBytes(Convert.ToBase64String(_cipher.EncryptAes(json, iv)));
        }
        catch (Exception e) when (e is ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            RonduLog.LogError($"NetworkManager: body of {typeof(T).Name} failed: {e.Message}");
            return null;
        }
    }

    public string MakeUrl(string path) => $"{_baseAddress}{path}";

    public void SetHeader(HttpRequestData request)
    {
        request.SetRequestHeader("Content-Type", ApiPaths.JsonContentType);
        request.SetRequestHeader(ApiPaths.HeaderPlatform, "2");
        request.SetRequestHeader(ApiPaths.HeaderOsVersion, HeaderSafe(ReplaceWrongCharacter(_device.OperatingSystem)));
        request.SetRequestHeader(ApiPaths.HeaderDeviceName, HeaderSafe(ReplaceWrongCharacter(_device.DeviceModel)));
        request.SetRequestHeader(ApiPaths.HeaderCarrier, Convert.ToBase64String(Encoding.UTF8.GetBytes(_device.CarrierName ?? "")));
        request.SetRequestHeader(ApiPaths.HeaderIpAddress, HeaderSafe(ReplaceWrongCharacter(_device.IpAddress)));
        var clientId = Data?._userData._client_id;
        if (!string.IsNullOrEmpty(clientId)) request.SetRequestHeader(ApiPaths.HeaderAuthorization, HeaderSafe(clientId));
        if (_currentIv is not null) request.SetRequestHeader(ApiPaths.HeaderIv, WireHex.ToHex(_currentIv));
    }

    public static string ReplaceWrongCharacter(string? text) => (text ?? "").Replace('(', '[').Replace(')', ']');

    /// <summary>A header value from outside: printable ASCII only, so no device name can break or add a header.</summary>
    public static string HeaderSafe(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var clean = true;
        foreach (var c in text)
            if (c is < ' ' or > '~') { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) sb.Append(c is < ' ' or > '~' ? '?' : c);
        return sb.ToString();
    }

    public static string CreateGUID() => Guid.NewGuid().ToString("D");

    public static byte[] hex2Bin(string text) => WireHex.FromHex(text) ?? [];

    // ---- sending ----

    private void SendRoutine()
    {
        _request!.TimeoutSeconds = (int)TimeOutTime;
        _status = ConnectStatus.Sennding;
        _shell.SetTouchBlock(false, false);
        _shell.SetTouchBlock(true, true);
        if (_retryCount > 0)
        {
            _step = Step.WaitBeforeSend;
            _waitUntil = _realtime() + RetryWait;
        }
        else
        {
            Send();
        }
    }

    private void Send()
    {
        _step = Step.Sending;
        var serial = ++_sendSerial;
        var transport = _transport;
        if (transport is null)
        {
            RonduLog.LogError("NetworkManager: no transport configured");
            OnAnswer(serial, HttpAnswer.None);
            return;
        }
        Task<HttpAnswer> task;
        try { task = transport.SendAsync(_request!); }
        catch (Exception e)
        {
            RonduLog.LogError($"NetworkManager: transport failed: {e.GetType().Name}");
            task = Task.FromResult(HttpAnswer.None);
        }
        task.ContinueWith(t =>
        {
            var answer = t.IsCompletedSuccessfully ? t.Result : HttpAnswer.None;
            _post(() => OnAnswer(serial, answer));
        }, TaskScheduler.Default);
    }

    private void OnAnswer(int serial, HttpAnswer answer)
    {
        if (serial != _sendSerial || _step != Step.Sending) return;
        _status = ConnectStatus.None;
        _answer = answer;
        _answerTick = _ticks;
        _step = Step.WaitFrameBeforeReceive;
    }

    /// <summary>Per-frame tick: the wait before a retry and the frame between answer and receipt.</summary>
    public void FastUpdate()
    {
        switch (_step)
        {
            case Step.WaitBeforeSend when _realtime() >= _waitUntil:
                Send();
                break;
            case Step.WaitFrameBeforeReceive when _ticks > _answerTick:
                var answer = _answer!;
                _answer = null;
                _step = Step.Idle;
                Receive(answer);
                break;
        }
        _ticks++;
    }

    // ---- receiving ----

    private void Receive(HttpAnswer answer)
    {
        _shell.SetTouchBlock(false, false);
        var code = answer.StatusCode;
        if (code is 200 or 204)
        {
            var record = ReadRecord(answer);
            TakeAuthorization(answer.GetResponseHeader(ApiPaths.HeaderAuthorization));
            var hours = answer.GetResponseHeader(ApiPaths.HeaderLimitedHours);
            if (hours is not null)
            {
                _limitedHour = hours;
                var minutes = answer.GetResponseHeader(ApiPaths.HeaderLimitedMinutes);
                if (minutes is not null) _limitedMinuite = minutes;
            }
            var callback = _callback;
            var api = _apiType;
            Finish();
            if (record is not null || api is APIType.MusicReady or APIType.MusicResult)
            {
                callback?.Invoke((ResponseCode)code, record);
                _shell.UpdateStatusBar();
            }
            else
            {
                RonduLog.LogWarning($"NetworkManager: {api} answered {code} without a readable record");
                ErrorPopup(ResponseCode.NullResponse, null);
                // A ranking caller reads the record: without one the call failed.
                var reported = api is APIType.Ranking or APIType.RankingAll ? ResponseCode.NullResponse : (ResponseCode)code;
                callback?.Invoke(reported, null);
            }
        }
        else if (code == 0)
        {
            Retry();
        }
        else
        {
            var callback = _callback;
            var api = _apiType;
            var error = GetApiError(answer);
            Finish();
            // The call, the status and the error code only: bodies and credentials stay out of the log.
            RonduLog.LogWarning($"NetworkManager: {api} answered {code}, error {(error?.status is { } status ? status.code.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unreadable")}");
            // A credential the server does not know is dropped before the caller hears of it, so the caller
            // can register again (the same identifier gets a working credential) and keep what it was sending.
            if (error?.status?.code == (int)ErrorCode.UserError && _shell.CurrentView != ViewId.EndGame) DropCredential();
            callback?.Invoke((ResponseCode)code, null);
            if (code == (int)ResponseCode.EndOfGame) EndOfGame();
            ErrorPopup((ResponseCode)code, error);
        }
    }

    private void Retry()
    {
        if (_retryCount >= RetryCount)
        {
            var callback = _callback;
            Finish();
            ErrorPopup(ResponseCode.ClientTimeOut, null);
            _retryCount = 0;
            _shell.SetTouchBlock(false, false);
            callback?.Invoke(ResponseCode.ClientTimeOut, null);
            return;
        }
        _retryCount++;
        BuildAndSend();
    }

    private void Finish()
    {
        _status = ConnectStatus.None;
        _step = Step.Idle;
        _request = null;
        _callback = null;
    }

    /// <summary>An answer's record; null for an empty body, a missing or malformed "X-Iv", or a body that does not open.</summary>
    private object? ReadRecord(HttpAnswer answer) => _apiType switch
    {
        APIType.PlayableApp => Open<API_StatusRecvData>(answer),
        APIType.CreateUser => Open<API_UserRecvData>(answer),
        APIType.MusicReady => Open<API_MusicReadyRecvData>(answer),
        APIType.MusicResult => Open<API_MusicResultRecvData>(answer),
        APIType.Ranking => CheckRanking(Open<API_RankingRecvData>(answer), 1),
        APIType.RankingAll => CheckRanking(Open<API_RankingRecvData>(answer), ChartOrder.ChartCount),
        _ => null,
    };

    private T? Open<T>(HttpAnswer answer) where T : class
    {
        if (answer.Body.Length == 0) return null;
        if (!_serialize) return WireJson.TryParse<T>(Encoding.UTF8.GetString(answer.Body));
        return WireBody.Open<T>(_cipher, answer.Body, answer.GetResponseHeader(ApiPaths.HeaderIv));
    }

    /// <summary>A ranking the popup can show: the charts it indexes, each with its three entries.</summary>
    private static API_RankingRecvData? CheckRanking(API_RankingRecvData? record, int charts)
    {
        if (record?.rankings is not { } rankings || rankings.Length < charts) return null;
        foreach (var chart in rankings)
            if (chart?.ranking is not { Length: >= 3 } entries || entries.Any(e => e is null)) return null;
        return record;
    }

    public API_Error? GetApiError(HttpAnswer answer) => Open<API_Error>(answer);

    /// <summary>A credential from an answer: only a printable value replaces the stored one, and only when it differs.</summary>
    private void TakeAuthorization(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        foreach (var c in value)
            if (c is <= ' ' or > '~')
            {
                RonduLog.LogWarning("NetworkManager: ignored a malformed credential header");
                return;
            }
        _authorization = value;
        var data = Data;
        if (data is null || data._userData._client_id == value) return;
        data._userData._client_id = value;
        data.Save(data._userData);
    }

    /// <summary>Forgets the stored credential; the identifier stays, so registering again is the same player.</summary>
    private void DropCredential()
    {
        _authorization = "";
        var data = Data;
        if (data is null || string.IsNullOrEmpty(data._userData._client_id)) return;
        _credentialRenewed = true;
        RonduLog.LogWarning("NetworkManager: the server does not know the stored credential; it is dropped and the player registers again");
        data._userData._client_id = "";
        data.Save(data._userData);
    }

    // ---- end of event and errors ----

    public void EndOfGame()
    {
        var data = Data;
        if (data is null) RonduLog.LogError("NetworkManager:EndOfGame without a data manager");
        else data._tempData.ApplyConnectState(ConectServer.EndOfGame);
        if (_shell.CurrentView == ViewId.MusicSelect) _shell.StopMusicSelectPreview();
        _limitedHour = "0";
        _limitedMinuite = "0";
        _shell.UpdateStatusBar();
        // On the end-of-event screen already: keep it (and its request limiter) as it is.
        if (_shell.CurrentView != ViewId.EndGame) _shell.ChangeView(ViewId.EndGame);
    }

    public void ErrorPopup(ResponseCode code, API_Error? error)
    {
        _shell.SetTouchBlock(false, false);
        if (code == ResponseCode.EndOfGame) return;
        var view = _shell.CurrentView;
        if (error?.status is { } status)
        {
            switch ((ErrorCode)status.code)
            {
                case ErrorCode.RankingUpdating:
                    _shell.OpenPopupOk(MessageRankingUpdating, null);
                    return;
                case ErrorCode.ParameterError:
                    Data?.RemoveBackUpResultData();
                    if (view == ViewId.Title) _shell.OpenPopupOk(MessageBusy, null);
                    else _shell.OpenPopupOk(MessageErrorToTitle, ReturnToTitle);
                    return;
                case ErrorCode.PlayableBefore when code == ResponseCode.UserNotFound:
                    return;
                case ErrorCode.UserError:
                    // The pending result is kept: the title registers again and delivers it. On the title (and
                    // before the first screen) that happens at once, so there is nothing to tell the player.
                    if (view is ViewId.EndGame or ViewId.Title or ViewId.None) return;
                    _shell.OpenPopupOk(MessageErrorToTitle, ReturnToTitle);
                    return;
                default:
                    _shell.OpenPopupOk(MessageBusy, null);
                    return;
            }
        }
        if (code == ResponseCode.DataBreak && view != ViewId.Title) _shell.OpenPopupOk(MessageErrorToTitle, ReturnToTitle);
        else _shell.OpenPopupOk(MessageBusy, null);
    }

    private void ReturnToTitle()
    {
        if (_shell.CurrentView == ViewId.MusicSelect) _shell.StopMusicSelectPreview();
        _shell.ChangeView(ViewId.Title);
    }
}
