using System.Security.Cryptography;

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
/// is one block. Wrong sizes throw <see cref="ArgumentException"/>; a ciphertext that is not whole blocks or
/// whose padding does not check out throws <see cref="CryptographicException"/>.
/// </summary>
public static class Rijndael256
{
    public const int BlockBytes = Rijndael256Engine.BlockBytes;

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, byte[] key, byte[]? iv, Rijndael256Mode mode)
    {
        var engine = Prepare(key, iv, mode);
        int pad = BlockBytes - plain.Length % BlockBytes;
        var output = new byte[plain.Length + pad];
        plain.CopyTo(output);
        output.AsSpan(plain.Length).Fill((byte)pad);
        Span<byte> chain = stackalloc byte[BlockBytes];
        if (mode == Rijndael256Mode.Cbc) iv.CopyTo(chain);
        for (var at = 0; at < output.Length; at += BlockBytes)
        {
            var block = output.AsSpan(at, BlockBytes);
            if (mode == Rijndael256Mode.Cbc) Xor(block, chain);
            engine.EncryptBlock(block, block);
            if (mode == Rijndael256Mode.Cbc) block.CopyTo(chain);
        }
        return output;
    }

    public static byte[] Decrypt(ReadOnlySpan<byte> cipher, byte[] key, byte[]? iv, Rijndael256Mode mode)
    {
        var engine = Prepare(key, iv, mode);
        if (cipher.Length == 0 || cipher.Length % BlockBytes != 0)
            throw new CryptographicException($"a ciphertext is a whole number of {BlockBytes}-byte blocks, not {cipher.Length} bytes");
        var output = new byte[cipher.Length];
        Span<byte> chain = stackalloc byte[BlockBytes];
        if (mode == Rijndael256Mode.Cbc) iv.CopyTo(chain);
        for (var at = 0; at < cipher.Length; at += BlockBytes)
        {
            var block = output.AsSpan(at, BlockBytes);
            engine.DecryptBlock(cipher.Slice(at, BlockBytes), block);
            if (mode != Rijndael256Mode.Cbc) continue;
            Xor(block, chain);
            cipher.Slice(at, BlockBytes).CopyTo(chain);
        }
        int pad = output[^1];
        if (pad is < 1 or > BlockBytes || output.AsSpan(output.Length - pad).ContainsAnyExcept((byte)pad))
            throw new CryptographicException("the ciphertext does not decrypt: its padding is not valid");
        return output.AsSpan(0, output.Length - pad).ToArray();
    }

    private static Rijndael256Engine Prepare(byte[] key, byte[]? iv, Rijndael256Mode mode)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (mode == Rijndael256Mode.Cbc && (iv is null || iv.Length != BlockBytes))
            throw new ArgumentException($"the vector is {BlockBytes} bytes, not {iv?.Length ?? 0}", nameof(iv));
        return new Rijndael256Engine(key);
    }

    private static void Xor(Span<byte> block, ReadOnlySpan<byte> with)
    {
        for (var i = 0; i < BlockBytes; i++) block[i] ^= with[i];
    }
}
