/*
 * Drives the remote logger of a freshly built engine against a local HTTP listener and compares
 * what arrives with the exact expected text. Records are queued by the log calls, SendAll moves
 * them into one bulk post, and the post finishes on other threads while the test steps engine
 * frames until its callback has run. Further tests cover the exception hook, the queue limit and
 * timestamp formatting. Device strings are static, so they are saved before a test and put back
 * after it.
 */
using Lumo.Diag;
using Rondu.Game.Tests.Core;
using Rondu.Game.Tests.data;
using Rondu.Platform.Components;
using Rondu.Platform.Device;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Net;
using Rondu.Tests.Shared;
using Level = Lumo.Diag.RemoteLogger.Level;

namespace Rondu.Game.Tests.Diag;

[Collection(DataManagerInstanceCollection.Name)]
public sealed class RemoteLoggerTests : IDisposable
{
    private static readonly DateTime Stamp = new(2026, 3, 29, 1, 2, 3, 456, DateTimeKind.Local);

    /// <summary>
    /// Field initializers run before the constructor body, so these hold the values from before the
    /// test overwrites them.
    /// </summary>
    private readonly string _model = DeviceInfo.Model;
    private readonly string _os = DeviceInfo.OperatingSystem;
    private readonly CoreEngine _engine;
    private readonly HttpsRequestClient _http = new();
    private readonly RemoteLogger _logger;

    /// <summary>
    /// The logger is fetched only after the engine is built, then given its own client and a frozen
    /// clock. The quotes in the model make the header prove that JSON escaping is applied.
    /// </summary>
    public RemoteLoggerTests()
    {
        DeviceInfo.Model = "Box \"7\" (x64)";
        DeviceInfo.OperatingSystem = "TestOS 1.0";
        _engine = new CoreEngine();
        _logger = RemoteLogger.Instance;
        _logger.Http = _http;
        _logger.Clock = () => Stamp;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _http.Dispose();
        DeviceInfo.Model = _model;
        DeviceInfo.OperatingSystem = _os;
    }

    /// <summary>
    /// Start of every expected record line, ending in a comma so that the record's own fields
    /// follow. It is computed on use because the session id belongs to the current logger.
    /// </summary>
    private string Header =>
        $"{{\"device\":\"Box \\\"7\\\" (x64)\",\"os\":\"TestOS 1.0\",\"sessionId\":\"{_logger.SessionId}\",\"tag\":\"default\",";

    /// <summary>Steps frames until the condition holds; the post itself runs on the platform client's threads.</summary>
    private void StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            _engine.Step();
            Thread.Sleep(5);
        }
        Assert.True(done(), "the batch did not finish");
    }

    [Fact]
    public void Two_records_arrive_as_one_bulk_request_with_the_exact_body()
    {
        using var server = new BulkListener();
        _logger.PostUrl = server.BaseAddress;
        Assert.Equal(server.BaseAddress + "_bulk", _logger.PostUrl);
        Assert.Matches("^[0-9a-f]{40}$", _logger.SessionId);

        _logger.LogInfo("first");
        // Mixes characters that need escaping (line break, quote, backslash, control character)
        // with non-ASCII text that must go out unescaped.
        _logger.Log(Level.ERROR, "two\nlines \"q\" \\ \u0001 +ü 太鼓");
        var done = false;
        Assert.True(_logger.SendAll(() => done = true));
        // The queue is already empty when SendAll returns, before the post has completed.
        Assert.Equal(0, _logger.QueuedCount);
        StepUntil(() => done);

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/_bulk", request.Path);
        Assert.Equal("application/json", request.ContentType);
        // Bulk format: an action line precedes each record, and a line break ends each line, the
        // last one included. This is why the break inside the message must be escaped.
        var expected =
            "{\"index\":{\"_index\":\"lumo\",\"_type\":\"log\"}}\n" +
            Header + "\"@timestamp\":\"2026-03-29T01:02:03.456+09:00\",\"msg\":\"first\",\"level\":\"INFO\"}\n" +
            "{\"index\":{\"_index\":\"lumo\",\"_type\":\"log\"}}\n" +
            Header + "\"@timestamp\":\"2026-03-29T01:02:03.456+09:00\",\"msg\":\"two\\nlines \\\"q\\\" \\\\ \\u0001 +ü 太鼓\",\"level\":\"ERROR\"}\n";
        Assert.Equal(expected, request.Body);
        Assert.True(_logger.IsEnabled);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(0)]
    public void A_failed_post_disables_the_logger_for_the_rest_of_the_run(int status)
    {
        using var log = new LogRecorder();
        using var server = new BulkListener { Status = status == 0 ? 200 : status };
        // The address is taken before the listener may be disposed, so the status 0 case posts to
        // a port where nothing answers.
        var url = server.BaseAddress;
        if (status == 0) server.Dispose(); // nobody listens: the post gets no answer at all
        _logger.PostUrl = url;
        _logger.LogInfo("lost");
        var done = false;
        // The completion also runs when the post fails; without that, the wait below would time
        // out.
        _logger.SendAll(() => done = true);
        StepUntil(() => done);

        Assert.False(_logger.IsEnabled);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith(RemoteLogger.GiveUpWarning + (status == 0 ? "no answer" : "HTTP 500"), StringComparison.Ordinal));
        _logger.LogInfo("ignored");
        _logger.Enqueue(new StatusLogRecord(Stamp, "ignored too", Level.INFO));
        Assert.Equal(0, _logger.QueuedCount);
        // Once disabled, SendAll returns false and must not call its completion, so the callback
        // throws if it is ever run.
        Assert.False(_logger.SendAll(() => throw new InvalidOperationException("must not run")));
        // Exactly one request reached the server, so the failed batch was not retried.
        if (status != 0) Assert.Single(server.WaitFor(1));
    }

    private sealed class Thrower : Component
    {
        public string Message = "boom";
        public bool Armed;

        protected override void Tick()
        {
            // Disarming before the throw gives one exception per arming, however many frames are
            // stepped afterwards.
            if (!Armed) return;
            Armed = false;
            Fail(Message);
        }

        /// <summary>
        /// The method name matters: the test looks for it in the reported stack trace.
        /// </summary>
        private static void Fail(string message) => throw new InvalidOperationException(message);
    }

    [Fact]
    public void The_hook_reports_each_different_exception_at_once()
    {
        using var server = new BulkListener();
        _logger.PostUrl = server.BaseAddress;
        _logger.HookExceptionLog();
        // If a second hook registered again, an exception would be reported twice and the request
        // counts below would be too high.
        _logger.HookExceptionLog(); // once only
        var thrower = _engine.Engine.CreateObject("thrower").AddComponent<Thrower>();

        // Raises one exception and waits for the cumulative request count. For a repeated message
        // the count is already reached, so the wait can end at once and proves nothing about an
        // unwanted extra post.
        void Throw(string message, int expectedRequests)
        {
            thrower.Message = message;
            thrower.Armed = true;
            _engine.Step();
            StepUntil(() => server.Requests.Count >= expectedRequests && !_logger.IsSendingExceptionLog);
        }

        Throw("boom", 1);
        Throw("boom", 1);   // the same text again: not reported
        Throw("other", 2);
        Throw("boom", 3);   // different from the one before it: reported again
        // Gives such an extra post time to arrive before the final count is taken.
        Thread.Sleep(200);
        _engine.Step();
        var requests = server.Requests;
        Assert.Equal(3, requests.Count);
        Assert.Contains("\"level\":\"EXCEPTION\"", requests[0].Body);
        Assert.Contains("\"msg\":\"Tick of Thrower on 'thrower' threw: System.InvalidOperationException: boom\\n", requests[0].Body);
        Assert.Contains("Fail", requests[0].Body); // the stack trace follows the line break
        Assert.Contains("other", requests[1].Body);
    }

    [Fact]
    public void The_hook_without_an_endpoint_keeps_reporting_into_the_queue()
    {
        _logger.HookExceptionLog();
        var thrower = _engine.Engine.CreateObject("thrower").AddComponent<Thrower>();
        thrower.Armed = true;
        _engine.Step();
        thrower.Message = "second";
        thrower.Armed = true;
        _engine.Step();
        // The two messages differ, so neither is dropped as a repeat, and without an address both
        // records stay queued.
        Assert.Equal(2, _logger.QueuedCount);
        Assert.All(_logger.QueuedRecords, r => Assert.Equal(Level.EXCEPTION, ((StatusLogRecord)r).Level));
    }

    [Fact]
    public void Levels_queue_limit_and_endpoint_rules()
    {
        // DEBUG lies below what the logger accepts, so it is dropped before the queue.
        _logger.Log(Level.DEBUG, "never");
        Assert.Equal(0, _logger.QueuedCount);
        foreach (var level in new[] { Level.INFO, Level.WARNING, Level.ERROR, Level.EXCEPTION }) _logger.Log(level, level.ToString());
        // A null message is queued as empty text rather than rejected.
        _logger.Log(Level.INFO, null);
        Assert.Equal(["INFO", "WARNING", "ERROR", "EXCEPTION", ""], _logger.QueuedRecords.Select(r => ((StatusLogRecord)r).Log));

        // No endpoint: nothing is sent, the queue stays and the completion does not run.
        Assert.False(_logger.SendAll(() => throw new InvalidOperationException("must not run")));
        Assert.Equal(5, _logger.QueuedCount);

        // Five records are already queued, so filling up with the full limit pushes out exactly
        // those five and leaves r0 at the front. One more record then pushes out r0: the oldest
        // goes first.
        for (var i = 0; i < RemoteLogger.MAX_LOGQUEUE_LEN; i++) _logger.LogInfo($"r{i}");
        Assert.Equal(RemoteLogger.MAX_LOGQUEUE_LEN, _logger.QueuedCount);
        Assert.Equal("r0", ((StatusLogRecord)_logger.QueuedRecords.First()).Log);
        _logger.LogInfo("last");
        Assert.Equal("r1", ((StatusLogRecord)_logger.QueuedRecords.First()).Log);
        Assert.Equal("last", ((StatusLogRecord)_logger.QueuedRecords.Last()).Log);

        // Only the _bulk segment is appended; the slash comes from the given address.
        _logger.PostUrl = "https://search.example/logs/";
        Assert.Equal("https://search.example/logs/_bulk", _logger.PostUrl);
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", RemoteLogger.ComputeSHA1("abc"));
    }

    [Fact]
    public void Timestamps_use_the_invariant_digits_and_the_fixed_suffix_in_any_culture()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // This culture uses a non-Gregorian calendar by default, so formatting with the
            // current culture would change the year.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal("2026-03-29T01:02:03.456+09:00", TimestampedRecord.FormatTimestamp(Stamp));
            // The kind is ignored: a UTC value gives the same digits and suffix, with no
            // conversion.
            Assert.Equal("2026-03-29T01:02:03.456+09:00", TimestampedRecord.FormatTimestamp(DateTime.SpecifyKind(Stamp, DateTimeKind.Utc)));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }
}
