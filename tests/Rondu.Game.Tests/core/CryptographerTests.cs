/*
 * Checks Rijndael with a 256-bit block, both directly in ECB and CBC mode and through the
 * Cryptographer helpers, which take keys as bytes or as Base64 text. Known vectors fix the block
 * cipher itself, a worked two-block message fixes the chaining, and BouncyCastle serves as an
 * independent reference for random input. The remaining tests cover padding at each length up to
 * 65 and the exception raised for each kind of bad input. Unlike AES, the block and the vector are
 * 32 bytes whatever the key size.
 */
using System.Security.Cryptography;
using Lumo.Util;

namespace Rondu.Game.Tests.Core;

public class CryptographerTests
{
    // The designers' published vectors for a 256-bit block, with 128-, 160-, 192-, 224- and 256-bit keys.
    private const string Plain = "3243f6a8885a308d313198a2e03707344a4093822299f31d0082efa98ec4e6c8";

    [Theory]
    [InlineData("2b7e151628aed2a6abf7158809cf4f3c", "7d1c819d6a88551a0c01c00563dbe7326f60fbd34e6cf18a289ea35e0aafb72d")]
    [InlineData("2b7e151628aed2a6abf7158809cf4f3c762e7160f38b4da5", "5d740f4392aa83bb8d3843c4c05521a836b9c114d58b594eb2c8a04f666bf398")]
    [InlineData("2b7e151628aed2a6abf7158809cf4f3c762e7160f38b4da56a784d9045190cfe", "a49e1cebf5ddfbed6b4e10b82dec1f3fdffcf80381ee3e8163e21c74f8618ed3")]
    public void Ecb_matches_the_published_vectors(string keyHex, string cipherHex)
    {
        var key = Convert.FromHexString(keyHex);
        // ECB uses no vector, so null is passed for it.
        var encrypted = Rijndael256.Encrypt(Convert.FromHexString(Plain), key, null, Rijndael256Mode.Ecb);
        Assert.Equal(64, encrypted.Length); // the block, then a whole block of padding
        Assert.Equal(cipherHex, Convert.ToHexStringLower(encrypted.AsSpan(0, 32)));
        Assert.Equal(Plain, Convert.ToHexStringLower(Rijndael256.Decrypt(encrypted, key, null, Rijndael256Mode.Ecb)));
    }

    [Fact]
    public void Cbc_mixes_the_vector_into_the_first_block_and_each_ciphertext_into_the_next()
    {
        // CBC's first block is the block cipher of plaintext XOR vector, so a plaintext that XORs with the vector
        // to the published plaintext must give the published ciphertext.
        var key = Convert.FromHexString("2b7e151628aed2a6abf7158809cf4f3c762e7160f38b4da56a784d9045190cfe");
        var iv = Enumerable.Range(0, 32).Select(i => (byte)(i * 7 + 1)).ToArray();
        var published = Convert.FromHexString(Plain);
        // Encryption XORs the first block with the vector again, which cancels this XOR and feeds
        // the published plaintext to the cipher.
        var first = published.Select((b, i) => (byte)(b ^ iv[i])).ToArray();
        var second = new byte[32];
        var encrypted = Cryptographer.EncryptRJ256([.. first, .. second], key, iv);
        // The plaintext fills two blocks exactly, so padding adds a third: 3 × 32 = 96.
        Assert.Equal(96, encrypted.Length);
        Assert.Equal("a49e1cebf5ddfbed6b4e10b82dec1f3fdffcf80381ee3e8163e21c74f8618ed3", Convert.ToHexStringLower(encrypted.AsSpan(0, 32)));
        // The second block: the cipher of (zero block XOR the first ciphertext block), so of that block itself.
        var chained = Rijndael256.Encrypt(encrypted.AsSpan(0, 32), key, null, Rijndael256Mode.Ecb);
        Assert.Equal(Convert.ToHexString(chained.AsSpan(0, 32)), Convert.ToHexString(encrypted.AsSpan(32, 32)));
        Assert.Equal([.. first, .. second], Cryptographer.DecryptRJ256(encrypted, key, iv));
    }

    [Fact]
    public void Random_keys_and_data_agree_with_a_second_implementation()
    {
        // A fixed seed gives the same keys and data on each run, so a failing case can be
        // repeated.
        var random = new Random(11);
        foreach (var keyBytes in new[] { 16, 24, 32 })
        {
            for (var n = 0; n < 8; n++)
            {
                var key = new byte[keyBytes];
                var iv = new byte[32];
                // Lengths run from 0 to 199, as the upper bound is exclusive. Empty input is
                // therefore allowed, and messages of several blocks are likely.
                var plain = new byte[random.Next(0, 200)];
                random.NextBytes(key);
                random.NextBytes(iv);
                random.NextBytes(plain);
                var reference = new Org.BouncyCastle.Crypto.Paddings.PaddedBufferedBlockCipher(
                    new Org.BouncyCastle.Crypto.Modes.CbcBlockCipher(new Org.BouncyCastle.Crypto.Engines.RijndaelEngine(256)),
                    new Org.BouncyCastle.Crypto.Paddings.Pkcs7Padding());
                // The first argument selects encryption. The engine is built with 256, its block
                // size in bits, while the key size comes from the key array.
                reference.Init(true, new Org.BouncyCastle.Crypto.Parameters.ParametersWithIV(new Org.BouncyCastle.Crypto.Parameters.KeyParameter(key), iv));
                var expected = reference.DoFinal(plain);
                var encrypted = Rijndael256.Encrypt(plain, key, iv, Rijndael256Mode.Cbc);
                Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(encrypted));
                Assert.Equal(plain, Rijndael256.Decrypt(encrypted, key, iv, Rijndael256Mode.Cbc));
            }
        }
    }

    [Fact]
    public void Every_length_from_0_to_65_round_trips_with_base64_keys()
    {
        var key = Cryptographer.CreateKey();
        var iv = Cryptographer.CreateIV();
        // Base64 turns 32 bytes into 44 characters, so the length confirms the size of both the
        // key and the vector.
        Assert.Equal(44, key.Length);
        Assert.Equal(44, iv.Length);
        Assert.Equal(32, Convert.FromBase64String(key).Length);
        Assert.NotEqual(key, Cryptographer.CreateKey());
        for (var n = 0; n <= 65; n++)
        {
            var plain = Enumerable.Range(0, n).Select(i => (byte)(i + n)).ToArray();
            var encrypted = Cryptographer.EncryptRJ256(plain, key, iv);
            // PKCS7 padding always adds at least one byte, so a full last block gains another
            // block: 31 bytes give 32, 32 give 64 and 65 give 96.
            Assert.Equal((n / 32 + 1) * 32, encrypted.Length);
            Assert.Equal(plain, Cryptographer.DecryptRJ256(encrypted, key, iv));
        }
    }

    [Fact]
    public void Bad_keys_vectors_and_ciphertexts_fail_with_an_error()
    {
        var key = new byte[32];
        var iv = new byte[32];
        // Assert.Throws wants exactly this type, not a derived one such as ArgumentNullException.
        // The key is one byte short here; in the next call the vector has the 16 bytes of AES
        // instead of 32.
        Assert.Throws<ArgumentException>(() => Cryptographer.EncryptRJ256([1], new byte[31], iv));
        Assert.Throws<ArgumentException>(() => Cryptographer.EncryptRJ256([1], key, new byte[16]));
        // The vector is valid, so the error has to come from decoding the key text.
        Assert.Throws<FormatException>(() => Cryptographer.EncryptRJ256([1], "not base64!", Cryptographer.CreateIV()));
        // Ciphertext must be whole 32-byte blocks, and 33 bytes are not.
        Assert.Throws<CryptographicException>(() => Cryptographer.DecryptRJ256(new byte[33], key, iv));
        // A block whose last byte is no valid padding.
        var encrypted = Cryptographer.EncryptRJ256(new byte[5], key, iv);
        // Five bytes encrypt to a single block, so changing its last byte garbles all the
        // decrypted bytes, padding included.
        encrypted[^1] ^= 0x55;
        Assert.Throws<CryptographicException>(() => Cryptographer.DecryptRJ256(encrypted, key, iv));
    }
}
