/*
 * Starts a GameServer in this process, plays against it as many HTTP clients and checks what it
 * stored. RunAsync parses the options, prepares a temporary data directory (and a schema of its
 * own with --db), seeds if asked, then hands the running server to DriveAsync. That registers the
 * players, lets them play against one shared clock, compares their bests with the ranking and
 * times the seeded chart. A Player is changed by one task at a time and totalled after those tasks
 * have been awaited, so its lists need no locks. The exit code is 0 for a clean run, 1 for errors
 * or mismatches and 2 for bad options.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using Rondu.Server;

namespace Rondu.Benchmarks.Server;

/// <summary>
/// A load run against the real server over HTTPS on loopback: simulated players register, then
/// announce and submit plays for a fixed time; afterwards every player's best on every chart must be
/// in the all-charts ranking. Optionally one chart is seeded with many stored bests first and its
/// ranking is then timed. With a rate the players are paced (each one plays at fixed intervals)
/// instead of sending as fast as the answers come. Bounded in players, time and seeded rows, and loopback only.
/// <code>dotnet run -c Release --project bench/Rondu.Benchmarks -- load [--players 200] [--seconds 30]
///   [--db POSTGRES-CONNECTION] [--rate RESULTS-PER-SECOND]
///   [--seed-bests 1000000] [--ranking-seconds 5] [--ranking-clients 8] [--flood WORKERS]</code>
/// With --flood, that many workers send registrations and made-up credentials from the same address
/// while the players play, under the server's default limits for strangers.
/// </summary>
internal static class ServerLoadRun
{
    private static readonly CompositeFormat RankingUriParsed = CompositeFormat.Parse(ApiPaths.RankingUri);

    private const int MaxPlayers = 1000;
    private const int MaxSeconds = 120;
    private const int MaxSeededBests = 2_000_000;
    /// <summary>
    /// With the largest seeding the ids run from 100,000,000 to 101,999,999, which still fits the
    /// int sum made before the cast to long.
    /// </summary>
    private const int SeedUserIdBase = 100_000_000;
    private const int MaxRate = 100_000;

    /// <summary>
    /// Holds the defaults for options not given. The ranges are enforced in Parse alone, so a value
    /// set elsewhere is not checked. A null Postgres leaves the server on its SQLite file.
    /// </summary>
    private sealed class Settings
    {
        public int Players = 200;
        public int Seconds = 30;
        public string? Postgres;
        public int SeedBests;
        public int RankingSeconds = 5;
        public int RankingClients = 8;
        /// <summary>Result submissions per second over all players; 0: each player goes as fast as answers come.</summary>
        public int Rate;
        /// <summary>Workers flooding registrations and made-up credentials beside the players; 0: none.</summary>
        public int Flood;
    }

    /// <summary>
    /// One simulated player: what it sends, what the server accepted and how long that took.
    /// </summary>
    private sealed class Player(int index)
    {
        public readonly int Index = index;
        /// <summary>
        /// The seed depends on the index alone (player 0 gets 1, player 1 gets 7920), so a player
        /// draws the same sequence in every run, though how far it gets depends on the speed of the
        /// answers.
        /// </summary>
        public readonly Random Random = new(index * 7919 + 1);
        public string Credential = "";
        /// <summary>
        /// -1 means no accepted result on that chart. It must stay distinct from an accepted score
        /// of 0, because CheckBestsAsync expects a rank for the second and none for the first.
        /// </summary>
        public readonly int[] Best = Enumerable.Repeat(-1, ChartOrder.ChartCount).ToArray();
        public readonly List<double> ResultMs = new(1 << 14);
        public readonly List<double> ReadyMs = new(1 << 14);
        public readonly Dictionary<string, int> ErrorKinds = [];
        public int Errors => ErrorKinds.Values.Sum();

        public void Error(string kind) => ErrorKinds[kind] = ErrorKinds.GetValueOrDefault(kind) + 1;
    }

    /// <summary>
    /// Returns the process exit code. Bad options end the run before the directory or the schema
    /// exists, so that path has nothing to clean up.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        Settings s;
        try { s = Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var dataDirectory = Directory.CreateTempSubdirectory("rondu-load-").FullName;
        string? schema = null;
        try
        {
            // Port 0 lets the system pick a free port, so the address is known only from
            // server.BaseAddress after the start. The request limits are set high because all the
            // players share one address.
            var options = new ServerOptions
            {
                Urls = "https://127.0.0.1:0",
                DataDirectory = dataDirectory,
                ConsoleLog = false,
                RateLimitPerSecond = 1_000_000,
                RateLimitBurst = 1_000_000,
                // The players all register from this one address at the start; a flood gets the default limits after them.
                RegistrationBurst = s.Flood > 0 ? s.Players + 20 : 1_000_000,
            };
            if (s.Postgres is not null)
            {
                // The name goes into the SQL unquoted, which works because it is a letter prefix
                // followed by hexadecimal digits. SearchPath then makes unqualified table names,
                // including those in SeedAsync, resolve to this schema.
                schema = "load_" + Guid.NewGuid().ToString("N");
                await ExecPostgresAsync(s.Postgres, null, $"CREATE SCHEMA {schema}");
                options.PostgresConnectionString = new NpgsqlConnectionStringBuilder(s.Postgres) { SearchPath = schema }.ToString();
            }
            if (s.SeedBests > 0)
            {
                // Start once so the server creates its schema, then fill one chart behind its back;
                // the next start builds its board from the store.
                await (await GameServer.StartAsync(options)).DisposeAsync();
                var seeding = Stopwatch.StartNew();
                await SeedAsync(options, s.SeedBests);
                Console.WriteLine($"seeded {s.SeedBests:N0} bests on chart 1/1 in {seeding.Elapsed.TotalSeconds:0.0} s");
            }

            var starting = Stopwatch.StartNew();
            // Declared inside the try, so the server is disposed before the finally block drops
            // its schema and deletes its directory. The await on DriveAsync keeps it running until
            // the drive has ended.
            await using var server = await GameServer.StartAsync(options);
            Console.WriteLine($"server on {server.BaseAddress} ({server.StoreName}) started in {starting.Elapsed.TotalSeconds:0.0} s");
            return await DriveAsync(server, s);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after they are disposed, and
            // on Windows an open file would stop the directory from being deleted.
            SqliteConnection.ClearAllPools();
            if (schema is not null) await ExecPostgresAsync(s.Postgres!, null, $"DROP SCHEMA {schema} CASCADE");
            // An IOException here leaves the temporary directory behind instead of replacing the
            // run's own result.
            try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs the phases strictly in turn: the bests can be compared only once no player is still
    /// submitting, and the ranking is timed without the players' load beside it.
    /// </summary>
    private static async Task<int> DriveAsync(GameServer server, Settings s)
    {
        // The callback below accepts the one certificate whose SHA-256 hash equals this server's,
        // whatever the chain or name check reports.
        var pin = server.Certificate.GetCertHash(HashAlgorithmName.SHA256);
        // The connection limit has room for every player, ranking client and flood worker plus 8
        // (216 with the defaults), so players' requests do not queue in the client and inflate the
        // measured times. The unlimited lifetime avoids new handshakes on account of age. A
        // request over the 10 s timeout surfaces as TaskCanceledException, which the callers
        // catch.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = s.Players + s.RankingClients + s.Flood + 8,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, c, _, _) => c is not null && c.GetCertHash(HashAlgorithmName.SHA256).AsSpan().SequenceEqual(pin),
            },
        })
        { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };

        var players = Enumerable.Range(0, s.Players).Select(i => new Player(i)).ToArray();

        var registering = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(p => RegisterAsync(http, p)));
        Console.WriteLine($"registered {players.Count(p => p.Credential.Length > 0)} of {s.Players} players in {registering.Elapsed.TotalSeconds:0.00} s");

        // A running clock, not a countdown: the players and the flood stop starting work once it
        // has passed the playing time.
        var deadline = Stopwatch.StartNew();
        var playing = TimeSpan.FromSeconds(s.Seconds);
        // Paced, each player plays once per interval, the players' starts spread over one interval.
        var interval = s.Rate > 0 ? TimeSpan.FromSeconds((double)s.Players / s.Rate) : TimeSpan.Zero;
        var flood = s.Flood > 0 ? new StrangerFlood() : null;
        // Started but not awaited here, so that it runs beside the players; without a flood this
        // is a completed task.
        var flooding = flood?.RunAsync(http, s.Flood, deadline, playing) ?? Task.CompletedTask;
        // With 200 players and a rate of 100 the interval is 2 s, and player 50 starts at 2 s * 50
        // / 200 = 0.5 s. Without a rate both values are zero and all start at once.
        await Task.WhenAll(players.Select(p => Task.Run(() => PlayAsync(http, p, deadline, playing, interval, interval * p.Index / s.Players))));
        await flooding;
        // Read after the last answers are in, so the rates below divide by the time really used,
        // which can exceed the requested seconds.
        var elapsed = deadline.Elapsed.TotalSeconds;
        flood?.Report(elapsed);

        var results = players.SelectMany(p => p.ResultMs).ToArray();
        var readies = players.SelectMany(p => p.ReadyMs).ToArray();
        // Includes failed registrations. The ranking requests that follow add nothing here; their
        // failures show up as mismatches or as missing samples.
        var errors = players.Sum(p => p.Errors);
        Console.WriteLine($"{s.Players} players for {elapsed:0.0} s: {results.Length + readies.Length} requests, {(results.Length + readies.Length) / elapsed:N0} requests/s, errors {errors}");
        Console.WriteLine($"  results  {results.Length,8:N0}  {results.Length / elapsed,7:N0}/s  p50 {Percentile(results, 50):0.00} ms  p99 {Percentile(results, 99):0.00} ms");
        Console.WriteLine($"  readies  {readies.Length,8:N0}  {readies.Length / elapsed,7:N0}/s  p50 {Percentile(readies, 50):0.00} ms  p99 {Percentile(readies, 99):0.00} ms");
        foreach (var (kind, count) in players.SelectMany(p => p.ErrorKinds).GroupBy(e => e.Key).Select(g => (g.Key, g.Sum(e => e.Value))))
            Console.WriteLine($"  error    {count,8:N0}  {kind}");

        var mismatches = 0;
        // The checks finish on different threads, hence the interlocked sum.
        await Task.WhenAll(players.Select(async p => Interlocked.Add(ref mismatches, await CheckBestsAsync(http, p))));
        Console.WriteLine($"bests checked against the all-charts ranking: {players.Sum(p => p.Best.Count(b => b >= 0))} bests, {mismatches} missing or wrong");

        if (s.SeedBests > 0)
        {
            var latencies = await TimeRankingAsync(http, players, s);
            Console.WriteLine($"ranking of chart 1/1 with {s.SeedBests:N0}+ stored bests, {s.RankingClients} clients: {latencies.Length:N0} requests, " +
                              $"p50 {Percentile(latencies, 50):0.00} ms  p99 {Percentile(latencies, 99):0.00} ms");
        }
        return errors == 0 && mismatches == 0 ? 0 : 1;
    }

    /// <summary>
    /// Takes the credential from the answer's authorization header. On failure it stays empty,
    /// which makes PlayAsync and CheckBestsAsync skip the player while the recorded error still
    /// fails the run. A 200 without the header is counted as "register 200".
    /// </summary>
    private static async Task RegisterAsync(HttpClient http, Player p)
    {
        var guid = Guid.NewGuid().ToString("D");
        using var request = Sealed(HttpMethod.Post, ApiPaths.CreateUserUri, "", new API_UserSendData
        {
            client_id = Convert.ToBase64String(Encoding.UTF8.GetBytes(guid)),
        });
        try
        {
            using var response = await http.SendAsync(request);
            if (response.StatusCode == HttpStatusCode.OK && response.Headers.TryGetValues(ApiPaths.HeaderAuthorization, out var values))
                p.Credential = values.First();
            else p.Error($"register {(int)response.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { p.Error("register " + e.GetType().Name); }
    }

    /// <summary>
    /// Repeats announce, then submit, on random charts until the clock passes the playing time. A
    /// request already sent at that moment is still awaited and counted.
    /// </summary>
    private static async Task PlayAsync(HttpClient http, Player p, Stopwatch clock, TimeSpan playing, TimeSpan interval, TimeSpan offset)
    {
        if (p.Credential.Length == 0) return;
        var due = offset;
        while (clock.Elapsed < playing)
        {
            if (interval > TimeSpan.Zero)
            {
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                // Advances from the planned time, not from now, so a player delayed by a slow
                // answer sends its next plays without waiting until it is back on schedule.
                due += interval;
                // The wait may have run past the end, so the clock is checked again before
                // anything is sent.
                if (clock.Elapsed >= playing) break;
            }
            var chart = p.Random.Next(ChartOrder.ChartCount);
            var (musicId, difficulty) = ChartOrder.ChartAt(chart);
            // The announcement has to be accepted first, since the server checks a result against
            // announced plays. If it fails, no result is sent for this play.
            if (!await TimedAsync(http, p, p.ReadyMs, () => Sealed(HttpMethod.Put, ApiPaths.MusicReadyUri, p.Credential,
                    new API_MusicReadySendData { music_id = musicId, difficulty = difficulty }))) continue;
            // Honest results only: anything the chart cannot give is refused and would count as a failure.
            var score = p.Random.Next(0, (int)Math.Min(1_000_000, Rondu.Server.Plausibility.ChartLimits.Shipped.MaxScore(chart) + 1));
            // Random.Next excludes its upper bound, so the + 1 makes the chart's maximum itself
            // possible. For the score above, a chart maximum of 800,000 gives 0 to 800,000, while
            // one of 1,200,000 is cut to 0 to 999,999.
            var combo = p.Random.Next(0, Rondu.Server.Plausibility.ChartLimits.Shipped.MaxCombo(chart) + 1);
            if (await TimedAsync(http, p, p.ResultMs, () => Sealed(HttpMethod.Put, ApiPaths.MusicResultUri, p.Credential,
                    new API_MusicResultSendData { music_id = musicId, difficulty = difficulty, score = score, combo = combo, drum_type = p.Index % 36 })))
                p.Best[chart] = Math.Max(p.Best[chart], score);
        }
    }

    /// <summary>
    /// Sends one request and returns whether it was answered with 204. Accepted requests add their
    /// time to the list; any other status, a connection failure or a timeout goes to the error
    /// counts, so failures do not distort the percentiles.
    /// </summary>
    private static async Task<bool> TimedAsync(HttpClient http, Player p, List<double> into, Func<HttpRequestMessage> make)
    {
        // Built before the clock is read, so sealing the body is not part of the measured time.
        using var request = make();
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.SendAsync(request);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (response.StatusCode != HttpStatusCode.NoContent)
            {
                p.Error($"{request.RequestUri} {(int)response.StatusCode}");
                return false;
            }
            into.Add(ms);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            p.Error($"{request.RequestUri} {e.GetType().Name}");
            return false;
        }
    }

    /// <summary>
    /// Returns how many charts disagree with the player's own record, relying on the ranking
    /// listing the charts in ChartOrder's order.
    /// </summary>
    private static async Task<int> CheckBestsAsync(HttpClient http, Player p)
    {
        if (p.Credential.Length == 0) return 0;
        var ranking = await RankingAsync(http, p.Credential, ApiPaths.RankingAllUri);
        // Without a complete answer nothing can be confirmed, so all the charts count as wrong.
        if (ranking?.rankings is not { Length: ChartOrder.ChartCount } charts) return ChartOrder.ChartCount;
        var wrong = 0;
        for (var c = 0; c < charts.Length; c++)
        {
            // A best of -1 expects score 0 and no positive rank; a best of 0 also expects score 0,
            // but with a rank of 1 or more.
            var expected = Math.Max(0, p.Best[c]);
            if (charts[c].user_score != expected || (p.Best[c] >= 0) != (charts[c].user_rank > 0)) wrong++;
        }
        return wrong;
    }

    /// <summary>
    /// Each client asks again as soon as it has its answer, until the shared clock runs out, and
    /// keeps its own list; the lists are joined at the end.
    /// </summary>
    private static async Task<double[]> TimeRankingAsync(HttpClient http, Player[] players, Settings s)
    {
        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(s.RankingSeconds);
        var path = string.Format(CultureInfo.InvariantCulture, RankingUriParsed, 1, 1);
        var lists = await Task.WhenAll(Enumerable.Range(0, s.RankingClients).Select(i => Task.Run(async () =>
        {
            // Clients beyond the number of players share credentials: with 3 players, clients 0, 3
            // and 6 all ask as player 0.
            var credential = players[i % players.Length].Credential;
            var times = new List<double>(1 << 14);
            while (clock.Elapsed < until)
            {
                var started = Stopwatch.GetTimestamp();
                var answer = await RankingAsync(http, credential, path);
                var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                // An answer that is missing or does not hold exactly one chart is left out of the
                // times. Unlike TimedAsync, these times include building the request and opening
                // the sealed body, since both happen inside RankingAsync.
                if (answer?.rankings is { Length: 1 }) times.Add(ms);
            }
            return times;
        })));
        return lists.SelectMany(l => l).ToArray();
    }

    /// <summary>
    /// Returns null for any status but 200, for a connection failure and for a timeout. The caller
    /// decides what that means: CheckBestsAsync counts it as wrong, TimeRankingAsync drops the
    /// sample.
    /// </summary>
    private static async Task<API_RankingRecvData?> RankingAsync(HttpClient http, string credential, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        AddHeaders(request, credential, "");
        try
        {
            using var response = await http.SendAsync(request);
            if (response.StatusCode != HttpStatusCode.OK) return null;
            var body = await response.Content.ReadAsByteArrayAsync();
            var iv = response.Headers.TryGetValues(ApiPaths.HeaderIv, out var v) ? v.First() : null;
            return WireBody.Open<API_RankingRecvData>(CryptAES.Cipher, body, iv);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return null; }
    }

    /// <summary>
    /// Seals the record first because that step produces the vector the headers must carry; body
    /// and header belong together. The caller disposes the request.
    /// </summary>
    internal static HttpRequestMessage Sealed<T>(HttpMethod method, string path, string credential, T record) where T : class
    {
        var body = WireBody.Seal(CryptAES.Cipher, record, out var iv);
        var request = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(body) };
        AddHeaders(request, credential, WireHex.ToHex(iv));
        return request;
    }

    internal static void AddHeaders(HttpRequestMessage request, string credential, string ivHex)
    {
        // Content-Type is a content header in HttpClient, so a GET without a body needs an empty
        // content to carry it.
        request.Content ??= new ByteArrayContent([]);
        request.Content.Headers.TryAddWithoutValidation("Content-Type", ApiPaths.JsonContentType);
        request.Headers.TryAddWithoutValidation(ApiPaths.HeaderPlatform, "2");
        request.Headers.TryAddWithoutValidation(ApiPaths.HeaderOsVersion, "load run");
        request.Headers.TryAddWithoutValidation(ApiPaths.HeaderDeviceName, "load run");
        request.Headers.TryAddWithoutValidation(ApiPaths.HeaderCarrier, "");
        request.Headers.TryAddWithoutValidation(ApiPaths.HeaderIpAddress, "127.0.0.1");
        // Left out for a player that has no credential yet, as when registering.
        if (credential.Length > 0) request.Headers.TryAddWithoutValidation(ApiPaths.HeaderAuthorization, credential);
        request.Headers.TryAddWithoutValidation(ApiPaths.HeaderIv, ivHex);
    }

    /// <summary>Many players' bests on chart 0 written straight into the store, with ids far above the real players'.</summary>
    private static async Task SeedAsync(ServerOptions options, int count)
    {
        // The fixed seed gives the same scores in every run; the hashes below differ from run to
        // run.
        var random = new Random(11);
        if (options.PostgresConnectionString is { } pg)
        {
            await using var connection = new NpgsqlConnection(pg);
            await connection.OpenAsync();
            // The inner scope ends this import before the next one begins, as a connection can run
            // one COPY at a time.
            await using (var users = await connection.BeginBinaryImportAsync("COPY users(id, guid_hash, credential_hash, created_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < count; i++)
                {
                    await users.StartRowAsync();
                    // Binary COPY converts nothing: the .NET type decides the bytes sent, so the
                    // long and int values here must match the column types. Writing 0 instead of
                    // 0L would send four bytes in place of eight.
                    await users.WriteAsync((long)(SeedUserIdBase + i));
                    await users.WriteAsync(RandomNumberGenerator.GetBytes(32));
                    await users.WriteAsync(RandomNumberGenerator.GetBytes(32));
                    await users.WriteAsync(0L);
                }
                // Disposing the importer without this call cancels the import, and no rows would
                // be kept.
                await users.CompleteAsync();
            }
            await using (var bests = await connection.BeginBinaryImportAsync("COPY bests(user_id, chart, score, combo, drum_type, updated_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < count; i++)
                {
                    await bests.StartRowAsync();
                    await bests.WriteAsync((long)(SeedUserIdBase + i));
                    await bests.WriteAsync(0);
                    await bests.WriteAsync(random.Next(0, 1_000_000));
                    await bests.WriteAsync(0);
                    await bests.WriteAsync(0);
                    await bests.WriteAsync(0L);
                }
                await bests.CompleteAsync();
            }
            return;
        }

        await using var sqlite = new SqliteConnection($"Data Source={Path.Combine(options.DataDirectory, options.SqliteFileName)}");
        await sqlite.OpenAsync();
        // One transaction around all the inserts, because a commit per row would make a large
        // seeding very slow. Both commands must be given it.
        await using var tx = (SqliteTransaction)await sqlite.BeginTransactionAsync();
        await using var user = sqlite.CreateCommand();
        user.Transaction = tx;
        user.CommandText = "INSERT INTO users(id, guid_hash, credential_hash, created_at) VALUES(@i, @g, @c, 0)";
        // The parameters are created once and given new values for each row, so the commands are
        // reused rather than rebuilt.
        var ui = user.Parameters.Add("@i", SqliteType.Integer);
        var ug = user.Parameters.Add("@g", SqliteType.Blob);
        var uc = user.Parameters.Add("@c", SqliteType.Blob);
        await using var best = sqlite.CreateCommand();
        best.Transaction = tx;
        best.CommandText = "INSERT INTO bests(user_id, chart, score, combo, drum_type, updated_at) VALUES(@i, 0, @s, 0, 0, 0)";
        var bi = best.Parameters.Add("@i", SqliteType.Integer);
        var bs = best.Parameters.Add("@s", SqliteType.Integer);
        for (var i = 0; i < count; i++)
        {
            // The same id goes to both statements, which ties the best to its user; the user row
            // is written first.
            ui.Value = bi.Value = (long)(SeedUserIdBase + i);
            ug.Value = RandomNumberGenerator.GetBytes(32);
            uc.Value = RandomNumberGenerator.GetBytes(32);
            bs.Value = random.Next(0, 1_000_000);
            await user.ExecuteNonQueryAsync();
            await best.ExecuteNonQueryAsync();
        }
        // Without the commit, disposing the transaction would roll all the rows back.
        await tx.CommitAsync();
    }

    /// <summary>
    /// Runs a single statement on a connection of its own. A null search path keeps whatever the
    /// connection string says.
    /// </summary>
    private static async Task ExecPostgresAsync(string connectionString, string? searchPath, string sql)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (searchPath is not null) builder.SearchPath = searchPath;
        await using var connection = new NpgsqlConnection(builder.ToString());
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Takes the nearest rank, without interpolation: of 10 values, the 99th percentile is
    /// ceil(9.9) - 1 = index 9, the largest, and the 50th is index 4. It sorts a copy, leaving the
    /// caller's array as it was. An empty array gives NaN, so a run without samples still prints
    /// its report.
    /// </summary>
    private static double Percentile(double[] values, int percent)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Reads the options from left to right, a repeated one overriding the earlier. An unknown
    /// name, a missing value or a number out of range throws ArgumentException, whose message
    /// RunAsync prints.
    /// </summary>
    private static Settings Parse(string[] args)
    {
        var s = new Settings();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Moves i onto the value, so the loop does not take it for the next option's name.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{name} needs a value");
            // NumberStyles.None accepts digits alone, so "-5", "1,000" and " 7" are refused, as is
            // a number too large for int. "--players 0" fails on the range, 1 to 1000.
            int Int(int min, int max) =>
                int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
                    ? v : throw new ArgumentException($"{name}: a whole number from {min} to {max}");
            switch (name)
            {
                case "--players": s.Players = Int(1, MaxPlayers); break;
                case "--seconds": s.Seconds = Int(1, MaxSeconds); break;
                case "--db": s.Postgres = Value(); break;
                case "--seed-bests": s.SeedBests = Int(0, MaxSeededBests); break;
                case "--ranking-seconds": s.RankingSeconds = Int(1, MaxSeconds); break;
                case "--ranking-clients": s.RankingClients = Int(1, MaxPlayers); break;
                case "--rate": s.Rate = Int(0, MaxRate); break;
                case "--flood": s.Flood = Int(0, MaxPlayers); break;
                default: throw new ArgumentException($"unknown option {name}");
            }
        }
        // Checked after the loop and before any connection is opened, so it holds for the last
        // --db given.
        if (s.Postgres is not null && !IsLoopbackDatabase(s.Postgres))
            throw new ArgumentException("--db: the load run only talks to a database on this machine");
        return s;
    }

    /// <summary>
    /// Accepts the exact name localhost, a loopback IP address or a path starting with a slash,
    /// which Npgsql takes as a Unix socket directory. Other names are refused without being looked
    /// up, and so is a connection string that names no host.
    /// </summary>
    private static bool IsLoopbackDatabase(string connectionString)
    {
        var host = new NpgsqlConnectionStringBuilder(connectionString).Host ?? "";
        return host is "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip)) || host.StartsWith('/');
    }
}
