/*
 * Looks at the servers' storage from a second place: what one server writes to a shared PostgreSQL
 * schema must show up on another, and the SQLite files on disk must be in write-ahead mode and
 * hold none of a player's identifiers. Both tests play through GameClient against real servers
 * first and check afterwards. The ranking check has to poll, because a score reaches the other
 * server's board only with a later refresh.
 */
using Microsoft.Data.Sqlite;

namespace Rondu.Server.Tests;

public class SharedDatabaseTests
{
    /// <summary>Two servers behind one load balancer: one database, each its own board, kept fresh from the store.</summary>
    [PostgresFact]
    public async Task TwoServersOnOneDatabaseShareTheirPlayersAndRankings()
    {
        // Declared outside the try block so that it is disposed last: the servers stop at the end
        // of the try, then the folders go, and only then is the schema dropped.
        await using var db = await PostgresTestDatabase.CreateAsync();
        var data = Directory.CreateTempSubdirectory("rondu-shared-").FullName;
        var time = new ManualTime(DateTimeOffset.Parse("2026-03-01T12:00:00+09:00", System.Globalization.CultureInfo.InvariantCulture));
        // The two servers differ only in their data folder. Port 0 lets the system pick a free
        // port for each, so both can run on one address.
        ServerOptions Options(string name) => new()
        {
            Urls = "https://127.0.0.1:0",
            DataDirectory = Path.Combine(data, name),
            PostgresConnectionString = db.SchemaConnectionString,
            Time = time,
            EventOpen = time.Now.AddDays(-1),
            EventEnd = time.Now.AddDays(1),
            ConsoleLog = false,
            RankingRefresh = TimeSpan.FromMilliseconds(200),
        };
        try
        {
            // Both start at once: one creates the schema, the other waits for it.
            var started = await Task.WhenAll(GameServer.StartAsync(Options("a")), GameServer.StartAsync(Options("b")));
            await using var a = started[0];
            await using var b = started[1];

            using var onA = new GameClient(a.BaseAddress, a.Certificate);
            Assert.Equal(ResponseCode.Success, onA.Register().Item1);
            Assert.Equal(ResponseCode.SuccessPut, onA.Announce(2, 1));
            onA.Pending(2, 1, 6543);
            Assert.Equal(ResponseCode.SuccessPut, onA.Result().Item1);

            using var onB = new GameClient(b.BaseAddress, b.Certificate);
            // The second server never registered this player, so a successful Status means it
            // found the credential in the shared database.
            onB.Data._userData._client_id = onA.Data._userData._client_id;
            Assert.Equal(ResponseCode.Success, onB.Status().Item1);
            onB.Select(2, MusicDifficulty.Hard);
            // Real time, because the ManualTime given to the servers stands still unless a test
            // sets it.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            (int Rank, int Score) mine;
            do
            {
                var (code, ranking) = onB.Ranking();
                Assert.Equal(ResponseCode.Success, code);
                mine = (ranking!.rankings![0].user_rank, ranking.rankings[0].user_score);
            } while (mine != (1, 6543) && DateTime.UtcNow < deadline && Sleep());
            Assert.Equal((1, 6543), mine);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns true so that the pause can be the last operand of the loop condition: it runs only
    /// when the score is still missing and time is left.
    /// </summary>
    private static bool Sleep()
    {
        Thread.Sleep(100);
        return true;
    }

    [Fact]
    public async Task TheSqliteFileIsWriteAheadLoggedAndHoldsNoCredentialOrGuid()
    {
        await using var t = await TestServer.StartAsync(StoreKind.Sqlite);
        using var a = ContractScenarios.Registered(t);
        Assert.Equal(ResponseCode.SuccessPut, a.Announce(0, 0));
        a.Pending(0, 0, 1234);
        Assert.Equal(ResponseCode.SuccessPut, a.Result().Item1);

        var file = Path.Combine(t.DataDirectory, "rondu-server.db");
        // The journal mode is stored in the database file, so a new connection reports what the
        // server set.
        await using (var connection = new SqliteConnection($"Data Source={file}"))
        {
            await connection.OpenAsync();
            await using var mode = connection.CreateCommand();
            mode.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", (string?)await mode.ExecuteScalarAsync());
        }

        var credential = a.Data._userData._client_id;
        // The credential is searched for both as hex text and as the bytes it stands for: "0AFF"
        // would be four bytes as text but two as raw data.
        var secrets = new[]
        {
            System.Text.Encoding.ASCII.GetBytes(credential),
            Convert.FromHexString(credential),
            System.Text.Encoding.ASCII.GetBytes(a.Data._userData._guid),
        };
        // The pattern also matches the -wal and -shm files beside the database, where recent
        // writes may still sit while the server runs.
        foreach (var path in Directory.GetFiles(t.DataDirectory, "rondu-server.db*"))
        {
            byte[] bytes;
            // The server still has these files open, so the sharing flags must allow its reading,
            // writing and deleting, or the open can be refused.
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            foreach (var secret in secrets) Assert.Equal(-1, bytes.AsSpan().IndexOf(secret));
        }
    }
}
