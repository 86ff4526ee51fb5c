/*
 * Exercises ChartBoard, which keeps a best score per player and ranks them, and Credentials, which
 * turns a client's guid into a credential. The board tests offer scores and read them back through
 * RankOf and the Top helper, first with small hand-worked cases and then against a plain count
 * over random data. The credential tests check repeatability, hashing and the parsing of client
 * ids.
 */
using Rondu.Server.Boards;

namespace Rondu.Server.Tests;

public class ChartBoardTests
{
    private static (int, int, int)[] Top(ChartBoard board)
    {
        // Room for three entries of rank, score and number of players. Top returns how many it
        // filled, and only those are copied out of the stack buffer.
        Span<(int, int, int)> top = stackalloc (int, int, int)[3];
        var n = board.Top(top);
        return top[..n].ToArray();
    }

    [Fact]
    public void RanksCountPlayersWithAHigherBestAndTiesShareARank()
    {
        var board = new ChartBoard();
        board.Offer(1, 5000);
        board.Offer(2, 7000);
        board.Offer(3, 5000);
        board.Offer(4, 100);
        board.Offer(5, 5000 + 1024);  // another bucket just above
        // Two players at 5000 share one entry, and both rank third because two players, at 7000
        // and 6024, are ahead.
        Assert.Equal([(1, 7000, 1), (2, 6024, 1), (3, 5000, 2)], Top(board));
        Assert.Equal((3, 5000), board.RankOf(1));
        Assert.Equal((3, 5000), board.RankOf(3));
        Assert.Equal((5, 100), board.RankOf(4)); // four players beat 100
        // A player who has offered nothing gets rank 0 and score 0.
        Assert.Equal((0, 0), board.RankOf(99));
    }

    [Fact]
    public void OnlyABetterScoreMovesAPlayerAndTheOldScoreLeavesTheBoard()
    {
        var board = new ChartBoard();
        board.Offer(1, 9000);
        board.Offer(1, 3000);
        Assert.Equal((1, 9000), board.RankOf(1));
        board.Offer(2, 8000);
        board.Offer(2, 20000);
        Assert.Equal([(1, 20000, 1), (2, 9000, 1)], Top(board));
        Assert.Equal(2, board.PlayerCount);
        // Player 1 leaves 9000 to tie at 20000, so that entry must vanish, not stay with a count
        // of zero.
        board.Offer(1, 20000);
        Assert.Equal([(1, 20000, 2)], Top(board));
    }

    [Fact]
    public void AgreesWithCountingOnRandomBests()
    {
        // The fixed seed repeats the same offers on each run. With 20000 offers over 3000 users,
        // players improve and fail to improve many times.
        var random = new Random(7);
        var board = new ChartBoard();
        var best = new Dictionary<long, int>();
        for (var i = 0; i < 20000; i++)
        {
            long user = random.Next(3000);
            var score = random.Next(0, 300_000);
            board.Offer(user, score);
            best[user] = Math.Max(best.GetValueOrDefault(user, -1), score);
        }
        // The expected rank is one plus the number of strictly higher bests. Each check scans all
        // players, so only 200 are compared.
        foreach (var user in best.Keys.Take(200))
            Assert.Equal((1 + best.Values.Count(s => s > best[user]), best[user]), board.RankOf(user));
        var expected = best.Values.GroupBy(s => s).OrderByDescending(g => g.Key).Take(3).ToList();
        var top = Top(board);
        Assert.Equal(expected.Select(g => (g.Key, g.Count())), top.Select(e => (e.Item2, e.Item3)));
    }
}

public class CredentialTests
{
    [Fact]
    public void TheSameGuidGetsTheSameCredentialAndTheStoreSeesOnlyHashes()
    {
        var secret = new byte[32];
        var credentials = new Credentials(secret);
        var guid = Guid.NewGuid().ToString("D");
        var one = credentials.CredentialFor(guid);
        Assert.Equal(one, credentials.CredentialFor(guid));
        Assert.Matches("^[0-9A-F]{64}$", one);
        Assert.NotEqual(one, credentials.CredentialFor(Guid.NewGuid().ToString("D")));
        // Another secret must give another credential for the same guid.
        Assert.NotEqual(one, new Credentials(Enumerable.Repeat((byte)1, 32).ToArray()).CredentialFor(guid));
        Assert.DoesNotContain(one, Convert.ToHexString(Credentials.HashCredential(one)));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("not base64", false)]
    [InlineData("bm90IGEgZ3VpZA==", false)]
    public void OnlyABase64GuidIsAClientId(string clientId, bool valid) =>
        Assert.Equal(valid, Credentials.GuidFromClientId(clientId) is not null);

    [Fact]
    public void AGuidClientIdIsNormalised()
    {
        var guid = Guid.NewGuid();
        // The id carries the guid in upper case, and the parser must return the lower-case "D"
        // form, so both spellings yield the same string.
        var upper = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(guid.ToString("D").ToUpperInvariant()));
        Assert.Equal(guid.ToString("D"), Credentials.GuidFromClientId(upper));
    }
}
