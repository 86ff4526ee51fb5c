/*
 * Checks the game's links to its host: opening web pages, permissions, battery and device facts,
 * and HTTP transfers. Pages are opened through a recording opener or a replaced launcher, so no
 * browser starts. Battery and vendor values are read from a temporary folder laid out like the
 * system tables, and transfers go to a local listener that keeps the requests it gets. Several of
 * these hooks are static, so each test that changes one depends on its being put back afterwards.
 */
using System.Text;
using Lumo.Core;
using Rondu.Platform.Device;
using Rondu.Tests.Shared;

namespace Rondu.Game.Tests.Core;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because the firmware
/// folders and the URL launcher are shared by the whole process.
/// </summary>
[Collection(Rondu.Game.Tests.data.DataManagerInstanceCollection.Name)]
public sealed class DeviceBridgeTests : IDisposable
{
    /// <summary>
    /// Keeps each URL in order and reports success, so a test can see exactly which pages got past
    /// the checks.
    /// </summary>
    private sealed class RecordingOpener : IWebPageOpener
    {
        public readonly List<string> Opened = [];
        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-device-").FullName;
    /// <summary>
    /// xUnit builds a new instance for each test, so these fields hold the folders as they were
    /// before the test, and Dispose writes them back.
    /// </summary>
    private readonly string _power = DeviceFirmware.PowerSupplyFolder;
    private readonly string _firmware = DeviceFirmware.FirmwareFolder;

    public void Dispose()
    {
        DeviceFirmware.PowerSupplyFolder = _power;
        DeviceFirmware.FirmwareFolder = _firmware;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The view lives on an object of the returned engine, so the caller has to dispose that engine
    /// when done.
    /// </summary>
    private (CoreEngine Engine, WebViewManager View, RecordingOpener Opener) WebView()
    {
        var engine = new CoreEngine();
        var view = engine.Engine.CreateObject("WebView").AddComponent<WebViewManager>();
        var opener = new RecordingOpener();
        view.Opener = opener;
        return (engine, view, opener);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("/relative/page")]
    [InlineData("")]
    public void Only_http_and_https_pages_are_opened(string url)
    {
        var (engine, view, opener) = WebView();
        using var _ = engine;
        using var log = new LogRecorder();
        Assert.False(view.OpenWeb(url));
        // The same URL now arrives as a page message. Both routes must refuse it, and each logs
        // one line, hence the count of 2 below.
        view.Callback($"openWeb?url={url}");
        Assert.Empty(opener.Opened);
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("only http and https pages are opened")));

        var launched = new List<string>();
        // The launcher is static and is restored in the finally block, so that a failed assertion
        // can't leave the fake in place for later tests.
        var launcher = UrlOpener.Launcher;
        UrlOpener.Launcher = (program, args) => { launched.AddRange(args); return true; };
        try
        {
            Assert.False(UrlOpener.Open(url));
            // A valid URL must reach the launcher, which shows that the refusal above came from
            // the URL check and not from the replacement. The URL is the last argument given to
            // the program.
            Assert.True(UrlOpener.Open("https://example.org/event"));
        }
        finally
        {
            UrlOpener.Launcher = launcher;
        }
        Assert.Equal("https://example.org/event", launched.Last());
    }

    [Fact]
    public void Page_messages_open_their_url_and_the_later_of_two_values_wins()
    {
        var (engine, view, opener) = WebView();
        using var _ = engine;
        Assert.True(view.OpenWeb("https://example.org/news"));
        Assert.True(view.Visible);
        view.Callback("openWeb?url=https://example.org/page");
        view.Callback("openWeb?url=https://example.org/a?x=1");          // the text after the second "?" is another piece
        // The message is cut at each question mark, giving two url pieces. Only the second is
        // opened, and the first is missing from the expected list.
        view.Callback("openWeb?url=https://example.org/first?url=https://example.org/second");
        // Another command with a url opens nothing, and neither does openWeb without one.
        view.Callback("move?url=https://example.org/ignored");
        view.Callback("openWeb");
        Assert.Equal(["https://example.org/news", "https://example.org/page", "https://example.org/a", "https://example.org/second"], opener.Opened);
        view.DestroyWebView();
        Assert.False(view.Visible);
        Assert.Equal("about:blank", view.CurrentUrl);
        Assert.Equal((53, 213, 53, 91), WebViewManager.ComputeMargins(640, 1280));
    }

    [Fact]
    public void Permissions_are_prefixed_and_always_granted()
    {
        Assert.Equal(["android.permission.CAMERA"], NativePluginWrapper.PrefixedPermissions("CAMERA"));
        Assert.True(NativePluginWrapper.CheckSelfPermissions("CAMERA"));
        Assert.False(NativePluginWrapper.ShouldShowRequestPermissionRationale("CAMERA"));
    }

    [Theory]
    [InlineData(1, NativePluginWrapper.BatteryState.Unknown)]
    [InlineData(2, NativePluginWrapper.BatteryState.Charging)]
    [InlineData(3, NativePluginWrapper.BatteryState.Discharging)]
    [InlineData(4, NativePluginWrapper.BatteryState.Discharging)]
    [InlineData(5, NativePluginWrapper.BatteryState.Full)]
    [InlineData(9, NativePluginWrapper.BatteryState.Unknown)]
    public void Phone_battery_codes(int status, NativePluginWrapper.BatteryState state)
    {
        // Codes 3 and 4 share one state, and a code outside the known range, such as 9, reads as
        // Unknown instead of failing.
        Assert.Equal(state, NativePluginWrapper.FromAndroidStatus(status));
    }

    [Fact]
    public void Battery_facts_come_from_the_system_tables_where_there_is_a_battery()
    {
        // Neither folder exists yet, so the first four checks show what a machine without a
        // battery reports: 0 degrees, level -1, Unknown and an empty carrier.
        DeviceFirmware.PowerSupplyFolder = Path.Combine(_dir, "power");
        DeviceFirmware.FirmwareFolder = Path.Combine(_dir, "dmi");
        Assert.Equal(0f, Device.GetBatteryTemperature());
        Assert.Equal(-1, NativePluginWrapper.GetBatteryLevel());
        Assert.Equal(NativePluginWrapper.BatteryState.Unknown, NativePluginWrapper.GetBatteryState());
        Assert.Equal("", Device.GetCarrier());

        // The mains entry holds nothing but its type, so the readings must come from the entry
        // whose type is Battery.
        var mains = Directory.CreateDirectory(Path.Combine(_dir, "power", "AC")).FullName;
        File.WriteAllText(Path.Combine(mains, "type"), "Mains\n");
        var battery = Directory.CreateDirectory(Path.Combine(_dir, "power", "BAT0")).FullName;
        File.WriteAllText(Path.Combine(battery, "type"), "Battery\n");
        // The table counts in tenths of a degree: 312 becomes 31.2. Each file ends in a newline,
        // as the real ones do, and the reader has to cope with it.
        File.WriteAllText(Path.Combine(battery, "temp"), "312\n");
        File.WriteAllText(Path.Combine(battery, "capacity"), "87\n");
        // This text maps to Discharging, the same state as Android code 4.
        File.WriteAllText(Path.Combine(battery, "status"), "Not charging\n");
        Directory.CreateDirectory(Path.Combine(_dir, "dmi"));
        File.WriteAllText(Path.Combine(_dir, "dmi", "sys_vendor"), "Maker Ltd.\n");

        Assert.Equal(31.2f, Device.GetBatteryTemperature(), 3);
        Assert.Equal(87, NativePluginWrapper.GetBatteryLevel());
        Assert.Equal(NativePluginWrapper.BatteryState.Discharging, NativePluginWrapper.GetBatteryState());
        // The carrier is taken from the hardware vendor file, with its newline removed.
        Assert.Equal("Maker Ltd.", Device.GetCarrier());
    }

    [Fact]
    public void Device_facts_are_filled_in()
    {
        Assert.False(string.IsNullOrWhiteSpace(Device.GetModelName()));
        Assert.False(string.IsNullOrWhiteSpace(Device.GetOperatingSystem()));
        Assert.Matches(@"^\d+\.\d+", Device.GetAppVersion());
        Assert.True(Path.IsPathRooted(Device.GetPersistentDataPath()));
        // The model name must not contain the name given to this particular computer.
        Assert.DoesNotContain(Environment.MachineName, Device.GetModelName());
    }

    [Fact]
    public async Task Secure_https_gets_posts_and_downloads_through_a_real_server()
    {
        using var server = new BulkListener();
        // Either callback completes this task, so a failed request shows up as an exception at the
        // await below.
        var got = new TaskCompletionSource<string>();
        await SecureHttps.Get(server.BaseAddress + "status", b => got.SetResult(Encoding.UTF8.GetString(b)), e => got.SetException(new InvalidOperationException(e)));
        Assert.Contains("\"errors\":false", await got.Task);

        byte[]? posted = null;
        await SecureHttps.Post(server.BaseAddress + "post", Encoding.UTF8.GetBytes("body!"),
            new Dictionary<string, string> { ["Content-Type"] = "text/plain" }, b => posted = b, e => throw new InvalidOperationException(e));
        Assert.NotNull(posted);
        var request = server.Requests[^1];
        Assert.Equal(("POST", "/post", "text/plain", "body!"), (request.Method, request.Path, request.ContentType, request.Body));

        // The "sub" folder is not created here, so the download has to create it.
        var file = Path.Combine(_dir, "sub", "answer.json");
        var downloaded = false;
        await SecureHttps.Download(server.BaseAddress + "file", file, () => downloaded = true, e => throw new InvalidOperationException(e));
        Assert.True(downloaded);
        Assert.Contains("\"errors\":false", File.ReadAllText(file));

        server.Status = 503;
        // From here on success is the failure: the success callback throws, and the error text is
        // captured. A status outside the success range is reported with its number.
        string? error = null;
        await SecureHttps.Get(server.BaseAddress + "status", _ => throw new InvalidOperationException("not a success"), e => error = e);
        Assert.Equal("HTTP 503", error);
        // Cleared so that the next check can pass only if the error callback runs again. A request
        // that gets no HTTP response has no status to report and yields the general text.
        error = null;
        await SecureHttps.Get("ftp://127.0.0.1/", _ => throw new InvalidOperationException("not a success"), e => error = e);
        Assert.Equal("no answer from the server", error);
    }
}
