using System.Security.Cryptography;

namespace Lumo.Util;

/// <summary>
/// Rijndael with a 256-bit block and key, CBC and PKCS #7: the output is always a whole number of 32-byte
/// blocks and longer than the input. Keys and vectors are given as bytes or as standard Base64 text.
/// </summary>
public static class Cryptographer
{
    public const int KeyBytes = 32;

    public static byte[] EncryptRJ256(byte[] src, string key, string iv) => EncryptRJ256(src, Convert.FromBase64String(key), Convert.FromBase64String(iv));

    public static byte[] EncryptRJ256(byte[] src, byte[] key, byte[] iv) => Rijndael256.Encrypt(src, key, iv, Rijndael256Mode.Cbc);

    public static byte[] DecryptRJ256(byte[] src, string key, string iv) => DecryptRJ256(src, Convert.FromBase64String(key), Convert.FromBase64String(iv));

    public static byte[] DecryptRJ256(byte[] src, byte[] key, byte[] iv) => Rijndael256.Decrypt(src, key, iv, Rijndael256Mode.Cbc);

    /// <summary>A fresh random 256-bit key as Base64 (44 characters).</summary>
    public static string CreateKey() => Convert.ToBase64String(RandomBytes(KeyBytes) ?? throw new InvalidOperationException("rijndale.key is null"));

    /// <summary>A fresh random 256-bit vector as Base64 (44 characters).</summary>
    public static string CreateIV() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(Rijndael256.BlockBytes));

    private static byte[]? RandomBytes(int count) => RandomNumberGenerator.GetBytes(count);
}
