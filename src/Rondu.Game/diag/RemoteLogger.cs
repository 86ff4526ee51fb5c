using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Lumo.Core;
using Rondu.Platform.Components;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Loop;
using Rondu.Platform.Net;

namespace Lumo.Diag;

/// <summary>
/// Keeps diagnostic records in memory and posts them in one bulk-indexing request (an action line and a document
/// line per record). Every document starts with the device, the operating system, this run's session id and the
/// tag. The first failed post disables the logger for the rest of the run. No endpoint is set unless the host is
/// told one, so by default records only pile up (at most <see cref="MAX_LOGQUEUE_LEN"/>, oldest dropped first).
/// Main thread only.
/// </summary>
public sealed class RemoteLogger : Component
{
    [Flags]
    public enum Level
    {
        DEBUG = 1,
        INFO = 2,
        WARNING = 4,
        ERROR = 8,
        EXCEPTION = 16,
    }

    public const string ObjectName = "RemoteLogger";
    public const string TAG = "default";
    public const int REMOTELOG_LEVEL = 30;
    public const int MAX_LOGQUEUE_LEN = 4096;
    public const string IndexName = "lumo";
    public const string GiveUpWarning = "failed to send remote log: just disabled.:";
    public const int PostTimeoutSeconds = 10;

    private const string ActionOpening = "{\"index\":{\"_index\":\"" + IndexName + "\",\"_type\":\"";
    private const string ActionClosing = "\"}}";

    private static RemoteLogger? _instance;
    private static IHttpRequestClient? _sharedClient;

    private readonly Queue<TimestampedRecord> queuedRecords = new();
    private string elasticSearchPostUrl = "";
    private string commonJsonHeader = "";
    private bool giveup;
    private bool logHook;
    private bool sendingExceptionLog;
    private string prevExceptionLog = "";
    private int postsInFlight;

    /// <summary>Sends the batches; the platform's HTTPS client unless a host or test sets another.</summary>
    public IHttpRequestClient? Http { get; set; }

    /// <summary>The local date and time records are stamped with.</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    public string SessionId { get; private set; } = "";

    /// <summary>The logger of the running engine, made on a scene object of its own the first time it is asked for.</summary>
    public static RemoteLogger Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false } live && ReferenceEquals(live.SceneObject.Engine, Engine.Current)) return live;
            var engine = Engine.Current ?? throw new InvalidOperationException("RemoteLogger needs a running engine");
            _instance = engine.CreateObject(ObjectName).AddComponent<RemoteLogger>();
            return _instance;
        }
    }

    /// <summary>The logger made so far, if any, without making one.</summary>
    public static RemoteLogger? Current => _instance is { IsDestroyed: false } live ? live : null;

    public bool IsEnabled => !giveup;

    public bool IsHooked => logHook;

    /// <summary>A batch is on its way (its completion has not run yet).</summary>
    public bool IsSending => postsInFlight > 0;

    /// <summary>An exception batch of the hook is on its way; further exceptions wait for it to end.</summary>
    public bool IsSendingExceptionLog => sendingExceptionLog;

    /// <summary>Records waiting for the next batch, oldest first.</summary>
    public int QueuedCount => queuedRecords.Count;

    public IReadOnlyCollection<TimestampedRecord> QueuedRecords => queuedRecords;

    /// <summary>The bulk endpoint. Setting a base address stores it with "_bulk" appended; reading gives what is stored.</summary>
    public string PostUrl
    {
        get => elasticSearchPostUrl;
        set => elasticSearchPostUrl = string.IsNullOrEmpty(value) ? "" : value + "_bulk";
    }

    /// <summary>The opening of every document: "{" and the device, os, session and tag members, each with a comma.</summary>
    public string CommonJsonHeader => commonJsonHeader;

    protected override void Awake()
    {
        SessionId = CreateSessionId();
        commonJsonHeader = "{";
        AppendCommonHeader("device", Device.GetModelName());
        AppendCommonHeader("os", Device.GetOperatingSystem());
        AppendCommonHeader("sessionId", SessionId);
        AppendCommonHeader("tag", TAG);
    }

    protected override void OnDestroy()
    {
        if (logHook) Rondu.Platform.Diagnostics.Log.Reported -= OnEngineReport;
        logHook = false;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void AppendCommonHeader(string key, string? value)
    {
        var builder = new StringBuilder(commonJsonHeader);
        JsonMembers.AppendStringMember(builder, key, value).Append(',');
        commonJsonHeader = builder.ToString();
    }

    public static string CreateSessionId() => ComputeSHA1(Guid.NewGuid().ToString("D"));

    /// <summary>SHA-1 of the text's UTF-8 bytes as 40 lower-case hexadecimal digits.</summary>
    public static string ComputeSHA1(string seed) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(seed)));

    public void LogInfo(string? msg) => Log(Level.INFO, msg);

    public void Log(Level level, string? msg)
    {
        if (((int)level & REMOTELOG_LEVEL) == 0 || giveup) return;
        Enqueue(new StatusLogRecord(Clock(), msg ?? "", level));
    }

    public void Enqueue(TimestampedRecord record)
    {
        if (giveup) return;
        queuedRecords.Enqueue(record);
        if (queuedRecords.Count > MAX_LOGQUEUE_LEN) queuedRecords.Dequeue();
    }

    /// <summary>The request body for the records queued now: two lines per record, each ended by a newline.</summary>
    public string BuildBody()
    {
        var body = new StringBuilder(256 * queuedRecords.Count);
        foreach (var record in queuedRecords)
        {
            body.Append(ActionOpening).Append(JsonEncodedType(record.type)).Append(ActionClosing).Append('\n');
            body.Append(commonJsonHeader);
            record.Serialize(body);
            body.Append("}\n");
        }
        return body.ToString();
    }

    /// <summary>
    /// Posts every queued record in one request, then runs <paramref name="next"/> (after a failure too). Does
    /// nothing, and does not run <paramref name="next"/>, when given up, when nothing is queued or when no endpoint
    /// is set; the queue is then kept. True when a post was started.
    /// </summary>
    public bool SendAll(Action? next)
    {
        if (giveup || queuedRecords.Count == 0 || elasticSearchPostUrl.Length == 0) return false;
        var body = BuildBody();
        queuedRecords.Clear();
        postsInFlight++;
        StartRoutine(Post(body, next));
        return true;
    }

    private IEnumerator Post(string body, Action? next)
    {
        var request = new HttpRequestData("POST", elasticSearchPostUrl)
        {
            Body = Encoding.UTF8.GetBytes(body),
            TimeoutSeconds = PostTimeoutSeconds,
        };
        request.SetRequestHeader("Content-Type", "application/json");
        var sending = (Http ?? SharedClient()).SendAsync(request);
        yield return sending;
        var error = ErrorOf(sending);
        if (error is not null)
        {
            GiveUp();
            Rondu.Platform.Diagnostics.Log.Warning(GiveUpWarning + error);
        }
        postsInFlight--;
        next?.Invoke();
    }

    /// <summary>Null for an answer in the 200s; otherwise what went wrong, without the address.</summary>
    private static string? ErrorOf(Task<HttpAnswer> sending)
    {
        if (!sending.IsCompletedSuccessfully) return sending.Exception?.GetBaseException().Message ?? "the request did not complete";
        var code = sending.Result.StatusCode;
        if (code == 0) return "no answer from the server";
        return code is >= 200 and < 300 ? null : $"HTTP {code}";
    }

    /// <summary>Reports exceptions and failed assertions of the engine's log at once, each different one once.</summary>
    public void HookExceptionLog()
    {
        if (logHook) return;
        logHook = true;
        Rondu.Platform.Diagnostics.Log.Reported += OnEngineReport;
    }

    private void OnEngineReport(LogReportKind kind, string message, string stackTrace)
    {
        if (giveup || sendingExceptionLog) return;
        var text = message + "\n" + stackTrace;
        if (text == prevExceptionLog) return;
        prevExceptionLog = text;
        sendingExceptionLog = true;
        Log(Level.EXCEPTION, text);
        // With no endpoint yet the record waits for the first batch; later exceptions are still reported.
        if (!SendAll(() => sendingExceptionLog = false)) sendingExceptionLog = false;
    }

    public void GiveUp()
    {
        giveup = true;
        queuedRecords.Clear();
    }

    private static string JsonEncodedType(string type) =>
        System.Text.Json.JsonEncodedText.Encode(type, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value;

    private static IHttpRequestClient SharedClient() => _sharedClient ??= new HttpsRequestClient();
}
