using System.Security.Cryptography;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Lumo.Util;

/// <summary>How successive 32-byte blocks are chained.</summary>
public enum Rijndael256Mode
{
    /// <summary>Each block on its own (no vector).</summary>
    Ecb,
    /// <summary>Each block mixed with the previous ciphertext block, the first with the vector.</summary>
    Cbc,
}

/// <summary>
/// Rijndael with a 32-byte block and PKCS #7 padding. The key may be 16, 24 or 32 bytes; the vector, in CBC,
/// is one block. Wrong sizes, and a ciphertext whose padding does not check out, throw
/// <see cref="ArgumentException"/> / <see cref="CryptographicException"/>.
/// </summary>
public static class Rijndael256
{
    public const int BlockBytes = 32;

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, byte[] key, byte[]? iv, Rijndael256Mode mode) =>
        Run(true, plain, key, iv, mode);

    public static byte[] Decrypt(ReadOnlySpan<byte> cipher, byte[] key, byte[]? iv, Rijndael256Mode mode)
    {
        if (cipher.Length == 0 || cipher.Length % BlockBytes != 0)
            throw new CryptographicException($"a ciphertext is a whole number of {BlockBytes}-byte blocks, not {cipher.Length} bytes");
        return Run(false, cipher, key, iv, mode);
    }

    private static byte[] Run(bool encrypt, ReadOnlySpan<byte> input, byte[] key, byte[]? iv, Rijndael256Mode mode)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length is not (16 or 24 or 32)) throw new ArgumentException($"a key is 16, 24 or 32 bytes, not {key.Length}", nameof(key));
        ICipherParameters parameters = new KeyParameter(key);
        IBlockCipher engine = new RijndaelEngine(BlockBytes * 8);
        if (mode == Rijndael256Mode.Cbc)
        {
            if (iv is null || iv.Length != BlockBytes) throw new ArgumentException($"the vector is {BlockBytes} bytes, not {iv?.Length ?? 0}", nameof(iv));
            parameters = new ParametersWithIV(parameters, iv);
            engine = new CbcBlockCipher(engine);
        }
        var cipher = new PaddedBufferedBlockCipher(engine, new Pkcs7Padding());
        cipher.Init(encrypt, parameters);
        var output = new byte[cipher.GetOutputSize(input.Length)];
        try
        {
            var written = cipher.ProcessBytes(input, output);
            written += cipher.DoFinal(output.AsSpan(written));
            return written == output.Length ? output : output.AsSpan(0, written).ToArray();
        }
        catch (InvalidCipherTextException e)
        {
            throw new CryptographicException("the ciphertext does not decrypt: " + e.Message, e);
        }
    }
}
