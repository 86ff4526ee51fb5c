/*
 * Builds, runs and shuts down the game server. StartAsync makes the cipher, opens the store,
 * settles the event times, fills the ranking board and starts Kestrel, and only then creates the
 * GameServer that owns these parts. If a step throws, the catch blocks dispose the store and the
 * cipher and pass the exception on. While it runs, requests pass through a fault handler to
 * GameApi, and an optional background loop rebuilds the board from the store. DisposeAsync stops
 * both before it releases what they use.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Rondu.Server.Boards;
using Rondu.Server.Plausibility;
using Rondu.Server.Storage;

namespace Rondu.Server;

/// <summary>The running server: Kestrel over HTTPS, the store, the event clock and the ranking board.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly SqlGameStore _store;
    private readonly AesCipher _cipher;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _refresh;

    /// <summary>
    /// Must be called after the app has started, because the address list holds the ports actually
    /// bound only from then on.
    /// </summary>
    private GameServer(WebApplication app, SqlGameStore store, AesCipher cipher, X509Certificate2 certificate, EventClock clock, Task refresh)
    {
        _app = app;
        _store = store;
        _cipher = cipher;
        Certificate = certificate;
        Clock = clock;
        _refresh = refresh;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        BaseAddresses = addresses.Select(a => new Uri(a.Replace("://[::]", "://[::1]").Replace("://0.0.0.0", "://127.0.0.1"))).ToList();
    }

    /// <summary>The addresses it listens on, with the port it was given.</summary>
    public IReadOnlyList<Uri> BaseAddresses { get; }

    public Uri BaseAddress => BaseAddresses[0];

    public X509Certificate2 Certificate { get; }

    public EventClock Clock { get; }

    public string StoreName => _store.DialectName;

    public static async Task<GameServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        // Checked before any folder, key or database is touched, so a refused configuration leaves
        // nothing behind.
        RefusePlainHttpBeyondLoopback(options.Urls);
        OwnerOnly.PrepareFolder(options.DataDirectory);
        var cipher = new AesCipher(options.Crypt);
        try
        {
            return await StartWithCipherAsync(options, cipher, ct);
        }
        catch
        {
            cipher.Dispose();
            throw;
        }
    }

    /// <summary>The start once the cipher is made; the server owns the cipher from here.</summary>
    private static async Task<GameServer> StartWithCipherAsync(ServerOptions options, AesCipher cipher, CancellationToken ct)
    {
        var certificate = options.Certificate ?? ServerCertificate.LoadOrCreate(options.DataDirectory);

        var sqliteFile = Path.Combine(options.DataDirectory, options.SqliteFileName);
        // The SQLite file is prepared only when it will be used; a PostgreSQL connection string
        // takes precedence.
        if (options.PostgresConnectionString is null) OwnerOnly.PrepareSqliteFile(sqliteFile);
        SqlDialect dialect = options.PostgresConnectionString is { } pg ? new PostgresDialect(pg) : new SqliteDialect(sqliteFile);
        var store = new SqlGameStore(dialect, options.Time);
        try
        {
            await store.InitializeAsync(ct);
            var now = options.Time.GetUtcNow();
            // The value that comes back is used, not the random one offered, so a secret already
            // stored stays in force after a restart. With a different secret, Register would
            // derive another credential for the same GUID.
            var secret = Convert.FromHexString(await store.GetOrAddSettingAsync("credential_secret",
                Convert.ToHexString(RandomNumberGenerator.GetBytes(32)), ct));
            // Without a configured opening, the event opens at the time stored under
            // "first_start", so a restart doesn't move it. The "O" format keeps the full precision
            // and the offset through the text form.
            var open = options.EventOpen ?? DateTimeOffset.Parse(
                await store.GetOrAddSettingAsync("first_start", now.ToString("O", CultureInfo.InvariantCulture), ct),
                CultureInfo.InvariantCulture);
            var end = options.EventEnd ?? open + options.DefaultEventLength;
            var clock = new EventClock(open, end, options.FinalTallyDone ?? end.AddHours(1), options.Time);

            var board = new RankingBoard();
            // Filled before the app starts listening, so the first request already sees the stored
            // bests.
            await board.RebuildAsync(store, ct);

            var app = Build(options, certificate);
            var limits = new RequestLimits(options);
            var announced = new AnnouncedPlays(store);
            app.Lifetime.ApplicationStopped.Register(limits.Dispose);
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Rondu.Server");
            var answers = new ApiAnswers(cipher, clock);
            // The check and the API share one AnnouncedPlays, so a play remembered by Ready is in
            // the object the check was given. Separate instances would break that link.
            var api = new GameApi(store, board, clock, answers, new Credentials(secret), cipher, options,
                new ResultCheck(ChartLimits.Shipped, announced), announced, limits, log);
            Map(app, api, answers, options, log);
            await app.StartAsync(ct);

            var stopping = new CancellationTokenSource();
            // The loop starts here and runs alongside the server. With a refresh interval of zero
            // or less there is no loop, and a completed task takes its place so that DisposeAsync
            // can await it either way.
            var server = new GameServer(app, store, cipher, certificate, clock,
                options.RankingRefresh > TimeSpan.Zero ? RefreshLoop(board, store, options.RankingRefresh, log, stopping.Token) : Task.CompletedTask);
            // The loop needs a token before the server object exists, so it gets its own source,
            // which is tied here to the one DisposeAsync cancels.
            server._stopping.Token.Register(stopping.Cancel);
            if (log.IsEnabled(LogLevel.Information)) log.Started(string.Join(", ", server.BaseAddresses), dialect.Name, open, end);
            return server;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // The order matters: requests and the refresh loop both use the store, so both must have
        // ended before it is disposed. The loop normally ends by cancellation, which is why that
        // exception is swallowed.
        _stopping.Cancel();
        try { await _app.StopAsync(); } catch (OperationCanceledException) { }
        try { await _refresh; } catch (OperationCanceledException) { }
        await _app.DisposeAsync();
        await _store.DisposeAsync();
        _cipher.Dispose();
    }

    private static WebApplication Build(ServerOptions options, X509Certificate2 certificate)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = options.DataDirectory,
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            // Request lines are not logged: paths are harmless but the volume is not.
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            // A failed start is reported by the caller in one line; the host's own report is a stack trace.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        }
        if (options.LoggerProvider is { } provider)
        {
            builder.Logging.AddProvider(provider);
            // The last minimum level set wins, so with both console and provider configured the
            // level is Debug, though the two filters above still hold.
            builder.Logging.SetMinimumLevel(LogLevel.Debug);
        }
        // The slim builder leaves out HTTPS support, so https addresses need this call.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The same limit as in ReadBody, which turns Kestrel's exception for a larger body
            // into a 413.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate);
        });
        return builder.Build();
    }

    private static void Map(WebApplication app, GameApi api, ApiAnswers answers, ServerOptions options, ILogger log)
    {
        // Catches what the handlers throw and answers 500. Once the response has started the
        // status can't be changed, and an aborted request has nobody left to answer, so in both
        // cases the exception passes through.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                // Only the kind of fault: messages of store errors can quote values.
                log.ServerFault(context.Request.Path.Value, e.GetType().Name);
                // Drops headers a handler had already set, such as the credential from Register,
                // before the error is written.
                context.Response.Clear();
                await answers.Error(context, StatusCodes.Status500InternalServerError, ErrorCode.DatabaseError);
            }
        });

        app.MapGet(ApiPaths.PlayableAppUri, api.Status);
        app.MapPost(ApiPaths.CreateUserUri, api.Register);
        app.MapPut(ApiPaths.MusicReadyUri, api.Ready);
        app.MapPut(ApiPaths.MusicResultUri, api.Result);
        // RankingOne reads the route values by the names m and d; renaming them here alone would
        // make it answer 400.
        app.MapGet("/v1/ranking/{m}/{d}/", api.RankingOne);
        app.MapGet(ApiPaths.RankingAllUri, api.RankingAll);
    }

    private static async Task RefreshLoop(RankingBoard board, IGameStore store, TimeSpan every, ILogger log, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            // Waits first, because the board was built just before the start. A failed rebuild is
            // logged and tried again after the next wait, with the old boards still in use, since
            // RebuildAsync swaps them only when all charts are loaded.
            await Task.Delay(every, ct);
            try { await board.RebuildAsync(store, ct); }
            catch (Exception e) when (e is not OperationCanceledException) { log.RankingRebuildFailed(e.GetType().Name); }
        }
    }

    private static void RefusePlainHttpBeyondLoopback(string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) continue;
            var host = new Uri(url.Replace("*", "0.0.0.0").Replace("+", "0.0.0.0")).Host.Trim('[', ']');
            var loopback = host == "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
            if (!loopback) throw new ArgumentException($"plain http is served on loopback addresses only: {url}");
        }
    }
}
