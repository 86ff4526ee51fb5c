/*
 * Tests AES encryption of text and raw bytes through the static CryptAES and through AesCipher
 * instances built from settings. Text goes with an IV that the caller creates and must hand over
 * again to decrypt, while the raw helpers take only the data. Round trips, exact lengths and
 * refused arguments are checked first, then use from several threads and after disposal, and
 * lastly the shared constants.
 */
using System.Text;

namespace Rondu.Game.Tests.net;

public class CryptAESTests
{
    /// <summary>
    /// Shared by the tests that need an instance, so none of them may dispose it; the disposal test
    /// makes its own.
    /// </summary>
    private static readonly AesCipher Cipher = new(CryptSettings.Default);

    /// <summary>
    /// The texts cover a single byte, exactly one block of 16 bytes, and characters that take
    /// several bytes in UTF-8, where the byte count differs from the string's length.
    /// </summary>
    [Theory]
    [InlineData("{\"music_id\":3,\"difficulty\":2}")]
    [InlineData("x")]
    [InlineData("exactly sixteen!")]
    [InlineData("日本語のテキストと emoji 🥁")]
    public void EncryptThenDecryptGivesTheText(string text)
    {
        CryptAES.CreateIv(out var iv);
        var cipherText = CryptAES.EncryptAes(text, iv);
        Assert.Equal(0, cipherText.Length % 16);
        Assert.Equal(text, CryptAES.DecryptAes(cipherText, iv));
    }

    [Fact]
    public void SeventeenBytesOfTextAreTwoBlocksAnd44Base64Characters()
    {
        // 17 bytes need a second block, so 32 bytes come out. Base64 turns each started group of 3
        // bytes into 4 characters: 32 bytes are 11 groups, or 44 characters.
        var text = "{\"result\":123456}";
        Assert.Equal(17, Encoding.UTF8.GetByteCount(text));
        CryptAES.CreateIv(out var iv);
        var cipherText = CryptAES.EncryptAes(text, iv);
        Assert.Equal(32, cipherText.Length);
        Assert.Equal(44, Convert.ToBase64String(cipherText).Length);
    }

    [Fact]
    public void AnIvIsSixteenBase64AlphabetCharactersAndFreshEachTime()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            CryptAES.CreateIv(out var iv);
            Assert.Equal(16, iv.Length);
            Assert.All(iv, b => Assert.Contains((char)b, "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/"));
            // Add returns false for a value already seen, so one repeat in 200 fails the test.
            // ASCII loses nothing, as the bytes were just checked to be Base64 characters.
            Assert.True(seen.Add(Encoding.ASCII.GetString(iv)));
        }
    }

    [Fact]
    public void WrongKeyOrWrongIvDoesNotGiveTheText()
    {
        var text = "{\"music_id\":15,\"difficulty\":3}";
        CryptAES.CreateIv(out var iv);
        var sealedBytes = Cipher.EncryptAes(text, iv);
        // 32 characters give the 256-bit key that the cipher demands, so the key is valid and
        // merely different.
        using var other = new AesCipher(CryptSettings.From("0123456789abcdef0123456789abcdef", null));
        // A wrong key may make decryption fail or may yield some other text, so both outcomes
        // pass; only getting the original text back is an error.
        Assert.True(!other.TryDecryptAes(sealedBytes, iv, out var a) || a != text);
        CryptAES.CreateIv(out var iv2);
        Assert.True(!Cipher.TryDecryptAes(sealedBytes, iv2, out var b) || b != text);
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so an ArgumentNullException would fail here even for
    /// null. The IV has its full 16 bytes, which leaves the text as the only thing to refuse.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EncryptingNothingIsAnArgumentError(string? text) =>
        Assert.Throws<ArgumentException>(() => CryptAES.EncryptAes(text!, new byte[16]));

    [Fact]
    public void DecryptingNothingIsAnArgumentError() =>
        Assert.Throws<ArgumentException>(() => CryptAES.DecryptAes([], new byte[16]));

    [Fact]
    public void TheRawHelpersUseZeroPaddingAndDecryptEveryBlock()
    {
        // Many blocks: a single read of a decrypting stream would stop short of the end.
        var data = Encoding.UTF8.GetBytes(new string('d', 1000) + "end");
        // The 1003 bytes are filled up with 5 zeros to 63 blocks, or 1008 bytes. Decrypt does not
        // take the zeros off again, so a caller must know the real length.
        var cipherText = CryptAES.EncryptRijndael(data);
        Assert.Equal(1008, cipherText.Length);
        var plain = CryptAES.Decrypt(cipherText);
        Assert.Equal(cipherText.Length, plain.Length);
        Assert.Equal(data, plain[..data.Length]);
        Assert.All(plain[data.Length..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void Calls_from_many_threads_at_once_each_get_their_own_answer()
    {
        using var cipher = new AesCipher(CryptSettings.Default);
        var iv = AesCipher.CreateIv();
        string Text(int t, int i) => $"{{\"thread\":{t},\"call\":{i}}}";
        // Worked out one call at a time before the threads start. The same settings, IV and text
        // give the same bytes, so the parallel results can be compared with these exactly.
        var expected = Enumerable.Range(0, 8).Select(t => Enumerable.Range(0, 100).Select(i => Cipher.EncryptAes(Text(t, i), iv)).ToArray()).ToArray();

        var results = new byte[8][][];
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, t =>
        {
            // Each thread number fills only its own slot, so the results need no lock.
            results[t] = new byte[100][];
            for (var i = 0; i < 100; i++)
            {
                results[t][i] = cipher.EncryptAes(Text(t, i), iv);
                Assert.Equal(Text(t, i), cipher.DecryptAes(results[t][i], iv));
            }
        });
        Assert.Equal(expected, results);
    }

    [Fact]
    public void A_disposed_cipher_refuses_every_call()
    {
        var cipher = new AesCipher(CryptSettings.Default);
        var iv = AesCipher.CreateIv();
        var sealedBytes = cipher.EncryptAes("before", iv);
        // Both inputs are made while the cipher still works, so that disposal is the only reason
        // left to refuse them.
        var raw = cipher.EncryptRijndael(new byte[16]);
        cipher.Dispose();
        // A second Dispose must do nothing rather than throw.
        cipher.Dispose();

        Assert.Throws<ObjectDisposedException>(() => cipher.EncryptAes("after", iv));
        Assert.Throws<ObjectDisposedException>(() => cipher.DecryptAes(sealedBytes, iv));
        // The Try form throws as well: false is for data that cannot be decrypted, not for a
        // disposed cipher.
        Assert.Throws<ObjectDisposedException>(() => cipher.TryDecryptAes(sealedBytes, iv, out _));
        Assert.Throws<ObjectDisposedException>(() => cipher.EncryptRijndael(new byte[16]));
        Assert.Throws<ObjectDisposedException>(() => cipher.Decrypt(raw));
    }

    /// <summary>
    /// Each row gives one value of the wrong length and leaves the other null, so each length check
    /// is tested by itself.
    /// </summary>
    [Theory]
    [InlineData("short", null)]
    [InlineData(null, "too short iv")]
    public void SettingsOfTheWrongLengthAreRefused(string? key, string? iv) =>
        Assert.Throws<ArgumentException>(() => new AesCipher(CryptSettings.From(key, iv)));

    /// <summary>
    /// Pins the values because data encrypted under one key cannot be read under another. The key's
    /// 32 characters and the vector's 16, at one byte each, match the 256 and 128 bits below.
    /// </summary>
    [Fact]
    public void TheDefaultsAreTheSharedConstants()
    {
        Assert.Equal("9bd4b6c95ce5cfb9214d25965e636275", CryptAES.AesKey);
        Assert.Equal("e27d0c93b1f58a46", CryptAES.AesInitVector);
        Assert.Equal(128, CryptAES.BlockSize);
        Assert.Equal(256, CryptAES.KeySize);
    }
}
