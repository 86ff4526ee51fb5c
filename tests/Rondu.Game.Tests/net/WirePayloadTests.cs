/*
 * Pins the wire format in both directions without a network manager. A record becomes compact
 * JSON, is encrypted under a new IV, and travels as Base64 text with the IV as hex in a header;
 * opening reverses those steps. Input that fails at any of the tested stages has to give null
 * instead of an exception. The last test covers the fixed order in which charts are numbered.
 */
using System.Text;

namespace Rondu.Game.Tests.net;

public class WirePayloadTests
{
    private static readonly AesCipher Cipher = new(CryptSettings.Default);

    /// <summary>
    /// Compares whole strings, so a reordered key or an added space fails.
    /// </summary>
    [Fact]
    public void RecordsAreCompactJsonWithKeysInOrder()
    {
        Assert.Equal("{\"music_id\":3,\"difficulty\":2}",
            WireJson.ToJson(new API_MusicReadySendData { music_id = 3, difficulty = 2 }));
        Assert.Equal("{\"music_id\":15,\"difficulty\":3,\"score\":860,\"combo\":321,\"drum_type\":35}",
            WireJson.ToJson(new API_MusicResultSendData { music_id = 15, difficulty = 3, score = 860, combo = 321, drum_type = 35 }));
        Assert.Equal("{\"client_id\":\"abc\"}", WireJson.ToJson(new API_UserSendData { client_id = "abc" }));
    }

    /// <summary>
    /// A missing list stays null while a missing string stays empty, so readers have to check lists
    /// for null.
    /// </summary>
    [Fact]
    public void ReadingLeavesMissingKeysAtDefaultsAndSkipsUnknownOnes()
    {
        var r = WireJson.TryParse<API_RankingRecvData>("{\"extra\":[1,2],\"ranking_updated_hours\":\"13\"}")!;
        Assert.Null(r.rankings);
        Assert.Equal("13", r.ranking_updated_hours);
        Assert.Equal("", r.ranking_updated_minutes);
        var e = WireJson.TryParse<API_Error>("{\"status\":{\"code\":1030}}")!;
        Assert.Equal(1030, e.status!.code);
        Assert.Equal("", e.status.message);
    }

    /// <summary>
    /// Wrong types and truncated text count as malformed too: a string where a number belongs gives
    /// no record, not one with a zero.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"result\":\"text\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"result\":1")]
    public void MalformedJsonIsNoRecord(string json) => Assert.Null(WireJson.TryParse<API_StatusRecvData>(json));

    /// <summary>
    /// A 16-byte IV makes 32 hex digits, written in upper case; reading accepts lower case as well.
    /// </summary>
    [Fact]
    public void ASealedBodyOpensWithItsIvHeader()
    {
        var body = WireBody.Seal(Cipher, new API_MusicReadySendData { music_id = 7, difficulty = 1 }, out var iv);
        var header = WireHex.ToHex(iv);
        Assert.Equal(32, header.Length);
        Assert.Equal(header.ToUpperInvariant(), header);
        var back = WireBody.Open<API_MusicReadySendData>(Cipher, body, header.ToLowerInvariant())!;
        Assert.Equal((7, 1), (back.music_id, back.difficulty));
    }

    /// <summary>
    /// Seal makes a fresh IV each time, so equal records do not give equal bytes.
    /// </summary>
    [Fact]
    public void TwoSubmissionsOfOneResultDiffer()
    {
        var result = new API_MusicResultSendData { music_id = 15, difficulty = 3, score = 860, combo = 321, drum_type = 35 };
        var a = WireBody.Seal(Cipher, result, out var ivA);
        var b = WireBody.Seal(Cipher, result, out var ivB);
        Assert.NotEqual(ivA, ivB);
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// Every row damages one thing. The IV is missing, empty, two digits short, two too long, not
    /// hex, or valid but belonging to another message. The body is not Base64, is 15 bytes and so
    /// no whole 16-byte block, or is two blocks that were never sealed. The last row decrypts
    /// correctly but holds no JSON.
    /// </summary>
    public static TheoryData<string, string?> MalformedBodies()
    {
        var good = WireBody.Seal(Cipher, new API_StatusRecvData { result = 1 }, out var iv);
        var hex = WireHex.ToHex(iv);
        var goodText = Encoding.ASCII.GetString(good);
        var otherIv = WireHex.ToHex(AesCipher.CreateIv());
        return new()
        {
            { goodText, null },
            { goodText, "" },
            { goodText, hex[..30] },
            { goodText, hex + "00" },
            { goodText, "ZZ" + hex[2..] },
            { "!!!not base64!!!", hex },
            { Convert.ToBase64String(new byte[15]), hex },
            { Convert.ToBase64String(new byte[32]), hex },
            { goodText, otherIv },
            { Convert.ToBase64String(Cipher.EncryptAes("no json here", iv)), hex },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public void AMalformedBodyOrIvIsNoRecordNeverAnException(string body, string? ivHeader) =>
        Assert.Null(WireBody.Open<API_StatusRecvData>(Cipher, Encoding.ASCII.GetBytes(body), ivHeader));

    /// <summary>
    /// An odd digit at the end is dropped: "0aFb1" gives 0A and FB. Both cases are read, and empty
    /// text gives an empty array.
    /// </summary>
    [Theory]
    [InlineData("00ff", new byte[] { 0x00, 0xFF })]
    [InlineData("0aFb1", new byte[] { 0x0A, 0xFB })]
    [InlineData("", new byte[0])]
    public void HexReadsTwoDigitsAtATime(string text, byte[] expected) => Assert.Equal(expected, WireHex.FromHex(text));

    /// <summary>
    /// Charts are numbered from 0 by song, then difficulty, with no gap for charts that do not
    /// exist. Song 1 has no difficulty 2, so its difficulty 4 takes index 1 and song 2 starts at 2.
    /// Unknown pairs give -1.
    /// </summary>
    [Fact]
    public void ChartOrderMatchesTheAllChartsAnswer()
    {
        Assert.Equal(0, ChartOrder.IndexOf(1, 1));
        Assert.Equal(1, ChartOrder.IndexOf(1, 4));
        Assert.Equal(2, ChartOrder.IndexOf(2, 1));
        Assert.Equal(3, ChartOrder.IndexOf(2, 2));
        Assert.Equal(28, ChartOrder.IndexOf(14, 3));
        Assert.Equal(29, ChartOrder.IndexOf(15, 1));
        Assert.Equal(31, ChartOrder.IndexOf(15, 3));
        Assert.Equal(-1, ChartOrder.IndexOf(1, 2));
        Assert.Equal(-1, ChartOrder.IndexOf(15, 4));
        Assert.Equal(-1, ChartOrder.IndexOf(16, 1));
        // Walks the numbering the other way: 32 different charts come back, each one valid.
        var all = Enumerable.Range(0, ChartOrder.ChartCount).Select(ChartOrder.ChartAt).ToList();
        Assert.Equal(32, all.Distinct().Count());
        Assert.All(all, c => Assert.True(ChartOrder.IsChart(c.MusicId, c.Difficulty)));
    }
}
